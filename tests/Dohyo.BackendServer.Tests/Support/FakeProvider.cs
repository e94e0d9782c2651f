/*
 * Runs a small web application on a free loopback port that plays both login providers. StartAsync
 * is the way in: it binds the routes to the new instance, starts listening and only then sets
 * Root, from which the URLs are built. Tests call GoogleToken or FacebookToken to make
 * credentials, and the backend then checks them over HTTP through Jwks and DebugToken. The RSA key
 * links signing with the published key set, and the token dictionary links issued access tokens
 * with their lookups.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>
/// Google and Facebook as the backend sees them, on loopback: a JWKS with our RSA key that signs real RS256
/// ID tokens, and a Graph API debug_token that knows the access tokens issued here.
/// </summary>
public sealed class FakeProvider : IAsyncDisposable
{
    public const string GoogleClientId = "dohyo-tests.apps.googleusercontent.com";
    public const string GoogleIssuer = "https://accounts.google.com";
    public const string FacebookAppId = "424242";
    public const string FacebookAppToken = "424242|app-secret";

    private readonly WebApplication _app;
    /// <summary>
    /// Made anew for each instance, so a token signed by one FakeProvider does not verify against
    /// the key set of another.
    /// </summary>
    private readonly RSA _key = RSA.Create(2048);
    /// <summary>
    /// Filled by the test and read by request handlers on other threads, hence the concurrent
    /// dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, (string App, string User, bool Valid)> _facebookTokens = new();

    private FakeProvider(WebApplication app)
    {
        _app = app;
    }

    /// <summary>
    /// Holds no usable port until StartAsync replaces it with the bound address.
    /// </summary>
    public Uri Root { get; private set; } = new("http://127.0.0.1/");

    public string JwksUrl => new Uri(Root, "jwks").ToString();

    /// <summary>
    /// The trailing slash matters: a relative "debug_token" resolved against this URL keeps the
    /// "graph" segment, which would otherwise be replaced.
    /// </summary>
    public string GraphBaseUrl => new Uri(Root, "graph/").ToString();

    /// <summary>How often the key set was fetched.</summary>
    public int JwksFetches;

    public static async Task<FakeProvider> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several fakes can run side by side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var provider = new FakeProvider(app);
        app.MapGet("/jwks", provider.Jwks);
        app.MapGet("/graph/debug_token", provider.DebugToken);
        await app.StartAsync();
        // The real port is known only after the start. The added slash makes the address a base
        // that "jwks" and "graph/" can be resolved against.
        provider.Root = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");
        return provider;
    }

    /// <summary>An ID token signed by the published key unless <paramref name="signer"/> says otherwise.</summary>
    public string GoogleToken(string subject, DateTimeOffset now, string audience = GoogleClientId, string issuer = GoogleIssuer,
        TimeSpan? lifetime = null, RSA? signer = null, string keyId = "fake-key-1")
    {
        // Dated a minute back, so the token is already valid at the given time. With the default
        // lifetime and now at 12:00, it runs from 11:59 to 12:59.
        var issued = now.UtcDateTime.AddMinutes(-1);
        // Default times are switched off so that only the times given here count. A foreign signer
        // still carries the published key id unless keyId is changed too, which gives a token
        // whose signature fails against the key it names.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = issued,
            NotBefore = issued,
            Expires = issued + (lifetime ?? TimeSpan.FromHours(1)),
            Claims = new Dictionary<string, object> { ["sub"] = subject, ["email"] = $"{subject}@gmail.example" },
            SigningCredentials = new SigningCredentials(new RsaSecurityKey(signer ?? _key) { KeyId = keyId }, SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>An access token that debug_token reports for <paramref name="userId"/>.</summary>
    public string FacebookToken(string userId, string appId = FacebookAppId, bool valid = true)
    {
        var token = "EAAB" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        // Stored before it is returned, so debug_token knows the token by the time anyone can send
        // it.
        _facebookTokens[token] = (appId, userId, valid);
        return token;
    }

    private IResult Jwks()
    {
        // Requests may overlap, so the count is raised atomically.
        Interlocked.Increment(ref JwksFetches);
        // Exports the public half only; the key id must match GoogleToken's default for a verifier
        // to find the key.
        var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(_key.ExportParameters(false)) { KeyId = "fake-key-1" });
        var keys = new { keys = new[] { new { kty = "RSA", use = "sig", alg = "RS256", kid = jwk.Kid, n = jwk.N, e = jwk.E } } };
        return Results.Text(JsonSerializer.Serialize(keys), "application/json");
    }

    private IResult DebugToken(string? input_token, string? access_token)
    {
        // The caller's own app token is checked first; a wrong one is an error with status 400,
        // whereas an unknown user token below is a normal answer with is_valid false.
        if (access_token != FacebookAppToken)
        {
            return Results.Text("""{"error":{"message":"Invalid OAuth access token.","code":190}}""", "application/json", statusCode: 400);
        }

        if (input_token is null || !_facebookTokens.TryGetValue(input_token, out var known))
        {
            return Results.Text("""{"data":{"is_valid":false,"error":{"code":190,"message":"Invalid OAuth access token."}}}""", "application/json");
        }

        var data = new { data = new { app_id = known.App, type = "USER", application = "Dohyo", is_valid = known.Valid, user_id = known.User, expires_at = 0 } };
        return Results.Text(JsonSerializer.Serialize(data), "application/json");
    }

    /// <summary>
    /// Stops the server before disposing the key, which Jwks reads while serving requests.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _key.Dispose();
    }
}
