using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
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

    private EmbeddedServices(Uri backendAddress, string roomsAddress, BackendHost? backend, RoomServer.RoomServer? rooms, string? certificate)
    {
        BackendAddress = backendAddress;
        RoomServiceAddress = roomsAddress;
        BackendCertificate = certificate;
        _backend = backend;
        _rooms = rooms;
    }

    /// <summary>Base address of the backend, ending in "v1/".</summary>
    public Uri BackendAddress { get; }

    /// <summary>The room service as "host:port".</summary>
    public string RoomServiceAddress { get; }

    /// <summary>The fingerprint of the backend's own certificate, when the backend here speaks https with one; a game on this machine pins it.</summary>
    public string? BackendCertificate { get; }

    public bool RunsBackend => _backend is not null;

    public bool RunsRoomService => _rooms is not null;

    public static async Task<EmbeddedServices> StartAsync(EmbeddedServiceOptions options, TextWriter log, CancellationToken cancellationToken = default)
    {
        BackendHost? backend = null;
        RoomServer.RoomServer? rooms = null;
        string? certificate = null;
        try
        {
            Uri backendAddress;
            var backendData = Path.Combine(options.DataFolder, "backend");
            if (options.BackendAddress is { } configured)
            {
                backendAddress = configured;
                log.WriteLine($"services: backend at {backendAddress}");
            }
            else if (await AnswersHealthAsync(options.BackendPort, null, cancellationToken).ConfigureAwait(false) is { } running)
            {
                backendAddress = running;
                log.WriteLine($"services: using the backend already running at {backendAddress}");
            }
            else if (KeptFingerprint(backendData) is { } kept
                && await AnswersHealthAsync(options.BackendPort, kept, cancellationToken).ConfigureAwait(false) is { } served)
            {
                // dohyo serve on this machine speaks https with the certificate it keeps here
                backendAddress = served;
                certificate = kept;
                log.WriteLine($"services: using the backend already running at {backendAddress} (its own certificate)");
            }
            else
            {
                X509Certificate2? tls = options.Tls ? ServeCertificate.LoadOrCreate(backendData, log.WriteLine) : null;
                certificate = tls is null ? null : ServeCertificate.Fingerprint(tls);
                backend = await StartBackendAsync(options, tls, log, cancellationToken).ConfigureAwait(false);
                backendAddress = OnThisMachine(backend.BaseAddress);
                log.WriteLine($"services: started the backend at {backend.BaseAddress} (data in {backendData})");
            }

            string roomsAddress;
            if (options.RoomServiceAddress is { Length: > 0 } room)
            {
                roomsAddress = room;
                log.WriteLine($"services: room service at {roomsAddress}");
            }
            else if (TryStartRooms(options.ListenAddress, options.RoomsPort, out rooms) is { } started)
            {
                roomsAddress = $"127.0.0.1:{started}";
                log.WriteLine($"services: started the room service at {options.ListenAddress}:{started}");
            }
            else
            {
                // the port is taken: on loopback that is another window's room service
                roomsAddress = $"127.0.0.1:{options.RoomsPort}";
                log.WriteLine($"services: using the room service already running at {roomsAddress}");
            }

            return new EmbeddedServices(backendAddress, roomsAddress, backend, rooms, certificate);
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

    private static async Task<BackendHost> StartBackendAsync(EmbeddedServiceOptions options, X509Certificate2? tls, TextWriter log, CancellationToken cancellationToken)
    {
        var scheme = tls is null ? "http" : "https";
        var settings = new BackendSettings
        {
            DataDirectory = Path.Combine(options.DataFolder, "backend"),
            Urls = $"{scheme}://{options.ListenAddress}:{options.BackendPort}",
        };
        settings.Guest.Email = options.GuestEmail ?? settings.Guest.Email;
        settings.Guest.Password = options.GuestPassword ?? settings.Guest.Password;
        if (options.Social is { } social)
        {
            UseProviders(settings, social);
        }

        try
        {
            return await BackendHost.StartAsync(settings, logging: Quiet, certificate: tls, cancellationToken: cancellationToken).ConfigureAwait(false);
        }
        catch (IOException error)
        {
            // the default port is held by something that is not our backend: take any free one
            log.WriteLine($"services: port {options.BackendPort} is taken ({error.Message}); the backend takes a free port");
            settings.Urls = $"{scheme}://{options.ListenAddress}:0";
            return await BackendHost.StartAsync(settings, logging: Quiet, certificate: tls, cancellationToken: cancellationToken).ConfigureAwait(false);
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

    /// <summary>The fingerprint of the certificate serve keeps in the backend's data folder, if there is one.</summary>
    private static string? KeptFingerprint(string backendData)
    {
        var path = Path.Combine(backendData, ServeCertificate.FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var kept = X509CertificateLoader.LoadPkcs12FromFile(path, null);
            return ServeCertificate.Fingerprint(kept);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    private static SocketsHttpHandler Pinned(string fingerprint)
    {
        var pin = Convert.FromHexString(fingerprint);
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
            certificate is not null && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), pin);
        return handler;
    }

    /// <summary>The address a game on this machine uses for a backend listening on all of the machine's addresses.</summary>
    private static Uri OnThisMachine(Uri address) =>
        address.Host is "0.0.0.0" or "[::]" ? new UriBuilder(address) { Host = "127.0.0.1" }.Uri : address;

    private static void Quiet(ILoggingBuilder logging) => logging.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole();

    /// <summary>The port of the room service started on <paramref name="listen"/>, or null when the port is taken.</summary>
    private static int? TryStartRooms(string listen, int port, out RoomServer.RoomServer? server)
    {
        server = null;
        if (!UdpPortIsFree(IPAddress.Parse(listen), port))
        {
            return null;
        }

        var candidate = new RoomServer.RoomServer(new RoomServerSettings { ListenAddress = listen, Port = port, Shards = 1 });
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
        return candidate.Port;
    }

    private static bool UdpPortIsFree(IPAddress address, int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>A backend on this machine's port: plain http, or (with <paramref name="fingerprint"/>) https with that certificate.</summary>
    private static async Task<Uri?> AnswersHealthAsync(int port, string? fingerprint, CancellationToken cancellationToken)
    {
        using var transport = fingerprint is null ? null : Pinned(fingerprint);
        using var http = transport is null ? new HttpClient() : new HttpClient(transport, disposeHandler: false);
        http.Timeout = TimeSpan.FromSeconds(1);
        var root = new Uri($"{(fingerprint is null ? "http" : "https")}://127.0.0.1:{port}/");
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
