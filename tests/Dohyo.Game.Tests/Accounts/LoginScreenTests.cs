/*
 * Checks the log-in scene from start-up to the menu against a live backend: the automatic log-in,
 * log-in, guest mode, sign-up, switching between screens and the links. A test fills fields and
 * clicks bound handlers, then compares the recorded requests, the popup and its timing in game
 * seconds, and the stored preferences. Answers that the backend would not give by itself are
 * supplied through the wire's script, which passes a request on when it returns null. Most timing
 * checks step once after a request so the answer can arrive, then measure from that moment.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Devices;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

/// <summary>
/// One backend serves the whole class and keeps its accounts between tests, which is why sign-ups
/// that should succeed need a new address each time.
/// </summary>
public sealed class LoginScreenTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// Shown when a log-in fails without a readable answer. The three texts are matched character
    /// for character, so a correction on the screen has to be made here too.
    /// </summary>
    private const string LogInFailed = "@@Please check your internet connection.";
    private const string ReadFailed = "There is some error in network please try again";
    private const string SignUpFailed = "Netword error!! Please try again.";

    [Fact]
    public void The_first_start_reads_the_user_with_an_empty_token_and_leaves_the_log_in_screen_silent_after_two_seconds()
    {
        using var accounts = AccountsGame.Start(backend.BaseAddress);
        var game = accounts.Game;

        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        Assert.True(accounts.Login.LoginScreen.ActiveSelf);
        Assert.True(accounts.Loading);
        // The read goes out even with nothing stored. Its authorization is then an empty string,
        // not null, which is what a request without the header gives in the log-in test.
        var read = Assert.Single(accounts.Wire.Sent);
        Assert.Equal((HttpMethod.Get, "api/userdetails", ""), (read.Method, read.Endpoint(), read.Authorization()));
        Assert.Null(read.Form);

        game.Advance(1.9);
        Assert.True(accounts.Loading);
        game.RunUntil(() => !accounts.Loading, 0.2, "the overlay to go");

        // Time counts from the start of the game, and the range leaves a few steps for the answer.
        // The refusal of an empty token ends the overlay without a popup.
        Assert.InRange(game.Elapsed, 2.0, 2.06);
        Assert.Null(accounts.PopupText);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
    }

    /// <summary>
    /// A null popup means the screen stays silent. In both rows the token is kept, so a failed
    /// automatic log-in does not erase the stored session.
    /// </summary>
    [Theory]
    [InlineData("barear AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", null)]
    [InlineData("barear expired", ReadFailed)]
    public void A_stored_token_the_backend_does_not_take_keeps_the_log_in_screen_and_stays_stored(string token, string? popup)
    {
        // an unknown session is refused with success false; a header that is no session key at all is an HTTP error
        using var accounts = AccountsGame.Start(backend.BaseAddress, before: preferences => preferences.SetString("USERTOKENKEY", token));
        var game = accounts.Game;

        Assert.Equal(token, accounts.Wire.Last.Authorization());
        // The pair of advances straddles the two-second mark: at 1.9 the overlay must still be up,
        // and at 2.1 it must be gone.
        game.Advance(1.9);
        Assert.True(accounts.Loading);
        Assert.Null(accounts.PopupText);
        game.Advance(0.2);

        Assert.False(accounts.Loading);
        Assert.Equal(popup, accounts.PopupText);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        Assert.Equal(token, accounts.Preferences.GetString("USERTOKENKEY"));
    }

    /// <summary>
    /// A null check stands for two outcomes. Without the terms nothing is sent and only the label's
    /// colour tells; with them the log-in is sent. A single space counts as filled, because the
    /// check looks for empty text and does not trim.
    /// </summary>
    [Theory]
    [InlineData(false, "takanohana@example.com", "hakkeyoi", null)]
    [InlineData(true, "", "", "Please input all the field to proceed.")]
    [InlineData(true, "takanohana@example.com", "", "Please input all the field to proceed.")]
    [InlineData(true, "", "hakkeyoi", "Please input all the field to proceed.")]
    [InlineData(true, " ", " ", null)]
    [InlineData(true, "  takanohana@example.com ", "hakkeyoi ", null)]
    public void The_log_in_button_checks_the_terms_and_the_fields_and_sends_the_texts_as_typed(bool terms, string email, string password, string? check)
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        if (terms)
        {
            game.Click(login.L_TermAndConditionToggle);
        }

        accounts.Type(login.L_email_IP, email);
        accounts.Type(login.L_pass_IP, password);
        game.ClickBound(nameof(LoginManager.OnClickLoginButton));

        // The terms label turns to the warning colour when the box is not ticked and is white
        // otherwise, even if the field check then fails.
        Assert.Equal(terms ? UiColor.White : login.TermsMissingColor, login.L_TermAndCondotionText.Color);
        var sent = terms && check is null;
        if (!sent)
        {
            // Gives a popup time to appear, so that in the row without terms the expected null
            // really means that none came.
            game.Advance(0.1);
            Assert.Equal(check, accounts.PopupText);
            Assert.False(accounts.Loading);
            Assert.Empty(accounts.Wire.Sent);
            return;
        }

        // nothing is trimmed, no header goes with it, and the backend's refusal is what the popup shows
        var request = Assert.Single(accounts.Wire.Sent);
        Assert.Equal((HttpMethod.Post, "api/userlogin", (string?)null), (request.Method, request.Endpoint(), request.Authorization()));
        Assert.Equal([("username", email), ("password", password)], request.Form!);
        Assert.True(accounts.Loading);
        game.RunUntil(() => accounts.PopupText is not null, 3, "the refusal");
        Assert.Equal(accounts.Wire.MessageOf(request), accounts.PopupText);
    }

    [Theory]
    [InlineData("横綱@相撲.jp", "пароль-密码", 1)]
    [InlineData("ab\u0007c@d.e\t", "p\u0000w\n", 1)]
    [InlineData("m", "hakkeyoi", 4000)]
    [InlineData("m", "hakkeyoi", 70_000)]
    public void Any_text_goes_out_as_the_field_holds_it_and_the_screen_keeps_its_layout(string email, string password, int repeat)
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        var typedEmail = string.Concat(Enumerable.Repeat(email, repeat));
        // The rectangles are taken before typing and compared after the answer, so a
        // 70,000-character address that stretched a field or moved the popup would be noticed.
        var before = game.Run(() => (login.L_email_IP.ScreenRect, login.L_pass_IP.ScreenRect, login.popupText.ScreenRect));
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, typedEmail);
        accounts.Type(login.L_pass_IP, password);

        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        game.RunUntil(() => accounts.PopupText is not null, 3, "the answer");

        // control characters cannot be typed; everything else is sent untouched
        static string Typed(string text) => new([.. text.Where(c => !char.IsControl(c))]);
        // Picks the log-in by endpoint and fails if there was more than one.
        var request = accounts.Wire.To("api/userlogin").Single();
        Assert.Equal((Typed(typedEmail), Typed(password)), (request.Field("username"), request.Field("password")));

        // the backend refuses what is not an account: with its message, or, for a body past its size limit, an HTTP error
        var expected = typedEmail.Length > 64 * 1024 ? LogInFailed : accounts.Wire.MessageOf(request);
        Assert.Equal(expected, accounts.PopupText);
        Assert.Equal(before, game.Run(() => (login.L_email_IP.ScreenRect, login.L_pass_IP.ScreenRect, login.popupText.ScreenRect)));
        // One star is shown for each character the field accepted, so the second row's password
        // shows two, not four.
        Assert.Equal(new string('*', Typed(password).Length), login.L_pass_IP.DisplayText);
    }

    [Fact]
    public async Task A_refused_log_in_shows_the_backends_message_two_seconds_after_the_answer_and_stores_nothing()
    {
        // The account exists, so the wrong password is the reason for the refusal, not an unknown
        // address.
        var (email, _) = await backend.NewAccountAsync("Takanohana");
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var game = accounts.Game;

        accounts.LogIn(email, "not the password");
        game.Step();
        var answeredAt = game.Elapsed;
        Assert.True(accounts.Loading);
        game.RunUntil(() => accounts.PopupText is not null, 3, "the refusal");

        // The wait belongs to the client: the answer is already in, and the popup follows two
        // seconds later under the overlay.
        Assert.InRange(game.Elapsed - answeredAt, 2.0, 2.04);
        Assert.Equal(accounts.Wire.MessageOf(accounts.Wire.Last), accounts.PopupText);
        // Without this, an empty message from the backend would satisfy the comparison above and
        // prove nothing.
        Assert.False(string.IsNullOrEmpty(accounts.PopupText));
        Assert.False(accounts.Loading);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    [Fact]
    public void A_sign_up_then_a_log_in_opens_the_menu_a_second_after_the_users_details_with_the_name_the_backend_keeps()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        var email = LiveBackend.NewEmail("asashoryu");
        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        game.Click(login.R_TermAndConditionToggle);
        accounts.Type(login.s_username_ip, "朝青龍 Akinori");
        accounts.Type(login.s_email_IP, email);
        accounts.Type(login.s_pass_IP, "Yorikiri#1");
        accounts.Type(login.s_confirmpass_IP, "Yorikiri#1");

        game.ClickBound(nameof(LoginManager.OnClickSignInButton));
        // The confirmation is checked on the client only; the request carries the name, address
        // and password and no fourth field.
        var signUp = Assert.Single(accounts.Wire.Sent);
        Assert.Equal([("full_name", "朝青龍 Akinori"), ("email", email), ("password", "Yorikiri#1")], signUp.Form!);
        game.Step();
        // The popup is due two seconds after the answer. At 1.95 it must be absent, and the next
        // 0.1 seconds must bring it.
        game.Advance(1.95);
        Assert.Null(accounts.PopupText);
        game.RunUntil(() => accounts.PopupText is not null, 0.1, "the sign-up's popup");
        Assert.Equal("Registration successfully", accounts.PopupText);
        Assert.Equal((true, false, false), (login.LoginScreen.ActiveSelf, login.SignInScreen.ActiveSelf, accounts.Loading));
        // Signing up does not sign the player in: the log-in screen returns with no token stored,
        // so a separate log-in has to follow.
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        game.ClickBound(nameof(LoginManager.ClosePopup));

        accounts.LogIn(email, "Yorikiri#1");
        // The short limit shows that a successful log-in goes straight on to the user-details
        // read, without the two-second wait that a refusal has.
        game.RunUntil(() => accounts.Wire.To("api/userdetails").Count == 1, 0.1, "the user-details read");
        Assert.True(accounts.Loading);
        game.Step();
        var answeredAt = game.Elapsed;
        accounts.RunUntilMenu(2);

        // The menu opens one second after the details arrive, not after the log-in's own answer.
        Assert.InRange(game.Elapsed - answeredAt, 1.0, 1.04);
        var token = accounts.Preferences.GetString("USERTOKENKEY");
        Assert.StartsWith("barear ", token, StringComparison.Ordinal);
        // The token is stored with its "barear " prefix and sent exactly so as the header. The
        // prefix is spelt this way throughout, and changing it on one side would break the match.
        Assert.Equal(token, accounts.Wire.To("api/userdetails").Single().Authorization());
        Assert.Equal(("朝青龍 Akinori", token, 0), (accounts.Store.playerName, accounts.Store.userDetailKey, accounts.Store.userTotalCoins));
        Assert.Equal("朝青龍 Akinori", accounts.MenuName);
        Assert.False(accounts.Preferences.HasKey("USERGUEST"));
    }

    [Fact]
    public void In_guest_mode_every_log_in_uses_the_guest_account_and_a_failed_read_after_it_keeps_the_token()
    {
        // the first read after the guest's log-in meets a server error whose body is a record: its msg is never shown
        var failRead = true;
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        // Reads failRead on each call, so clearing the flag later lets the next read through. Null
        // hands the request to the real backend, which is how the guest's log-in gets a true
        // token.
        accounts.Wire.Script = request =>
            failRead && request.Endpoint() == "api/userdetails" ? BackendWire.Answer("""{"success":false,"msg":"do not show this"}""", 500) : null;
        var (game, login) = (accounts.Game, accounts.Login);
        game.Click(login.L_TermAndConditionToggle);
        accounts.Type(login.L_email_IP, "takanohana@example.com");
        accounts.Type(login.L_pass_IP, "hakkeyoi");

        game.ClickBound(nameof(LoginManager.OnClickGuestButton));
        game.RunUntil(() => accounts.PopupText is not null, 3, "the network popup");
        Assert.Equal(ReadFailed, accounts.PopupText);
        // The guest mark and token are stored once the log-in succeeds, before the details are
        // read, so the failed read does not undo them.
        Assert.Equal("Guest", accounts.Preferences.GetString("USERGUEST"));
        var firstToken = accounts.Preferences.GetString("USERTOKENKEY");
        Assert.StartsWith("barear ", firstToken, StringComparison.Ordinal);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);

        failRead = false;
        game.ClickBound(nameof(LoginManager.ClosePopup));
        // This is the ordinary log-in button with another address typed in earlier. Once guest
        // mode is on, the guest's credentials are sent in place of the fields.
        game.ClickBound(nameof(LoginManager.OnClickLoginButton));
        accounts.RunUntilMenu();

        Assert.True(login.IsGuest);
        Assert.All(accounts.Wire.To("api/userlogin"), request =>
            Assert.Equal((LiveBackend.GuestEmail, LiveBackend.GuestPassword), (request.Field("username"), request.Field("password"))));
        Assert.Equal(2, accounts.Wire.To("api/userlogin").Count);
        // The second log-in brings a new session, and its token replaces the one kept after the
        // failed read.
        Assert.NotEqual(firstToken, accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal("Guest", accounts.MenuName);
    }

    /// <summary>
    /// The bodies fail in different ways: text that is not JSON, an array or null where a record
    /// belongs, an empty body, or a member of the wrong type such as a number for the token. The
    /// delay depends on the caller, not on the defect: two seconds for the details read, none for
    /// log-in and sign-up.
    /// </summary>
    [Theory]
    [InlineData("api/userlogin", "<html>gateway</html>", LogInFailed, 0)]
    [InlineData("api/userlogin", """[{"success":true}]""", LogInFailed, 0)]
    [InlineData("api/userlogin", """{"success":"yes","token":"t"}""", LogInFailed, 0)]
    [InlineData("api/userlogin", """{"success":true,"token":12345}""", LogInFailed, 0)]
    [InlineData("api/userdetails", "", ReadFailed, 2)]
    [InlineData("api/userdetails", """{"success":true,"data":{"full_name":"X","coin":"lots"}}""", ReadFailed, 2)]
    [InlineData("api/userdetails", """{"success":true,"data":[]}""", ReadFailed, 2)]
    [InlineData("api/signup", "null", SignUpFailed, 0)]
    [InlineData("api/signup", """{"success":true,"msg":["ok"]}""", SignUpFailed, 0)]
    public void An_answer_that_is_not_its_record_takes_the_callers_failure_branch_with_one_diagnostic(string endpoint, string body, string popup, double wait)
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        accounts.Wire.Script = request => request.Endpoint() == endpoint ? BackendWire.Answer(body) : null;
        var (game, login) = (accounts.Game, accounts.Login);
        // Errors are counted before the action, so anything logged during start-up does not affect
        // the comparison at the end.
        var errorsBefore = game.Context.Log.Entries.Count(e => e.Level == LogLevel.Error);
        if (endpoint == "api/signup")
        {
            game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
            game.Click(login.R_TermAndConditionToggle);
            accounts.Type(login.s_username_ip, "Name");
            accounts.Type(login.s_email_IP, LiveBackend.NewEmail("name"));
            accounts.Type(login.s_pass_IP, "Yorikiri#1");
            accounts.Type(login.s_confirmpass_IP, "Yorikiri#1");
            game.ClickBound(nameof(LoginManager.OnClickSignInButton));
        }
        else
        {
            // the guest account logs in for real where its answer is not the one scripted, so the read that follows has a token
            game.Click(login.L_TermAndConditionToggle);
            game.ClickBound(nameof(LoginManager.OnClickGuestButton));
        }

        // The screen starts with no recorded requests, so a count of one marks the scripted call
        // itself. For the details read, the real guest log-in has to be answered first.
        game.RunUntil(() => accounts.Wire.To(endpoint).Count == 1, 0.2, endpoint);
        game.Step();
        var answeredAt = game.Elapsed;
        game.RunUntil(() => accounts.PopupText is not null, 3, "the failure popup");

        Assert.InRange(game.Elapsed - answeredAt, wait, wait + 0.04);
        Assert.Equal(popup, accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        // The unreadable answer is logged once, and below error level, since the error count
        // checked next must not change.
        Assert.Single(game.Context.Log.Entries, e => e.Message.Contains("could not be read as", StringComparison.Ordinal));
        Assert.Equal(errorsBefore, game.Context.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// The rows fix the order of the checks. Without the terms no popup comes. An empty name with
    /// "pw1" and "pw2" reports the mismatch, so passwords come before the fields. Two empty
    /// passwords are equal, pass that check and are then caught as missing. Trailing spaces and
    /// letter case count as differences.
    /// </summary>
    [Theory]
    [InlineData(false, "Takanohana", "t@example.com", "pw1", "pw1", null)]
    [InlineData(true, "", "t@example.com", "pw1", "pw2", "Password and confirm password do not match. Please try again.")]
    [InlineData(true, "Takanohana", "t@example.com", "pw1", "pw1 ", "Password and confirm password do not match. Please try again.")]
    [InlineData(true, "Takanohana", "t@example.com", "Pw1", "pw1", "Password and confirm password do not match. Please try again.")]
    [InlineData(true, "Takanohana", "t@example.com", "", "", "Please fill all required fields to proceed.")]
    [InlineData(true, "", "t@example.com", "pw1", "pw1", "Please fill all required fields to proceed.")]
    [InlineData(true, "Takanohana", "", "pw1", "pw1", "Please fill all required fields to proceed.")]
    public void The_sign_up_button_checks_the_terms_then_the_passwords_then_the_fields_and_sends_nothing(bool terms, string name, string email, string password, string confirm, string? popup)
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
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
        // The sign-up screen stays open after a failed check, so the player can correct the form.
        Assert.True(login.SignInScreen.ActiveSelf);
        Assert.Empty(accounts.Wire.Sent);
    }

    /// <summary>
    /// Attribute arguments must be constants, so "{taken}" and "{new}" mark addresses that are made
    /// at run time. The rows cover a malformed address, one already in use, and a new one with the
    /// password "pw".
    /// </summary>
    [Theory]
    [InlineData("Takanohana", "not an address", "Yorikiri#1")]
    [InlineData("Takanohana", "{taken}", "Yorikiri#1")]
    [InlineData("Takanohana", "{new}", "pw")]
    public async Task A_sign_up_the_backend_refuses_shows_its_message_two_seconds_after_the_answer(string name, string email, string password)
    {
        var (taken, _) = await backend.NewAccountAsync("Taken");
        // Replaces the two markers and passes any other text through unchanged, so "not an
        // address" reaches the backend as written.
        email = email switch { "{taken}" => taken, "{new}" => LiveBackend.NewEmail("new"), _ => email };
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        game.Click(login.R_TermAndConditionToggle);
        accounts.Type(login.s_username_ip, name);
        accounts.Type(login.s_email_IP, email);
        accounts.Type(login.s_pass_IP, password);
        accounts.Type(login.s_confirmpass_IP, password);

        game.ClickBound(nameof(LoginManager.OnClickSignInButton));
        game.Step();
        // The client's own checks pass in each row, so the overlay is still up just before the two
        // seconds end, and the refusal can only come from the backend.
        game.Advance(1.95);
        Assert.True(accounts.Loading);
        game.RunUntil(() => accounts.PopupText is not null, 0.1, "the refusal");

        Assert.Equal(accounts.Wire.MessageOf(accounts.Wire.Last), accounts.PopupText);
        Assert.False(string.IsNullOrEmpty(accounts.PopupText));
        Assert.True(login.SignInScreen.ActiveSelf);
        Assert.False(accounts.Loading);
    }

    [Fact]
    public void The_screens_switch_and_the_fields_are_emptied_on_the_way_except_the_new_password()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Type(login.L_email_IP, "a@b.c");
        accounts.Type(login.L_pass_IP, "secret");
        // Set directly on the field because its screen is not open, so it cannot be typed into
        // here. It serves as the marker that must survive the switches below.
        game.Run(() => login.F_ResetPass_IP.Text = "kept");

        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        Assert.Equal((false, true, false), (login.LoginScreen.ActiveSelf, login.SignInScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));
        Assert.Equal(("", ""), (login.L_email_IP.Text, login.L_pass_IP.Text));
        accounts.Type(login.s_username_ip, "Name");

        game.ClickBound(nameof(LoginManager.OnClickBackButton));
        Assert.Equal((true, false, false), (login.LoginScreen.ActiveSelf, login.SignInScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));

        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        // Recovery opens on its first menu with the new-password part hidden.
        Assert.Equal((false, true, true, false), (login.LoginScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf, login.forgotpasswordMenu.ActiveSelf, login.resetNewPassword.ActiveSelf));
        // The sign-up name was typed before going back and then on to recovery, and is gone by
        // now, while the new-password field keeps its text through the same switches.
        Assert.Equal(("", "kept"), (login.s_username_ip.Text, login.F_ResetPass_IP.Text));

        game.ClickBound(nameof(LoginManager.OnClickBackButton));
        Assert.Equal((true, false), (login.LoginScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));
    }

    [Fact]
    public void The_loading_overlay_takes_every_click_while_a_request_runs()
    {
        using var accounts = AccountsGame.Start(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);

        Assert.True(accounts.Loading);
        var submit = game.FindAll<Button>().Single(b => b.Name == "LoginButton");
        // TryClick gives back what took the click. It must be neither the button nor the field,
        // and the focus must stay empty, because the overlay lies above both.
        Assert.NotSame(submit, game.TryClick(submit));
        Assert.NotSame(login.L_email_IP, game.TryClick(login.L_email_IP));
        Assert.Null(game.Ui.Focused);
    }

    [Fact]
    public void A_log_in_answer_that_comes_after_the_screen_is_gone_is_not_handled()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);

        game.Click(login.L_TermAndConditionToggle);
        game.ClickBound(nameof(LoginManager.OnClickGuestButton));
        Assert.Single(accounts.Wire.To("api/userlogin"));
        // The screen is destroyed after the request has gone out but before a step can deliver the
        // answer. Advancing two seconds then leaves ample time for it to arrive.
        game.Run(() => login.SceneObject.Destroy());
        game.Advance(2);

        // the backend did log the guest in, but nobody was left to take the answer
        Assert.Empty(accounts.Wire.To("api/userdetails"));
        // No request is left open, so the missing token and details read are not just the result
        // of an answer still on its way.
        Assert.Equal(0, game.Platform.Http.InFlightCount);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.False(accounts.Preferences.HasKey("USERGUEST"));
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    [Fact]
    public void The_terms_links_open_their_own_pages_in_the_browser()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var game = accounts.Game;

        game.Click(game.FindAll<Button>().Single(b => b.Name == "TermsLink"));
        game.Click(game.FindAll<Button>().Single(b => b.Name == "PrivacyLink"));

        // The test game records the addresses instead of opening them. The list is compared in
        // click order, so swapped links would fail as well.
        var opener = Assert.IsType<RecordingWebOpener>(game.Platform.WebOpener);
        Assert.Equal([new Uri(LoginScene.TermsLink), new Uri(LoginScene.PrivacyLink)], opener.Opened);
    }
}
