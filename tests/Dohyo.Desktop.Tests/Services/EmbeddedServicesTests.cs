/*
 * Starts the embedded backend and room service on loopback ports picked for each test, and checks
 * who runs them, where they are reached and which settings get through to them. The tests build
 * their options with Options(), hand them to EmbeddedServices.StartAsync and read the flags and
 * addresses of what comes back; several then talk to the services over HTTP, through a headless
 * game or with a room client. Starts within one test share its data folder, which is how a later
 * start can meet the certificate an earlier one kept.
 */
using System.Net;
using System.Net.Sockets;
using Dohyo.Desktop.Host;
using Dohyo.Desktop.Services;
using Dohyo.Desktop.Settings;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.FakeProvider;
using Dohyo.Game;
using Dohyo.Rooms;

namespace Dohyo.Desktop.Tests.Services;

public sealed class EmbeddedServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, rows of a theory included, so
    /// no two cases share a data folder.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("dohyo-services-");

    /// <summary>
    /// Runs after the test body has ended and its "await using" services are disposed, so nothing
    /// started there is still working in the folder when it is deleted.
    /// </summary>
    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>
    /// Each call picks new ports, so two starts meant to meet must reuse one options object or copy
    /// its ports. TCP and UDP ports are numbered separately, hence a probe with the matching
    /// protocol for each.
    /// </summary>
    private EmbeddedServiceOptions Options() => new()
    {
        DataFolder = _data.FullName,
        BackendPort = FreePort(SocketType.Stream, ProtocolType.Tcp),
        RoomsPort = FreePort(SocketType.Dgram, ProtocolType.Udp),
    };

    [Fact]
    public async Task The_first_game_starts_both_services_and_a_second_one_joins_them()
    {
        // One options object serves both starts: the shared ports are what lets the second find
        // the first.
        var options = Options();
        await using var first = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        Assert.True(first.RunsBackend);
        Assert.True(first.RunsRoomService);
        // The closing slash keeps "v1" when a relative path is resolved: ".../v1/" with "api/x"
        // gives ".../v1/api/x", while ".../v1" would give ".../api/x".
        Assert.EndsWith("v1/", first.BackendAddress.AbsoluteUri, StringComparison.Ordinal);

        using (var http = new HttpClient())
        {
            // "../health" steps out of "v1/", so the health check is asked for at the root of the
            // server.
            var health = await http.GetAsync(new Uri(first.BackendAddress, "../health"));
            Assert.True(health.IsSuccessStatusCode);
        }

        await using var second = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        Assert.False(second.RunsBackend);
        Assert.False(second.RunsRoomService);
        Assert.Equal(first.BackendAddress, second.BackendAddress);
        Assert.Equal(first.RoomServiceAddress, second.RoomServiceAddress);

        // the shared room service really answers
        using var client = new RoomClient();
        var (host, port) = (first.RoomServiceAddress.Split(':')[0], int.Parse(first.RoomServiceAddress.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(client.Connect(host, port));
        // Connect returning true is not yet a connection: the state advances as Service is called,
        // so the loop pumps it for up to ten seconds and leaves the verdict to the assertion after
        // it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (client.State != ClientState.ConnectedToMaster && DateTime.UtcNow < deadline)
        {
            client.Service();
            await Task.Delay(5);
        }

        Assert.Equal(ClientState.ConnectedToMaster, client.State);
    }

    [Fact]
    public async Task Configured_addresses_are_used_as_they_are_and_nothing_is_started()
    {
        // Options() still fills in two free ports, so the false flags below show that a configured
        // address wins even where a service could have been started.
        var options = Options() with { BackendAddress = new Uri("http://127.0.0.1:9/v1/"), RoomServiceAddress = "127.0.0.1:9" };
        await using var services = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        Assert.False(services.RunsBackend);
        Assert.False(services.RunsRoomService);
        Assert.Equal("127.0.0.1:9", services.RoomServiceAddress);
    }

    [Fact]
    public async Task A_default_port_held_by_something_else_moves_the_backend_to_a_free_port()
    {
        var options = Options();
        // The listener takes the port but never answers a request. That sets this case apart from
        // a port held by a running backend, which a second start joins.
        using var squatter = new TcpListener(IPAddress.Loopback, options.BackendPort);
        squatter.Start();
        await using var services = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        Assert.True(services.RunsBackend);
        Assert.NotEqual(options.BackendPort, services.BackendAddress.Port);
    }

    /// <summary>
    /// The row of nulls stands for the default guest account of GameSettings, the other for an
    /// account set by the player.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("guest@lan.example", "135790")]
    public async Task The_embedded_backend_takes_the_guest_account_of_the_games_settings(string? email, string? password)
    {
        var defaults = new GameSettings();
        var settings = defaults with { GuestEmail = email ?? defaults.GuestEmail, GuestPassword = password ?? defaults.GuestPassword };
        // The backend and the game get the same pair from one settings object; the login below
        // succeeds only if both sides agree on it.
        var options = Options() with { GuestEmail = settings.GuestEmail, GuestPassword = settings.GuestPassword };
        await using var services = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        // The scene list is replaced by one scene with a bare object, so the request runs without
        // any of the game's own scenes.
        using var game = GameInstance.StartHeadless(settings with
        {
            BackendAddress = services.BackendAddress,
            Scenes = [new SceneDefinition("Login", _ => new SceneObject("login"))],
        });
        var login = game.FindObject("login")!.AddComponent<Marker>();

        // The path is joined as plain text, which relies on the backend address ending in a slash.
        var answer = game.Run(() => game.Platform.Http.PostForm(login, services.BackendAddress + "api/userlogin",
            [("username", settings.GuestEmail), ("password", settings.GuestPassword)]));
        // The request was made inside Run; the answer is read only after the game has taken a
        // step.
        game.Step();

        Assert.Equal(200, answer.Status);
        Assert.Contains("\"success\":true", answer.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_the_flags_the_fake_provider_prints_the_embedded_backend_checks_social_sign_ins_with_it()
    {
        await using var provider = await FakeSocialProvider.StartAsync();
        var text = provider.SettingsText();
        // The text goes on with flags for a separately run backend, which the game's parser is not
        // meant to get. If the heading's wording changes, IndexOf gives -1 and the range throws.
        var gameSection = text[..text.IndexOf("A backend of its own", StringComparison.Ordinal)];
        // Lines that start with "--" are split at the first space only, so a value containing
        // spaces stays whole, and the shell quotes round it are trimmed off: "--flag 'a b'"
        // becomes "--flag" and "a b".
        var args = gameSection.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .SelectMany(l => l.Split(' ', 2)).Select(a => a.Trim('\''));
        var host = HostOptions.Parse([.. args], out var error);
        Assert.True(host is not null, error);
        var file = Path.Combine(_data.FullName, "settings.json");
        await File.WriteAllTextAsync(file, "{}");
        // The file is an empty object and the environment lookup gives null for every name, so
        // whatever differs from the defaults came from the printed flags.
        var loaded = GameSettingsLoader.Load(file, _ => null, host.SettingFlags);
        Assert.Empty(loaded.Problems);

        var options = Options() with { Social = loaded.Settings.Social };
        await using var services = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        Assert.True(services.RunsBackend);
        using var http = new HttpClient();
        // The form is the same for both providers, "client" included; only the credential differs,
        // so the provider named in a refusal has to follow from the credential.
        async Task<string> SignUpAsync(string clientId, string credential)
        {
            using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["full_name"] = "Taro",
                ["email"] = clientId + "@dohyo.local",
                ["client"] = "face",
                ["client_id"] = clientId,
                ["provider_token"] = credential,
            });
            using var answer = await http.PostAsync(new Uri(services.BackendAddress, "api/social-signup"), form);
            return await answer.Content.ReadAsStringAsync();
        }

        var user = provider.Users[0].Id;
        var now = TimeProvider.System.GetUtcNow();
        Assert.Contains("\"success\":true", await SignUpAsync(user, provider.GoogleToken(user, now)), StringComparison.Ordinal);
        // The same user and e-mail address have just signed up through Google, so this also shows
        // that a repeated sign-up succeeds.
        Assert.Contains("\"success\":true", await SignUpAsync(user, provider.FacebookToken(user)), StringComparison.Ordinal);
        // The user is known by now and the tokens come from the same provider; only the audience
        // or app id is foreign, so the refusal is about which app the token was issued for.
        Assert.Contains("Google could not confirm this sign-in", await SignUpAsync(user, provider.GoogleToken(user, now, audience: "another.apps.test")), StringComparison.Ordinal);
        Assert.Contains("Facebook could not confirm this sign-in", await SignUpAsync(user, provider.FacebookToken(user, appId: "777777")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_backend_served_over_https_is_reached_by_a_game_that_pins_its_certificate_and_by_no_other()
    {
        var options = Options() with { UseTls = true, GuestEmail = "guest@lan.example", GuestPassword = "135790" };
        await using var served = await EmbeddedServices.StartAsync(options, TextWriter.Null);
        Assert.Equal("https", served.BackendAddress.Scheme);
        // 64 hexadecimal digits are 32 bytes; the pattern allows upper case only.
        Assert.Matches("^[0-9A-F]{64}$", served.BackendCertificate);

        // the certificate is kept owner-only next to the backend's data, and the same one comes back on the next start
        var kept = Path.Combine(_data.FullName, "backend", ServeCertificate.FileName);
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the mode must match exactly,
        // so a single group or other bit fails the test.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
        }

        // LoadOrCreate would make a new certificate if it found none, so an equal fingerprint
        // proves that the kept one was loaded.
        using (var again = ServeCertificate.LoadOrCreate(Path.GetDirectoryName(kept)!, _ => { }))
        {
            Assert.Equal(served.BackendCertificate, ServeCertificate.Fingerprint(again));
        }

        // Starts a fresh game for each pin and returns the HTTP status of its login, or 0 when the
        // connection is refused and no status arrives.
        int LogIn(string? pin)
        {
            using var game = GameInstance.StartHeadless(new GameSettings
            {
                BackendAddress = served.BackendAddress,
                BackendCertificate = pin,
                Scenes = [new SceneDefinition("Login", _ => new SceneObject("login"))],
            });
            var login = game.FindObject("login")!.AddComponent<Marker>();
            var answer = game.Run(() => game.Platform.Http.PostForm(login, served.BackendAddress + "api/userlogin",
                [("username", "guest@lan.example"), ("password", "135790")]));
            game.Step();
            return answer.Status;
        }

        Assert.Equal(200, LogIn(served.BackendCertificate));
        Assert.Equal(0, LogIn(null));
        // This pin has the right length and digits but belongs to another certificate, so it fails
        // on the comparison and not on its form.
        Assert.Equal(0, LogIn(new string('A', 64)));

        // a second window on the serving machine finds the https backend through the certificate kept here
        await using var window = await EmbeddedServices.StartAsync(Options() with { BackendPort = options.BackendPort, RoomsPort = options.RoomsPort }, TextWriter.Null);
        // The second start copied just the ports and did not ask for TLS; it shares the data
        // folder because Options() names the same one each time.
        Assert.False(window.RunsBackend);
        Assert.Equal(served.BackendAddress, window.BackendAddress);
        Assert.Equal(served.BackendCertificate, window.BackendCertificate);
    }

    [Fact]
    public void Without_social_settings_the_embedded_backend_takes_no_social_sign_ins_and_the_providers_own_issuers_stay()
    {
        var settings = new Dohyo.BackendServer.Settings.BackendSettings();
        // UseProviders writes into the settings object it is given; with empty social settings the
        // app ids stay empty and the addresses keep the values asserted below.
        EmbeddedServices.UseProviders(settings, new SocialSettings());
        Assert.Equal(("", "", ""), (settings.Facebook.AppId, settings.Facebook.AppToken, settings.Google.ClientId));
        Assert.Equal(new Dohyo.BackendServer.Settings.GoogleSettings().Issuers, settings.Google.Issuers);
        Assert.Equal("https://www.googleapis.com/oauth2/v3/certs", settings.Google.JwksUrl);
        Assert.Equal("https://graph.facebook.com/", settings.Facebook.GraphBaseUrl);
    }

    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        // Binding to port 0 lets the system choose a free port. The socket is closed on return, so
        // the number is only known to have been free at that moment.
        using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>
    /// PostForm takes a component as its first argument; this one has no behaviour of its own.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
