/*
 * Drives the game's Facebook log-in end to end against the fake provider, with a scripted browser
 * in the player's place. A typical test calls LogIn to initialise the provider and open the
 * sign-in page, lets Browser answer that page, and then calls game.Step, because the callbacks run
 * in the game's frames and not when the browser returns. The collected Outcome is then compared
 * with the state of the game and with the exchanges the provider recorded. The last two tests do
 * without a browser: one starts the game with unusable settings, the other hands profile answers
 * straight to FacebookGraph.ProfileProblem.
 */
using System.Net;
using System.Text.Json;
using Dohyo.FakeProvider;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Tests.Platform.Social;

public sealed class FacebookSignInTests : ProviderFixture
{
    /// <summary>
    /// The order counts: the log-in test expects these joined as "public_profile,email" in the
    /// page's scope.
    /// </summary>
    private static readonly string[] _permissions = ["public_profile", "email"];

    /// <summary>
    /// Gathers what the callbacks deliver. The results are kept in a list, not a single field, so
    /// that a callback that runs twice for one log-in makes Assert.Single fail.
    /// </summary>
    private sealed class Outcome
    {
        public List<FacebookLoginResult> Results { get; } = [];

        /// <summary>
        /// Gets false when the game steps behind the browser page and true when it comes back, so
        /// one finished log-in leaves [false, true].
        /// </summary>
        public List<bool> Visibility { get; } = [];

        /// <summary>
        /// Holds IsInitialized as read inside the callback, so it stays false both when the
        /// callback never ran and when it ran without success.
        /// </summary>
        public bool Initialised { get; set; }
    }

    /// <summary>
    /// Returns while the sign-in is still waiting for the browser: the page is open, but Results is
    /// empty until the test answers, cancels or lets time pass and then steps the game.
    /// </summary>
    private static Outcome LogIn(GameInstance game)
    {
        var outcome = new Outcome();
        var facebook = game.Platform.Social.Facebook;
        game.Run(() => facebook.Init(() => outcome.Initialised = facebook.IsInitialized, outcome.Visibility.Add));
        // Init's callback gets a frame to run in before its flag is read; the log-in below relies
        // on an initialised provider.
        game.Step();
        Assert.True(outcome.Initialised, "the provider did not initialise");
        game.Run(() => facebook.LogInWithReadPermissions(_permissions, outcome.Results.Add));
        return outcome;
    }

    [Fact]
    public async Task A_log_in_goes_through_the_browser_with_PKCE_and_gives_the_access_token()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        var page = LastOpened(game);
        var query = Query(page);

        Assert.Equal(Provider.FacebookAuthorizeAddress.AbsoluteUri, page.GetLeftPart(UriPartial.Path));
        Assert.Equal(Provider.FacebookAppId, query["client_id"]);
        Assert.Equal("code", query["response_type"]);
        Assert.Equal("public_profile,email", query["scope"]);
        Assert.Equal("S256", query["code_challenge_method"]);
        // The port differs from run to run, so only its form is checked: a loopback address with
        // an explicit port and the bare root path.
        Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/$", query["redirect_uri"]);
        // 22 characters is what 16 random bytes take in base64url: 128 bits at 6 bits a character,
        // rounded up.
        Assert.True(query["state"].Length >= 22, "the state is too short to be unguessable");
        // An installed game cannot keep a secret from its player, so the code verifier has to
        // prove who started the sign-in instead.
        Assert.DoesNotContain("client_secret", query.Keys);
        Assert.True(game.Platform.Social.Facebook.IsSigningIn);
        Assert.Equal([false], outcome.Visibility);

        // the browser asks for its icon before anything else: that neither ends nor spoils the sign-in
        var icon = await Browser.OpenAsync(new Uri(new Uri(query["redirect_uri"]), "favicon.ico"));
        Assert.Equal(HttpStatusCode.NotFound, icon.Status);

        var back = await Browser.SignInAsync(page, Provider.Users[0].Id);
        Assert.Equal(HttpStatusCode.OK, back.Status);
        Assert.Contains("You are signed in", back.Text, StringComparison.Ordinal);
        // The browser already has its closing page, yet the game has been told nothing: the result
        // is held until the next frame.
        Assert.Empty(outcome.Results);

        game.Step();
        var result = Assert.Single(outcome.Results);
        Assert.Null(result.Error);
        Assert.False(result.Cancelled);
        // The token is read from the raw answer on its own, so that the parsed AccessToken is
        // compared with what the provider sent.
        var token = JsonDocument.Parse(result.RawResult).RootElement.GetProperty("access_token").GetString();
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal(token, result.AccessToken!.TokenString);
        Assert.Equal(_permissions, result.AccessToken.Permissions);
        Assert.True(game.Platform.Social.Facebook.IsLoggedIn);
        Assert.False(game.Platform.Social.Facebook.IsSigningIn);
        Assert.Equal([false, true], outcome.Visibility);

        // The provider's record shows what the game's result cannot: there was one exchange, and
        // its verifier matched the challenge sent with the page.
        var exchange = Assert.Single(Provider.Exchanges);
        Assert.Equal(new TokenExchange("facebook", CodeKnown: true, VerifierMatched: true, Granted: true), exchange);
        Assert.Empty(Warnings(game));

        // the one-shot listener is gone with the sign-in: coming back again finds nobody
        await Assert.ThrowsAsync<HttpRequestException>(() => Browser.OpenAsync(back.Address));
    }

    /// <summary>
    /// Follows the token from the log-in through the profile query to the picture the profile
    /// names. The fields are compared with the provider's second user, so an answer that always
    /// gave the first would fail.
    /// </summary>
    [Fact]
    public async Task The_profile_query_gives_the_players_fields_and_picture()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        await Browser.SignInAsync(LastOpened(game), Provider.Users[1].Id);
        game.Step();
        var token = outcome.Results.Single().AccessToken!.TokenString;

        var owner = game.Find<Owner>()!;
        var address = FacebookGraph.ProfileAddress(new Uri(Provider.GraphBaseUrl), token);
        // GraphBaseUrl has to end in a slash, since "me" is joined straight on to it.
        Assert.Equal(Provider.GraphBaseUrl + "me?access_token=" + token + "&fields=id,name,first_name,last_name,email,picture", address);
        var profile = game.Run(() => game.Platform.Http.Get(owner, address));
        // The request object is handed out at once and filled in later; its Succeeded and Text are
        // read only after this step.
        game.Step();

        Assert.True(profile.Succeeded, profile.Error);
        Assert.Null(FacebookGraph.ProfileProblem(profile.Text));
        var json = JsonDocument.Parse(profile.Text).RootElement;
        var user = Provider.Users[1];
        Assert.Equal(user.Id, json.GetProperty("id").GetString());
        Assert.Equal(user.Name, json.GetProperty("name").GetString());
        Assert.Equal(user.GivenName, json.GetProperty("first_name").GetString());
        Assert.Equal(user.FamilyName, json.GetProperty("last_name").GetString());
        Assert.Equal(user.Email, json.GetProperty("email").GetString());
        // The token went out in the query, and the answer must not repeat it.
        Assert.False(json.TryGetProperty("access_token", out _));

        var picture = game.Run(() => owner.Social.DownloadPicture(owner, json.GetProperty("picture").GetProperty("data").GetProperty("url").GetString(), "ProfilePic"));
        game.Step();
        Assert.True(picture.IsDone);
        // Both sides are compared as one pair, so a failure shows the width and the height
        // together.
        Assert.Equal((FakeSocialProvider.PictureSide, FakeSocialProvider.PictureSide), (picture.Picture!.Width, picture.Picture.Height));
        Assert.Equal("ProfilePic", picture.Picture.Name);

        // a graph query of the provider's own, with the log-in's token
        FacebookGraphResult? first = null;
        game.Run(() => game.Platform.Social.Facebook.Api("/me?fields=first_name", r => first = r));
        game.Step();
        Assert.Null(first!.Error);
        Assert.Equal(user.GivenName, JsonDocument.Parse(first.RawResult).RootElement.GetProperty("first_name").GetString());
        Assert.Empty(Warnings(game));
    }

    /// <summary>
    /// The failure is chosen at the sign-in but shows only in the later profile query. The log-in
    /// gives a token and the request itself succeeds, so ProfileProblem is what notices the bad
    /// text.
    /// </summary>
    [Fact]
    public async Task A_malformed_profile_answer_is_told_apart()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        await Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id, ProviderFailure.MalformedProfile);
        game.Step();
        var owner = game.Find<Owner>()!;
        var profile = game.Run(() => game.Platform.Http.Get(owner, FacebookGraph.ProfileAddress(new Uri(Provider.GraphBaseUrl), outcome.Results.Single().AccessToken!.TokenString)));
        game.Step();

        Assert.True(profile.Succeeded);
        Assert.Equal("the profile answer is not JSON", FacebookGraph.ProfileProblem(profile.Text));
    }

    /// <summary>
    /// The last value tells whether the code reaches the token endpoint. The first three failures
    /// spoil the redirect, so the game stops before any exchange; TokenError returns a good code
    /// and has the exchange refused.
    /// </summary>
    [Theory]
    [InlineData(ProviderFailure.WrongState, "another state", false)]
    [InlineData(ProviderFailure.NoCode, "without a code", false)]
    [InlineData(ProviderFailure.ErrorAnswer, "server_error", false)]
    [InlineData(ProviderFailure.TokenError, "refused the sign-in's code", true)]
    public async Task A_bad_return_ends_the_log_in_with_an_error_and_no_token(ProviderFailure failure, string reason, bool exchanged)
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        var back = await Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id, failure);
        // The page in the browser reports the failure even for TokenError, so it is answered only
        // after the exchange has been tried.
        Assert.Equal(HttpStatusCode.BadRequest, back.Status);
        Assert.Contains("did not work", back.Text, StringComparison.Ordinal);
        game.Step();

        var result = Assert.Single(outcome.Results);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        Assert.Equal("", result.RawResult);
        Assert.Null(result.AccessToken);
        Assert.False(game.Platform.Social.Facebook.IsLoggedIn);
        // A failed log-in has to bring the game back just as a good one does, or it would stay
        // behind the browser.
        Assert.Equal([false, true], outcome.Visibility);

        // a redirect that does not belong to this sign-in never reaches the token endpoint
        Assert.Equal(exchanged, Provider.Exchanges.Count > 0);
        Assert.Empty(Warnings(game));
    }

    [Fact]
    public async Task Declining_on_the_providers_page_ends_the_log_in_as_cancelled()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        // Choosing no user is how the scripted browser declines. The result is then Cancelled with
        // a null Error, so callers can tell a refusal by the player from a fault.
        await Browser.SignInAsync(LastOpened(game), "");
        game.Step();

        var result = Assert.Single(outcome.Results);
        Assert.True(result.Cancelled);
        Assert.Null(result.Error);
        Assert.False(game.Platform.Social.Facebook.IsLoggedIn);
    }

    [Fact]
    public async Task A_cancelled_log_in_ends_in_the_next_frame_and_the_late_browser_finds_it_over()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        game.Run(() => game.Platform.Social.Facebook.CancelSignIn());
        // Cancelling does not call back on the spot; the result comes with the step below, like
        // the other endings.
        Assert.Empty(outcome.Results);
        game.Step();

        Assert.True(Assert.Single(outcome.Results).Cancelled);
        Assert.False(game.Platform.Social.Facebook.IsSigningIn);
        var late = await Browser.OpenAsync(LastOpened(game));
        Assert.Equal(HttpStatusCode.OK, late.Status); // the provider's page still shows, but the game no longer listens
        // The provider still redirects, but the listener closed with the cancellation, so the
        // browser's connection is refused.
        await Assert.ThrowsAsync<HttpRequestException>(() => Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id));
        game.Step();
        // One more step proves that the late return did not queue a second result.
        Assert.Single(outcome.Results);
        Assert.Empty(Provider.Exchanges);
        Assert.False(game.Platform.Social.Facebook.IsLoggedIn);
    }

    /// <summary>
    /// Time passes only through the argument of Step, so five minutes go by without waiting: 299 s
    /// is still inside the limit of 300 s, and 2 s more makes 301 s.
    /// </summary>
    [Fact]
    public async Task A_browser_that_never_comes_back_times_out_on_the_games_clock()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        game.Step(299f);
        Assert.Empty(outcome.Results);
        Assert.True(game.Platform.Social.Facebook.IsSigningIn);

        game.Step(2f);
        var result = Assert.Single(outcome.Results);
        Assert.Equal("the browser did not come back within 300 s", result.Error);
        Assert.False(game.Platform.Social.Facebook.IsLoggedIn);
        await Assert.ThrowsAsync<HttpRequestException>(() => Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id));
    }

    /// <summary>
    /// Each log-in has its own page and its own listener. Starting the second closes the first,
    /// whose callback gets a cancelled result, while the second stays open and can still succeed.
    /// </summary>
    [Fact]
    public async Task A_second_log_in_cancels_the_one_waiting()
    {
        using var game = StartGame();
        var outcome = LogIn(game);
        game.Run(() => game.Platform.Social.Facebook.LogInWithReadPermissions(_permissions, outcome.Results.Add));
        game.Step();
        Assert.True(Assert.Single(outcome.Results).Cancelled);
        Assert.Equal([false, false], outcome.Visibility); // the game stays behind the second page

        Assert.Equal(2, Opened(game).Count);
        // The first page's redirect leads to a listener that is gone, so answering the old page
        // cannot complete the new log-in.
        await Assert.ThrowsAsync<HttpRequestException>(() => Browser.SignInAsync(Opened(game)[0], Provider.Users[2].Id));
        await Browser.SignInAsync(Opened(game)[1], Provider.Users[2].Id);
        game.Step();
        Assert.Equal(2, outcome.Results.Count);
        Assert.NotNull(outcome.Results[1].AccessToken);
        Assert.Equal([false, false, true], outcome.Visibility);
    }

    /// <summary>
    /// The first text selects the setup in the test below. It is compared with "no app id" exactly,
    /// and any other text takes the branch with the http address, so a new case needs a branch of
    /// its own.
    /// </summary>
    public static TheoryData<string, string> UnusableSettings => new()
    {
        { "no app id", "no app id is set" },
        { "plain http elsewhere", "the token address must use https" },
    };

    [Theory]
    [MemberData(nameof(UnusableSettings))]
    public void Without_usable_settings_the_provider_does_not_initialise_and_a_log_in_fails(string setup, string reason)
    {
        using var game = StartGame(s => setup == "no app id" ? s with { FacebookAppId = "" } : s with { FacebookTokenAddress = new Uri("http://graph.example.org/oauth/access_token") });
        var facebook = game.Platform.Social.Facebook;
        var called = false;
        FacebookLoginResult? result = null;
        // The callback runs even when initialising fails, so it only says that Init is over;
        // callers have to read IsInitialized to learn how it went.
        game.Run(() => facebook.Init(() => called = true));
        game.Step();
        Assert.True(called);
        Assert.False(facebook.IsInitialized);

        game.Run(() => facebook.LogInWithReadPermissions(_permissions, r => result = r));
        game.Step();
        Assert.Contains(reason, result!.Error, StringComparison.Ordinal);
        // The settings are checked before the browser is involved, so the player never sees a page
        // that could not work.
        Assert.Empty(Opened(game));
    }

    /// <summary>
    /// A null problem means the answer can be used. Only the id is required, and it may be a
    /// number, as 123 is; a null email passes, but a first_name of 3 does not. An error object from
    /// the provider has no id, so it is reported as naming no user.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"1"}""", null)]
    [InlineData("""{"id":123,"name":"A B","email":null,"picture":{"data":{"url":"https://x.example/p.png","width":50}}}""", null)]
    [InlineData("", "the profile answer is empty")]
    [InlineData("[1]", "the profile answer is a JSON array, not an object")]
    [InlineData("""{"name":"A"}""", "the profile answer names no user id")]
    [InlineData("""{"id":""}""", "the profile answer names no user id")]
    [InlineData("""{"id":"1","first_name":3}""", "the profile's 'first_name' is not text")]
    [InlineData("""{"id":"1","picture":"https://x.example/p.png"}""", "the profile's 'picture' is not {\"data\":{\"url\":…}}")]
    [InlineData("""{"id":"1","picture":{"data":{"url":5}}}""", "the profile's 'picture' is not {\"data\":{\"url\":…}}")]
    [InlineData("""{"error":{"message":"Invalid OAuth access token."}}""", "the profile answer names no user id")]
    public void A_profile_answer_is_checked_before_it_is_taken(string body, string? problem) =>
        Assert.Equal(problem, FacebookGraph.ProfileProblem(body));
}
