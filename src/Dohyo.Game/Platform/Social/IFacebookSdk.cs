namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The first provider, as the game uses it: initialise it, log the player in with read permissions, then ask
/// the graph. Every callback runs on the main thread between frames. One log-in runs at a time: starting
/// another cancels the one waiting.
/// </summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>True from a successful log-in to <see cref="LogOut"/>.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The token of the current log-in; null when logged out.</summary>
    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary>True while a log-in waits for the player or the provider.</summary>
    bool IsSigningIn { get; }

    /// <summary>
    /// Makes the provider usable; <paramref name="onInitComplete"/> runs when that is settled, either way
    /// (<see cref="IsInitialized"/> tells). <paramref name="onVisibilityChange"/> hears false when the provider's
    /// pages take the player away from the game and true when they come back.
    /// </summary>
    void Init(Action onInitComplete, Action<bool>? onVisibilityChange = null);

    /// <summary>The app-start event.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback);

    /// <summary>Ends the log-in that waits as cancelled; nothing when none does.</summary>
    void CancelSignIn();

    /// <summary>Forgets the log-in in the game.</summary>
    void LogOut();

    /// <summary>A GET graph query ("/me?fields=first_name") with the current log-in's token.</summary>
    void Api(string query, Action<FacebookGraphResult> callback);
}
