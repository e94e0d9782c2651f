using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;

namespace Dohyo.Game.Accounts;

/// <summary>
/// Password recovery: the backend mails a one-time code to the typed address, the code check answers with
/// a recovery key, and that key authorises one reset. A refused or failed step leaves the screens and the
/// key as they were, so the step can be tried again.
/// </summary>
public sealed partial class LoginManager
{
    /// <summary>The recovery screen, holding its two steps.</summary>
    public SceneObject forgotPasswordScreen = null!;

    /// <summary>The e-mail and code step.</summary>
    public SceneObject forgotpasswordMenu = null!;

    /// <summary>The new-password step, reached only through a successful code check.</summary>
    public SceneObject resetNewPassword = null!;

    public TextInput F_email_IP = null!;
    public TextInput F_OTP_IP = null!;
    public TextInput F_ResetPass_IP = null!;

    /// <summary>"barear " + the key of the last successful code check; "" until then.</summary>
    public string ForgetAuthKey = "";

    public void OnClickForgotPasswordButton()
    {
        CleanAll_IPs();
        LoginScreen.SetActive(false);
        forgotPasswordScreen.SetActive(true);
        forgotpasswordMenu.SetActive(true);
        resetNewPassword.SetActive(false);
    }

    public void OnClickGetOpt()
    {
        if (F_email_IP.Text.Length > 0)
        {
            StartRoutine(RequestOtp());
        }
        else
        {
            ShowPopupMSG("Either fill all the fields to proceed.");
        }
    }

    public void OnClickForgotPassOk()
    {
        if (F_OTP_IP.Text.Length > 0)
        {
            StartRoutine(SendreqestforSettingNewPass());
        }
        else
        {
            ShowPopupMSG("Please Enter valid info");
        }
    }

    public void OnClickForgotResetNewPassButon()
    {
        if (F_ResetPass_IP.Text.Length > 0)
        {
            StartRoutine(SetNewPasstoServer());
        }
        else
        {
            ShowPopupMSG("Please input valid Info.");
        }
    }

    /// <summary>Asks the backend to mail a one-time code to the typed address.</summary>
    public IEnumerator RequestOtp() => AccountStep(
        BackendCall.Post(APIs.ForgetPassword, null, ("email", F_email_IP.Text)),
        JsonHelper.GetForget_OPT,
        _ =>
        {
            // the recovery screen stays, with its code field ready for the code from the mail
            SignInScreen.SetActive(false);
            LoginScreen.SetActive(true);
            ShowPopupMSG("OTP send successfully");
        });

    /// <summary>Checks the typed code against the address as it is typed now; a match gives the recovery key.</summary>
    public IEnumerator SendreqestforSettingNewPass() => AccountStep(
        BackendCall.Post(APIs.MatchCode, null, ("email", F_email_IP.Text), ("code", F_OTP_IP.Text)),
        JsonHelper.GetmatchOtp,
        answer =>
        {
            SignInScreen.SetActive(false);
            resetNewPassword.SetActive(true);
            forgotpasswordMenu.SetActive(false);
            ShowPopupMSG("OTP matched successfully");
            ForgetAuthKey = "barear " + answer.auth_key;
        });

    /// <summary>Sets the new password with the recovery key; the player then logs in with it.</summary>
    public IEnumerator SetNewPasstoServer() => AccountStep(
        BackendCall.Post(APIs.ResetPassword, ForgetAuthKey, ("password", F_ResetPass_IP.Text)),
        JsonHelper.GetNewPassword,
        _ =>
        {
            SignInScreen.SetActive(false);
            resetNewPassword.SetActive(false);
            forgotPasswordScreen.SetActive(false);
            LoginScreen.SetActive(true);
            ShowPopupMSG("New password updated successfully");
        });

    /// <summary>What sign-up, social sign-up and every recovery step show when the call fails.</summary>
    /// <summary>
    /// One account step: the loading overlay while the call is out, then after the steps' 2 s the answer's
    /// <c>msg</c> on a refusal or <paramref name="succeeded"/> on success; a failed or unreadable answer is a
    /// network error at once.
    /// </summary>
    private IEnumerator AccountStep<T>(BackendCall call, Func<string, T?> read, Action<T> succeeded)
        where T : class, IAccountAnswer
    {
        ShowLoadingScreen(true);
        yield return call.Send(this);
        var answer = call.Failed ? null : read(call.Body);
        if (answer is null)
        {
            NetworkError();
            yield break;
        }

        yield return Wait.Seconds(2f);
        ShowLoadingScreen(false);
        if (!answer.Succeeded)
        {
            ShowPopupMSG(answer.Message);
            yield break;
        }

        succeeded(answer);
    }

    private void NetworkError()
    {
        ShowLoadingScreen(false);
        ShowPopupMSG("Netword error!! Please try again.");
    }
}
