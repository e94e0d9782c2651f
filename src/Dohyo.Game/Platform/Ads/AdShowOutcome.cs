namespace Dohyo.Game.Platform.Ads;

/// <summary>How a full-screen ad that no one watches on screen ends (the headless provider's behaviour).</summary>
public enum AdShowOutcome
{
    /// <summary>It stays open until the driver closes it (<see cref="AdsProvider.CompleteRewarded"/>, <see cref="AdsProvider.CloseInterstitial"/>).</summary>
    WaitForDriver,

    /// <summary>It plays to the end at the next frame and closes; a rewarded ad pays.</summary>
    Watched,

    /// <summary>It is closed at the next frame before the end; a rewarded ad pays nothing.</summary>
    Skipped,
}
