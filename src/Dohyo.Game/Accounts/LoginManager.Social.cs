using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Backend;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Accounts;

/// <summary>
/// Log-in through a social provider: while a provider's adapter reports a sign-in, its success screen is
/// shown; its continue control sends the provider's data to the backend's social sign-up, which answers
/// with a session token as the e-mail log-in does. A social log-in never sets the guest flag.
/// </summary>
public sealed partial class LoginManager
{
    /// <summary>The first provider's success screen (Facebook).</summary>
    public SceneObject facebookSuccessScreen = null!;

    /// <summary>The second provider's success screen (Google).</summary>
    public SceneObject googleSuccessScreen = null!;

    public void ShowSuccessMsgLoggedInFacebook() => facebookSuccessScreen.SetActive(true);

    public void ShowSuccessMsgLoggedIngoogle() => googleSuccessScreen.SetActive(true);

    /// <summary>The success screens' own close control; while a provider reports its sign-in, its screen comes back next frame.</summary>
    public void CloseSuccessScreens()
    {
        facebookSuccessScreen.SetActive(false);
        googleSuccessScreen.SetActive(false);
    }

    /// <summary>The first provider's continue control.</summary>
    public void SignUpUsingFacebook()
    {
        var response = Context.Objects.FindFirst<FacebookLoginManager>()?._FBLoginResponse;
        if (response is null)
        {
            Context.Log.Warning("login: no Facebook sign-in to continue with");
            return;
        }

        StartRoutine(GetInfoforSocialLogin(response.first_name, response.email, response.id, "face", response.access_token));
    }

    /// <summary>The second provider's continue control; "client" is "face" for both providers.</summary>
    public void SignUpUsingGoogle()
    {
        var response = Context.Objects.FindFirst<GoogleLoginManager>()?._GoogleLoginResponse;
        if (response is null)
        {
            Context.Log.Warning("login: no Google sign-in to continue with");
            return;
        }

        StartRoutine(GetInfoforSocialLogin(response.FirstName, response.Email, response.UserId, "face", response.IdToken));
    }

    /// <summary>
    /// The social sign-up: the backend checks the provider's credential, finds or makes the account and
    /// answers with a token. A provider that gives no e-mail address gets "id@" + the social e-mail domain.
    /// </summary>
    public IEnumerator GetInfoforSocialLogin(string fullname, string? email, string clientID, string paramclient, string providerToken)
    {
        if (string.IsNullOrEmpty(email))
        {
            email = clientID + "@" + Context.Platform().Settings.Social.EmailDomain;
        }

        ShowLoadingScreen(true);
        var call = BackendCall.Post(APIs.socialSignUpAPI, null,
            ("full_name", fullname), ("email", email), ("client", paramclient), ("client_id", clientID), ("provider_token", providerToken));
        yield return call.Send(this);
        var answer = call.Failed ? null : JsonHelper.Getdata_Login(call.Body);
        if (answer is null)
        {
            NetworkError();
            yield break;
        }

        if (!answer.success)
        {
            yield return Wait.Seconds(2f);
            ShowLoadingScreen(false);
            ShowPopupMSG(answer.msg);
            yield break;
        }

        Store?.SaveUserInfoKey("barear " + answer.token);
        StartRoutine(GetUserDetail());
    }
}
