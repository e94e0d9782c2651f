/*
 * Checks how the log-in scene's Facebook and Google adapters start a sign-in, store its outcome
 * and let go of it. A test starts the game with the shared settings, ticks the terms, clicks a
 * provider button and then ends the attempt through the headless provider. Results are read from
 * the adapter's stored response, the success screen, the recorded requests and the log. A pending
 * Facebook log-in holds the game's time scale at 0, so the ways it can end are also checked for
 * setting it back to 1.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Http;
using Dohyo.Game.Platform.Social;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Accounts;

/// <summary>
/// The two adapters on the real log-in scene with the headless providers, which end a sign-in when the test says:
/// the terms check, the first provider's initialisation, results that carry no usable token, and the provider
/// operations that leave the scene's sign-ins as they are.
/// </summary>
public sealed class SocialAdapterTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// The closing slash matters: "me?..." is appended directly to this value to form the expected
    /// address.
    /// </summary>
    private const string Graph = "https://graph.facebook.test/";
    /// <summary>
    /// The picture address is left empty, and the test that uses this profile expects the profile
    /// read to be the sole request.
    /// </summary>
    private const string Profile = """{"id":"5550001","name":"Aki Endo","first_name":"Aki","last_name":"Endo","email":"aki@example.com","picture":{"data":{"url":""}}}""";

    /// <summary>
    /// Shared by the tests, which only read it. GoogleWebClientId has to come back in the sign-in
    /// configuration, and the Graph address is the one the scripted answer recognises.
    /// </summary>
    private static readonly SocialSettings _social = new()
    {
        EmailDomain = "social.dohyo.test",
        FacebookGraphAddress = new Uri(Graph),
        GoogleWebClientId = "game-client.apps.test",
    };

    [Fact]
    public void The_provider_buttons_ask_nothing_until_the_terms_are_ticked_and_then_ask_for_what_the_game_needs()
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var label = accounts.Login.L_TermAndCondotionText;
        var facebook = HeadlessFacebook(game);
        var google = HeadlessGoogle(game);

        // The label goes back to white before each click, so the second button has to colour it by
        // itself and cannot pass on what the first one did.
        foreach (var button in (string[])[nameof(FacebookLoginManager.LoginUsingFacebook), nameof(GoogleLoginManager.OnSignIn)])
        {
            game.Run(() => label.Color = UiColor.White);
            game.ClickBound(button);
            Assert.Equal(game.Find<FacebookLoginManager>()!.TermsMissingColor, label.Color);
        }

        Assert.Empty(facebook.LogIns);
        Assert.Empty(google.SignIns);

        game.Click(accounts.Login.L_TermAndConditionToggle);
        game.ClickBound(nameof(FacebookLoginManager.LoginUsingFacebook));
        // The loop left the label in the warning colour, so white shows that the warning has been
        // withdrawn.
        Assert.Equal(UiColor.White, label.Color);
        Assert.Equal(["public_profile", "email"], Assert.Single(facebook.LogIns));
        game.Step();
        // The pending Facebook attempt has to end before the Google button can be tried; the step
        // before lets the wait with its cancel control appear.
        game.ClickBound(nameof(SocialSignInWait.CancelSignIn));
        game.Step();

        game.ClickBound(nameof(GoogleLoginManager.OnSignIn));
        var configuration = Assert.Single(google.SignIns);
        // The client id comes from the settings above, while the request flags are the adapter's
        // own choice.
        Assert.Equal(new GoogleSignInConfiguration { UseGameSignIn = false, RequestEmail = true, RequestIdToken = true, RequestProfile = true, WebClientId = "game-client.apps.test" }, configuration);
        Assert.True(google.IsSigningIn);
    }

    [Fact]
    public void The_first_provider_is_initialised_once_and_each_later_log_in_scene_sends_it_the_app_start_event()
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var facebook = HeadlessFacebook(game);
        // A successful initialisation is followed by one activation, so the first scene already
        // counts one of each.
        Assert.Equal((1, 1), (facebook.Inits, facebook.AppActivations));

        game.Run(() => game.Context.Scenes.LoadScene(GameScenes.LoginIndex));
        // The scene changes on a step, and a further one gives the fresh scene's components a
        // frame to run in. The provider outlives the scene, so Inits stays at 1 while the
        // activations go to 2.
        game.Step();
        game.Step();
        Assert.Equal((1, 2), (facebook.Inits, facebook.AppActivations));
    }

    [Fact]
    public void A_first_provider_that_does_not_initialise_cannot_be_used_and_shows_nothing()
    {
        var lines = new List<string>();
        // The callback reaches the platform before the scene starts. Initialisation happens during
        // that start, so a failure switch or log handler set after AtLoginScreen returned would
        // come too late.
        using var accounts = AtLoginScreen(platform: p =>
        {
            ((HeadlessFacebookSdk)p.Social.Facebook).InitSucceeds = false;
            p.Game.Log.Written += e => lines.Add(e.Message);
        });
        var game = accounts.Game;
        var facebook = HeadlessFacebook(game);
        // The attempt is counted, but a failed initialisation sends no app start event.
        Assert.Equal((1, 0), (facebook.Inits, facebook.AppActivations));
        Assert.Single(lines, l => l.Contains("Facebook did not initialise", StringComparison.Ordinal));

        game.Click(accounts.Login.L_TermAndConditionToggle);
        game.ClickBound(nameof(FacebookLoginManager.LoginUsingFacebook));
        game.Advance(0.5);
        Assert.False(accounts.Login.facebookSuccessScreen.ActiveSelf);
        Assert.Null(game.Find<FacebookLoginManager>()!._FBLoginResponse);
        Assert.Empty(accounts.Wire.Sent);
        // The game must not be left paused for a log-in that could not begin.
        Assert.Equal(1f, game.Context.Time.TimeScale);
        Assert.Single(lines, l => l.Contains("Facebook log-in failed: Facebook cannot be used", StringComparison.Ordinal));
    }

    /// <summary>
    /// A usable result needs two things: raw JSON holding the token as text, and an access token on
    /// the provider's side. The last three rows each supply just one of them.
    /// </summary>
    [Theory]
    [InlineData("no result")]
    [InlineData("an error")]
    [InlineData("cancelled")]
    [InlineData("an empty raw result")]
    [InlineData("a raw result that is not JSON")]
    [InlineData("a raw result whose token is a number")]
    [InlineData("a token but nobody logged in")]
    public void A_first_provider_result_without_a_usable_token_ends_the_attempt_with_one_diagnostic(string ending)
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var facebook = HeadlessFacebook(game);
        game.Click(accounts.Login.L_TermAndConditionToggle);
        game.ClickBound(nameof(FacebookLoginManager.LoginUsingFacebook));
        game.Step();
        Assert.Equal(0f, game.Context.Time.TimeScale);
        // Subscribed after the click, so the single line expected below can only come from how the
        // attempt ended.
        var diagnostics = Diagnostics(game);

        var token = new FacebookAccessToken("EAAB-headless", ["public_profile", "email"]);
        // The default arm is the row "a token but nobody logged in": its raw result reads well,
        // but AccessToken stays unset.
        facebook.AnswerLogIn(ending switch
        {
            "no result" => null,
            "an error" => new FacebookLoginResult { Error = "the provider is down" },
            "cancelled" => new FacebookLoginResult { Cancelled = true },
            "an empty raw result" => new FacebookLoginResult(),
            "a raw result that is not JSON" => new FacebookLoginResult { RawResult = "access_token=EAAB-headless", AccessToken = token },
            "a raw result whose token is a number" => new FacebookLoginResult { RawResult = """{"access_token":42}""", AccessToken = token },
            _ => new FacebookLoginResult { RawResult = """{"access_token":"EAAB-headless"}""" },
        });
        game.Advance(0.5);

        Assert.False(accounts.Login.facebookSuccessScreen.ActiveSelf);
        Assert.Null(game.Find<FacebookLoginManager>()!._FBLoginResponse);
        Assert.Empty(accounts.Wire.Sent);
        // The pause seen while waiting has to be lifted on the failing paths as well, or the scene
        // would stay frozen.
        Assert.Equal(1f, game.Context.Time.TimeScale);
        var line = Assert.Single(diagnostics);
        Assert.StartsWith("login: Facebook log-in", line, StringComparison.Ordinal);
        // Keeps the token out of the log. Three of the rows carry this text in their result, so a
        // diagnostic that echoed the result would be caught.
        Assert.DoesNotContain("EAAB-headless", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_profile_is_read_from_the_graph_address_with_the_log_in_token_and_logging_out_keeps_the_sign_in()
    {
        // Only addresses under the Graph prefix get the scripted profile.
        using var accounts = AtLoginScreen(script: r => r.Address.AbsoluteUri.StartsWith(Graph, StringComparison.Ordinal) ? BackendWire.Answer(Profile) : null);
        var game = accounts.Game;
        var facebook = HeadlessFacebook(game);
        var adapter = game.Find<FacebookLoginManager>()!;
        game.Click(accounts.Login.L_TermAndConditionToggle);
        game.ClickBound(nameof(FacebookLoginManager.LoginUsingFacebook));
        game.Step();
        facebook.CompleteLogIn("EAAB-headless");
        game.RunUntil(() => accounts.Login.facebookSuccessScreen.ActiveSelf, 1, "the success screen");

        var read = Assert.Single(accounts.Wire.Sent);
        Assert.Equal((HttpMethod.Get, Graph + "me?access_token=EAAB-headless&fields=id,name,first_name,last_name,email,picture"), (read.Method, read.Address.AbsoluteUri));
        // The token travels in the query; no header, and so no authorization meant for the game's
        // backend, goes to the provider.
        Assert.Empty(read.Headers);
        var signedIn = adapter._FBLoginResponse!;
        Assert.Equal(("EAAB-headless", "5550001", "Aki", "Endo", "aki@example.com"), (signedIn.access_token, signedIn.id, signedIn.first_name, signedIn.last_name, signedIn.email));

        game.Run(adapter.LogoutFacebook);
        game.Run(() => adapter.DealWithFbMenus(false));
        // Checked between the two calls, so both queries below are known to come from the call
        // with true.
        Assert.Empty(facebook.Queries);
        game.Run(() => adapter.DealWithFbMenus(true));
        Assert.Equal(["/me?fields=first_name", "/me/picture?type=square&height=128&width=128"], facebook.Queries);
        game.Run(accounts.Login.CloseSuccessScreens);
        game.Step();

        Assert.Equal(1, facebook.LogOuts);
        Assert.False(facebook.IsLoggedIn);
        // Neither the provider's log-out nor CloseSuccessScreens takes the finished sign-in away:
        // the screen stays, and the adapter still holds the same response object.
        Assert.True(accounts.Login.facebookSuccessScreen.ActiveSelf);
        Assert.Same(signedIn, adapter._FBLoginResponse);
    }

    [Fact]
    public void Signing_out_or_disconnecting_keeps_the_second_providers_sign_in_and_a_new_sign_in_replaces_it()
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var google = HeadlessGoogle(game);
        var adapter = game.Find<GoogleLoginManager>()!;
        game.Click(accounts.Login.L_TermAndConditionToggle);
        game.ClickBound(nameof(GoogleLoginManager.OnSignIn));
        google.Complete(new GoogleSignInUser { IdToken = "id-token-1", UserId = "777", DisplayName = "Mio Aoki Kato", GivenName = "Mio", FamilyName = "Kato", Email = "mio@example.com" });
        game.RunUntil(() => accounts.Login.googleSuccessScreen.ActiveSelf, 1, "the success screen");
        var first = adapter._GoogleLoginResponse;
        // ImageUrl was not set on the user and must come out as an empty string, not null.
        Assert.Equal(("id-token-1", "777", "Mio Aoki Kato", "Mio", "Kato", "mio@example.com", ""),
            (first.IdToken, first.UserId, first.DisplayName, first.FirstName, first.FamilyName, first.Email, first.ImageUrl));

        game.Run(adapter.OnSignOut);
        game.Run(adapter.OnDisconnect);
        game.Run(accounts.Login.CloseSuccessScreens);
        game.Step();
        // The counters show that both calls really reached the provider, so the unchanged response
        // below is not due to calls that did nothing.
        Assert.Equal((1, 1), (google.SignOuts, google.Disconnects));
        Assert.True(accounts.Login.googleSuccessScreen.ActiveSelf);
        Assert.Same(first, adapter._GoogleLoginResponse);

        // the success screen covers the buttons; the adapter's own operation starts another sign-in
        game.Run(adapter.OnSignIn);
        // This user has no GivenName, yet FirstName is expected to be "Ryo", so the display name
        // has to supply it.
        google.Complete(new GoogleSignInUser { IdToken = "id-token-2", UserId = "778", DisplayName = "Ryo" });
        game.Step();
        Assert.Equal(("id-token-2", "778", "Ryo"), (adapter._GoogleLoginResponse.IdToken, adapter._GoogleLoginResponse.UserId, adapter._GoogleLoginResponse.FirstName));
        Assert.Empty(accounts.Wire.Sent);
    }

    [Fact]
    public void Leaving_the_log_in_scene_while_the_first_provider_waits_cancels_its_log_in_and_the_game_runs_again()
    {
        using var accounts = AtLoginScreen();
        var game = accounts.Game;
        var facebook = HeadlessFacebook(game);
        game.Click(accounts.Login.L_TermAndConditionToggle);
        game.ClickBound(nameof(FacebookLoginManager.LoginUsingFacebook));
        game.Step();
        Assert.Equal(0f, game.Context.Time.TimeScale);

        game.Run(() => game.Context.Scenes.LoadScene(GameScenes.MenuIndex));
        // Steps still carry out the scene change while the time scale is 0.
        game.Step();
        game.Step();

        Assert.Equal(GameScenes.Menu, game.ActiveSceneName);
        Assert.False(facebook.IsSigningIn);
        // Without this reset the menu would open with its game time standing still.
        Assert.Equal(1f, game.Context.Time.TimeScale);
    }

    private AccountsGame AtLoginScreen(Func<OutgoingRequest, HttpOutcome?>? script = null, Action<Dohyo.Game.Platform.PlatformServices>? platform = null) =>
        AccountsGame.AtLoginScreen(backend.BaseAddress, script, social: _social, platform: platform);

    /// <summary>
    /// IsType returns the provider already cast and fails the test at once if the game runs with
    /// another implementation.
    /// </summary>
    private static HeadlessFacebookSdk HeadlessFacebook(GameInstance game) => Assert.IsType<HeadlessFacebookSdk>(game.Platform.Social.Facebook);

    private static HeadlessGoogleSignIn HeadlessGoogle(GameInstance game) => Assert.IsType<HeadlessGoogleSignIn>(game.Platform.Social.Google);

    /// <summary>
    /// Collects entries above or below Info, but only those written after the call. The returned
    /// list keeps growing, so callers take it before the action and read it afterwards.
    /// </summary>
    private static List<string> Diagnostics(GameInstance game)
    {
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
}
