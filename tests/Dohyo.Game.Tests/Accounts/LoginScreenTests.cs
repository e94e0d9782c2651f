using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

public class LoginScreenTests
{
    [Fact]
    public void The_first_start_reads_the_user_with_an_empty_token_and_shows_the_network_popup_two_seconds_after_the_failure()
    {
        using var accounts = AccountsGame.Start();
        var game = accounts.Game;

        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        Assert.True(accounts.Login.LoginScreen.ActiveSelf);
        Assert.True(accounts.Loading);
        var read = Assert.Single(accounts.Backend.Calls);
        Assert.Equal(("GET", "api/userdetails", ""), (read.Method, read.Url, read.Authorization));

        game.Advance(1.9);
        Assert.True(accounts.Loading);
        Assert.Null(accounts.PopupText);

        game.RunUntil(() => accounts.PopupText is not null, 0.2, "the network popup");
        Assert.InRange(game.Elapsed, 2.0, 2.06);
        Assert.Equal("There is some error in network please try again", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    [Fact]
    public void A_read_the_backend_refuses_leaves_the_log_in_screen_silent_after_two_seconds()
    {
        using var refused = AccountsGame.Start(
            before: preferences => preferences.SetString("USERTOKENKEY", "barear expired"),
            answer: _ => (null, """{"success":false,"msg":"token expired"}"""));

        Assert.Equal("barear expired", refused.LastCall.Authorization);
        refused.Game.Advance(1.9);
        Assert.True(refused.Loading);
        refused.Game.Advance(0.2);
        Assert.False(refused.Loading);
        Assert.Null(refused.PopupText);
        Assert.Equal(GameScenes.Login, refused.Game.ActiveSceneName);

        // a token the backend no longer takes stays stored
        Assert.Equal("barear expired", refused.Game.Context.Preferences.GetString("USERTOKENKEY"));
    }

    [Theory]
    [InlineData(false, "takanohana@example.com", "hakkeyoi", null)]
    [InlineData(true, "", "", "Please input all the field to proceed.")]
    [InlineData(true, "takanohana@example.com", "", "Please input all the field to proceed.")]
    [InlineData(true, "", "hakkeyoi", "Please input all the field to proceed.")]
    [InlineData(true, " ", " ", "@@Please check your internet connection.")]
    [InlineData(true, "  takanohana@example.com ", "hakkeyoi ", "@@Please check your internet connection.")]
    public void The_log_in_button_checks_the_terms_and_the_fields_before_sending(bool terms, string email, string password, string? popup)
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        if (terms)
        {
            game.Click(login.L_TermAndConditionToggle);
        }

        accounts.Type(login.L_email_IP, email);
        accounts.Type(login.L_pass_IP, password);
        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        game.Advance(0.1);

        Assert.Equal(terms ? UiColor.White : login.TermsMissingColor, login.L_TermAndCondotionText.Color);
        Assert.Equal(popup, accounts.PopupText);
        Assert.False(accounts.Loading);
        var sent = popup == "@@Please check your internet connection.";
        Assert.Equal(sent ? 1 : 0, accounts.Backend.Calls.Count);
        if (sent)
        {
            // sent exactly as typed, with no header
            Assert.Equal((email, password, (string?)null), (accounts.LastCall.Field("username"), accounts.LastCall.Field("password"), accounts.LastCall.Authorization));
            Assert.Equal(["username", "password"], accounts.LastCall.Form.Select(f => f.Key));
        }
    }

    [Theory]
    [InlineData("横綱@相撲.jp", "пароль-密码")]
    [InlineData("ab\u0007c@d.e\t", "p\u0000w\n")]
    public void Any_text_goes_out_as_the_field_holds_it_and_the_fields_keep_their_place(string email, string password)
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        var longEmail = new string('m', 4000) + email;
        var emailRect = game.Run(() => login.L_email_IP.ScreenRect);
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, longEmail);
        accounts.Type(login.L_pass_IP, password);

        game.ClickBound(nameof(LoginManager.OnClickLoginButton));

        // control characters cannot be typed; everything else is sent untouched
        static string Typed(string text) => new(text.Where(c => !char.IsControl(c)).ToArray());
        Assert.Equal((Typed(longEmail), Typed(password)), (accounts.LastCall.Field("username"), accounts.LastCall.Field("password")));
        Assert.Equal(emailRect, game.Run(() => login.L_email_IP.ScreenRect));
        Assert.Equal(new string('*', Typed(password).Length), login.L_pass_IP.DisplayText);
    }

    [Fact]
    public void A_refused_log_in_shows_the_backends_message_two_seconds_after_the_answer_and_stores_nothing()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Backend.Answer = _ => (null, """{"success":false,"msg":"Invalid e-mail or password."}""");
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, "takanohana@example.com");
        accounts.Type(login.L_pass_IP, "wrong");

        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        var sentAt = game.Elapsed;
        Assert.True(accounts.Loading);
        game.RunUntil(() => accounts.PopupText is not null, 3, "the refusal");

        Assert.InRange(game.Elapsed - sentAt, 2.0, 2.06);
        Assert.Equal("Invalid e-mail or password.", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal("", game.Context.Preferences.GetString("USERTOKENKEY"));
    }

    [Fact]
    public void A_log_in_goes_on_at_once_and_the_menu_opens_a_second_after_the_users_details()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Backend.Answer = call => call.Url.EndsWith("api/userlogin", StringComparison.Ordinal)
            ? (null, """{"success":true,"msg":"","token":"t0k3n"}""")
            : (null, """{"success":true,"data":{"full_name":"Takanohana","coin":420}}""");
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, "takanohana@example.com");
        accounts.Type(login.L_pass_IP, "hakkeyoi");

        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        game.RunUntil(() => accounts.Backend.Calls.Count == 2, 0.1, "the user-details read");
        var read = accounts.LastCall;
        game.Step();
        var answeredAt = game.Elapsed;
        game.RunUntil(() => game.ActiveSceneName == GameScenes.Menu, 2, "the menu");

        Assert.Equal(("GET", "barear t0k3n"), (read.Method, read.Authorization));
        Assert.InRange(game.Elapsed - answeredAt, 1.0, 1.06);
        var store = game.Run(() => UserInfoManager.instance)!;
        Assert.Equal(("barear t0k3n", "Takanohana", 420), (store.userDetailKey, store.playerName, store.userTotalCoins));
        Assert.Equal("barear t0k3n", game.Context.Preferences.GetString("USERTOKENKEY"));
        Assert.False(game.Context.Preferences.HasKey("USERGUEST"));
    }

    [Fact]
    public void In_guest_mode_every_log_in_uses_the_guest_account_and_marks_the_session_a_guests()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, "takanohana@example.com");
        accounts.Type(login.L_pass_IP, "hakkeyoi");

        game.ClickBound(nameof(LoginManager.OnClickGuestButton));
        game.Advance(0.1);
        Assert.Equal("@@Please check your internet connection.", accounts.PopupText);
        game.ClickBound(nameof(LoginManager.ClosePopup));
        accounts.Backend.Answer = call => call.Url.EndsWith("api/userlogin", StringComparison.Ordinal)
            ? (null, """{"success":true,"token":"guest-token"}""")
            : (BackendCall.RequestsUnavailable, "");
        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        game.Advance(0.1);

        Assert.True(login.IsGuest);
        Assert.All(accounts.Backend.Calls.Where(c => c.Method == "POST"), call =>
            Assert.Equal(("guest@dohyo.test", "135791"), (call.Field("username"), call.Field("password"))));
        Assert.Equal(2, accounts.Backend.Calls.Count(c => c.Method == "POST"));
        Assert.Equal("Guest", game.Context.Preferences.GetString("USERGUEST"));
        Assert.Equal("barear guest-token", game.Context.Preferences.GetString("USERTOKENKEY"));

        // the user-details read that follows fails: the token stays stored for the next start
        game.RunUntil(() => accounts.PopupText is not null, 3, "the network popup");
        Assert.Equal("There is some error in network please try again", accounts.PopupText);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    [Fact]
    public void An_answer_that_is_not_a_record_is_a_failed_log_in_not_a_crash()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Backend.Answer = _ => (null, "<html>gateway</html>");
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, "a@b.c");
        accounts.Type(login.L_pass_IP, "x");

        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        game.Advance(0.1);

        Assert.Equal("@@Please check your internet connection.", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Single(game.Context.Log.Entries, e => e.Message.Contains("could not be read as LoginInfo", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Level == Engine.Core.LogLevel.Error);
    }

    [Theory]
    [InlineData(false, "Takanohana", "t@example.com", "pw1", "pw1", null)]
    [InlineData(true, "", "t@example.com", "pw1", "pw2", "Password and confirm password do not match. Please try again.")]
    [InlineData(true, "Takanohana", "t@example.com", "pw1", "pw1 ", "Password and confirm password do not match. Please try again.")]
    [InlineData(true, "Takanohana", "t@example.com", "Pw1", "pw1", "Password and confirm password do not match. Please try again.")]
    [InlineData(true, "Takanohana", "t@example.com", "", "", "Please fill all required fields to proceed.")]
    [InlineData(true, "", "t@example.com", "pw1", "pw1", "Please fill all required fields to proceed.")]
    [InlineData(true, "Takanohana", "", "pw1", "pw1", "Please fill all required fields to proceed.")]
    [InlineData(true, "Takanohana", "t@example.com", "pw1", "pw1", "Netword error!! Please try again.")]
    public void The_sign_up_button_checks_the_terms_then_the_passwords_then_the_fields(bool terms, string name, string email, string password, string confirm, string? popup)
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        if (terms)
        {
            game.Click(login.R_TermAndConditionToggle);
        }

        accounts.Type(login.s_username_ip, name);
        accounts.Type(login.s_email_IP, email);
        accounts.Type(login.s_pass_IP, password);
        accounts.Type(login.s_confirmpass_IP, confirm);
        game.ClickBound(nameof(LoginManager.OnClickSignInButton));
        game.Advance(0.1);

        Assert.Equal(terms ? UiColor.White : login.TermsMissingColor, login.R_TermAndCondotionText.Color);
        Assert.Equal(popup, accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.True(login.SignInScreen.ActiveSelf);
        if (popup == "Netword error!! Please try again.")
        {
            var call = Assert.Single(accounts.Backend.Calls);
            Assert.Equal([("full_name", name), ("email", email), ("password", password)], call.Form.Select(f => (f.Key, f.Value)));
        }
        else
        {
            Assert.Empty(accounts.Backend.Calls);
        }
    }

    [Fact]
    public void A_sign_up_returns_to_the_log_in_screen_two_seconds_after_the_answer_and_logs_nobody_in()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Backend.Answer = _ => (null, """{"success":true,"msg":"ok"}""");
        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        game.Click(login.R_TermAndConditionToggle);
        accounts.Type(login.s_username_ip, "Takanohana");
        accounts.Type(login.s_email_IP, "t@example.com");
        accounts.Type(login.s_pass_IP, "pw1");
        accounts.Type(login.s_confirmpass_IP, "pw1");

        game.ClickBound(nameof(LoginManager.OnClickSignInButton));
        game.Advance(2.0);
        Assert.True(accounts.Loading);
        game.RunUntil(() => accounts.PopupText is not null, 0.1, "the sign-up's popup");

        Assert.Equal("Registration successfully", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.True(login.LoginScreen.ActiveSelf);
        Assert.False(login.SignInScreen.ActiveSelf);
        Assert.Equal("", game.Context.Preferences.GetString("USERTOKENKEY"));
    }

    [Fact]
    public void The_screens_switch_and_the_fields_are_emptied_on_the_way_except_the_new_password()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Type(login.L_email_IP, "a@b.c");
        accounts.Type(login.L_pass_IP, "secret");
        game.Run(() => login.F_ResetPass_IP.Text = "kept");

        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        Assert.Equal((false, true, false), (login.LoginScreen.ActiveSelf, login.SignInScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));
        Assert.Equal(("", ""), (login.L_email_IP.Text, login.L_pass_IP.Text));
        accounts.Type(login.s_username_ip, "Name");

        game.ClickBound(nameof(LoginManager.OnClickBackButton));
        Assert.Equal((true, false, false), (login.LoginScreen.ActiveSelf, login.SignInScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));

        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        Assert.Equal((false, true, true, false), (login.LoginScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf, login.forgotpasswordMenu.ActiveSelf, login.resetNewPassword.ActiveSelf));
        Assert.Equal(("", "kept"), (login.s_username_ip.Text, login.F_ResetPass_IP.Text));

        game.ClickBound(nameof(LoginManager.OnClickBackButton));
        Assert.Equal((true, false), (login.LoginScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));
    }

    [Fact]
    public void The_loading_overlay_takes_every_click_while_a_request_runs()
    {
        using var accounts = AccountsGame.Start();
        var (game, login) = (accounts.Game, accounts.Login);

        Assert.True(accounts.Loading);
        var submit = game.FindAll<Button>().Single(b => b.Name == "LoginButton");
        Assert.NotSame(submit, game.TryClick(submit));
        Assert.NotSame(login.L_email_IP, game.TryClick(login.L_email_IP));
        Assert.Null(game.Ui.Focused);
    }

    [Fact]
    public void The_terms_links_open_their_own_pages()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var links = accounts.Game.FindAll<Button>().Where(b => b.Name is "TermsLink" or "PrivacyLink").ToList();

        foreach (var link in links)
        {
            accounts.Game.Click(link);
        }

        var opened = accounts.Game.Context.Log.Entries.Where(e => e.Message.Contains("was not opened", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(2, opened.Count);
        Assert.Contains(LoginScene.TermsLink, opened[0], StringComparison.Ordinal);
        Assert.Contains(LoginScene.PrivacyLink, opened[1], StringComparison.Ordinal);
    }
}
