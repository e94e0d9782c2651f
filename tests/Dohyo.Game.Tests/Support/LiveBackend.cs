using System.Text.Json;
using System.Text.RegularExpressions;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;
using Dohyo.FakeProvider;
using MimeKit;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// The real backend in this process on a free loopback port, with its SQLite database and mail outbox in a
/// temporary folder, its guest account the one the test games log in with, and a plain HTTP client that
/// speaks to it the way the game does. A test that stops it makes one of its own.
/// </summary>
public sealed partial class LiveBackend : IAsyncLifetime, IAsyncDisposable
{
    public const string GuestEmail = "guest@dohyo.test";
    public const string GuestPassword = "135791";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("dohyo-game-backend-");
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly FakeSocialProvider? _social;
    private BackendHost? _host;
    private Uri? _address;
    private string? _outbox;
    private bool _disposed;
    private readonly TimeProvider? _clock;

    public BackendHost Host => _host ?? throw new InvalidOperationException("the backend is not running");

    /// <summary>The base address ("…/v1/"); it stays known after <see cref="StopAsync"/>, when nothing answers there.</summary>
    public Uri BaseAddress => _address ?? throw new InvalidOperationException("the backend has not started");

    public LiveBackend()
    {
    }

    private LiveBackend(FakeSocialProvider? social, TimeProvider? clock)
    {
        _social = social;
        _clock = clock;
    }

    /// <summary>
    /// Starts a backend of its own, for a test that is going to stop it, needs a table of its own players, moves the
    /// backend's clock (<paramref name="clock"/>: what "today" is for the daily bonus), or has its social sign-up
    /// check the credentials with <paramref name="social"/> (its key set, issuer and client id; its graph's
    /// debug_token with its app token).
    /// </summary>
    public static async Task<LiveBackend> StartAsync(FakeSocialProvider? social = null, TimeProvider? clock = null)
    {
        var backend = new LiveBackend(social, clock);
        await backend.InitializeAsync();
        return backend;
    }

    public async Task InitializeAsync()
    {
        var settings = new BackendSettings
        {
            DataDirectory = _folder.FullName,
            Urls = "http://127.0.0.1:0",
            Passwords = new PasswordSettings { Iterations = 1000 },
            LeaderboardCacheMilliseconds = 0,
            Guest = new GuestSettings { Email = GuestEmail, Password = GuestPassword },
            // every test game logs in from 127.0.0.1: the per-address limits are not what these tests are about
            Limits = new LimitSettings { LoginsPerMinute = 100_000, SignupsPerMinute = 100_000, RecoveryPerMinute = 100_000 },
        };
        if (_social is { } provider)
        {
            settings.Google.ClientId = provider.GoogleClientId;
            settings.Google.JwksUrl = provider.JwksUrl;
            settings.Google.Issuers = [provider.GoogleIssuer];
            settings.Facebook.AppId = provider.FacebookAppId;
            settings.Facebook.AppToken = provider.FacebookAppToken;
            settings.Facebook.GraphBaseUrl = provider.GraphBaseUrl;
        }

        _host = await BackendHost.StartAsync(settings, _clock, logging: logs => logs.ClearProvidersAndKeepQuiet());
        _address = _host.BaseAddress;
        _outbox = _host.OutboxDirectory;
    }

    /// <summary>Stops the server: from now on a request to <see cref="BaseAddress"/> finds nobody listening.</summary>
    public async Task StopAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
            _host = null;
        }
    }

    public async Task DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        await StopAsync();
        _http.Dispose();
        _folder.Delete(recursive: true);
    }

    async ValueTask IAsyncDisposable.DisposeAsync() => await DisposeAsync();

    /// <summary>Sends a read or a form post to an endpoint path and gives the status and body text.</summary>
    public async Task<(int Status, string Body)> SendAsync(string method, string path, string? authorization, params (string Name, string Value)[] form)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(BaseAddress, path));
        if (method == "POST")
        {
            request.Content = new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        }

        if (authorization is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorizations", authorization);
        }

        using var response = await _http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A fresh e-mail address no account has yet.</summary>
    public static string NewEmail(string name) => $"{name.ToLowerInvariant().Replace(' ', '.')}.{Guid.NewGuid():N}@example.com";

    /// <summary>A new account, not logged in: its e-mail address and password.</summary>
    public async Task<(string Email, string Password)> NewAccountAsync(string name)
    {
        var email = NewEmail(name);
        const string Password = "Yokozuna#2026";
        var (_, signup) = await SendAsync("POST", "api/signup", null, ("full_name", name), ("email", email), ("password", Password));
        Assert.True(JsonDocument.Parse(signup).RootElement.GetProperty("success").GetBoolean(), signup);
        return (email, Password);
    }

    /// <summary>A new account, logged in: its e-mail address, password and session token ("barear " + token).</summary>
    public async Task<(string Email, string Password, string SessionToken)> NewPlayerAsync(string name)
    {
        var (email, password) = await NewAccountAsync(name);
        return (email, password, await LogInAsync(email, password));
    }

    /// <summary>Logs in and gives the session token ("barear " + token).</summary>
    public async Task<string> LogInAsync(string email, string password)
    {
        var (_, login) = await SendAsync("POST", "api/userlogin", null, ("username", email), ("password", password));
        var answer = JsonDocument.Parse(login).RootElement;
        Assert.True(answer.GetProperty("success").GetBoolean(), login);
        return "barear " + answer.GetProperty("token").GetString();
    }

    /// <summary>
    /// Raises a player's coins to at least <paramref name="coins"/> the way a player earns them: won matches reported
    /// with the most rewarded-ad coins one report may carry. Gives the balance afterwards.
    /// </summary>
    public async Task<int> EarnAsync(string sessionToken, int coins)
    {
        var balance = await CoinsAsync(sessionToken);
        while (balance < coins)
        {
            var (status, body) = await SendAsync("POST", "api/update-match-winning", sessionToken, ("UserTokenKey", sessionToken), ("is_win", "1"), ("coin", "150"));
            Assert.Equal(200, status);
            var answer = JsonDocument.Parse(body).RootElement;
            Assert.True(answer.GetProperty("success").GetBoolean(), body);
            var next = answer.GetProperty("updated_game_data").GetProperty("coin").GetInt32();
            Assert.True(next > balance, body);
            balance = next;
        }

        return balance;
    }

    /// <summary>The player's coin balance as the backend keeps it.</summary>
    public async Task<int> CoinsAsync(string sessionToken)
    {
        var (_, body) = await SendAsync("GET", "api/userdetails", sessionToken);
        return JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("coin").GetInt32();
    }

    /// <summary>The six-digit code of the newest recovery mail the backend wrote to its outbox for that address (also once it has stopped).</summary>
    public string LatestCode(string email)
    {
        var outbox = _outbox ?? throw new InvalidOperationException("the backend has not started");
        var mail = Directory.GetFiles(outbox, "*.eml").Order(StringComparer.Ordinal)
            .Select(file => MimeMessage.Load(file))
            .LastOrDefault(m => m.To.Mailboxes.Any(a => string.Equals(a.Address, email, StringComparison.OrdinalIgnoreCase)))
            ?? throw new InvalidOperationException($"no mail to {email} in the outbox");
        return Code().Match(mail.TextBody ?? "").Value;
    }

    [GeneratedRegex(@"\b\d{6}\b")]
    private static partial Regex Code();
}
