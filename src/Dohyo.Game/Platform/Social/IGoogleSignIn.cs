namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The second provider's sign-in, as the game uses it: set <see cref="Configuration"/>, start
/// <see cref="SignIn"/>, and handle the task when it ends (on the main thread). One sign-in runs at a time:
/// starting another cancels the one waiting.
/// </summary>
public interface IGoogleSignIn
{
    /// <summary>Used by every sign-in; null fails them as a developer error.</summary>
    GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>True while a sign-in waits for the player or the provider.</summary>
    bool IsSigningIn { get; }

    /// <summary>The user of the last sign-in that succeeded, until sign-out or disconnect.</summary>
    GoogleSignInUser? CurrentUser { get; }

    SignInTask<GoogleSignInUser> SignIn();

    /// <summary>Ends the sign-in that waits as cancelled; nothing when none does.</summary>
    void CancelSignIn();

    /// <summary>Forgets the signed-in user in the game.</summary>
    void SignOut();

    /// <summary>Forgets the signed-in user and the sign-in's tokens in the game (the provider keeps its grant until the player removes it there).</summary>
    void Disconnect();
}
