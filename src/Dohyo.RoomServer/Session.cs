using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>One connected peer. Its messages are handled on its shard's thread, one at a time.</summary>
internal sealed class Session(NetPeer peer, Shard shard)
{
    public NetPeer Peer { get; } = peer;

    public Shard Shard { get; } = shard;

    /// <summary>Set and cleared under the room's lock; read by the session's own thread.</summary>
    public volatile ServerRoom? Room;

    public int Actor;

    public string NickName = string.Empty;

    public Dictionary<string, object> Properties = new(StringComparer.Ordinal);

    public int SpawnCount;

    public long WindowStart = Environment.TickCount64;

    public int WindowCount;

    private int _closed;

    public bool Closed => Volatile.Read(ref _closed) != 0;

    /// <summary>True for the one caller that closes the session; disconnects can race between a socket's threads.</summary>
    public bool TryClose() => Interlocked.Exchange(ref _closed, 1) == 0;
}
