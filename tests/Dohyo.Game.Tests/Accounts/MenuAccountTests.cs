/*
 * Plays the menu scene's account controls in a running game against a live backend: what a guest
 * may see, both kinds of sign-out, the password change, the player name and the automatic log-in.
 * A test gets a game already in the menu, clicks a control by the name of its bound operation,
 * moves game time by hand, then reads the scene, the preferences and the requests recorded in
 * Wire. Wire.Script can replace a single endpoint's answer; where it returns null, the request
 * goes on to the backend.
 */
using System.Text.Json;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Ads;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

/// <summary>
/// xUnit builds a new instance of this class for each test case but hands all of them the same
/// LiveBackend, so accounts made by one case still exist in the next. The game itself belongs to
/// one case and is disposed with it.
/// </summary>
public sealed class MenuAccountTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_controls_a_guest_may_not_use_are_hidden_for_the_guest_only(bool guest)
    {
        using var accounts = guest ? await AccountsGame.GuestInMenuAsync(backend) : await AccountsGame.InMenuAsync(backend, "Hakuho");
        var signout = accounts.Game.Find<Signout>()!;

        // Writing the expectations as !guest makes the registered run the counter-check: a
        // guest-only test would also pass if the controls were hidden from everybody.
        Assert.Equal(!guest, signout.ChangePassword.ActiveSelf);
        Assert.Equal(!guest, signout.DailyReward.ActiveSelf);
        Assert.Equal(!guest, accounts.Game.CanClickBound(nameof(ScreenToggle.Show)));
        Assert.Equal(guest ? "Guest" : "Hakuho", accounts.MenuName);

        // the shown buttons sit one under the other inside their card, which closes up round them
        var card = accounts.Game.RequireObject("SideMenu");
        // Sorted by Y because the order in the hierarchy need not be the order on the screen, and
        // both the neighbour check and buttons[^1] below rely on top-to-bottom order.
        var (cardRect, buttons) = accounts.Game.Run(() => (card.GetComponent<UiRect>()!.ScreenRect,
            card.GetComponentsInChildren<Button>().Select(b => b.ScreenRect).OrderBy(r => r.Y).ToList()));
        // Six less the two controls a guest loses, ChangePassword and DailyReward, makes four; the
        // count depends on the search leaving hidden buttons out.
        Assert.Equal(guest ? 4 : 6, buttons.Count);
        // Zipping the list with itself shifted by one pairs each button with the one below it, so
        // four buttons give three pairs. Touching edges are allowed, overlapping ones are not.
        Assert.All(buttons.Zip(buttons.Skip(1)), pair => Assert.True(pair.First.Bottom <= pair.Second.Y, "two side buttons overlap"));
        // The centre alone would accept a button whose lower half hangs out of the card, hence the
        // separate test of its bottom edge.
        Assert.All(buttons, b => Assert.True(cardRect.Contains(b.Center) && b.Bottom <= cardRect.Bottom, "a side button is outside its card"));
        Assert.InRange(cardRect.Bottom - buttons[^1].Bottom, 10, 120);
    }

    [Fact]
    public async Task A_registered_sign_out_empties_the_token_at_once_and_opens_the_log_in_scene_without_the_backend()
    {
        using var accounts = await AccountsGame.InMenuAsync(backend, "Harumafuji");
        var game = accounts.Game;

        game.ClickBound(nameof(Signout.SignoutAPi));

        // Checked before the first Step, so the click itself must empty both the store and the
        // preferences; clearing them in a later frame would fail here.
        Assert.Equal("", accounts.Store.userDetailKey);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        // A registered player has no guest flag, and signing out must not create one, not even an
        // empty one.
        Assert.False(accounts.Preferences.HasKey("USERGUEST"));
        game.Step();
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);

        // nothing went to the backend but the next automatic log-in, which goes without a token and stays out
        game.Advance(2.1);
        // The record is empty when the menu opens, so a single entry proves two things: signing
        // out sent nothing, and the log-in scene made its one read.
        var read = Assert.Single(accounts.Wire.Sent);
        Assert.Equal(("api/userdetails", ""), (read.Endpoint(), read.Authorization()));
        Assert.Equal((false, (string?)null), (accounts.Loading, accounts.PopupText));
    }

    [Fact]
    public async Task A_guest_sign_out_the_backend_confirms_clears_the_guest_flag_and_the_token_and_ends_the_session_there()
    {
        using var accounts = await AccountsGame.GuestInMenuAsync(backend);
        var game = accounts.Game;
        // Taken before the click, because a confirmed sign-out wipes it and the backend is asked
        // about it at the end.
        var token = accounts.Store.userDetailKey;

        game.ClickBound(nameof(Signout.SignoutAPi));
        var call = Assert.Single(accounts.Wire.Sent);
        Assert.Equal((HttpMethod.Post, "api/guestlogout", token), (call.Method, call.Endpoint(), call.Authorization()));
        Assert.Empty(call.Form!);
        game.RunUntil(() => game.ActiveSceneName == GameScenes.Login, 1, "the log-in scene");

        Assert.Equal(("", ""), (accounts.Preferences.GetString("USERGUEST"), accounts.Preferences.GetString("USERTOKENKEY")));
        // Sends the old token straight to the backend, past the game. A refusal shows that the
        // session ended there and was not merely forgotten by the client.
        var (_, details) = await backend.SendAsync("GET", "api/userdetails", token);
        Assert.False(JsonDocument.Parse(details).RootElement.GetProperty("success").GetBoolean());
    }

    /// <summary>
    /// The rows separate a refusal, two unreadable bodies and an HTTP error. The text "true" is
    /// unreadable because success has to be a JSON boolean, and the 503 row carries success:true to
    /// show that the status outranks the body.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":false,"msg":"no"}""", false)]
    [InlineData(200, "not json", true)]
    [InlineData(200, """{"success":"true"}""", true)]
    [InlineData(503, """{"success":true,"msg":"bye"}""", false)]
    public async Task A_guest_stays_in_the_menu_until_the_backend_confirms_the_sign_out(int status, string body, bool unreadable)
    {
        using var accounts = await AccountsGame.GuestInMenuAsync(backend);
        var game = accounts.Game;
        var token = accounts.Store.userDetailKey;
        accounts.Wire.Script = request => request.Endpoint() == "api/guestlogout" ? BackendWire.Answer(body, status) : null;

        game.ClickBound(nameof(Signout.SignoutAPi));
        game.Advance(0.5);

        Assert.Single(accounts.Wire.To("api/guestlogout"));
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        Assert.Equal((token, "Guest"), (accounts.Preferences.GetString("USERTOKENKEY"), accounts.Preferences.GetString("USERGUEST")));
        // The two counts tell the failures apart: the refusal logs neither message, the unreadable
        // bodies log the first one once, and the 503 logs the second one once.
        Assert.Equal(unreadable ? 1 : 0, game.Context.Log.Entries.Count(e => e.Message.Contains("could not be read as GuestLogout", StringComparison.Ordinal)));
        Assert.Equal(status >= 400 ? 1 : 0, game.Context.Log.Entries.Count(e => e.Message.Contains("api/guestlogout failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Signing_out_hides_the_banner_first_also_when_the_guests_sign_out_is_then_refused(bool guest)
    {
        using var accounts = guest ? await AccountsGame.GuestInMenuAsync(backend) : await AccountsGame.InMenuAsync(backend, "Onosho");
        var game = accounts.Game;
        var ads = game.Run(() => new SceneObject("AdsManager").AddComponent<AdsManager>());
        game.Run(ads.RequestBannerAd);
        // The banner has to be up before the click; otherwise the later check for no banners would
        // pass without the sign-out hiding anything.
        game.RunUntil(() => game.Platform.Ads.VisibleBanners.Count() == 1, 1, "the banner");
        accounts.Wire.Script = request => request.Endpoint() == "api/guestlogout" ? BackendWire.Answer("""{"success":false,"msg":"not now"}""") : null;

        game.ClickBound(nameof(Signout.SignoutAPi));

        // No time has passed since the click, so the hiding cannot depend on the answer. The
        // guest, refused afterwards, stays in the menu without a banner.
        Assert.Empty(game.Platform.Ads.VisibleBanners);
        game.Advance(0.5);
        Assert.Equal(guest ? GameScenes.Menu : GameScenes.Login, game.ActiveSceneName);
    }

    [Fact]
    public async Task A_change_shows_the_backends_message_ends_the_session_and_the_new_password_logs_in_on_the_log_in_scene()
    {
        var (email, oldPassword, token) = await backend.NewPlayerAsync("Kakuryu");
        // The token is stored before the game starts, so the automatic log-in reaches the menu and
        // no form has to be filled in.
        using var accounts = AccountsGame.Start(backend.BaseAddress, before: p => p.SetString("USERTOKENKEY", token));
        accounts.RunUntilMenu();
        var game = accounts.Game;
        var change = OpenChangeScreen(accounts);
        accounts.Type(change.P_OldPass_IP, oldPassword);
        accounts.Type(change.P_ChangePass_IP, "Uwatenage#3");
        accounts.Type(change.P_ConformChangePass_IP, "Uwatenage#3");

        game.ClickBound(nameof(ChangePasswordAPI.ClickOnSubmit));
        var sent = accounts.Wire.To("api/changepassword").Single();
        Assert.Equal(token, sent.Authorization());
        Assert.Null(game.Find<LoadingSpinner>());
        // This step takes in the answer, and the two-second delay counts from there: after 1.95
        // seconds the popup is still hidden, after 2.05 it shows.
        game.Step();
        game.Advance(1.95);
        Assert.False(change.PopupPanal.ActiveSelf);
        game.Advance(0.1);

        Assert.Equal(accounts.Wire.MessageOf(sent), PopupText(change.PopupPanal));
        // Guards the comparison above, which would also hold if both texts were empty.
        Assert.False(string.IsNullOrEmpty(PopupText(change.PopupPanal)));
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        // A second delay of two seconds runs from the popup: 2.05 + 1.9 = 3.95 seconds is still
        // the menu, 4.05 is the log-in scene. The token is already gone during that time.
        game.Advance(1.9);
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        game.Advance(0.1);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
        game.RunUntil(() => !accounts.Loading, 3, "the automatic log-in");
        Assert.Equal("", accounts.Wire.Last.Authorization());
        Assert.Null(accounts.PopupText);

        accounts.LogIn(email, "Uwatenage#3");
        accounts.RunUntilMenu();
        Assert.Equal("Kakuryu", accounts.MenuName);
    }

    [Theory]
    [InlineData("wrong old", "Uwatenage#3", "Uwatenage#3")]
    [InlineData("{old}", "Uwatenage#3", "different")]
    [InlineData("{old}", "", "")]
    public async Task The_change_sends_the_three_fields_as_typed_and_a_refusal_shows_in_the_alert_two_seconds_after_the_answer(string old, string next, string confirm)
    {
        var (_, password, token) = await backend.NewPlayerAsync("Tochinoshin");
        // Attribute arguments must be constants, but the password is known only once the account
        // exists, so "{old}" stands in the rows until here.
        old = old == "{old}" ? password : old;
        using var accounts = AccountsGame.Start(backend.BaseAddress, before: p => p.SetString("USERTOKENKEY", token));
        accounts.RunUntilMenu();
        var game = accounts.Game;
        var change = OpenChangeScreen(accounts);
        accounts.Type(change.P_OldPass_IP, old);
        accounts.Type(change.P_ChangePass_IP, next);
        accounts.Type(change.P_ConformChangePass_IP, confirm);

        game.ClickBound(nameof(ChangePasswordAPI.ClickOnSubmit));
        var sent = accounts.Wire.To("api/changepassword").Single();
        game.Step();
        game.Advance(1.95);
        Assert.False(change.PopUpAlert.ActiveSelf);
        game.Advance(0.1);

        // Mismatched and empty passwords go out unaltered and in this order; the judgement is left
        // to the backend, whose message the alert then repeats.
        Assert.Equal([("oldpassword", old), ("newpassword", next), ("confirmpassword", confirm)], sent.Form!);
        Assert.Equal(accounts.Wire.MessageOf(sent), PopupText(change.PopUpAlert));
        Assert.False(string.IsNullOrEmpty(PopupText(change.PopUpAlert)));
        Assert.False(change.PopupPanal.ActiveSelf);
        Assert.Equal(token, accounts.Preferences.GetString("USERTOKENKEY"));
        game.ClickBound(nameof(ChangePasswordAPI.ClosePopups));
        Assert.False(change.PopUpAlert.ActiveSelf);
    }

    /// <summary>
    /// The first body lacks its closing brace. The second is a well-formed success that must still
    /// count as a failure because of its status 500.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"success\":true,\"msg\":\"changed\"", ChangePasswordAPI.UnreadableAnswer)]
    [InlineData(500, """{"success":true,"msg":"changed"}""", "HTTP/1.1 500")]
    public async Task A_change_answer_that_is_an_error_or_no_record_shows_in_the_alert_at_once_and_keeps_the_session(int status, string body, string alert)
    {
        using var accounts = await AccountsGame.InMenuAsync(backend, "Ura");
        var game = accounts.Game;
        var token = accounts.Store.userDetailKey;
        accounts.Wire.Script = request => request.Endpoint() == "api/changepassword" ? BackendWire.Answer(body, status) : null;
        var change = OpenChangeScreen(accounts);

        game.ClickBound(nameof(ChangePasswordAPI.ClickOnSubmit));
        game.Step();

        Assert.True(change.PopUpAlert.ActiveSelf);
        Assert.Equal(alert, PopupText(change.PopUpAlert));
        // A successful change reaches the log-in scene about four seconds after its answer, so 4.5
        // seconds is long enough to show that this one does not.
        game.Advance(4.5);
        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        Assert.Equal(token, accounts.Preferences.GetString("USERTOKENKEY"));
    }

    [Fact]
    public async Task Escape_closes_the_change_password_screen()
    {
        using var accounts = await AccountsGame.InMenuAsync(backend, "Mitakeumi");
        var change = OpenChangeScreen(accounts);

        accounts.Game.PressKey(Key.Escape);

        Assert.False(change.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task The_menu_shows_the_session_name_and_follows_it()
    {
        using var accounts = await AccountsGame.InMenuAsync(backend, "Shodai");
        var game = accounts.Game;

        Assert.Equal("Shodai", accounts.MenuName);
        game.Run(() => UserInfoManager.instance!.SetUserDetails(new Data { full_name = "Terunofuji", coin = 5 }));

        Assert.Equal("Terunofuji", accounts.MenuName);
    }

    [Fact]
    public async Task The_next_start_logs_in_by_itself_with_the_token_the_last_run_stored_in_its_file()
    {
        var (email, password) = await backend.NewAccountAsync("Kirishima");
        var folder = Directory.CreateTempSubdirectory("dohyo-autologin-");
        try
        {
            string token;
            // The first game is disposed before the second one starts, and each gets its own store
            // object, so the token can pass between them only through the folder.
            using (var first = AccountsGame.AtLoginScreen(backend.BaseAddress, preferences: new FilePreferenceStore(folder.FullName)))
            {
                first.LogIn(email, password);
                first.RunUntilMenu();
                token = first.Preferences.GetString("USERTOKENKEY");
            }

            // Declared inside the try block, so this game is disposed before the finally block
            // deletes the folder its store uses.
            using var second = AccountsGame.Start(backend.BaseAddress, preferences: new FilePreferenceStore(folder.FullName));
            var game = second.Game;

            var read = Assert.Single(second.Wire.Sent);
            Assert.Equal(("api/userdetails", token), (read.Endpoint(), read.Authorization()));
            Assert.StartsWith("barear ", token, StringComparison.Ordinal);
            second.RunUntilMenu(2);
            Assert.Equal("Kirishima", second.MenuName);
            Assert.Equal(0, second.Preferences.GetInt("TotalCoins"));
            // Tells a stored zero from a key that was never written.
            Assert.True(second.Preferences.HasKey("TotalCoins"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Needs a registered player in the menu, since a guest cannot click Show. The screen starts
    /// inactive, so a plain Find would miss it; the assertion lets callers rely on it being open.
    /// </summary>
    private static ChangePasswordAPI OpenChangeScreen(AccountsGame accounts)
    {
        var change = accounts.Game.Find<ChangePasswordAPI>(includeInactive: true)!;
        accounts.Game.ClickBound(nameof(ScreenToggle.Show));
        Assert.True(change.SceneObject.ActiveSelf);
        return change;
    }

    /// <summary>The text of a popup: the label of the first child of its first child.</summary>
    private static string PopupText(SceneObject popup) => popup.Children.First().Children.First().GetComponent<Label>()!.Text;
}
