using System.Net;

namespace Dohyo.RoomServer;

/// <summary>One connected peer. Its messages are handled one at a time (on its socket's thread over UDP).</summary>
internal sealed class Session(IPeerLink link, IPAddress? address, string source)
{
    public IPeerLink Link { get; } = link;

    /// <summary>The peer's address, whose connection count it holds a place in; null for a link inside this process.</summary>
    public IPAddress? Address { get; } = address;

    /// <summary>Where the peer is, as the throttled log names sources.</summary>
    public string Source { get; } = source;

    /// <summary>Set and cleared under the room's lock; read by the session's own thread.</summary>
    public volatile ServerRoom? Room;

    public int Actor;

    public string NickName = string.Empty;

    public Dictionary<string, object> Properties = new(StringComparer.Ordinal);

    public int SpawnCount;

    /// <summary>Start of the current rate window, a timestamp of the service's clock.</summary>
    public long WindowStart;

    public int WindowCount;

    private int _closed;

    private int _overflowed;

    public bool Closed => Volatile.Read(ref _closed) != 0;

    /// <summary>True for the one caller that closes the session; disconnects can race between a socket's threads.</summary>
    public bool TryClose() => Interlocked.Exchange(ref _closed, 1) == 0;

    /// <summary>True for the first send that found the peer's backlog over its bound.</summary>
    public bool TryMarkOverflowed() => Interlocked.Exchange(ref _overflowed, 1) == 0;
}
