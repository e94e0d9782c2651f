/*
 * Plays whole social log-ins on the game's login scene, against the provider and backend that the
 * shared SocialStack supplies. A test builds its game with AtLoginScreen, gets the provider's page
 * from StartSignIn, lets the test browser finish that page, runs frames until the success screen
 * is up and then clicks the continue control that sends the credential to the backend. Order
 * matters: the tests run frames after the browser returns before they look at the scene. Outcomes
 * are read from the scene's objects, the stored preferences and the requests recorded on
 * accounts.Wire. Game and browser belong to one test case, while the stack is shared by the class.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.FakeProvider;
using Dohyo.Game.Accounts;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Devices;
using Dohyo.Game.Platform.Http;
using Dohyo.Game.Tests.Platform.Social;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

/// <summary>
/// Social log-in on the real log-in scene: the provider's button, the browser (a test client on the fake
/// provider's sign-in page), the success screen, its continue control, the backend's check of the credential
/// with the provider, the user-details read and the menu; and every way an attempt can go wrong.
/// </summary>
public sealed class SocialLoginTests(SocialStack stack) : IClassFixture<SocialStack>, IDisposable
{
    /// <summary>
    /// Picks the provider for a theory row. The helpers branch on Facebook and treat any other
    /// value as Google, so a third member would need each of those conditionals changed. The member
    /// names matter too: the failure test looks for via.ToString() in the logged line.
    /// </summary>
    public enum Via
    {
        Facebook,
        Google,
    }

    /// <summary>
    /// Shared by the three Google rows of Forgeries and compared with the popup's whole text, so it
    /// has to match the backend's msg character for character.
    /// </summary>
    private const string Refused = "Google could not confirm this sign-in. Please try again.";

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a browser is not carried
    /// over from one case to the next.
    /// </summary>
    private readonly TestBrowser _browser = new();

    /// <summary>
    /// Releases the browser alone. The stack is a class fixture, which xUnit disposes after the
    /// last test of the class.
    /// </summary>
    public void Dispose() => _browser.Dispose();

    /// <summary>
    /// The index picks a user from the provider's list, and the name beside it is what full_name
    /// and the menu must show for that user. Reordering the provider's users therefore breaks these
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(Via.Facebook, 0, "Taro")]
    [InlineData(Via.Facebook, 1, "Hanako")]
    [InlineData(Via.Facebook, 2, "Kenji")]
    [InlineData(Via.Google, 0, "Taro")]
    [InlineData(Via.Google, 1, "Hanako")]
    [InlineData(Via.Google, 2, "Kenji")]
    public async Task A_provider_sign_in_shows_its_success_screen_every_frame_and_its_continue_control_logs_in_to_the_menu(Via via, int userIndex, string firstName)
    {
        var user = stack.Provider.Users[userIndex];
        using var accounts = AtLoginScreen();
        var game = accounts.Game;

        var page = StartSignIn(accounts, via);
        Assert.True(Waiting(accounts));

        // the first provider's pages take the player away from the game, which stands still meanwhile
        Assert.Equal(via == Via.Facebook ? 0f : 1f, game.Context.Time.TimeScale);
        // The page the browser ends on is the answer to its return to the game, so its text shows
        // that the sign-in was accepted before the scene is examined.
        var back = await _browser.SignInAsync(page, user.Id);
        Assert.Equal(HttpStatusCode.OK, back.Status);
        Assert.Contains("You are signed in", back.Text, StringComparison.Ordinal);

        var screen = SuccessScreen(accounts, via);
        game.RunUntil(() => screen.ActiveSelf, 2, "the success screen");
        Assert.False(Waiting(accounts));
        // Both success screens sit in the same scene, so the other provider's must be shown to
        // have stayed down.
        Assert.False(OtherSuccessScreen(accounts, via).ActiveSelf);
        Assert.Equal(1f, game.Context.Time.TimeScale);
        // Signing in with the provider does not yet involve the backend: nothing goes there until
        // the continue control is clicked. Requests to the provider are on the same wire but are
        // filtered out by address.
        Assert.Empty(BackendRequests(accounts));

        // closing it has no lasting effect: the sign-in brings it back the next frame
        game.ClickBound(nameof(LoginManager.CloseSuccessScreens));
        Assert.False(screen.ActiveSelf);
        game.Step();
        Assert.True(screen.ActiveSelf);

        var card = screen.GetComponent<SocialProfileCard>()!;
        game.RunUntil(() => card.Photo.Texture is not null, 2, "the profile picture");
        Assert.True(card.Photo.SceneObject.ActiveSelf);
        Assert.False(card.Badge.ActiveSelf);
        Assert.Equal((FakeSocialProvider.PictureSide, FakeSocialProvider.PictureSide), (card.Photo.Texture!.Width, card.Photo.Texture.Height));
        Assert.Equal(user.Name, card.NameLabel.Text);
        // A user without an email gets the NoEmail text on the card, while the backend is sent a
        // made-up address instead, as the form check further down expects.
        Assert.Equal(user.Email ?? SocialProfileCard.NoEmail, card.EmailLabel.Text);

        var credential = Credential(accounts, via);
        Assert.NotEmpty(credential);
        if (via == Via.Facebook)
        {
            // the profile answer holds no token: the one sent on is the log-in's, with which the profile was read
            var profile = Assert.Single(accounts.Wire.Sent, r => r.Address.AbsolutePath.EndsWith("/graph/me", StringComparison.Ordinal));
            Assert.Equal(credential, Query(profile.Address)["access_token"]);
        }

        game.ClickBound(via == Via.Facebook ? nameof(LoginManager.SignUpUsingFacebook) : nameof(LoginManager.SignUpUsingGoogle));
        // Checked before any frame is run, so the loading state has to be set by the click itself.
        Assert.True(accounts.Loading);
        accounts.RunUntilMenu();

        var signUp = Assert.Single(accounts.Wire.To("api/social-signup"));
        Assert.Equal(HttpMethod.Post, signUp.Method);
        // There is no session yet at this point, so the sign-up goes out without an Authorization
        // value.
        Assert.Null(signUp.Authorization());
        // For a user with no email the expected address is built from the id: an id of 42 would
        // give 42@ followed by SocialStack.EmailDomain.
        var email = user.Email ?? user.Id + "@" + SocialStack.EmailDomain;
        // Compared as an ordered list, so a renamed, added or moved field fails here. The client
        // value is "face" for the Google rows as well, and what differs between providers is the
        // id and the token.
        Assert.Equal([("full_name", firstName), ("email", email), ("client", "face"), ("client_id", user.Id), ("provider_token", credential)], signUp.Form);
        using var answer = JsonDocument.Parse(accounts.Wire.OutcomeOf(signUp).Body);
        Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
        // The prefix, spelled exactly like this and ending in a space, is part of the stored
        // session. The same string must then appear unchanged in the preferences and as the
        // Authorization of the user-details request, so changing it in one place alone breaks the
        // log-in.
        var session = "barear " + answer.RootElement.GetProperty("token").GetString();
        // A missing token would leave just the prefix, which the equality checks below could still
        // accept on both sides.
        Assert.NotEqual("barear ", session);
        Assert.Equal(session, accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal(session, Assert.Single(accounts.Wire.To("api/userdetails")).Authorization());
        Assert.Equal(firstName, accounts.MenuName);
        Assert.False(accounts.Preferences.HasKey("USERGUEST"));
    }

    /// <summary>
    /// The flag is put into the store before the game starts, and must have the same value after a
    /// full log-in. The main test covers the other half: without an earlier flag, none is created.
    /// </summary>
    [Fact]
    public async Task A_social_log_in_leaves_a_guest_flag_from_before_as_it_was()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetString("USERGUEST", "Guest");
        using var accounts = AtLoginScreen(preferences: preferences);
        await _browser.SignInAsync(StartSignIn(accounts, Via.Google), stack.Provider.Users[0].Id);
        accounts.Game.RunUntil(() => SuccessScreen(accounts, Via.Google).ActiveSelf, 2, "the success screen");

        accounts.Game.ClickBound(nameof(LoginManager.SignUpUsingGoogle));
        accounts.RunUntilMenu();

        Assert.StartsWith("barear ", accounts.Preferences.GetString("USERTOKENKEY"), StringComparison.Ordinal);
        Assert.Equal("Guest", accounts.Preferences.GetString("USERGUEST"));
    }

    /// <summary>
    /// Pairs each provider with the failures that its own path can meet. ExpiredToken, ForgedToken,
    /// WrongAudience, WrongIssuer and WrongNonce are listed for Google, whose sign-in yields an
    /// IdToken, and MalformedProfile for Facebook, whose profile is read in a separate request with
    /// the access token.
    /// </summary>
    public static TheoryData<Via, ProviderFailure> ProviderFailures => new()
    {
        { Via.Facebook, ProviderFailure.AccessDenied },
        { Via.Facebook, ProviderFailure.ErrorAnswer },
        { Via.Facebook, ProviderFailure.WrongState },
        { Via.Facebook, ProviderFailure.NoCode },
        { Via.Facebook, ProviderFailure.TokenError },
        { Via.Facebook, ProviderFailure.MalformedProfile },
        { Via.Google, ProviderFailure.AccessDenied },
        { Via.Google, ProviderFailure.ErrorAnswer },
        { Via.Google, ProviderFailure.WrongState },
        { Via.Google, ProviderFailure.NoCode },
        { Via.Google, ProviderFailure.TokenError },
        { Via.Google, ProviderFailure.ExpiredToken },
        { Via.Google, ProviderFailure.ForgedToken },
        { Via.Google, ProviderFailure.WrongAudience },
        { Via.Google, ProviderFailure.WrongIssuer },
        { Via.Google, ProviderFailure.WrongNonce },
    };

    /// <summary>
    /// Runs two sign-ins in the same game: the first meets the failure and must leave no trace, the
    /// second is ordinary and must reach the success screen. That second run would expose a waiting
    /// state or listener left behind by the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProviderFailures))]
    public async Task A_sign_in_that_goes_wrong_at_the_provider_changes_nothing_with_one_diagnostic_and_the_next_one_works(Via via, ProviderFailure failure)
    {
        var user = stack.Provider.Users[0];
        using var accounts = AtLoginScreen();
        // Subscribed once the login scene is up, so warnings from the game's start are not counted
        // in the Assert.Single below.
        var diagnostics = Diagnostics(accounts.Game);

        await _browser.SignInAsync(StartSignIn(accounts, via), user.Id, failure);
        AssertNothingChanged(accounts);
        var line = Assert.Single(diagnostics);
        Assert.Contains(via.ToString(), line, StringComparison.Ordinal);
        // Refusing access at the provider counts as the player cancelling, and each of the other
        // failures in the table is logged as failed.
        Assert.Contains(failure == ProviderFailure.AccessDenied ? "cancelled" : "failed", line, StringComparison.Ordinal);

        await _browser.SignInAsync(StartSignIn(accounts, via), user.Id);
        accounts.Game.RunUntil(() => SuccessScreen(accounts, via).ActiveSelf, 2, "the success screen of the next sign-in");
    }

    /// <summary>
    /// Cancels first and only then lets the browser finish the page it was given, which covers a
    /// player who goes back to a tab left open.
    /// </summary>
    [Theory]
    [InlineData(Via.Facebook)]
    [InlineData(Via.Google)]
    public async Task The_waiting_screens_cancel_ends_the_sign_in_and_a_browser_coming_back_afterwards_changes_nothing(Via via)
    {
        using var accounts = AtLoginScreen();
        var diagnostics = Diagnostics(accounts.Game);
        var page = StartSignIn(accounts, via);
        Assert.True(Waiting(accounts));

        accounts.Game.ClickBound(nameof(SocialSignInWait.CancelSignIn));
        accounts.Game.Step();
        Assert.False(Waiting(accounts));

        // the game no longer listens for the browser's return
        await Assert.ThrowsAsync<HttpRequestException>(() => _browser.SignInAsync(page, stack.Provider.Users[0].Id));
        AssertNothingChanged(accounts);
        // One line for the whole test: the late return of the browser must not add a second
        // diagnostic to that of the cancel.
        Assert.Contains("cancelled", Assert.Single(diagnostics), StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks the game's clock up to the 300 s limit and just over it. In the Facebook row the time
    /// scale is 0 while waiting, so the limit has to run on time that is not scaled, or that row
    /// would wait without end.
    /// </summary>
    [Theory]
    [InlineData(Via.Facebook)]
    [InlineData(Via.Google)]
    public void A_browser_that_never_comes_back_keeps_the_cancel_control_up_and_times_out_after_five_minutes_changing_nothing(Via via)
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var diagnostics = Diagnostics(game);
        StartSignIn(accounts, via);
        // Held for the whole wait, so the checks in the loop are about the same button staying
        // usable, not about one that is found anew.
        var cancel = game.Find<SocialSignInWait>()!.waitingScreen.GetComponentInChildren<Dohyo.Engine.Ui.Button>()!;

        // Makes 29 steps of 10 s, with waited going from 0 to 280, and so ends 290 s after
        // StartSignIn.
        for (var waited = 0; waited < 290; waited += 10)
        {
            game.Step(10f);
            Assert.True(Waiting(accounts), $"the sign-in ended after {waited + 10} s");
            Assert.True(cancel.IsActiveAndEnabled && cancel.Interactable);
        }

        // Brings the sum to 299.5 s, just short of the limit. The few frames that StartSignIn may
        // have run after the wait began must fit into the remaining half second.
        game.Step(9.5f);
        Assert.True(Waiting(accounts));
        // Now 300.5 s have been stepped, which is past the limit. The plain step after it gives
        // the scene one more frame to take the waiting screen down.
        game.Step(1f);
        game.Step();

        Assert.False(Waiting(accounts));
        AssertNothingChanged(accounts);
        Assert.Contains("did not come back within 300 s", Assert.Single(diagnostics), StringComparison.Ordinal);
    }

    /// <summary>
    /// The picture is the one part of a sign-in that may fail without ending it: the name, the
    /// credential and the continue control must still work, and a single diagnostic tells of the
    /// loss.
    /// </summary>
    [Theory]
    [InlineData(Via.Facebook, ProviderFailure.PictureNotImage)]
    [InlineData(Via.Facebook, ProviderFailure.HugePicture)]
    [InlineData(Via.Google, ProviderFailure.PictureNotImage)]
    [InlineData(Via.Google, ProviderFailure.HugePicture)]
    public async Task A_picture_that_is_not_one_or_is_too_big_leaves_the_success_screen_without_it_and_nothing_else_changes(Via via, ProviderFailure failure)
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var diagnostics = Diagnostics(game);

        await _browser.SignInAsync(StartSignIn(accounts, via), stack.Provider.Users[1].Id, failure);
        var screen = SuccessScreen(accounts, via);
        game.RunUntil(() => screen.ActiveSelf, 2, "the success screen");
        // Gives the picture time to be fetched and rejected. Without this, an empty Texture could
        // merely mean that it had not arrived yet.
        game.Advance(1);

        var card = screen.GetComponent<SocialProfileCard>()!;
        Assert.Null(card.Photo.Texture);
        Assert.True(card.Badge.ActiveSelf);
        Assert.Null(via == Via.Facebook ? Facebook(accounts)._FBLoginResponse!.profile_pic : Google(accounts)._GoogleLoginResponse.profile_pic);
        Assert.Contains("ProfilePic", Assert.Single(diagnostics), StringComparison.Ordinal);

        game.ClickBound(via == Via.Facebook ? nameof(LoginManager.SignUpUsingFacebook) : nameof(LoginManager.SignUpUsingGoogle));
        accounts.RunUntilMenu();
        Assert.Equal("Hanako", accounts.MenuName);
    }

    /// <summary>
    /// Each row holds the provider, the label that the test's switch turns into a credential, and
    /// the exact text the popup must show. A credential that is valid but belongs to someone else
    /// gets a different msg from one that cannot be confirmed.
    /// </summary>
    public static TheoryData<Via, string, string> Forgeries => new()
    {
        { Via.Google, "forged", Refused },
        { Via.Google, "expired", Refused },
        { Via.Google, "other audience", Refused },
        { Via.Google, "another player's", "This Google sign-in belongs to another player." },
        { Via.Facebook, "other app", "Facebook could not confirm this sign-in. Please try again." },
        { Via.Facebook, "revoked", "Facebook could not confirm this sign-in. Please try again." },
        { Via.Facebook, "another player's", "This Facebook sign-in belongs to another player." },
    };

    /// <summary>
    /// Signs in properly, then swaps the credential held by the login manager before the continue
    /// control is clicked. The game's own checks are thus already passed, and the refusal has to
    /// come from the backend.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_credential_the_backend_cannot_confirm_is_refused_and_its_msg_shown_two_seconds_after_the_answer(Via via, string forgery, string msg)
    {
        var user = stack.Provider.Users[0];
        var other = stack.Provider.Users[1];
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        await _browser.SignInAsync(StartSignIn(accounts, via), user.Id);
        game.RunUntil(() => SuccessScreen(accounts, via).ActiveSelf, 2, "the success screen");

        // a client that sends another credential than its sign-in got
        var now = TimeProvider.System.GetUtcNow();
        // A fresh key pair that is not the provider's, so a token signed with it has the right
        // contents but a signature that does not verify.
        using var forger = RSA.Create(2048);
        var provider = stack.Provider;
        // The "another player's" label is used by both providers: the guard takes the Google row,
        // and the Facebook row falls through to the last arm. Any label without an arm ends there
        // too, so a new row in Forgeries needs its own.
        var credential = forgery switch
        {
            "forged" => provider.GoogleToken(user.Id, now, signer: forger),
            "expired" => provider.GoogleToken(user.Id, now - TimeSpan.FromHours(3)),
            "other audience" => provider.GoogleToken(user.Id, now, audience: "someone-else.apps.googleusercontent.com"),
            "another player's" when via == Via.Google => provider.GoogleToken(other.Id, now),
            "other app" => provider.FacebookToken(user.Id, appId: "777777"),
            "revoked" => provider.FacebookToken(user.Id, valid: false),
            _ => provider.FacebookToken(other.Id),
        };
        game.Run(() =>
        {
            if (via == Via.Facebook)
            {
                Facebook(accounts)._FBLoginResponse!.access_token = credential;
            }
            else
            {
                Google(accounts)._GoogleLoginResponse.IdToken = credential;
            }
        });

        game.ClickBound(via == Via.Facebook ? nameof(LoginManager.SignUpUsingFacebook) : nameof(LoginManager.SignUpUsingGoogle));
        // The request is on the wire straight after the click, before a frame is run. Its answer
        // is looked at after the step that follows.
        var signUp = Assert.Single(accounts.Wire.To("api/social-signup"));
        Assert.Equal(credential, signUp.Field("provider_token"));
        game.Step();
        // A refusal is an ordinary 200 answer that carries a msg, unlike the 502 of the network
        // popup test.
        Assert.Equal(200, accounts.Wire.OutcomeOf(signUp).Status);
        var answered = game.Elapsed;

        game.RunUntil(() => accounts.PopupText is not null, 3, "the backend's msg");
        // The popup is held back for two seconds after the answer. The extra 0.05 allows for the
        // frame in which the wait ends, since time only moves frame by frame.
        Assert.InRange(game.Elapsed - answered, 2.0, 2.05);
        Assert.Equal(msg, accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Empty(accounts.Wire.To("api/userdetails"));
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    /// <summary>
    /// The scripted 502 has a body that claims success and holds a token, so the test also shows
    /// that the status decides and the body is not used. The popup has to be there after one step,
    /// without the two seconds that a backend msg waits.
    /// </summary>
    [Fact]
    public async Task A_social_sign_up_that_gets_no_answer_shows_the_network_popup_at_once()
    {
        using var accounts = AtLoginScreen(script: r => r.Endpoint() == "api/social-signup" ? BackendWire.Answer("""{"success":true,"token":"not this"}""", 502) : null);
        var game = accounts.Game;
        await _browser.SignInAsync(StartSignIn(accounts, Via.Google), stack.Provider.Users[0].Id);
        game.RunUntil(() => SuccessScreen(accounts, Via.Google).ActiveSelf, 2, "the success screen");

        game.ClickBound(nameof(LoginManager.SignUpUsingGoogle));
        game.Step();

        Assert.Equal("Netword error!! Please try again.", accounts.PopupText);
        Assert.False(accounts.Loading);
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    /// <summary>
    /// Clicks the terms toggle once, so the tests start with that step done and go straight to a
    /// provider's button. The caller owns the returned game and disposes it.
    /// </summary>
    private AccountsGame AtLoginScreen(Func<OutgoingRequest, HttpOutcome?>? script = null, IPreferenceStore? preferences = null)
    {
        var accounts = AccountsGame.AtLoginScreen(stack.Backend.BaseAddress, script, preferences, stack.GameSettings, browser: true);
        accounts.Game.Click(accounts.Login.L_TermAndConditionToggle);
        return accounts;
    }

    /// <summary>Presses the provider's button and gives the sign-in page the game opened in the browser.</summary>
    private static Uri StartSignIn(AccountsGame accounts, Via via)
    {
        var game = accounts.Game;
        // The opener's list keeps growing over a game's life. For a second sign-in the count
        // starts at 1, so the wait ends at 2 and the last entry is the new page, not the first
        // one's.
        var before = Opened(game).Count;
        game.ClickBound(via == Via.Facebook ? nameof(FacebookLoginManager.LoginUsingFacebook) : nameof(GoogleLoginManager.OnSignIn));
        game.RunUntil(() => Opened(game).Count > before, 2, "the sign-in page to open");

        // the frame in which the waiting screen comes up
        game.Step();
        return Opened(game)[^1];
    }

    /// <summary>
    /// Runs half a second first, so that a late effect has the chance to show itself. It suits only
    /// a game that has sent the backend nothing so far, because the wire's record covers the whole
    /// game.
    /// </summary>
    private void AssertNothingChanged(AccountsGame accounts)
    {
        var game = accounts.Game;
        game.Advance(0.5);
        Assert.False(accounts.Login.facebookSuccessScreen.ActiveSelf);
        Assert.False(accounts.Login.googleSuccessScreen.ActiveSelf);
        Assert.False(Waiting(accounts));
        Assert.Null(accounts.PopupText);
        Assert.False(accounts.Loading);
        // The two managers show "no sign-in" differently: Facebook's response is null, while
        // Google's is an object whose fields are blank.
        Assert.Null(Facebook(accounts)._FBLoginResponse);
        var google = Google(accounts)._GoogleLoginResponse;
        Assert.Equal(("", "", ""), (google.UserId, google.IdToken, google.DisplayName));
        Assert.Empty(BackendRequests(accounts));
        Assert.Equal("", accounts.Preferences.GetString("USERTOKENKEY"));
        Assert.Equal(1f, game.Context.Time.TimeScale);
        Assert.Equal(GameScenes.Login, game.ActiveSceneName);
    }

    /// <summary>
    /// The wire records the provider's requests as well, such as the profile read, so they are told
    /// apart by the backend's base address.
    /// </summary>
    private IEnumerable<OutgoingRequest> BackendRequests(AccountsGame accounts) =>
        accounts.Wire.Sent.Where(r => r.Address.AbsoluteUri.StartsWith(stack.Backend.BaseAddress.AbsoluteUri, StringComparison.Ordinal));

    /// <summary>
    /// Fails the test if the game was built with an opener that does not record, instead of going
    /// on with no pages.
    /// </summary>
    private static IReadOnlyList<Uri> Opened(GameInstance game) => Assert.IsType<RecordingWebOpener>(game.Platform.WebOpener).Opened;

    private static bool Waiting(AccountsGame accounts) => accounts.Game.Find<SocialSignInWait>()!.waitingScreen.ActiveSelf;

    private static SceneObject SuccessScreen(AccountsGame accounts, Via via) =>
        via == Via.Facebook ? accounts.Login.facebookSuccessScreen : accounts.Login.googleSuccessScreen;

    private static SceneObject OtherSuccessScreen(AccountsGame accounts, Via via) => SuccessScreen(accounts, via == Via.Facebook ? Via.Google : Via.Facebook);

    private static FacebookLoginManager Facebook(AccountsGame accounts) => accounts.Game.Find<FacebookLoginManager>()!;

    private static GoogleLoginManager Google(AccountsGame accounts) => accounts.Game.Find<GoogleLoginManager>()!;

    /// <summary>
    /// Call this after a successful Facebook sign-in only: the response is null before that, and
    /// reading it would throw.
    /// </summary>
    private static string Credential(AccountsGame accounts, Via via) =>
        via == Via.Facebook ? Facebook(accounts)._FBLoginResponse!.access_token : Google(accounts)._GoogleLoginResponse.IdToken;

    /// <summary>The warnings and errors the game logs from now on.</summary>
    private static List<string> Diagnostics(GameInstance game)
    {
        // The list is returned while still empty and filled by the handler as the game logs, so a
        // test takes it before acting and reads it afterwards.
        var lines = new List<string>();
        game.Context.Log.Written += entry =>
        {
            if (entry.Level != LogLevel.Info)
            {
                lines.Add(entry.Message);
            }
        };
        return lines;
    }

    /// <summary>
    /// Splits each pair at its first "=" only, so a=b=c gives the key a with the value b=c. A name
    /// without "=" still gets an entry, and a repeated name makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Query(Uri address) =>
        address.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => Uri.UnescapeDataString(p[0]), p => p.Length > 1 ? Uri.UnescapeDataString(p[1]) : "", StringComparer.Ordinal);
}
