/*
 * Runs a real backend beside the fake provider and passes it the credentials that the game's
 * sign-ins obtained. The backend is set up with the provider's client ids, keys and addresses, so
 * it checks tokens against the same source that issued them. SignUp posts a credential through the
 * game's own HTTP client. The tests show that a token works for its own user, and is refused for
 * another user or when its signer, time or audience is wrong.
 */
using System.Text.Json;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Tests.Platform.Social;

/// <summary>The credential the game's sign-in gets is the one the backend's social sign-up accepts.</summary>
public sealed class SocialSignUpTests : ProviderFixture, IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each test its own data folder, so accounts from one test cannot affect
    /// another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dohyo-game-social-tests", Guid.NewGuid().ToString("N"));
    private BackendHost? _backend;

    /// <summary>
    /// Naming IAsyncLifetime again on the class makes xUnit call these explicit versions. The plain
    /// InitializeAsync() call reaches the base method, not this one, so there is no recursion.
    /// </summary>
    async Task IAsyncLifetime.InitializeAsync()
    {
        // The provider must be running first, because the settings below read its addresses.
        await InitializeAsync();
        // Port 0 lets the system pick a free port; SignUp takes the actual address from
        // BaseAddress.
        var settings = new BackendSettings { DataDirectory = _data, Urls = "http://127.0.0.1:0" };
        settings.Passwords.Iterations = 1000;
        settings.Google.ClientId = Provider.GoogleClientId;
        settings.Google.JwksUrl = Provider.JwksUrl;
        settings.Google.Issuers = [Provider.GoogleIssuer];
        settings.Facebook.AppId = Provider.FacebookAppId;
        settings.Facebook.AppToken = Provider.FacebookAppToken;
        settings.Facebook.GraphBaseUrl = Provider.GraphBaseUrl;
        _backend = await BackendHost.StartAsync(settings);
    }

    async Task IAsyncLifetime.DisposeAsync()
    {
        // Goes in reverse order of starting: backend, then provider, then the folder the backend
        // was using.
        if (_backend is not null)
        {
            await _backend.DisposeAsync();
        }

        await DisposeAsync();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open goes with the temp folder
        }
    }

    private (bool Success, string Text) SignUp(GameInstance game, string clientId, string credential)
    {
        var owner = game.Find<Owner>()!;
        var answer = game.Run(() => game.Platform.Http.PostForm(owner, _backend!.BaseAddress + "api/social-signup",
            [("full_name", "Player"), ("email", clientId + "@dohyo.local"), ("client", "face"), ("client_id", clientId), ("provider_token", credential)]));
        game.Step();
        // A refused sign-up is still a successful HTTP answer; the refusal is in the JSON field
        // "success". This check therefore catches only transport or server errors.
        Assert.True(answer.Succeeded, answer.Error);
        return (JsonDocument.Parse(answer.Text).RootElement.GetProperty("success").GetBoolean(), answer.Text);
    }

    [Fact]
    public async Task The_backend_takes_the_ID_token_and_the_access_token_the_sign_ins_got()
    {
        using var game = StartGame();
        var google = game.Platform.Social.Google;
        google.Configuration = new GoogleSignInConfiguration { RequestEmail = true, RequestIdToken = true, RequestProfile = true, WebClientId = Provider.GoogleClientId };
        var task = game.Run(google.SignIn);
        // The page address is needed before the browser can act, so frames run until the sign-in
        // has opened it.
        game.RunUntil(() => Opened(game).Count == 1, 1);
        await Browser.SignInAsync(Opened(game)[0], Provider.Users[0].Id);
        game.Step();
        var user = task.Result!;
        Assert.True(SignUp(game, user.UserId, user.IdToken).Success);

        FacebookLoginResult? logIn = null;
        var facebook = game.Platform.Social.Facebook;
        game.Run(() => facebook.Init(() => { }));
        game.Step();
        game.Run(() => facebook.LogInWithReadPermissions(["public_profile", "email"], r => logIn = r));
        // Opened keeps the Google page at index 0, so the Facebook page is at index 1.
        await Browser.SignInAsync(Opened(game)[1], Provider.Users[1].Id);
        game.Step();
        var token = logIn!.AccessToken!.TokenString;
        Assert.True(SignUp(game, Provider.Users[1].Id, token).Success);

        // the same credentials do not sign up anyone else
        Assert.False(SignUp(game, Provider.Users[2].Id, user.IdToken).Success);
        Assert.False(SignUp(game, Provider.Users[2].Id, token).Success);
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("expired")]
    [InlineData("other audience")]
    public void The_backend_refuses_a_token_its_provider_did_not_issue_for_the_game(string forgery)
    {
        using var game = StartGame();
        var id = Provider.Users[0].Id;
        var now = TimeProvider.System.GetUtcNow();
        using var forger = System.Security.Cryptography.RSA.Create(2048);
        // Each case departs from a valid token in one respect: a key the provider does not
        // publish, a time three hours back, or another audience.
        var token = forgery switch
        {
            "forged" => Provider.GoogleToken(id, now, signer: forger),
            "expired" => Provider.GoogleToken(id, now - TimeSpan.FromHours(3)),
            _ => Provider.GoogleToken(id, now, audience: "someone-else.apps.googleusercontent.com"),
        };
        // A proper token for the same user is accepted first, so the refusal that follows can only
        // come from the altered part.
        Assert.True(SignUp(game, id, Provider.GoogleToken(id, now)).Success);
        var (success, text) = SignUp(game, id, token);
        Assert.False(success);
        Assert.Contains("Google could not confirm this sign-in", text, StringComparison.Ordinal);
    }
}
