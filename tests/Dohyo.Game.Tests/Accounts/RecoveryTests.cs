/*
 * Walks through the forgotten-password steps on the log-in scene: request a code by mail, check
 * it, set a new password. Each step is a LoginManager operation whose popup the tests close before
 * going on. The code check leaves a key in ForgetAuthKey, and the reset sends that key as its
 * authorization, so the steps only work in this order. Answers that can be read show after a
 * two-second delay, unreadable ones at once. LiveBackend.LatestCode stands for reading the mail.
 */
using Dohyo.Game.Accounts;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

public sealed class RecoveryTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// Each operation checks its own field before sending and has its own wording, so the message
    /// also tells which check stopped the step.
    /// </summary>
    [Theory]
    [InlineData(nameof(LoginManager.OnClickGetOpt), "Either fill all the fields to proceed.")]
    [InlineData(nameof(LoginManager.OnClickForgotPassOk), "Please Enter valid info")]
    public void A_recovery_step_with_its_field_empty_says_what_is_missing_and_sends_nothing(string operation, string message)
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));

        accounts.Game.ClickBound(operation);

        Assert.Equal(message, accounts.PopupText);
        Assert.Empty(accounts.Wire.Sent);
    }

    [Fact]
    public async Task The_code_from_the_mail_leads_to_a_new_password_that_logs_in()
    {
        // The old password is kept to prove at the end that the reset replaced it.
        var (email, oldPassword) = await backend.NewAccountAsync("Kisenosato");
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, email);

        game.ClickBound(nameof(LoginManager.OnClickGetOpt));
        Assert.True(accounts.Loading);
        // The answer arrives in this step and the delay starts: nothing shows after 1.95 seconds,
        // and the popup must come within the next 0.1.
        game.Step();
        game.Advance(1.95);
        Assert.Null(accounts.PopupText);
        game.RunUntil(() => accounts.PopupText is not null, 0.1, "the code request's popup");
        Assert.Equal("OTP send successfully", accounts.PopupText);
        // The recovery menu lies over the log-in screen, which stays active until the code has
        // been matched and beyond this popup.
        Assert.Equal((true, true, false), (login.forgotpasswordMenu.ActiveInHierarchy, login.LoginScreen.ActiveSelf, accounts.Loading));
        Assert.Equal([("email", email)], accounts.Wire.Last.Form!);
        game.ClickBound(nameof(LoginManager.ClosePopup));

        accounts.Type(login.F_OTP_IP, backend.LatestCode(email));
        game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
        game.Advance(2.1);
        Assert.Equal("OTP matched successfully", accounts.PopupText);
        // Remembered now, to be compared with the header of the reset request and with the field
        // after the reset.
        var key = login.ForgetAuthKey;
        Assert.StartsWith("barear ", key, StringComparison.Ordinal);
        // The prefix alone is seven characters, so a longer value means that a key really follows
        // it.
        Assert.True(key.Length > "barear ".Length);
        Assert.Equal((false, true), (login.forgotpasswordMenu.ActiveSelf, login.resetNewPassword.ActiveInHierarchy));
        game.ClickBound(nameof(LoginManager.ClosePopup));

        accounts.Type(login.F_ResetPass_IP, "Tsuppari!9");
        game.ClickBound(nameof(LoginManager.OnClickForgotResetNewPassButon));
        game.Advance(2.1);

        var reset = accounts.Wire.Last;
        Assert.Equal(("api/resetpassword", key), (reset.Endpoint(), reset.Authorization()));
        // The form names no account; the key in the header is what ties the new password to one.
        Assert.Equal([("password", "Tsuppari!9")], reset.Form!);
        Assert.Equal("New password updated successfully", accounts.PopupText);
        Assert.Equal((true, false), (login.LoginScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));
        // The reset neither clears the key nor logs the player in: no session token is stored, and
        // the log-in screen is back.
        Assert.Equal(key, login.ForgetAuthKey);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        game.ClickBound(nameof(LoginManager.ClosePopup));

        accounts.LogIn(email, oldPassword);
        // Were the old password still accepted, no refusal would appear and this wait would run
        // out.
        game.RunUntil(() => accounts.PopupText is not null, 3, "the old password's refusal");
        game.ClickBound(nameof(LoginManager.ClosePopup));
        accounts.LogIn(email, "Tsuppari!9");
        accounts.RunUntilMenu();
        Assert.Equal("Kisenosato", accounts.MenuName);
    }

    /// <summary>
    /// One row sends the right code with a changed address, the other the right address with a
    /// wrong code, so both halves of the check are covered.
    /// </summary>
    [Theory]
    [InlineData("edited")]
    [InlineData("wrong code")]
    public async Task A_code_check_the_backend_refuses_shows_its_message_after_two_seconds_and_keeps_the_step(string mistake)
    {
        var (email, _) = await backend.NewAccountAsync("Goeido");
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, email);
        game.ClickBound(nameof(LoginManager.OnClickGetOpt));
        game.Advance(2.1);
        game.ClickBound(nameof(LoginManager.ClosePopup));
        var code = backend.LatestCode(email);

        // the check sends the address as the field holds it now
        if (mistake == "edited")
        {
            accounts.Type(login.F_email_IP, ".jp");
        }

        // Keeps the wrong code wrong: if the mailed code happens to be 000000, 111111 is sent,
        // otherwise 000000.
        var sentCode = mistake == "wrong code" ? (code == "000000" ? "111111" : "000000") : code;
        accounts.Type(login.F_OTP_IP, sentCode);
        game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
        var check = accounts.Wire.Last;
        game.Advance(1.9);
        // At 1.9 seconds the loading state still holds; at 2.1 it has given way to the message.
        Assert.True(accounts.Loading);
        game.Advance(0.2);

        Assert.Equal([("email", login.F_email_IP.Text), ("code", sentCode)], check.Form!);
        Assert.Equal(accounts.Wire.MessageOf(check), accounts.PopupText);
        Assert.False(string.IsNullOrEmpty(accounts.PopupText));
        Assert.False(accounts.Loading);
        // A refused check must leave no key behind, since the key is what authorizes a reset.
        Assert.Equal("", login.ForgetAuthKey);
        Assert.True(login.forgotpasswordMenu.ActiveInHierarchy);
        Assert.False(login.resetNewPassword.ActiveSelf);
    }

    [Fact]
    public async Task The_reset_with_an_empty_new_password_says_so_and_sends_nothing()
    {
        var (email, _) = await backend.NewAccountAsync("Kotooshu");
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, email);
        game.ClickBound(nameof(LoginManager.OnClickGetOpt));
        game.Advance(2.1);
        game.ClickBound(nameof(LoginManager.ClosePopup));
        accounts.Type(login.F_OTP_IP, backend.LatestCode(email));
        game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
        game.Advance(2.1);
        game.ClickBound(nameof(LoginManager.ClosePopup));
        // The two real steps before this filled the record; emptying it makes the check below
        // speak for the reset press alone.
        accounts.Wire.Clear();

        game.ClickBound(nameof(LoginManager.OnClickForgotResetNewPassButon));

        Assert.Equal("Please input valid Info.", accounts.PopupText);
        Assert.Empty(accounts.Wire.Sent);
        Assert.True(login.resetNewPassword.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row spoils one step with a different kind of mismatch: a page instead of JSON, an
    /// object where the key should be text, and a number where success should be a boolean.
    /// </summary>
    [Theory]
    [InlineData("api/forget-password", "<!doctype html>")]
    [InlineData("api/match-code", """{"success":true,"auth_key":{"key":"k"}}""")]
    [InlineData("api/resetpassword", """{"success":1}""")]
    public async Task A_recovery_answer_that_is_not_its_record_is_the_network_failure_and_keeps_the_step(string endpoint, string body)
    {
        var (email, _) = await backend.NewAccountAsync("Baruto");
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress, request => request.Endpoint() == endpoint ? BackendWire.Answer(body) : null);
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, email);
        var steps = new[] { "api/forget-password", "api/match-code", "api/resetpassword" };
        // Plays the steps before the spoiled one against the backend. For api/resetpassword that
        // is two steps, for api/forget-password none.
        foreach (var step in steps.TakeWhile(s => s != endpoint))
        {
            Press(accounts, backend, step, email);
            game.Advance(2.1);
            game.ClickBound(nameof(LoginManager.ClosePopup));
        }

        // Taken just before the spoiled step, so one comparison serves all rows. At
        // api/match-code, for instance, the menu is open, the reset page closed and the key empty.
        var screens = (login.forgotpasswordMenu.ActiveSelf, login.resetNewPassword.ActiveSelf, login.ForgetAuthKey);
        Press(accounts, backend, endpoint, email);
        // One step is enough here, because this failure skips the two-second delay.
        game.Step();

        Assert.Equal("Netword error!! Please try again.", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.True(login.forgotPasswordScreen.ActiveSelf);
        Assert.Equal(screens, (login.forgotpasswordMenu.ActiveSelf, login.resetNewPassword.ActiveSelf, login.ForgetAuthKey));
        Assert.Single(game.Context.Log.Entries, e => e.Message.Contains("could not be read as", StringComparison.Ordinal));
    }

    /// <summary>Fills a recovery step's field (the code from the mail that <paramref name="mail"/> wrote) and presses its button.</summary>
    internal static void Press(AccountsGame accounts, LiveBackend mail, string endpoint, string email)
    {
        var login = accounts.Login;
        switch (endpoint)
        {
            // Types nothing: the caller must have filled in the address, which the code check
            // sends again.
            case "api/forget-password":
                accounts.Game.ClickBound(nameof(LoginManager.OnClickGetOpt));
                break;
            // Works only after a code request for this address, as there is no mailed code to read
            // before that.
            case "api/match-code":
                accounts.Type(login.F_OTP_IP, mail.LatestCode(email));
                accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
                break;
            // Stands for api/resetpassword, but a mistyped endpoint would land here too.
            default:
                accounts.Type(login.F_ResetPass_IP, "Harite#77");
                accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotResetNewPassButon));
                break;
        }
    }
}
