namespace Dohyo.Game.Platform.Ads;

/// <summary>The three ad formats: a strip at the bottom of the screen, a full-screen ad between screens, and a video that pays when watched.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
