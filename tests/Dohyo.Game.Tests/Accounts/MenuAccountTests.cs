using Dohyo.Engine.Input;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

public class MenuAccountTests
{
    private static AccountsGame Menu(bool guest, Func<BackendCall, (string? Error, string Body)>? answer = null) => AccountsGame.Start(
        GameScenes.MenuIndex,
        before: preferences =>
        {
            preferences.SetString("USERTOKENKEY", "barear menu-token");
            if (guest)
            {
                preferences.SetString("USERGUEST", "Guest");
            }
        },
        answer: answer);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_controls_a_guest_may_not_use_are_hidden_for_the_guest_only(bool guest)
    {
        using var accounts = Menu(guest);
        var signout = accounts.Game.Find<Signout>()!;

        Assert.Equal(!guest, signout.ChangePassword.ActiveSelf);
        Assert.Equal(!guest, signout.DailyReward.ActiveSelf);
        Assert.Equal(!guest, accounts.Game.CanClickBound(nameof(ScreenToggle.Show)));
    }

    [Fact]
    public void A_registered_sign_out_empties_the_token_at_once_and_opens_the_log_in_scene_without_the_backend()
    {
        using var accounts = Menu(guest: false);
        var game = accounts.Game;

        game.ClickBound(nameof(Signout.SignoutAPi));

        Assert.Equal("", game.Run(() => UserInfoManager.instance)!.userDetailKey);
        Assert.Equal("", game.Context.Preferences.GetString("USERTOKENKEY"));
        Assert.False(game.Context.Preferences.HasKey("USERGUEST"));
        game.Step();
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);

        // the next automatic log-in goes without a token
        game.Step();
        Assert.Equal("", accounts.LastCall.Authorization);
        Assert.Equal("api/userdetails", accounts.LastCall.Url);
    }

    [Theory]
    [InlineData(BackendCall.RequestsUnavailable, "")]
    [InlineData(null, """{"success":false,"msg":"no"}""")]
    [InlineData(null, "not json")]
    public void A_guest_stays_in_the_menu_until_the_backend_confirms_the_sign_out(string? error, string body)
    {
        using var accounts = Menu(guest: true, answer: _ => (error, body));
        var game = accounts.Game;

        game.ClickBound(nameof(Signout.SignoutAPi));
        game.Advance(0.5);

        var call = Assert.Single(accounts.Backend.Calls);
        Assert.Equal(("POST", "api/guestlogout", "barear menu-token"), (call.Method, call.Url, call.Authorization));
        Assert.Empty(call.Form);
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        Assert.Equal("barear menu-token", game.Context.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal("Guest", game.Context.Preferences.GetString("USERGUEST"));
    }

    [Fact]
    public void A_confirmed_guest_sign_out_clears_the_guest_flag_and_the_token()
    {
        using var accounts = Menu(guest: true, answer: _ => (null, """{"success":true,"msg":"bye"}"""));
        var game = accounts.Game;

        game.ClickBound(nameof(Signout.SignoutAPi));
        game.RunUntil(() => game.ActiveSceneName == GameScenes.Login, 1, "the log-in scene");

        Assert.Equal(("", ""), (game.Context.Preferences.GetString("USERGUEST"), game.Context.Preferences.GetString("USERTOKENKEY")));
    }

    [Fact]
    public void The_change_sends_the_three_fields_as_typed_and_an_error_shows_in_the_alert_without_a_wait()
    {
        using var accounts = Menu(guest: false);
        var game = accounts.Game;
        var change = game.Find<ChangePasswordAPI>(includeInactive: true)!;
        game.ClickBound(nameof(ScreenToggle.Show));
        accounts.Type(change.P_OldPass_IP, "old pass");
        accounts.Type(change.P_ChangePass_IP, "new");
        accounts.Type(change.P_ConformChangePass_IP, "different");

        game.ClickBound(nameof(ChangePasswordAPI.ClickOnSubmit));
        game.Step();

        var call = Assert.Single(accounts.Backend.Calls);
        Assert.Equal("barear menu-token", call.Authorization);
        Assert.Equal([("oldpassword", "old pass"), ("newpassword", "new"), ("confirmpassword", "different")], call.Form.Select(f => (f.Key, f.Value)));
        Assert.True(change.PopUpAlert.ActiveSelf);
        Assert.False(change.PopupPanal.ActiveSelf);
        Assert.Equal(BackendCall.RequestsUnavailable, PopupText(change.PopUpAlert));
        Assert.Null(game.Find<LoadingSpinner>());
    }

    [Fact]
    public void A_refused_change_shows_the_backends_message_in_the_alert_two_seconds_after_the_answer()
    {
        using var accounts = Menu(guest: false, answer: _ => (null, """{"success":false,"msg":"The old password is wrong."}"""));
        var game = accounts.Game;
        var change = game.Find<ChangePasswordAPI>(includeInactive: true)!;
        game.ClickBound(nameof(ScreenToggle.Show));

        game.ClickBound(nameof(ChangePasswordAPI.ClickOnSubmit));
        game.Advance(1.9);
        Assert.False(change.PopUpAlert.ActiveSelf);
        game.Advance(0.2);

        Assert.Equal("The old password is wrong.", PopupText(change.PopUpAlert));
        Assert.Equal("barear menu-token", game.Context.Preferences.GetString("USERTOKENKEY"));
        game.ClickBound(nameof(ChangePasswordAPI.ClosePopups));
        Assert.False(change.PopUpAlert.ActiveSelf);
    }

    [Fact]
    public void A_change_shows_its_message_ends_the_session_at_once_and_opens_the_log_in_scene_two_seconds_later()
    {
        using var accounts = Menu(guest: true, answer: _ => (null, """{"success":true,"msg":"Password changed."}"""));
        var game = accounts.Game;
        var change = game.Find<ChangePasswordAPI>(includeInactive: true)!;
        game.Run(() => change.SceneObject.SetActive(true));

        game.Run(change.ClickOnSubmit);
        game.Advance(2.05);
        Assert.Equal("Password changed.", PopupText(change.PopupPanal));
        Assert.Equal("", game.Context.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        game.Advance(1.9);
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        game.Advance(0.15);

        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        Assert.Equal("Guest", game.Context.Preferences.GetString("USERGUEST"));
    }

    [Fact]
    public void Escape_closes_the_change_password_screen()
    {
        using var accounts = Menu(guest: false);
        var game = accounts.Game;
        var change = game.Find<ChangePasswordAPI>(includeInactive: true)!;
        game.ClickBound(nameof(ScreenToggle.Show));
        Assert.True(change.SceneObject.ActiveSelf);

        game.PressKey(Key.Escape);

        Assert.False(change.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_the_session_name_and_follows_it()
    {
        using var accounts = Menu(guest: false);
        var game = accounts.Game;
        var badge = game.Find<PlayerBadge>()!;

        Assert.Equal("1234", badge.nameLabel.Text);
        game.Run(() => UserInfoManager.instance!.SetUserDetails(new Data { full_name = "Terunofuji", coin = 5 }));
        game.Step();

        Assert.Equal("Terunofuji", badge.nameLabel.Text);
    }

    [Fact]
    public void The_next_start_logs_in_by_itself_with_the_token_the_last_run_stored()
    {
        var folder = Directory.CreateTempSubdirectory("dohyo-autologin-");
        try
        {
            using (var first = AccountsGame.Start(preferences: new FilePreferenceStore(folder.FullName)))
            {
                first.Game.Run(() => UserInfoManager.instance!.SaveUserInfoKey("barear saved-token"));
            }

            using var second = AccountsGame.Start(
                preferences: new FilePreferenceStore(folder.FullName),
                answer: _ => (null, """{"success":true,"data":{"full_name":"Kirishima","coin":75}}"""));
            var game = second.Game;

            Assert.Equal("barear saved-token", second.LastCall.Authorization);
            game.RunUntil(() => game.ActiveSceneName == GameScenes.Menu, 2, "the menu");
            game.Step();
            Assert.Equal("Kirishima", game.Find<PlayerBadge>()!.nameLabel.Text);
            Assert.Equal(75, game.Context.Preferences.GetInt("TotalCoins"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The text of a popup: the label of the first child of its first child.</summary>
    private static string PopupText(Engine.Core.SceneObject popup) => popup.Children.First().Children.First().GetComponent<Label>()!.Text;
}
