/*
 * Plays the client's part of the authorization code flow by hand, with bare HTTP requests to a
 * provider started afresh for each test. ChooseAsync posts the fields from SignInFields as the
 * sign-in page would and reads the parameters of the redirect; ExchangeAsync then posts the code
 * found there, with a verifier, to the token endpoint. Both steps name the same redirect address.
 * Two further tests look at the debug_token query and at the settings text, without a sign-in.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dohyo.FakeProvider;

namespace Dohyo.Game.Tests.Platform.Social;

/// <summary>The fake provider holds a sign-in to the rules a real one does, so the game's sign-in is tested against them.</summary>
public sealed class FakeProviderTests : IAsyncLifetime
{
    /// <summary>
    /// Nothing has to listen on this port, because the redirect is read and never followed. Its
    /// form is what the provider accepts: loopback, an explicit port and the root path.
    /// </summary>
    private const string Redirect = "http://127.0.0.1:49999/";
    /// <summary>
    /// Following redirects would hide the answer under test and fail on the closed port. Without
    /// cookies, a request carries only what its own fields say.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false });
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before it runs the test, so test code never sees
    /// the null.
    /// </summary>
    private FakeSocialProvider _provider = null!;

    public async Task InitializeAsync() => _provider = await FakeSocialProvider.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _provider.DisposeAsync();
    }

    /// <summary>
    /// Gives the S256 challenge of PKCE: SHA-256, then base64url. The 32 bytes of the hash become
    /// 44 base64 characters ending in one '=', so 43 remain after trimming, and '+' and '/' are
    /// swapped for characters that need no escaping in an address.
    /// </summary>
    private static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// 43 characters is the shortest verifier that PKCE allows.
    /// </summary>
    private static readonly string _verifier = new('v', 43);

    /// <summary>
    /// With a method other than S256 the challenge is the verifier itself, which is right for
    /// "plain", so a refusal can only be due to the method.
    /// </summary>
    private Dictionary<string, string> SignInFields(string provider, string method = "S256", string redirect = Redirect) => new()
    {
        ["client_id"] = provider == "google" ? _provider.GoogleClientId : _provider.FacebookAppId,
        ["redirect_uri"] = redirect,
        ["response_type"] = "code",
        ["scope"] = provider == "google" ? "openid email profile" : "public_profile,email",
        ["state"] = "s1",
        ["code_challenge"] = method == "S256" ? Challenge(_verifier) : _verifier,
        ["code_challenge_method"] = method,
        ["user"] = _provider.Users[0].Id,
    };

    private Uri SignInPage(string provider) => new(_provider.Root, provider == "google" ? "google/authorize" : "facebook/dialog/oauth");

    /// <summary>Picks the first test user on the sign-in page; the redirect's parameters.</summary>
    private async Task<(HttpStatusCode Status, Dictionary<string, string> Back)> ChooseAsync(string provider, Dictionary<string, string> fields)
    {
        using var form = new FormUrlEncodedContent(fields);
        using var answer = await _http.PostAsync(SignInPage(provider), form);
        var location = answer.Headers.Location;
        // Splits before unescaping, so that an escaped '&' or '=' inside a value cannot cut it:
        // "?code=a%26b&state=s1" gives code "a&b" and state "s1". Without a Location header the
        // result is empty; with one, each parameter must have an '='.
        var back = location is null ? [] : location.Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]), StringComparer.Ordinal);
        return (answer.StatusCode, back);
    }

    private async Task<(HttpStatusCode Status, JsonElement Body)> ExchangeAsync(string provider, string code, string verifier)
    {
        var address = provider == "google" ? new Uri(_provider.Root, "google/token") : _provider.FacebookTokenAddress;
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["client_id"] = provider == "google" ? _provider.GoogleClientId : _provider.FacebookAppId,
            ["redirect_uri"] = Redirect,
            ["code_verifier"] = verifier,
        });
        using var answer = await _http.PostAsync(address, form);
        // The body is parsed for refusals too, so the provider must answer them in JSON. Clone
        // lets the element be used apart from its document.
        return (answer.StatusCode, JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    [Theory]
    [InlineData("google")]
    [InlineData("facebook")]
    public async Task A_code_buys_a_token_once_and_only_with_its_verifier(string provider)
    {
        var (status, back) = await ChooseAsync(provider, SignInFields(provider));
        Assert.Equal(HttpStatusCode.Redirect, status);
        Assert.Equal("s1", back["state"]);

        // The wrong verifier has a valid length, so the mismatch is the only reason to refuse it.
        var (refused, _) = await ExchangeAsync(provider, back["code"], new string('w', 43));
        Assert.Equal(HttpStatusCode.BadRequest, refused);

        // a refused exchange spends the code, as a real provider does
        var (again, _) = await ExchangeAsync(provider, back["code"], _verifier);
        Assert.Equal(HttpStatusCode.BadRequest, again);

        var (_, fresh) = await ChooseAsync(provider, SignInFields(provider));
        var (granted, body) = await ExchangeAsync(provider, fresh["code"], _verifier);
        Assert.Equal(HttpStatusCode.OK, granted);
        Assert.False(string.IsNullOrEmpty(body.GetProperty("access_token").GetString()));
        // Only the Google side issues an ID token; the Facebook answer must not have one.
        Assert.Equal(provider == "google", body.TryGetProperty("id_token", out _));

        // In order: a known code with the wrong verifier, the same code again, then a fresh code.
        // The second entry has VerifierMatched false although the verifier was right, because a
        // spent code is unknown and leaves nothing to match against.
        Assert.Equal(
            [new(provider, true, false, false), new(provider, false, false, false), new(provider, true, true, true)],
            _provider.Exchanges);
    }

    /// <summary>
    /// The redirect address is a good one here, so the error travels back through it; compare the
    /// test below, where the address itself is refused.
    /// </summary>
    [Theory]
    [InlineData("google")]
    [InlineData("facebook")]
    public async Task A_sign_in_without_S256_goes_back_with_an_error_and_no_code(string provider)
    {
        var (status, back) = await ChooseAsync(provider, SignInFields(provider, method: "plain"));
        Assert.Equal(HttpStatusCode.Redirect, status);
        Assert.Equal("invalid_request", back["error"]);
        Assert.DoesNotContain("code", back.Keys);
    }

    /// <summary>
    /// Each address breaks one rule: a foreign host, a loopback address without a port, and a path
    /// other than the root. The provider must not redirect to any of them, since that would send
    /// the answer to an address it has not accepted.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/")]
    [InlineData("http://127.0.0.1/")]
    [InlineData("http://127.0.0.1:5000/callback")]
    public async Task A_redirect_that_is_not_a_loopback_root_gets_a_page_and_no_redirect(string redirect)
    {
        var (status, back) = await ChooseAsync("google", SignInFields("google", redirect: redirect));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Empty(back);
    }

    [Fact]
    public async Task Debug_token_answers_only_with_the_app_token()
    {
        // The token is made directly, as no sign-in is needed to ask about it.
        var token = _provider.FacebookToken(_provider.Users[0].Id);
        var wrong = await _http.GetAsync(new Uri($"{_provider.GraphBaseUrl}debug_token?input_token={token}&access_token=424242|guess"));
        Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);

        // The app token is escaped so that reserved characters in it reach the provider unchanged.
        var right = await _http.GetStringAsync(new Uri($"{_provider.GraphBaseUrl}debug_token?input_token={token}&access_token={Uri.EscapeDataString(_provider.FacebookAppToken)}"));
        var data = JsonDocument.Parse(right).RootElement.GetProperty("data");
        Assert.Equal((true, _provider.Users[0].Id, _provider.FacebookAppId), (data.GetProperty("is_valid").GetBoolean(), data.GetProperty("user_id").GetString(), data.GetProperty("app_id").GetString()));
    }

    [Fact]
    public void The_settings_text_names_every_address_and_id()
    {
        var text = _provider.SettingsText();
        // The app id is looked for together with its option, so that the same digits elsewhere in
        // the text do not count.
        foreach (var expected in (string[])[_provider.FacebookAuthorizeAddress.AbsoluteUri, _provider.FacebookTokenAddress.AbsoluteUri, _provider.GraphBaseUrl,
            _provider.GoogleIssuer, _provider.GoogleClientId, _provider.JwksUrl, _provider.FacebookAppToken, "--facebook-app-id " + _provider.FacebookAppId])
        {
            Assert.Contains(expected, text, StringComparison.Ordinal);
        }
    }
}
