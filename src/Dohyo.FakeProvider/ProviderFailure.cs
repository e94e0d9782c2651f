namespace Dohyo.FakeProvider;

/// <summary>What the fake provider gets wrong in a sign-in, on purpose; chosen on its sign-in page or set for all.</summary>
public enum ProviderFailure
{
    /// <summary>Nothing: a good sign-in.</summary>
    None,

    /// <summary>The player declines: the browser comes back with error=access_denied.</summary>
    AccessDenied,

    /// <summary>The provider fails: the browser comes back with error=server_error.</summary>
    ErrorAnswer,

    /// <summary>The browser comes back with a state the game did not send.</summary>
    WrongState,

    /// <summary>The browser comes back with the state but without a code.</summary>
    NoCode,

    /// <summary>The token endpoint refuses the code (invalid_grant).</summary>
    TokenError,

    /// <summary>The ID token expired an hour ago.</summary>
    ExpiredToken,

    /// <summary>The ID token is signed by a key the provider never published.</summary>
    ForgedToken,

    /// <summary>The ID token is issued to another client.</summary>
    WrongAudience,

    /// <summary>The ID token names another issuer.</summary>
    WrongIssuer,

    /// <summary>The ID token carries another nonce than the sign-in's.</summary>
    WrongNonce,

    /// <summary>The graph's profile answer is not a profile.</summary>
    MalformedProfile,

    /// <summary>The profile picture's address serves text, not a picture.</summary>
    PictureNotImage,

    /// <summary>The profile picture's address serves 3 MiB.</summary>
    HugePicture,
}
