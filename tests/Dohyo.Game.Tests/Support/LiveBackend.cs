using System.Text.Json;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// The real backend in this process on a free loopback port, with its SQLite database and mail outbox in a
/// temporary folder, and a plain HTTP client that speaks to it the way the game does.
/// </summary>
public sealed class LiveBackend : IAsyncLifetime
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("dohyo-game-backend-");
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private BackendHost? _host;

    public BackendHost Host => _host ?? throw new InvalidOperationException("the backend has not started");

    public Uri BaseAddress => Host.BaseAddress;

    public async Task InitializeAsync()
    {
        _host = await BackendHost.StartAsync(
            new BackendSettings
            {
                DataDirectory = _folder.FullName,
                Urls = "http://127.0.0.1:0",
                Passwords = new PasswordSettings { Iterations = 1000 },
                LeaderboardCacheMilliseconds = 0,
            },
            logging: logs => logs.ClearProvidersAndKeepQuiet());
    }

    public async Task DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }

        _http.Dispose();
        _folder.Delete(recursive: true);
    }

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

    /// <summary>A new account, logged in: its e-mail address, password and session token ("barear " + token).</summary>
    public async Task<(string Email, string Password, string SessionToken)> NewPlayerAsync(string name)
    {
        var email = $"{name.ToLowerInvariant().Replace(' ', '.')}.{Guid.NewGuid():N}@example.com";
        const string Password = "Yokozuna#2026";
        var (_, signup) = await SendAsync("POST", "api/signup", null, ("full_name", name), ("email", email), ("password", Password));
        Assert.True(JsonDocument.Parse(signup).RootElement.GetProperty("success").GetBoolean(), signup);
        var (_, login) = await SendAsync("POST", "api/userlogin", null, ("username", email), ("password", Password));
        var token = JsonDocument.Parse(login).RootElement.GetProperty("token").GetString();
        return (email, Password, "barear " + token);
    }
}
