using System.Net;
using Dohyo.Game;

namespace Dohyo.Desktop.Services;

/// <summary>Where the game's services are, or where the embedded ones keep their data.</summary>
public sealed record EmbeddedServiceOptions
{
    /// <summary>The user's data folder; the embedded backend keeps its database under "backend".</summary>
    public required string DataFolder { get; init; }

    /// <summary>A backend to use instead of the embedded one (base address ending in "v1/").</summary>
    public Uri? BackendAddress { get; init; }

    /// <summary>A room service ("host:port") to use instead of the embedded one.</summary>
    public string? RoomServiceAddress { get; init; }

    /// <summary>The guest account the embedded backend seeds: the game's own guest settings, so guest log-in works.</summary>
    public string? GuestEmail { get; init; }

    /// <summary>Six decimal digits; never logged.</summary>
    public string? GuestPassword { get; init; }

    /// <summary>The game's social settings: the embedded backend checks sign-ins with the providers they name.</summary>
    public SocialSettings? Social { get; init; }

    /// <summary>
    /// Where the embedded services listen: this machine only (the default), or an address of it that other machines
    /// reach ("0.0.0.0" for all of them), for <c>dohyo serve</c>.
    /// </summary>
    public string ListenAddress { get; init; } = "127.0.0.1";

    /// <summary>
    /// The backend speaks https with the certificate of <see cref="ServeCertificate"/>: always when it listens beyond
    /// this machine (null), or as set.
    /// </summary>
    public bool? UseTls { get; init; }

    /// <summary>Whether the backend this game starts speaks https.</summary>
    public bool Tls => UseTls ?? !IPAddress.TryParse(ListenAddress, out var address) || !IPAddress.IsLoopback(address);

    public int BackendPort { get; init; } = EmbeddedServices.DefaultBackendPort;

    public int RoomsPort { get; init; } = EmbeddedServices.DefaultRoomsPort;
}
