using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The first social provider's adapter on the log-in scene: it logs the player in through the provider with the
/// read permissions "public_profile" and "email", reads the profile from the provider's graph, and from then on
/// announces the sign-in every frame through <see cref="OnFacebookLogin"/>, which the log-in screen answers with
/// the provider's success screen. An attempt that fails changes nothing and leaves one line in the diagnostic log.
/// </summary>
public sealed class FacebookLoginManager : Component
{
    /// <summary>What the log-in asks the player to share.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    private static readonly ContextStatic<Action?> _onFacebookLogin = new();

    /// <summary>The current sign-in's data; none before the first sign-in.</summary>
    public FBLoginResponse? _FBLoginResponse;

    public Toggle TermAndConditionToggle = null!;
    public Label TermAndCondotionText = null!;

    public UiColor TermsAcceptedColor = UiColor.White;
    public UiColor TermsMissingColor = new(0.94f, 0.16f, 0.14f);

    private bool signedinusingfacebook;

    /// <summary>The log-in whose profile is being read; it becomes the sign-in's data once the profile holds.</summary>
    private FBLoginResponse? _logIn;

    /// <summary>Raised each frame while a sign-in through this provider holds.</summary>
    public static event Action? OnFacebookLogin
    {
        add => _onFacebookLogin.Value += value;
        remove => _onFacebookLogin.Value -= value;
    }

    /// <summary>True while a log-in waits for the player in the browser.</summary>
    public bool IsSigningIn => Sdk.IsSigningIn;

    private IFacebookSdk Sdk => Context.Platform().Social.Facebook;

    /// <summary>The provider's button.</summary>
    public void LoginUsingFacebook()
    {
        TermAndCondotionText.Color = TermAndConditionToggle.IsOn ? TermsAcceptedColor : TermsMissingColor;
        if (!TermAndConditionToggle.IsOn)
        {
            return;
        }

        Sdk.LogInWithReadPermissions(ReadPermissions, AuthCallback);
    }

    /// <summary>The waiting screen's cancel control: the log-in that waits ends as cancelled.</summary>
    public void CancelSignIn() => Sdk.CancelSignIn();

    /// <summary>Where the SDK's initialisation ends: the app-start event, or a provider that cannot be used.</summary>
    public void InitCallback()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            Context.Log.Warning("login: Facebook did not initialise; it cannot be used");
        }
    }

    /// <summary>
    /// The log-in's end. No result, an error, a cancel or an empty raw result end the attempt with nothing changed;
    /// otherwise the raw result gives the access token and, with the player logged in, the profile is read.
    /// </summary>
    public void AuthCallback(FacebookLoginResult? result)
    {
        if (this.IsMissing())
        {
            return;
        }

        if (result is null)
        {
            Context.Log.Warning("login: Facebook log-in ended without a result");
            return;
        }

        if (!string.IsNullOrEmpty(result.Error))
        {
            Context.Log.Warning($"login: Facebook log-in failed: {result.Error}");
            return;
        }

        if (result.Cancelled)
        {
            Context.Log.Warning("login: Facebook log-in was cancelled");
            return;
        }

        if (string.IsNullOrEmpty(result.RawResult))
        {
            Context.Log.Warning("login: Facebook log-in ended with an empty result");
            return;
        }

        // the result holds the token: only what is wrong with it is logged
        if (AnswerMapping.Read<FBLoginResponse>(result.RawResult, out var unreadable) is not { } logIn)
        {
            Context.Log.Warning($"login: Facebook log-in failed: its result could not be read: {unreadable}");
            return;
        }

        if (!Sdk.IsLoggedIn)
        {
            Context.Log.Warning("login: Facebook log-in failed: the provider gave a result but reports nobody logged in");
            return;
        }

        _logIn = logIn;
        var graph = Context.Platform().Settings.Social.FacebookGraphAddress;
        StartRoutine(GetFBUserDetails(FacebookGraph.ProfileAddress(graph, logIn.access_token)));
    }

    /// <summary>
    /// The profile routine: reads the player's profile at <paramref name="uri"/>, which carries the log-in's access
    /// token. Once it holds it becomes the sign-in's data, with that token put back; a profile that cannot be read
    /// changes nothing.
    /// </summary>
    public IEnumerator GetFBUserDetails(string uri)
    {
        var accessToken = (_logIn ?? _FBLoginResponse)?.access_token ?? "";
        var call = Context.Platform().Http.Get(this, uri);
        yield return call;
        if (!call.Succeeded)
        {
            // the address carries the access token: it is not logged
            Context.Log.Warning($"login: Facebook log-in failed: the profile could not be read: {call.Error}");
            yield break;
        }

        if (FacebookGraph.ProfileProblem(call.Text) is { } problem)
        {
            Context.Log.Warning($"login: Facebook log-in failed: the profile could not be read: {problem}");
            yield break;
        }

        if (AnswerMapping.Read<FBLoginResponse>(call.Text, out var unreadable) is not { } profile)
        {
            Context.Log.Warning($"login: Facebook log-in failed: the profile could not be read: {unreadable}");
            yield break;
        }

        // the profile holds no token: the log-in's goes back in, so the backend checks the credential of this log-in
        profile.access_token = accessToken;
        _FBLoginResponse = profile;
        signedinusingfacebook = true;
        Context.Log.Info("login: signed in with Facebook");
        StartRoutine(GetFacebookUserProfilePic(profile));
    }

    /// <summary>Logs the player out of the provider; the sign-in this scene has stays.</summary>
    public void LogoutFacebook() => Sdk.LogOut();

    /// <summary>Asks the graph for the first name and the picture; the answers go to the diagnostic log only.</summary>
    public void DealWithFbMenus(bool isLoggedIn)
    {
        if (!isLoggedIn)
        {
            return;
        }

        Sdk.Api("/me?fields=first_name", LogGraphAnswer);
        Sdk.Api("/me/picture?type=square&height=128&width=128", LogGraphAnswer);
    }

    protected override void Awake()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            // the callback outlives this scene in the SDK, so it holds the game's clock rather than this component
            var time = Context.Time;
            sdk.Init(InitCallback, isGameShown => time.TimeScale = isGameShown ? 1f : 0f);
        }

        signedinusingfacebook = false;
    }

    protected override void Update()
    {
        if (signedinusingfacebook)
        {
            _onFacebookLogin.Value?.Invoke();
        }
    }

    /// <summary>A log-in still waiting when the scene goes ends as cancelled, which also lets the game run again.</summary>
    protected override void OnDestroy() => Sdk.CancelSignIn();

    /// <summary>The profile picture for the success screen; without one, nothing else changes.</summary>
    private IEnumerator GetFacebookUserProfilePic(FBLoginResponse profile)
    {
        var address = profile.picture.data.url;
        if (string.IsNullOrEmpty(address))
        {
            yield break;
        }

        var download = Context.Platform().Social.DownloadPicture(this, address, "ProfilePic");
        yield return download;
        profile.profile_pic = download.Picture;
    }

    private void LogGraphAnswer(FacebookGraphResult answer)
    {
        if (answer.Error is { } error)
        {
            Context.Log.Warning($"login: Facebook graph query failed: {error}");
        }
        else
        {
            Context.Log.Info($"login: Facebook graph answered: {answer.RawResult}");
        }
    }
}
