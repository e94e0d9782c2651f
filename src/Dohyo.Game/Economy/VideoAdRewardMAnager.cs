using Dohyo.Engine.Core;

namespace Dohyo.Game.Economy;

/// <summary>
/// The tally of coins from rewarded ads that the backend has not heard of yet: filled by each rewarded ad, reported
/// and emptied by the next match's win reward. The first manager of a game becomes <see cref="instance"/> and lives
/// across scene loads; one made later while it lives does nothing. The tally of an earlier run is dropped, not
/// reported: the first manager deletes "RewardCoinsSaved" once per run.
/// </summary>
public sealed class VideoAdRewardMAnager : Component
{
    /// <summary>The preference that mirrors <see cref="RewardCoins"/>; absent when there is nothing to report.</summary>
    public const string RewardCoinsSavedKey = "RewardCoinsSaved";

    private static readonly ContextStatic<VideoAdRewardMAnager?> _instance = new();
    private static readonly ContextStatic<bool> _earlierRunDropped = new();

    /// <summary>Coins from rewarded ads not yet reported to the backend, in memory.</summary>
    public int RewardCoins;

    /// <summary>The one live manager of this game.</summary>
    public static VideoAdRewardMAnager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>
    /// The live manager, made (kept across loads) when the game has none yet: a rewarded ad pays into the tally
    /// even in a scene whose layout holds no manager.
    /// </summary>
    public static VideoAdRewardMAnager Require(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var live = _instance.Get(context);
        if (!live.IsMissing())
        {
            return live;
        }

        using (context.Enter())
        {
            return new SceneObject(context, nameof(VideoAdRewardMAnager)).AddComponent<VideoAdRewardMAnager>();
        }
    }

    public void SaveRewardCoins(int cointsAmount)
    {
        RewardCoins = cointsAmount;
        Context.Preferences.SetInt(RewardCoinsSavedKey, cointsAmount);
    }

    /// <summary>The stored tally, 0 when the key is absent.</summary>
    public int GetSavedRewardCoins() => Context.Preferences.HasKey(RewardCoinsSavedKey) ? Context.Preferences.GetInt(RewardCoinsSavedKey) : 0;

    public void ClearCoins()
    {
        Context.Preferences.DeleteKey(RewardCoinsSavedKey);
        RewardCoins = 0;
    }

    protected override void Awake()
    {
        if (!instance.IsMissing() && instance != this)
        {
            return;
        }

        instance = this;
        Context.Scenes.KeepAcrossLoads(SceneObject);

        // a tally left by an earlier run is not reported; it goes once, when the run's first manager comes
        if (!_earlierRunDropped.Value)
        {
            _earlierRunDropped.Value = true;
            Context.Preferences.DeleteKey(RewardCoinsSavedKey);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
