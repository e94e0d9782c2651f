using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The second social provider's adapter on the log-in scene: it signs the player in with the provider (e-mail,
/// ID token and profile asked for), copies the signed-in user, downloads the profile picture, and from then on
/// announces the sign-in every frame through <see cref="OnGoogleLogin"/>, which the log-in screen answers with
/// the provider's success screen. A sign-in that fails or is cancelled changes nothing and leaves one line in the
/// diagnostic log.
/// </summary>
public sealed class GoogleLoginManager : Component
{
    private static readonly ContextStatic<Action?> _onGoogleLogin = new();

    /// <summary>The current sign-in's data; an empty record from creation on.</summary>
    public GoogleLoginResponse _GoogleLoginResponse = new();

    /// <summary>The web client id registered with the provider.</summary>
    public string webClientId = "";

    /// <summary>Built at creation from <see cref="webClientId"/>; every sign-in uses it.</summary>
    public GoogleSignInConfiguration appLoginConfiguration = new();

    public Toggle TermAndConditionToggle = null!;
    public Label TermAndCondotionText = null!;

    public UiColor TermsAcceptedColor = UiColor.White;
    public UiColor TermsMissingColor = new(0.94f, 0.16f, 0.14f);

    private bool signedinusingGoogle;

    /// <summary>Raised each frame while a sign-in through this provider holds.</summary>
    public static event Action? OnGoogleLogin
    {
        add => _onGoogleLogin.Value += value;
        remove => _onGoogleLogin.Value -= value;
    }

    /// <summary>True while a sign-in waits for the player in the browser.</summary>
    public bool IsSigningIn => Sdk.IsSigningIn;

    private IGoogleSignIn Sdk => Context.Platform().Social.Google;

    /// <summary>The provider's button.</summary>
    public void OnSignIn()
    {
        TermAndCondotionText.Color = TermAndConditionToggle.IsOn ? TermsAcceptedColor : TermsMissingColor;
        if (!TermAndConditionToggle.IsOn)
        {
            return;
        }

        var sdk = Sdk;
        sdk.Configuration = appLoginConfiguration;
        sdk.SignIn().ContinueWith(OnAuthenticationFinished);
    }

    /// <summary>The waiting screen's cancel control: the sign-in that waits ends as cancelled.</summary>
    public void CancelSignIn() => Sdk.CancelSignIn();

    /// <summary>
    /// The sign-in's end. A failed or cancelled one ends the attempt with nothing changed; a completed one becomes
    /// the sign-in's data, whose first name is the display name up to its first space, and its picture is fetched.
    /// </summary>
    public void OnAuthenticationFinished(SignInTask<GoogleSignInUser> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (this.IsMissing())
        {
            return;
        }

        if (task.IsFaulted)
        {
            Context.Log.Warning($"login: Google sign-in failed: {task.Error!.Status}: {task.Error.Message}");
            return;
        }

        if (task.IsCanceled || task.Result is not { } user)
        {
            // the player's own cancel needs no more words; a decline on the provider's page says so
            var why = task.Error?.Message is { } message && message != SignInError.CancelledInGame ? ": " + message : "";
            Context.Log.Warning($"login: Google sign-in was cancelled{why}");
            return;
        }

        signedinusingGoogle = true;
        _GoogleLoginResponse = new GoogleLoginResponse
        {
            IdToken = user.IdToken,
            UserId = user.UserId,
            DisplayName = user.DisplayName,
            FamilyName = user.FamilyName,
            Email = user.Email,
            ImageUrl = user.ImageUrl?.AbsoluteUri ?? "",
            FirstName = FirstNameOf(user.DisplayName),
        };
        Context.Log.Info("login: signed in with Google");
        StartRoutine(GetGoogleUserProfilePic());
    }

    /// <summary>
    /// Downloads the picture at the sign-in's <see cref="GoogleLoginResponse.ImageUrl"/> into its
    /// <see cref="GoogleLoginResponse.profile_pic"/>; on any failure there is no picture (one diagnostic) and nothing
    /// else changes.
    /// </summary>
    public IEnumerator GetGoogleUserProfilePic()
    {
        // a newer sign-in replaces the record: the picture belongs to the one it was asked for
        var response = _GoogleLoginResponse;
        if (response.ImageUrl.Length == 0)
        {
            yield break;
        }

        var download = Context.Platform().Social.DownloadPicture(this, response.ImageUrl, "ProfilePic");
        yield return download;
        response.profile_pic = download.Picture;
    }

    /// <summary>Signs the player out of the provider; the sign-in this scene has stays.</summary>
    public void OnSignOut() => Sdk.SignOut();

    /// <summary>Disconnects the player's account from the game at the provider; the sign-in this scene has stays.</summary>
    public void OnDisconnect() => Sdk.Disconnect();

    /// <summary>The display name's text before its first space; the whole name when it has none.</summary>
    public static string FirstNameOf(string displayName)
    {
        var name = displayName ?? "";
        var space = name.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? name : name[..space];
    }

    protected override void Awake()
    {
        _GoogleLoginResponse = new GoogleLoginResponse();
        appLoginConfiguration = new GoogleSignInConfiguration
        {
            UseGameSignIn = false,
            RequestEmail = true,
            RequestIdToken = true,
            RequestProfile = true,
            WebClientId = webClientId,
        };
        signedinusingGoogle = false;
    }

    protected override void Update()
    {
        if (signedinusingGoogle)
        {
            _onGoogleLogin.Value?.Invoke();
        }
    }

    /// <summary>A sign-in still waiting when the scene goes ends as cancelled.</summary>
    protected override void OnDestroy() => Sdk.CancelSignIn();
}
