namespace Dohyo.RoomServer;

/// <summary>One connected peer. Its messages are handled one at a time (on its socket's thread over UDP).</summary>
internal sealed class Session(IPeerLink link)
{
    public IPeerLink Link { get; } = link;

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

    public bool Closed => Volatile.Read(ref _closed) != 0;

    /// <summary>True for the one caller that closes the session; disconnects can race between a socket's threads.</summary>
    public bool TryClose() => Interlocked.Exchange(ref _closed, 1) == 0;
}
