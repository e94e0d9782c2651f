/*
 * Runs the account requests against a backend that has been stopped and checks what the player
 * sees, what stays stored and what is logged. Each test starts a live backend, brings a game to
 * the point just before the request, stops the backend and only then triggers the request, because
 * sign-in and the earlier recovery steps need real answers. The log-in scene cases share one
 * theory: WalkTo opens the right screen while the backend still answers, and Press sends the
 * request once it is gone. Password change and sign-out begin from the menu and have their own
 * tests.
 */
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Layouts;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

/// <summary>What each account screen shows when the backend has stopped: its fixed text, at its time, and nothing stored.</summary>
public sealed class BackendStoppedTests
{
    /// <summary>
    /// The number is the delay in game seconds between the failed answer and the popup. Only the
    /// automatic log-in holds its popup back for two seconds; the others show it at once. The texts
    /// are compared exactly, including their spelling and the leading @@.
    /// </summary>
    [Theory]
    [InlineData("automatic log-in", "There is some error in network please try again", 2)]
    [InlineData("log-in", "@@Please check your internet connection.", 0)]
    [InlineData("guest log-in", "@@Please check your internet connection.", 0)]
    [InlineData("sign-up", "Netword error!! Please try again.", 0)]
    [InlineData("code request", "Netword error!! Please try again.", 0)]
    [InlineData("code check", "Netword error!! Please try again.", 0)]
    [InlineData("reset", "Netword error!! Please try again.", 0)]
    public async Task A_log_in_scene_request_to_a_stopped_backend_shows_its_fixed_text(string caller, string popup, double wait)
    {
        await using var backend = await LiveBackend.StartAsync();
        var (email, password) = await backend.NewAccountAsync("Wakamotoharu");
        // The automatic log-in sends its request while the game starts, so for that case the
        // backend has to be down before the start. The other cases need it up until their screen
        // is open.
        if (caller == "automatic log-in")
        {
            await backend.StopAsync();
        }

        using var accounts = AccountsGame.Start(backend.BaseAddress);
        var (game, login) = (accounts.Game, accounts.Login);
        if (caller != "automatic log-in")
        {
            // The start-up read has to end first, since its loading overlay would otherwise still
            // cover the screen that WalkTo operates.
            game.RunUntil(() => !accounts.Loading, 3, "the automatic log-in");
            WalkTo(accounts, backend, caller, email);
            await backend.StopAsync();
            // Drops the start-up read and any recovery steps from the record, so that the single
            // request asserted below is the one Press sends.
            accounts.Wire.Clear();
            Press(accounts, backend, caller, email, password);
        }

        var request = Assert.Single(accounts.Wire.Sent);
        // One step lets the failure arrive, and the delay is measured from there. With a wait of 2
        // the popup must come between 2.00 and 2.04 seconds later; with 0, within 0.04.
        game.Step();
        var answeredAt = game.Elapsed;
        game.RunUntil(() => accounts.PopupText is not null, 3, "the failure popup");

        Assert.InRange(game.Elapsed - answeredAt, wait, wait + 0.04);
        Assert.True(accounts.Wire.OutcomeOf(request).IsNetworkError);
        Assert.Equal(popup, accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        // A missing token reads as an empty string, so this shows that neither a token nor the
        // guest mark was written.
        Assert.Equal(("", false), (accounts.Preferences.GetString("USERTOKENKEY"), accounts.Preferences.HasKey("USERGUEST")));
        Assert.Single(game.Context.Log.Entries, e => e.Message.Contains($"{request} failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_change_without_the_backend_shows_the_http_clients_own_error_text_in_the_alert_at_once()
    {
        await using var backend = await LiveBackend.StartAsync();
        using var accounts = await AccountsGame.InMenuAsync(backend, "Hoshoryu");
        var game = accounts.Game;
        // Taken before the failed change, to be compared with the stored token at the end: a
        // failed password change must not cost the player the session.
        var token = accounts.Store.userDetailKey;
        // The search includes inactive objects because the change screen is still hidden until the
        // Show click on the next line.
        var change = game.Find<ChangePasswordAPI>(includeInactive: true)!;
        game.ClickBound(nameof(ScreenToggle.Show));
        await backend.StopAsync();

        game.ClickBound(nameof(ChangePasswordAPI.ClickOnSubmit));
        game.Step();

        var error = accounts.Wire.OutcomeOf(accounts.Wire.Last).Description;
        // An empty description would let the comparison with the label pass without any visible
        // text, so it is ruled out first.
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.True(change.PopUpAlert.ActiveSelf);
        // The label is reached by position, as the first child of the alert's first child, so
        // reordering the alert's layout breaks this line.
        Assert.Equal(error, change.PopUpAlert.Children.First().Children.First().GetComponent<Label>()!.Text);
        Assert.Equal(token, accounts.Preferences.GetString("USERTOKENKEY"));
    }

    [Fact]
    public async Task Without_the_backend_a_guest_stays_signed_in_and_a_registered_player_signs_out()
    {
        await using var backend = await LiveBackend.StartAsync();
        using var guest = await AccountsGame.GuestInMenuAsync(backend);
        using var registered = await AccountsGame.InMenuAsync(backend, "Abi");
        // Both players must be signed in before this point, since each sign-in needs the backend.
        await backend.StopAsync();

        guest.Game.ClickBound(nameof(Signout.SignoutAPi));
        registered.Game.ClickBound(nameof(Signout.SignoutAPi));
        guest.Game.Advance(0.5);
        registered.Game.Advance(0.5);

        Assert.Equal(GameScenes.Menu, guest.Game.ActiveSceneName);
        Assert.Equal("Guest", guest.Preferences.GetString("USERGUEST"));
        Assert.StartsWith("barear ", guest.Preferences.GetString("USERTOKENKEY"), StringComparison.Ordinal);
        // The guest's sign-out depends on a request, and its failure leaves the scene, guest mark
        // and token as they were. The registered player's sign-out sends no such request, so it
        // completes offline.
        Assert.Single(guest.Game.Context.Log.Entries, e => e.Message.Contains("api/guestlogout failed", StringComparison.Ordinal));
        Assert.Equal(GameScenes.Login, registered.Game.ActiveSceneName);
        Assert.Equal("", registered.Preferences.GetString("USERTOKENKEY"));
        Assert.Empty(registered.Wire.To("api/guestlogout"));
    }

    /// <summary>Opens the screen of the step with the backend still there; the recovery steps after the first get there for real.</summary>
    private static void WalkTo(AccountsGame accounts, LiveBackend backend, string caller, string email)
    {
        var (game, login) = (accounts.Game, accounts.Login);
        switch (caller)
        {
            case "log-in" or "guest log-in":
                game.Click(login.L_TermAndConditionToggle);
                break;
            case "sign-up":
                game.ClickBound(nameof(LoginManager.OnClickCreateAccountButton));
                game.Click(login.R_TermAndConditionToggle);
                break;
            default:
                game.ClickBound(nameof(LoginManager.OnClickForgotPasswordButton));
                accounts.Type(login.F_email_IP, email);
                // Takes the recovery steps that come before the caller: none for "code request",
                // the first for "code check", and both for "reset", which is not in the list and
                // so never ends the sequence early.
                foreach (var step in new[] { "code request", "code check" }.TakeWhile(s => s != caller))
                {
                    RecoveryTests.Press(accounts, backend, Endpoint(step), email);
                    // Runs past the two-second delay before the step's popup. The success text is
                    // then checked, so a refused step fails here and not later as a confusing
                    // network result.
                    game.Advance(2.1);
                    Assert.Contains("successfully", accounts.PopupText, StringComparison.Ordinal);
                    game.ClickBound(nameof(LoginManager.ClosePopup));
                }

                break;
        }
    }

    private static void Press(AccountsGame accounts, LiveBackend backend, string caller, string email, string password)
    {
        var (game, login) = (accounts.Game, accounts.Login);
        switch (caller)
        {
            case "log-in":
                accounts.LogIn(email, password);
                break;
            case "guest log-in":
                game.ClickBound(nameof(LoginManager.OnClickGuestButton));
                break;
            case "sign-up":
                accounts.Type(login.s_username_ip, "Wakamotoharu");
                // Uses a fresh address and two equal passwords, so the form passes its own checks
                // and a request really goes out.
                accounts.Type(login.s_email_IP, LiveBackend.NewEmail("w"));
                accounts.Type(login.s_pass_IP, "Oshidashi#5");
                accounts.Type(login.s_confirmpass_IP, "Oshidashi#5");
                game.ClickBound(nameof(LoginManager.OnClickSignInButton));
                break;
            default:
                RecoveryTests.Press(accounts, backend, Endpoint(caller), email);
                break;
        }
    }

    /// <summary>
    /// Maps a recovery step to its endpoint for both WalkTo and Press. Anything but the two named
    /// steps falls through to the reset endpoint, so a misspelt step name would not be reported
    /// here.
    /// </summary>
    private static string Endpoint(string step) => step switch
    {
        "code request" => "api/forget-password",
        "code check" => "api/match-code",
        _ => "api/resetpassword",
    };
}
