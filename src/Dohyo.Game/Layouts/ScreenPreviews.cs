using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Accounts;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Scenes that open the log-in scene or the menu on one of their screens, settled as a player would see it
/// (the automatic log-in's overlay gone, sample text typed), so each screen can be looked at and
/// screenshotted on its own: <c>dohyo --scene "Login/SignUp" --screenshot out.png</c>. They come after the
/// game's scenes in the desktop's build list, are never loaded by the game itself, and keep their
/// preferences in memory.
/// </summary>
public static class ScreenPreviews
{
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        Login("Login/LogIn", login =>
        {
            login.L_email_IP.Text = "takanohana@example.com";
            login.L_pass_IP.Text = "hakkeyoi!";
            login.L_TermAndConditionToggle.IsOn = true;
        }),
        Login("Login/Loading", login => login.ShowLoadingScreen(true)),
        Login("Login/TermsMissing", login =>
        {
            login.L_email_IP.Text = "takanohana@example.com";
            login.L_pass_IP.Text = "hakkeyoi!";
            login.OnClickLoginButton();
        }),
        Login("Login/Popup", login => login.ShowPopupMSG("There is some error in network please try again")),
        Login("Login/SignUp", login =>
        {
            login.OnClickCreateAccountButton();
            login.s_username_ip.Text = "Takanohana";
            login.s_email_IP.Text = "takanohana@example.com";
            login.s_pass_IP.Text = "hakkeyoi!";
            login.s_confirmpass_IP.Text = "hakkeyoi!";
            login.R_TermAndConditionToggle.IsOn = true;
        }),
        Login("Login/Recovery", login =>
        {
            login.OnClickForgotPasswordButton();
            login.F_email_IP.Text = "takanohana@example.com";
        }),
        Login("Login/NewPassword", login =>
        {
            login.OnClickForgotPasswordButton();
            login.forgotpasswordMenu.SetActive(false);
            login.resetNewPassword.SetActive(true);
            login.F_ResetPass_IP.Text = "new-password";
        }),
        Login("Login/Facebook", login => login.ShowSuccessMsgLoggedInFacebook()),
        Login("Login/Google", login => login.ShowSuccessMsgLoggedIngoogle()),
        Menu("Menu/Main", guest: false, _ => { }),
        Menu("Menu/Guest", guest: true, _ => { }),
        Menu("Menu/ChangePassword", guest: false, objects =>
        {
            Show(objects, "ChangePasswordScreen");
            objects.FindFirst<ChangePasswordAPI>()!.P_OldPass_IP.Text = "hakkeyoi!";
        }),
        Menu("Menu/PasswordAlert", guest: false, objects =>
        {
            Show(objects, "ChangePasswordScreen");
            objects.FindFirst<ChangePasswordAPI>()!.PopAlert("The old password is not correct.");
        }),
        Menu("Menu/Shop", guest: false, objects => Show(objects, "StorePanal")),
        Menu("Menu/Leaderboard", guest: false, objects => Show(objects, "LeaderboardPanal")),
        Menu("Menu/DailyReward", guest: false, objects => Show(objects, "DailyBonusPopup")),
        Menu("Menu/Settings", guest: false, objects => Show(objects, "settingScreen")),
        Menu("Menu/Waiting", guest: false, objects => Show(objects, "waitingScreen")),
        Menu("Menu/Multiplayer", guest: false, objects => Show(objects, "multiPlayerScreen")),
    ];

    private static SceneDefinition Login(string name, Action<LoginManager> arrange) => new(name, context =>
    {
        // a preview keeps its preferences in memory: it never touches the player's session
        context.Preferences = new MemoryPreferenceStore();
        LoginScene.Build(context);
        var director = new SceneObject(context, "PreviewDirector").AddComponent<PreviewDirector>();
        director.Arrange = () =>
        {
            var login = context.Objects.FindFirst<LoginManager>()!;
            login.StopAllRoutines();
            login.ShowLoadingScreen(false);
            login.ClosePopup();
            arrange(login);
        };
    });

    private static SceneDefinition Menu(string name, bool guest, Action<ObjectRegistry> arrange) => new(name, context =>
    {
        context.Preferences = new MemoryPreferenceStore();
        context.Preferences.SetString(PreferenceKeys.UserGuest, guest ? PreferenceKeys.GuestValue : "");
        GameMenuScene.Build(context);
        var director = new SceneObject(context, "PreviewDirector").AddComponent<PreviewDirector>();
        director.Arrange = () =>
        {
            if (UserInfoManager.instance is { } store)
            {
                store.playerName = guest ? "Guest" : "Takanohana";
            }

            arrange(context.Objects);
        };
    });

    private static void Show(ObjectRegistry objects, string screen) => objects.FindObject(screen, includeInactive: true)!.SetActive(true);
}
