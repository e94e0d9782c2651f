/*
 * Signs in with Google through the game against the fake provider and checks how the returned task
 * ends. SignIn sets the configuration, starts the task and runs frames until the page opens, since
 * the game must first read the discovery document. A test then lets Browser answer the page and
 * steps the game, which completes the task with a user or an error. The failure tests follow the
 * flow's stages: settings and discovery before a page opens, the redirect before an exchange, and
 * the token after it.
 */
using System.Net;
using Dohyo.FakeProvider;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Tests.Platform.Social;

public sealed class GoogleSignInTests : ProviderFixture
{
    /// <summary>
    /// Builds a new configuration on each call, which tests vary by using "with". Game sign-in is
    /// off because the desktop refuses it, as the last test shows.
    /// </summary>
    private GoogleSignInConfiguration Configuration() => new()
    {
        UseGameSignIn = false,
        RequestEmail = true,
        RequestIdToken = true,
        RequestProfile = true,
        WebClientId = Provider.GoogleClientId,
    };

    /// <summary>Starts a sign-in and runs until the game has opened the provider's page (after reading its discovery document).</summary>
    private SignInTask<GoogleSignInUser> SignIn(GameInstance game, GoogleSignInConfiguration? configuration = null)
    {
        var google = game.Platform.Social.Google;
        // A null argument means the usual configuration, so a test that wants none at all has to
        // set Configuration itself.
        google.Configuration = configuration ?? Configuration();
        var task = game.Run(google.SignIn);
        // The wait also ends when the task completes, because a sign-in that fails before its page
        // opens would otherwise be waited for in vain.
        game.RunUntil(() => Opened(game).Count > 0 || task.IsCompleted, 1, "the sign-in page to open");
        return task;
    }

    [Fact]
    public async Task A_sign_in_checks_the_ID_token_and_gives_the_user()
    {
        using var game = StartGame();
        var task = SignIn(game);
        var page = LastOpened(game);
        var query = Query(page);
        Assert.Equal(Provider.GoogleIssuer + "/authorize", page.GetLeftPart(UriPartial.Path));
        Assert.Equal(Provider.GoogleClientId, query["client_id"]);
        Assert.Equal("openid email profile", query["scope"]);
        Assert.Equal("S256", query["code_challenge_method"]);
        Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/$", query["redirect_uri"]);
        // The nonce comes back inside the ID token and ties it to this sign-in; the state does the
        // same for the redirect.
        Assert.False(string.IsNullOrEmpty(query["nonce"]));
        Assert.False(string.IsNullOrEmpty(query["state"]));
        Assert.False(task.IsCompleted);

        var user = Provider.Users[1];
        var back = await Browser.SignInAsync(page, user.Id);
        Assert.Equal(HttpStatusCode.OK, back.Status);
        game.Step();

        Assert.True(task.IsCompleted);
        Assert.False(task.IsFaulted, task.Error?.ToString());
        var signedIn = task.Result!;
        Assert.Equal(user.Id, signedIn.UserId);
        // The display name is the provider's own full name and not the two parts joined, which
        // would give "Hanako Sato".
        Assert.Equal("Hanako Mori Sato", signedIn.DisplayName);
        Assert.Equal("Sato", signedIn.FamilyName);
        Assert.Equal("Hanako", signedIn.GivenName);
        Assert.Equal(user.Email, signedIn.Email);
        Assert.Equal(Provider.PictureUrl(user), signedIn.ImageUrl!.AbsoluteUri);
        // A signed JWT has three parts between dots: header, payload and signature.
        Assert.Equal(3, signedIn.IdToken.Split('.').Length);
        Assert.Same(signedIn, game.Platform.Social.Google.CurrentUser);
        Assert.Equal(new TokenExchange("google", CodeKnown: true, VerifierMatched: true, Granted: true), Assert.Single(Provider.Exchanges));
        Assert.Empty(Warnings(game));

        // The picture's address is used just as it came, to show that it leads to an image the
        // game can load.
        var owner = game.Find<Owner>()!;
        var picture = game.Run(() => owner.Social.DownloadPicture(owner, signedIn.ImageUrl.AbsoluteUri, "ProfilePic"));
        game.Step();
        Assert.NotNull(picture.Picture);
    }

    /// <summary>
    /// The third test user has no address. The sign-in still succeeds, and Email is an empty text,
    /// not null, so callers need no null check.
    /// </summary>
    [Fact]
    public async Task A_user_without_an_e_mail_address_signs_in_with_an_empty_one()
    {
        using var game = StartGame();
        var task = SignIn(game);
        await Browser.SignInAsync(LastOpened(game), Provider.Users[2].Id);
        game.Step();
        Assert.Equal(("Kenji Ito", ""), (task.Result!.DisplayName, task.Result.Email));
    }

    /// <summary>
    /// Only "openid" is asked for, and that is enough for the id. Comparing the whole user with one
    /// that has just UserId set proves that the name, address, picture and ID token keep their
    /// defaults.
    /// </summary>
    [Fact]
    public async Task Without_the_e_mail_and_profile_scopes_the_user_has_only_its_id()
    {
        using var game = StartGame();
        var task = SignIn(game, Configuration() with { RequestEmail = false, RequestProfile = false, RequestIdToken = false });
        Assert.Equal("openid", Query(LastOpened(game))["scope"]);
        await Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id);
        game.Step();
        Assert.Equal(new GoogleSignInUser { UserId = Provider.Users[0].Id }, task.Result);
    }

    /// <summary>
    /// The redirect is good in these cases, so the failure comes later: TokenError has the exchange
    /// refused, and the others spoil one property of the ID token each. A rejected token must leave
    /// neither a Result nor a CurrentUser.
    /// </summary>
    [Theory]
    [InlineData(ProviderFailure.ExpiredToken, "the ID token has expired")]
    [InlineData(ProviderFailure.ForgedToken, "not signed by a key the provider published")]
    [InlineData(ProviderFailure.WrongAudience, "issued to another client")]
    [InlineData(ProviderFailure.WrongIssuer, "comes from another issuer")]
    [InlineData(ProviderFailure.WrongNonce, "another nonce than this sign-in's")]
    [InlineData(ProviderFailure.TokenError, "invalid_grant")]
    public async Task A_token_that_fails_a_check_ends_the_sign_in_with_an_error(ProviderFailure failure, string reason)
    {
        using var game = StartGame();
        var task = SignIn(game);
        var back = await Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id, failure);
        // The browser is told of the failure as well, so its page is answered only after the token
        // has been checked.
        Assert.Equal(HttpStatusCode.BadRequest, back.Status);
        game.Step();

        Assert.True(task.IsFaulted);
        Assert.Equal(SignInStatus.Error, task.Error!.Status);
        Assert.Contains(reason, task.Error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Null(task.Result);
        Assert.Null(game.Platform.Social.Google.CurrentUser);
        Assert.Empty(Warnings(game));
    }

    /// <summary>
    /// Here the redirect itself is bad, so the game must stop before it sends anything to the token
    /// endpoint. Only AccessDenied counts as cancelled, because there the player declined; the
    /// other three are errors.
    /// </summary>
    [Theory]
    [InlineData(ProviderFailure.WrongState, SignInStatus.Error, "another state")]
    [InlineData(ProviderFailure.NoCode, SignInStatus.Error, "without a code")]
    [InlineData(ProviderFailure.ErrorAnswer, SignInStatus.Error, "server_error")]
    [InlineData(ProviderFailure.AccessDenied, SignInStatus.Canceled, "declined")]
    public async Task A_bad_return_ends_the_sign_in_before_any_exchange(ProviderFailure failure, SignInStatus status, string reason)
    {
        using var game = StartGame();
        var task = SignIn(game);
        await Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id, failure);
        game.Step();

        Assert.Equal(status, task.Error!.Status);
        Assert.Contains(reason, task.Error.Message, StringComparison.Ordinal);
        Assert.Equal(status == SignInStatus.Canceled, task.IsCanceled);
        Assert.Empty(Provider.Exchanges);
        Assert.Null(game.Platform.Social.Google.CurrentUser);
    }

    [Fact]
    public async Task A_cancelled_sign_in_ends_as_cancelled_and_takes_no_late_answer()
    {
        using var game = StartGame();
        var task = SignIn(game);
        game.Run(game.Platform.Social.Google.CancelSignIn);
        game.Step();

        Assert.True(task.IsCanceled);
        // Cancelled and faulted exclude each other here, so code that looks only at IsFaulted
        // would miss a cancellation.
        Assert.False(task.IsFaulted);
        // The listener closed with the cancellation, so the late redirect finds nobody and no code
        // is exchanged.
        await Assert.ThrowsAsync<HttpRequestException>(() => Browser.SignInAsync(LastOpened(game), Provider.Users[0].Id));
        Assert.Empty(Provider.Exchanges);
        Assert.Null(game.Platform.Social.Google.CurrentUser);
    }

    /// <summary>
    /// The limit comes from the settings: two minutes is 120 s, so 119 s still waits, and 2 s more
    /// makes 121 s and ends it. The message names the configured limit in seconds.
    /// </summary>
    [Fact]
    public void A_browser_that_never_comes_back_times_out_after_the_settings_timeout()
    {
        using var game = StartGame(s => s with { SignInTimeout = TimeSpan.FromMinutes(2) });
        var task = SignIn(game);
        game.Step(119f);
        Assert.False(task.IsCompleted);

        game.Step(2f);
        Assert.True(task.IsFaulted);
        Assert.Equal(new SignInError(SignInStatus.Timeout, "the browser did not come back within 120 s"), task.Error);
    }

    [Fact]
    public async Task An_unreachable_provider_fails_the_sign_in_before_a_page_opens()
    {
        // The provider stops before the game starts, so the first request, for the discovery
        // document, already fails and no page is opened.
        await Provider.DisposeAsync();
        using var game = StartGame();
        var task = SignIn(game);
        Assert.True(task.IsFaulted);
        Assert.Contains("discovery document", task.Error!.Message, StringComparison.Ordinal);
        Assert.Empty(Opened(game));
    }

    /// <summary>
    /// These mistakes lie in the game's own setup, so they end as DeveloperError, apart from the
    /// Error of a failed sign-in, and no page opens.
    /// </summary>
    [Theory]
    [InlineData("no configuration", "no sign-in configuration is set")]
    [InlineData("game sign-in", "game sign-in does not exist on the desktop")]
    [InlineData("no client id", "no web client id is set")]
    [InlineData("plain http elsewhere", "the authority must use https")]
    public void A_sign_in_that_cannot_start_fails_as_a_developer_error(string setup, string reason)
    {
        using var game = StartGame(s => setup == "plain http elsewhere" ? s with { GoogleAuthority = new Uri("http://accounts.example.org") } : s);
        var google = game.Platform.Social.Google;
        // Configuration is set here and not through SignIn, which would replace a null with the
        // usual one. The last branch keeps a good configuration, so that the http authority is the
        // only thing wrong in that case.
        google.Configuration = setup switch
        {
            "no configuration" => null,
            "game sign-in" => Configuration() with { UseGameSignIn = true },
            "no client id" => Configuration() with { WebClientId = "" },
            _ => Configuration(),
        };
        var task = game.Run(google.SignIn);
        game.Step();
        Assert.True(task.IsFaulted);
        Assert.Equal(SignInStatus.DeveloperError, task.Error!.Status);
        Assert.StartsWith(reason, task.Error.Message, StringComparison.Ordinal);
        Assert.Empty(Opened(game));
    }
}
