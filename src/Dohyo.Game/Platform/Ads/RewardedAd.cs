namespace Dohyo.Game.Platform.Ads;

/// <summary>A full-screen video that pays its reward only when watched to the end; closing it early pays nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdsProvider provider, string unitId)
        : base(provider, AdKind.Rewarded, unitId)
    {
    }

    /// <summary>The video has played to its end: the player has earned the reward (raised before the ad closes).</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    /// <summary>The reward this ad pays, as the ad network is configured.</summary>
    public Reward Reward => Provider.CurrentReward;

    /// <summary>Whether this ad has paid its reward.</summary>
    public bool RewardEarned { get; private set; }

    internal void RaiseUserEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);

    /// <summary>The video reached its end while on screen: the reward is paid, once.</summary>
    internal void Earn()
    {
        if (State != AdState.Showing || RewardEarned)
        {
            return;
        }

        RewardEarned = true;
        Provider.Earned(this, Reward);
    }

    internal override void Finish(bool watched)
    {
        if (watched)
        {
            Earn();
        }

        Close();
    }
}
