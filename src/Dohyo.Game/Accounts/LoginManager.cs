using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The log-in scene: its screens (log-in, create account, recovery, the social success screens), the
/// message popup and the loading overlay. At scene start it tries to log in with the stored session token;
/// every successful log-in ends in the main menu. Screens, fields, toggles and labels come from the layout.
/// </summary>
public sealed partial class LoginManager : Component
{
    public SceneObject LoginScreen = null!;
    public SceneObject SignInScreen = null!;

    public TextInput L_email_IP = null!;
    public TextInput L_pass_IP = null!;

    public TextInput s_username_ip = null!;
    public TextInput s_email_IP = null!;
    public TextInput s_pass_IP = null!;
    public TextInput s_confirmpass_IP = null!;

    /// <summary>The message popup; its own control closes it (<see cref="ClosePopup"/>).</summary>
    public SceneObject pupupScreen = null!;
    public Label popupText = null!;

    /// <summary>The overlay shown while a request runs.</summary>
    public SceneObject LoadingScreen = null!;

    public Toggle L_TermAndConditionToggle = null!;
    public Label L_TermAndCondotionText = null!;
    public Toggle R_TermAndConditionToggle = null!;
    public Label R_TermAndCondotionText = null!;

    /// <summary>The terms label's colour once the toggle is on, and while the player must still tick it.</summary>
    public UiColor TermsAcceptedColor = UiColor.White;
    public UiColor TermsMissingColor = new(0.94f, 0.16f, 0.14f);

    /// <summary>Set by <see cref="guestMode"/>: every log-in of this scene then uses the shared guest account.</summary>
    public bool IsGuest;

    private UserInfoManager? Store
    {
        get
        {
            if (UserInfoManager.instance is { } store && !store.IsMissing())
            {
                return store;
            }

            Context.Log.Error("login: the scene has no session store; the session is not kept");
            return null;
        }
    }

    public void SetupStartingUI()
    {
        LoginScreen.SetActive(true);
        SignInScreen.SetActive(false);
        forgotPasswordScreen.SetActive(false);
        StartRoutine(GetUserDetail());
    }

    /// <summary>The automatic log-in again, for a control of the layout.</summary>
    public void MakeAutoLogIn() => StartRoutine(GetUserDetail());

    public void OnClickLoginButton()
    {
        if (!TermsAccepted(L_TermAndConditionToggle, L_TermAndCondotionText))
        {
            return;
        }

        if (IsGuest)
        {
            var settings = Context.Platform().Settings;
            StartRoutine(LoginWithInfo(settings.GuestEmail, settings.GuestPassword));
            return;
        }

        // sent exactly as typed: nothing is trimmed
        if (L_email_IP.Text.Length > 0 && L_pass_IP.Text.Length > 0)
        {
            StartRoutine(LoginWithInfo(L_email_IP.Text, L_pass_IP.Text));
        }
        else
        {
            ShowPopupMSG("Please input all the field to proceed.");
        }
    }

    public void guestMode() => IsGuest = true;

    /// <summary>The guest control: from now on this scene's log-ins use the guest account, starting with this one.</summary>
    public void OnClickGuestButton()
    {
        guestMode();
        OnClickLoginButton();
    }

    /// <summary>Logs in with an e-mail address and password, then reads the user's details and goes to the menu.</summary>
    public IEnumerator LoginWithInfo(string email, string pass)
    {
        ShowLoadingScreen(true);
        var call = BackendCall.Post(APIs.UserLoginAPI, null, ("username", email), ("password", pass));
        yield return call.Send(this);
        var answer = call.Failed ? null : JsonHelper.Getdata_Login(call.Body);
        if (answer is null)
        {
            ShowLoadingScreen(false);
            ShowPopupMSG("@@Please check your internet connection.");
            yield break;
        }

        if (!answer.success)
        {
            yield return Wait.Seconds(2f);
            ShowLoadingScreen(false);
            ShowPopupMSG(answer.msg);
            yield break;
        }

        // the overlay stays up: the user-details read shows it again and carries on to the menu
        Context.Log.Info("login: logged in; reading the user's details");
        Store?.SaveUserInfoKey("barear " + answer.token);
        if (IsGuest)
        {
            Store?.SaveGuestMode(PreferenceKeys.GuestValue);
        }

        StartRoutine(GetUserDetail());
    }

    /// <summary>
    /// Reads the user's details with the stored session token (also when it is "", on a first start): the
    /// automatic log-in, and the last step of every log-in.
    /// </summary>
    public IEnumerator GetUserDetail()
    {
        ShowLoadingScreen(true);
        var call = BackendCall.Get(APIs.UserDetailsAPI, Store?.userDetailKey ?? "");
        yield return call.Send(this);
        var answer = call.Failed ? null : JsonHelper.GetData_User_Online(call.Body);
        if (answer is null)
        {
            yield return Wait.Seconds(2f);
            ShowLoadingScreen(false);
            ShowPopupMSG("There is some error in network please try again");
            yield break;
        }

        if (answer.success)
        {
            Context.Log.Info("login: the session is good; the menu opens in 1 s");
            yield return Wait.Seconds(1f);
            Store?.SetUserDetails(answer.data);
            Context.Scenes.LoadScene(GameScenes.Menu);
            yield break;
        }

        // a token the backend no longer takes stays stored; the player simply logs in again
        yield return Wait.Seconds(2f);
        ShowLoadingScreen(false);
    }

    public void OnClickCreateAccountButton()
    {
        CleanAll_IPs();
        SignInScreen.SetActive(true);
        LoginScreen.SetActive(false);
    }

    public void OnClickSignInButton()
    {
        if (!TermsAccepted(R_TermAndConditionToggle, R_TermAndCondotionText))
        {
            return;
        }

        var confirmed = string.Equals(s_confirmpass_IP.Text, s_pass_IP.Text, StringComparison.Ordinal);
        var filled = s_username_ip.Text.Length > 0 && s_email_IP.Text.Length > 0 && s_confirmpass_IP.Text.Length > 0 && s_pass_IP.Text.Length > 0;
        if (filled && confirmed)
        {
            StartRoutine(SignInWithInfo());
        }
        else
        {
            // a mismatch is reported first, even when a field is empty as well
            ShowPopupMSG(confirmed ? "Please fill all required fields to proceed." : "Password and confirm password do not match. Please try again.");
        }
    }

    /// <summary>Creates the account; the new player then logs in as anyone does.</summary>
    public IEnumerator SignInWithInfo() => AccountStep(
        BackendCall.Post(APIs.SignUpAPI, null, ("full_name", s_username_ip.Text), ("email", s_email_IP.Text), ("password", s_pass_IP.Text)),
        JsonHelper.Getdata_SignIn,
        _ =>
        {
            SignInScreen.SetActive(false);
            LoginScreen.SetActive(true);
            ShowPopupMSG("Registration successfully");
        });

    public void OnClickBackButton()
    {
        LoginScreen.SetActive(true);
        forgotPasswordScreen.SetActive(false);
        SignInScreen.SetActive(false);
    }

    /// <summary>Empties every field of the scene but the recovery screen's new password.</summary>
    public void CleanAll_IPs()
    {
        s_email_IP.Text = "";
        s_username_ip.Text = "";
        s_pass_IP.Text = "";
        s_confirmpass_IP.Text = "";
        L_email_IP.Text = "";
        L_pass_IP.Text = "";
        F_OTP_IP.Text = "";
        F_email_IP.Text = "";
    }

    public void ShowPopupMSG(string msg)
    {
        pupupScreen.SetActive(true);
        popupText.Text = msg ?? "";
    }

    /// <summary>The popup's own control.</summary>
    public void ClosePopup() => pupupScreen.SetActive(false);

    public void ShowLoadingScreen(bool show) => LoadingScreen.SetActive(show);

    /// <summary>Opens a page of the layout's links (terms, privacy) in the player's browser.</summary>
    public void OnClickURLButton(string link) => Context.Platform().OpenWebAddress(link);

    protected override void Awake()
    {
        googleSuccessScreen.SetActive(false);
        GoogleLoginManager.OnGoogleLogin += ShowSuccessMsgLoggedIngoogle;
        FacebookLoginManager.OnFacebookLogin += ShowSuccessMsgLoggedInFacebook;
    }

    protected override void Start() => SetupStartingUI();

    protected override void OnDestroy()
    {
        GoogleLoginManager.OnGoogleLogin -= ShowSuccessMsgLoggedIngoogle;
        FacebookLoginManager.OnFacebookLogin -= ShowSuccessMsgLoggedInFacebook;
    }

    private bool TermsAccepted(Toggle toggle, Label text)
    {
        text.Color = toggle.IsOn ? TermsAcceptedColor : TermsMissingColor;
        return toggle.IsOn;
    }
}
