using Dohyo.Game.Accounts;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

public class RecoveryTests
{
    [Theory]
    [InlineData(nameof(LoginManager.OnClickGetOpt), "Either fill all the fields to proceed.")]
    [InlineData(nameof(LoginManager.OnClickForgotPassOk), "Please Enter valid info")]
    public void A_recovery_step_with_its_field_empty_says_what_is_missing_and_sends_nothing(string operation, string message)
    {
        using var accounts = AccountsGame.AtLoginScreen();
        accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));

        accounts.Game.ClickBound(operation);

        Assert.Equal(message, accounts.PopupText);
        Assert.Empty(accounts.Backend.Calls);
    }

    [Fact]
    public void The_reset_with_an_empty_new_password_says_so()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        OpenResetStep(accounts);

        accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotResetNewPassButon));

        Assert.Equal("Please input valid Info.", accounts.PopupText);
        Assert.Empty(accounts.Backend.Calls);
    }

    [Fact]
    public void The_code_request_fails_at_once_with_the_network_message_and_the_screen_stays()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, "takanohana@example.com");

        game.ClickBound(nameof(LoginManager.OnClickGetOpt));
        Assert.True(accounts.Loading);
        game.Step();

        Assert.Equal("Netword error!! Please try again.", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.True(login.forgotpasswordMenu.ActiveInHierarchy);
        Assert.Equal([("email", "takanohana@example.com")], accounts.LastCall.Form.Select(f => (f.Key, f.Value)));
    }

    [Fact]
    public void Code_then_check_then_reset_walks_the_steps_with_the_recovery_key_of_the_check()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Backend.Answer = call => call.Url switch
        {
            "api/forget-password" => (null, """{"success":true,"msg":"sent"}"""),
            "api/match-code" => (null, """{"success":true,"auth_key":"r3set-k3y"}"""),
            _ => (null, """{"success":true,"msg":"updated"}"""),
        };
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, "takanohana@example.com");

        game.ClickBound(nameof(LoginManager.OnClickGetOpt));
        game.Advance(1.9);
        Assert.Null(accounts.PopupText);
        game.RunUntil(() => accounts.PopupText is not null, 0.2, "the code request's popup");
        Assert.Equal("OTP send successfully", accounts.PopupText);
        Assert.True(login.forgotpasswordMenu.ActiveInHierarchy);
        game.ClickBound(nameof(LoginManager.ClosePopup));

        // the address as it is typed now goes with the code
        accounts.Type(login.F_email_IP, ".jp");
        accounts.Type(login.F_OTP_IP, "482913");
        game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
        game.Advance(2.1);
        Assert.Equal("OTP matched successfully", accounts.PopupText);
        Assert.Equal([("email", "takanohana@example.com.jp"), ("code", "482913")], accounts.LastCall.Form.Select(f => (f.Key, f.Value)));
        Assert.Equal("barear r3set-k3y", login.ForgetAuthKey);
        Assert.Equal((false, true), (login.forgotpasswordMenu.ActiveSelf, login.resetNewPassword.ActiveInHierarchy));
        game.ClickBound(nameof(LoginManager.ClosePopup));

        accounts.Type(login.F_ResetPass_IP, "tsuppari!");
        game.ClickBound(nameof(LoginManager.OnClickForgotResetNewPassButon));
        game.Advance(2.1);

        Assert.Equal(("barear r3set-k3y", "tsuppari!"), (accounts.LastCall.Authorization, accounts.LastCall.Field("password")));
        Assert.Single(accounts.LastCall.Form);
        Assert.Equal("New password updated successfully", accounts.PopupText);
        Assert.Equal((true, false), (login.LoginScreen.ActiveSelf, login.forgotPasswordScreen.ActiveSelf));
        Assert.Equal("", game.Context.Preferences.GetString("USERTOKENKEY"));
    }

    [Fact]
    public void A_refused_code_check_shows_the_backends_message_after_two_seconds_and_keeps_the_step()
    {
        using var accounts = AccountsGame.AtLoginScreen();
        var (game, login) = (accounts.Game, accounts.Login);
        accounts.Backend.Answer = _ => (null, """{"success":false,"msg":"The code is not right."}""");
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(login.F_email_IP, "takanohana@example.com");
        accounts.Type(login.F_OTP_IP, "000000");

        game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
        game.Advance(1.9);
        Assert.True(accounts.Loading);
        game.Advance(0.2);

        Assert.Equal("The code is not right.", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal("", login.ForgetAuthKey);
        Assert.True(login.forgotpasswordMenu.ActiveInHierarchy);
    }

    private static void OpenResetStep(AccountsGame accounts)
    {
        accounts.Backend.Answer = _ => (null, """{"success":true,"auth_key":"k"}""");
        accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        accounts.Type(accounts.Login.F_email_IP, "a@b.c");
        accounts.Type(accounts.Login.F_OTP_IP, "1");
        accounts.Game.ClickBound(nameof(LoginManager.OnClickForgotPassOk));
        accounts.Game.Advance(2.1);
        accounts.Game.ClickBound(nameof(LoginManager.ClosePopup));
        accounts.Backend.Calls.Clear();
    }
}
