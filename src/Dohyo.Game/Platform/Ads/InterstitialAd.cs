namespace Dohyo.Game.Platform.Ads;

/// <summary>A full-screen ad between screens, closed by the player once its close control appears.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdsProvider provider, string unitId)
        : base(provider, AdKind.Interstitial, unitId)
    {
    }

    /// <summary>A click on the ad takes the player out of the game (house ads never do).</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
