using System.Net;
using System.Net.Sockets;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;
using Dohyo.Game;
using Dohyo.RoomServer;
using Microsoft.Extensions.Logging;

namespace Dohyo.Desktop.Services;

/// <summary>
/// The backend and the room service a game talks to. Addresses that are configured are used as
/// they are; otherwise the game looks for services already running on this machine's default
/// loopback ports (a second window joins the first one's) and starts its own when there are
/// none, so one command is a complete game.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    public const int DefaultBackendPort = 5080;
    public const int DefaultRoomsPort = 5055;

    private readonly BackendHost? _backend;
    private readonly RoomServer.RoomServer? _rooms;

    private EmbeddedServices(Uri backendAddress, string roomsAddress, BackendHost? backend, RoomServer.RoomServer? rooms)
    {
        BackendAddress = backendAddress;
        RoomServiceAddress = roomsAddress;
        _backend = backend;
        _rooms = rooms;
    }

    /// <summary>Base address of the backend, ending in "v1/".</summary>
    public Uri BackendAddress { get; }

    /// <summary>The room service as "host:port".</summary>
    public string RoomServiceAddress { get; }

    public bool RunsBackend => _backend is not null;

    public bool RunsRoomService => _rooms is not null;

    public static async Task<EmbeddedServices> StartAsync(EmbeddedServiceOptions options, TextWriter log, CancellationToken cancellationToken = default)
    {
        BackendHost? backend = null;
        RoomServer.RoomServer? rooms = null;
        try
        {
            Uri backendAddress;
            if (options.BackendAddress is { } configured)
            {
                backendAddress = configured;
                log.WriteLine($"services: backend at {backendAddress}");
            }
            else if (await AnswersHealthAsync(options.BackendPort, cancellationToken).ConfigureAwait(false) is { } running)
            {
                backendAddress = running;
                log.WriteLine($"services: using the backend already running at {backendAddress}");
            }
            else
            {
                backend = await StartBackendAsync(options, log, cancellationToken).ConfigureAwait(false);
                backendAddress = backend.BaseAddress;
                log.WriteLine($"services: started the backend at {backendAddress} (data in {Path.Combine(options.DataFolder, "backend")})");
            }

            string roomsAddress;
            if (options.RoomServiceAddress is { Length: > 0 } room)
            {
                roomsAddress = room;
                log.WriteLine($"services: room service at {roomsAddress}");
            }
            else if (TryStartRooms(options.RoomsPort, out rooms) is { } started)
            {
                roomsAddress = started;
                log.WriteLine($"services: started the room service at {roomsAddress}");
            }
            else
            {
                // the port is taken: on loopback that is another window's room service
                roomsAddress = $"127.0.0.1:{options.RoomsPort}";
                log.WriteLine($"services: using the room service already running at {roomsAddress}");
            }

            return new EmbeddedServices(backendAddress, roomsAddress, backend, rooms);
        }
        catch
        {
            rooms?.Dispose();
            if (backend is not null)
            {
                await backend.DisposeAsync().ConfigureAwait(false);
            }

            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _rooms?.Dispose();
        if (_backend is not null)
        {
            await _backend.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static async Task<BackendHost> StartBackendAsync(EmbeddedServiceOptions options, TextWriter log, CancellationToken cancellationToken)
    {
        var settings = new BackendSettings
        {
            DataDirectory = Path.Combine(options.DataFolder, "backend"),
            Urls = $"http://127.0.0.1:{options.BackendPort}",
        };
        settings.Guest.Email = options.GuestEmail ?? settings.Guest.Email;
        settings.Guest.Password = options.GuestPassword ?? settings.Guest.Password;
        if (options.Social is { } social)
        {
            UseProviders(settings, social);
        }

        try
        {
            return await BackendHost.StartAsync(settings, logging: Quiet, cancellationToken: cancellationToken).ConfigureAwait(false);
        }
        catch (IOException error)
        {
            // the default port is held by something that is not our backend: take any free one
            log.WriteLine($"services: port {options.BackendPort} is taken ({error.Message}); the backend takes a free port");
            settings.Urls = "http://127.0.0.1:0";
            return await BackendHost.StartAsync(settings, logging: Quiet, cancellationToken: cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The backend checks sign-ins with the providers the game signs in with: the first provider's app and graph, the
    /// second's client id, issuer (its authority, unless that is the provider's own, whose two spellings the backend
    /// knows) and key set.
    /// </summary>
    internal static void UseProviders(BackendSettings settings, SocialSettings social)
    {
        settings.Facebook.AppId = social.FacebookAppId;
        settings.Facebook.AppToken = social.FacebookAppToken;
        settings.Facebook.GraphBaseUrl = social.FacebookGraphAddress.AbsoluteUri;
        settings.Google.ClientId = social.GoogleWebClientId;
        settings.Google.JwksUrl = social.GoogleKeysAddress.AbsoluteUri;
        if (social.GoogleAuthority != new SocialSettings().GoogleAuthority)
        {
            settings.Google.Issuers = [social.GoogleAuthority.AbsoluteUri.TrimEnd('/')];
        }
    }

    private static void Quiet(ILoggingBuilder logging) => logging.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole();

    private static string? TryStartRooms(int port, out RoomServer.RoomServer? server)
    {
        server = null;
        if (!UdpPortIsFree(port))
        {
            return null;
        }

        var candidate = new RoomServer.RoomServer(new RoomServerSettings { ListenAddress = "127.0.0.1", Port = port, Shards = 1 });
        try
        {
            candidate.Start();
        }
        catch (InvalidOperationException)
        {
            candidate.Dispose();
            return null;
        }

        server = candidate;
        return $"127.0.0.1:{candidate.Port}";
    }

    private static bool UdpPortIsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static async Task<Uri?> AnswersHealthAsync(int port, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var root = new Uri($"http://127.0.0.1:{port}/");
        try
        {
            using var answer = await http.GetAsync(new Uri(root, "health"), cancellationToken).ConfigureAwait(false);
            return answer.IsSuccessStatusCode ? new Uri(root, "v1/") : null;
        }
        catch (HttpRequestException)
        {
            return null;
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return null;
        }
    }
}
