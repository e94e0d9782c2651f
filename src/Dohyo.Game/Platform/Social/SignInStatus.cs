namespace Dohyo.Game.Platform.Social;

/// <summary>Why a sign-in did not give a signed-in user.</summary>
public enum SignInStatus
{
    /// <summary>The player cancelled it (in the game or on the provider's page).</summary>
    Canceled,

    /// <summary>The browser did not come back in time.</summary>
    Timeout,

    /// <summary>The provider could not be reached, or its answer did not come.</summary>
    NetworkError,

    /// <summary>The game is not set up for the provider (no client id, an address it will not use, a sign-in kind it lacks).</summary>
    DeveloperError,

    /// <summary>The provider answered with an error, or with something that fails its checks.</summary>
    Error,
}
