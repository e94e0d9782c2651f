/*
 * Drives the log-in scene by keyboard alone: Tab between text fields, arrows over all controls,
 * Enter to press or submit, and Escape to go back. Keys are fed through the game's input, and the
 * results are read from the focused field, the navigator's current control, the active screens and
 * the recorded requests. The tests share one backend but start a game each, so focus and screen
 * state do not carry over.
 */
using Dohyo.Engine.Input;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Platform;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

/// <summary>
/// The fixture gives the whole class one running backend, so a test must not stop it or rely on it
/// being empty.
/// </summary>
public sealed class KeyboardNavigationTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Fact]
    public void Tab_goes_from_field_to_field_of_the_screen_on_top_and_Shift_Tab_back()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);

        game.PressKey(Key.Tab);
        Assert.Same(login.L_email_IP, game.Ui.Focused);
        game.PressKey(Key.Tab);
        Assert.Same(login.L_pass_IP, game.Ui.Focused);
        // The screen has two fields, so the third Tab wraps to the first. Shift+Tab from there
        // wraps the other way, to the password.
        game.PressKey(Key.Tab);
        Assert.Same(login.L_email_IP, game.Ui.Focused);

        game.HoldKey(Key.LeftShift, true);
        game.PressKey(Key.Tab);
        // Shift is held only around the one press; left down, it would turn later Tabs around as
        // well.
        game.HoldKey(Key.LeftShift, false);
        Assert.Same(login.L_pass_IP, game.Ui.Focused);
    }

    [Fact]
    public void Tab_on_the_recovery_step_stays_on_it_though_the_log_in_screen_is_shown_below()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        // Forces the log-in screen active beneath the recovery step, so both screens have fields
        // that Tab could reach.
        game.Run(() => login.LoginScreen.SetActive(true));
        game.Step();

        var visited = new List<TextInput?>();
        // Four presses make two full rounds of the two recovery fields, which shows that the wrap
        // also stays on the upper screen.
        for (var i = 0; i < 4; i++)
        {
            game.PressKey(Key.Tab);
            visited.Add(game.Ui.Focused);
        }

        Assert.Equal([login.F_email_IP, login.F_OTP_IP, login.F_email_IP, login.F_OTP_IP], visited);
    }

    [Fact]
    public void Typing_then_Enter_submits_the_log_in()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        game.Click(login.L_TermAndConditionToggle);
        game.PressKey(Key.Tab);
        game.Context.Input.Type("takanohana@example.com");
        game.PressKey(Key.Tab);
        game.Context.Input.Type("hakkeyoi");
        // Runs a step after the last text before Enter is pressed, so that the password is in its
        // field when the form is submitted.
        game.Step();

        game.PressKey(Key.Enter);

        // Enter both gives up the focus and sends the form, exactly once and with the text of both
        // fields.
        Assert.Null(game.Ui.Focused);
        var call = Assert.Single(accounts.Wire.Sent);
        Assert.Equal(("api/userlogin", "takanohana@example.com", "hakkeyoi"), (call.Endpoint(), call.Field("username"), call.Field("password")));
    }

    [Fact]
    public void The_arrows_move_a_cursor_over_every_control_and_Enter_presses_the_one_under_it()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        var navigator = game.Find<ScreenNavigator>()!;

        game.PressKey(Key.Down);
        Assert.Same(login.L_email_IP, game.Ui.Focused);
        game.PressKey(Key.Down);
        game.PressKey(Key.Down);
        // The first two Downs land on text fields, which take the focus. The third reaches the
        // link, which is no text field, so the focus is released and the visible cursor alone
        // marks the place.
        Assert.Null(game.Ui.Focused);
        Assert.Equal("ForgotPasswordLink", navigator.Current?.Name);
        Assert.True(navigator.Cursor!.SceneObject.ActiveSelf);

        game.PressKey(Key.Down);
        Assert.Same(login.L_TermAndConditionToggle, navigator.Current);
        game.PressKey(Key.Enter);
        Assert.True(login.L_TermAndConditionToggle.IsOn);

        // Up returns from the toggle to the recovery link, and Enter opens that screen. The
        // control under the cursor has then gone from view, so the navigator must hold none.
        game.PressKey(Key.Up);
        game.PressKey(Key.Enter);
        Assert.True(login.forgotPasswordScreen.ActiveSelf);
        Assert.Null(navigator.Current);
    }

    [Fact]
    public void Escape_backs_out_of_a_screen_and_closes_the_popup()
    {
        using var accounts = AccountsGame.AtLoginScreen(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);

        game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
        // Puts the focus in a field first, to show that one Escape leaves the screen and clears
        // the focus together, with no extra press to leave the field.
        game.Click(login.s_username_ip);
        game.PressKey(Key.Escape);
        Assert.Equal((true, false), (login.LoginScreen.ActiveSelf, login.SignInScreen.ActiveSelf));
        Assert.Null(game.Ui.Focused);

        game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
        // Asking for a code with the address left empty brings up a popup. The first Escape closes
        // just that popup, and a second is needed to leave the recovery screen.
        game.ClickBound(nameof(LoginManager.OnClickGetOpt));
        Assert.NotNull(accounts.PopupText);
        game.PressKey(Key.Escape);
        Assert.Null(accounts.PopupText);
        Assert.True(login.forgotPasswordScreen.ActiveSelf);
        game.PressKey(Key.Escape);
        Assert.False(login.forgotPasswordScreen.ActiveSelf);

        // the log-in screen has nowhere to go back to
        game.PressKey(Key.Escape);
        Assert.True(login.LoginScreen.ActiveSelf);
    }

    [Fact]
    public void Enter_closes_the_popup_and_keys_do_nothing_under_the_loading_overlay()
    {
        // a stored header that is no session key: the backend answers with an HTTP error, and the popup follows 2 s later
        using var accounts = AccountsGame.Start(backend.BaseAddress, before: preferences => preferences.SetString("USERTOKENKEY", "barear expired"));
        var (game, login) = (accounts.Game, accounts.Login);

        // The automatic log-in is still running here, so Tab must not focus a field and Escape
        // must not end the loading.
        game.PressKey(Key.Tab);
        game.PressKey(Key.Escape);
        Assert.True(accounts.Loading);
        Assert.Null(game.Ui.Focused);

        game.RunUntil(() => accounts.PopupText is not null, 3, "the network popup");
        game.PressKey(Key.Enter);
        Assert.Null(accounts.PopupText);
        Assert.True(login.LoginScreen.ActiveSelf);
        // The start-up read is still the only request, so the Enter that closed the popup did not
        // also submit the log-in form underneath.
        Assert.Single(accounts.Wire.Sent);
    }
}
