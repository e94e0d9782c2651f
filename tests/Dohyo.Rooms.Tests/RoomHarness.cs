namespace Dohyo.Rooms.Tests;

/// <summary>
/// A room service and the clients that talk to it: over real UDP (<see cref="Loopback"/>) or in this process on a
/// fake clock (<see cref="InProcessRooms"/>). Test bodies written against this run on both.
/// </summary>
internal abstract class RoomHarness : IDisposable
{
    private readonly List<Peer> _peers = [];

    /// <summary>The clock the clients run on (null: the system clock).</summary>
    protected abstract TimeProvider? ClientTime { get; }

    public abstract double ServerTime { get; }

    public abstract int RoomCount { get; }

    public abstract int PeerCount { get; }

    public abstract Action<string>? Log { get; set; }

    protected IReadOnlyList<Peer> Peers => _peers;

    /// <summary>Starts connecting a client to the service.</summary>
    public abstract bool ConnectClient(RoomClient client);

    /// <summary>Stops the service while its clients are connected.</summary>
    public abstract void StopService();

    /// <summary>Services every client until the condition holds; fails after the time-out.</summary>
    public abstract void WaitUntil(Func<bool> condition, string what, double timeoutSeconds = 30);

    /// <summary>Services every client for a while, for checks that something does not arrive.</summary>
    public abstract void Settle(double seconds = 0.3);

    /// <summary>A client that has not connected yet.</summary>
    public Peer NewPeer(string nickName)
    {
        var peer = new Peer(new RoomClient(ClientTime) { NickName = nickName });
        _peers.Add(peer);
        return peer;
    }

    public Peer Connect(string nickName)
    {
        var peer = NewPeer(nickName);
        Assert.True(ConnectClient(peer.Client));
        WaitUntil(() => peer.Events.Has("connected"), $"{nickName} connects");
        return peer;
    }

    public Peer CreateRoom(string nickName, string room, RoomOptions? options = null)
    {
        var peer = Connect(nickName);
        Assert.True(peer.Client.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 4 }));
        WaitUntil(() => peer.Client.InRoom, $"{nickName} creates {room}");
        return peer;
    }

    public Peer JoinRoom(string nickName, string room)
    {
        var peer = Connect(nickName);
        Assert.True(peer.Client.JoinRoom(room));
        WaitUntil(() => peer.Client.InRoom, $"{nickName} joins {room}");
        return peer;
    }

    public virtual void Dispose()
    {
        foreach (var p in _peers)
        {
            p.Client.Dispose();
        }
    }
}
