namespace Dohyo.Game.Platform.Ads;

/// <summary>Where an ad object is in its life.</summary>
public enum AdState
{
    /// <summary>Created, no load asked for yet.</summary>
    Created,

    Loading,

    /// <summary>Ready to show (a banner is on screen from here unless hidden).</summary>
    Loaded,

    FailedToLoad,

    /// <summary>A full-screen ad covering the screen.</summary>
    Showing,

    /// <summary>A full-screen ad that has been shown and closed; it never shows again.</summary>
    Spent,

    Destroyed,
}
