using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;
using Dohyo.Game.Session;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The menu's change-password screen. The three fields go to the backend as typed (the backend compares
/// them); after a change the session ends and the player logs in again with the new password.
/// </summary>
public sealed class ChangePasswordAPI : Component
{
    /// <summary>What the alert shows when the backend's answer cannot be read.</summary>
    public const string UnreadableAnswer = "The answer of the server could not be read. Please try again.";

    public TextInput P_OldPass_IP = null!;
    public TextInput P_ChangePass_IP = null!;
    public TextInput P_ConformChangePass_IP = null!;

    /// <summary>The message popup; its text is the label of the first child of its first child.</summary>
    public SceneObject PopupPanal = null!;

    /// <summary>The alert popup, laid out like <see cref="PopupPanal"/>.</summary>
    public SceneObject PopUpAlert = null!;

    public void ClickOnSubmit() => StartRoutine(SetNewPassword());

    public IEnumerator SetNewPassword()
    {
        var call = BackendCall.Post(APIs.ChangePassword, UserInfoManager.instance?.userDetailKey ?? "",
            ("oldpassword", P_OldPass_IP.Text), ("newpassword", P_ChangePass_IP.Text), ("confirmpassword", P_ConformChangePass_IP.Text));
        yield return call.Send(this);
        if (call.Failed)
        {
            PopAlert(call.Error!);
            yield break;
        }

        var answer = JsonHelper.GetchangePassword(call.Body);
        if (answer is null)
        {
            PopAlert(UnreadableAnswer);
            yield break;
        }

        yield return Wait.Seconds(2f);
        if (!answer.success)
        {
            PopAlert(answer.msg);
            yield break;
        }

        PopMsg(answer.msg);
        UserInfoManager.instance?.SaveUserInfoKey("");
        yield return Wait.Seconds(2f);
        Context.Scenes.LoadScene(GameScenes.LoginIndex);
    }

    public void PopMsg(string msg) => Show(PopupPanal, msg);

    public void PopAlert(string msg) => Show(PopUpAlert, msg);

    /// <summary>The popups' own close control.</summary>
    public void ClosePopups()
    {
        PopupPanal.SetActive(false);
        PopUpAlert.SetActive(false);
    }

    private void Show(SceneObject popup, string msg)
    {
        popup.SetActive(true);
        var label = popup.Children.FirstOrDefault()?.Children.FirstOrDefault()?.GetComponent<Label>();
        if (label is null)
        {
            Context.Log.Error($"change password: popup '{popup.Name}' has no label in the first child of its first child");
            return;
        }

        label.Text = msg ?? "";
    }
}
