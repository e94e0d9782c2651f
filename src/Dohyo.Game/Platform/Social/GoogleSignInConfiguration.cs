namespace Dohyo.Game.Platform.Social;

/// <summary>How the second provider's sign-in runs: what it asks of the player's account and who the game is.</summary>
public sealed record GoogleSignInConfiguration
{
    /// <summary>Sign in to the provider's games service instead; the desktop has none, so such a sign-in fails.</summary>
    public bool UseGameSignIn { get; init; }

    /// <summary>Ask for the e-mail address ("email" scope).</summary>
    public bool RequestEmail { get; init; }

    /// <summary>Hand the ID token to the game (it is always asked for: it carries the user).</summary>
    public bool RequestIdToken { get; init; }

    /// <summary>Ask for the name and picture ("profile" scope).</summary>
    public bool RequestProfile { get; init; }

    /// <summary>The client id registered with the provider; also the audience the ID token must name.</summary>
    public string WebClientId { get; init; } = "";
}
