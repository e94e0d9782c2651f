using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.Tokens;

namespace Dohyo.FakeProvider;

/// <summary>
/// Both social login providers on loopback, for tests and for trying social log-in without the internet. The second
/// (OpenID Connect) lives under "google/": discovery document, key set, a sign-in page, a token endpoint that checks
/// the PKCE verifier, user info; ID tokens are real RS256 JWTs. The first lives under "facebook/" (its sign-in page)
/// and "graph/" (token endpoint, the "me" profile query with picture, debug_token for the backend). Profile pictures
/// are PNGs under "pictures/". <see cref="Failure"/> or the sign-in page's choice makes a sign-in go wrong on purpose.
/// </summary>
public sealed partial class FakeSocialProvider : IAsyncDisposable
{
    private static readonly TimeSpan _codeLifetime = TimeSpan.FromMinutes(5);

    private readonly WebApplication _app;
    private readonly RSA _key = RSA.Create(2048);
    private readonly RSA _forger = RSA.Create(2048);
    private readonly string _keyId = "fake-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
    private readonly ConcurrentDictionary<string, IssuedCode> _codes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, IssuedToken> _tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<TokenExchange> _exchanges = new();
    private int _jwksFetches;

    private FakeSocialProvider(WebApplication app, FakeProviderOptions options)
    {
        _app = app;
        Options = options;
        FacebookAppToken = options.FacebookAppToken ?? options.FacebookAppId + "|" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
    }

    public FakeProviderOptions Options { get; }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public Uri Root { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The failure every sign-in gets unless its sign-in page chooses another.</summary>
    public ProviderFailure Failure { get; set; }

    public IReadOnlyList<FakeUser> Users => Options.Users;

    public string GoogleClientId => Options.GoogleClientId;

    /// <summary>The second provider's issuer and authority: "{root}google", its discovery document below it.</summary>
    public string GoogleIssuer => Root + "google";

    public Uri GoogleAuthority => new(GoogleIssuer);

    public string JwksUrl => Root + "google/jwks";

    public string FacebookAppId => Options.FacebookAppId;

    /// <summary>The app token the backend's debug_token calls must carry.</summary>
    public string FacebookAppToken { get; }

    public Uri FacebookAuthorizeAddress => new(Root, "facebook/dialog/oauth");

    public Uri FacebookTokenAddress => new(Root, "graph/oauth/access_token");

    /// <summary>The graph host, ending in "/".</summary>
    public string GraphBaseUrl => Root + "graph/";

    /// <summary>How often the key set was fetched.</summary>
    public int JwksFetches => Volatile.Read(ref _jwksFetches);

    /// <summary>Every code exchange the token endpoints saw, in order, with what their checks found.</summary>
    public IReadOnlyList<TokenExchange> Exchanges => [.. _exchanges];

    public static async Task<FakeSocialProvider> StartAsync(FakeProviderOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new FakeProviderOptions();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{options.Port}"));
        var app = builder.Build();
        var provider = new FakeSocialProvider(app, options);
        provider.Map(app);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        provider.Root = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");
        return provider;
    }

    public FakeUser? FindUser(string? id) => Users.FirstOrDefault(u => u.Id == id);

    /// <summary>The settings that point the game (its flags) and the backend (its flags) at this provider.</summary>
    public string SettingsText()
    {
        var text = new StringBuilder();
        text.AppendLine("The game and its embedded backend (dohyo flags, quoted for the shell; the same keys serve as DOHYO_* variables and in the settings file):");
        text.AppendLine($"  --facebook-app-id {FacebookAppId}");
        text.AppendLine($"  --facebook-authorize-address {FacebookAuthorizeAddress}");
        text.AppendLine($"  --facebook-token-address {FacebookTokenAddress}");
        text.AppendLine($"  --facebook-graph-address {GraphBaseUrl}");
        text.AppendLine($"  --facebook-app-token '{FacebookAppToken}'");
        text.AppendLine($"  --google-authority {GoogleIssuer}");
        text.AppendLine($"  --google-web-client-id {GoogleClientId}");
        text.AppendLine($"  --google-keys-address {JwksUrl}");
        text.AppendLine("A backend of its own (dohyo-backend flags, quoted for the shell):");
        text.AppendLine($"  --Facebook:AppId={FacebookAppId}");
        text.AppendLine($"  '--Facebook:AppToken={FacebookAppToken}'");
        text.AppendLine($"  --Facebook:GraphBaseUrl={GraphBaseUrl}");
        text.AppendLine($"  --Google:ClientId={GoogleClientId}");
        text.AppendLine($"  --Google:JwksUrl={JwksUrl}");
        text.AppendLine($"  --Google:Issuers:0={GoogleIssuer}");
        return text.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _key.Dispose();
        _forger.Dispose();
    }

    private DateTimeOffset Now => Options.Clock.GetUtcNow();

    private static string NewSecret(string prefix) => prefix + Base64Url(RandomNumberGenerator.GetBytes(24));

    internal static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>RFC 8252: the game listens on 127.0.0.1 (or ::1) at a port of its choosing, path "/", no query or fragment.</summary>
    private static bool IsLoopbackRedirect(string? redirect) =>
        Uri.TryCreate(redirect, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp
        && (uri.Host == "127.0.0.1" || uri.Host == "[::1]") && !uri.IsDefaultPort && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0;

    private static bool ChallengeMatches(string? verifier, string challenge)
    {
        if (verifier is not { Length: >= 43 and <= 128 } || !verifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~'))
        {
            return false;
        }

        var computed = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(computed), Encoding.ASCII.GetBytes(challenge));
    }

    private SigningCredentials Signer(bool forged) =>
        new(new RsaSecurityKey(forged ? _forger : _key) { KeyId = _keyId }, SecurityAlgorithms.RsaSha256);

    /// <summary>A code the sign-in page handed out, for one exchange.</summary>
    private sealed record IssuedCode(string Provider, string ClientId, string RedirectUri, string Challenge, string? Nonce, FakeUser User, string Scope,
        ProviderFailure Failure, DateTimeOffset Expires)
    {
        public int Used;
    }

    /// <summary>An access token, as debug_token and the graph know it.</summary>
    private sealed record IssuedToken(string Provider, string AppId, FakeUser? User, string UserId, bool Valid, ProviderFailure Failure);
}
