using System.Diagnostics;
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

/// <summary>A room server on 127.0.0.1 and the clients that talk to it over real UDP.</summary>
internal sealed class Loopback : IDisposable
{
    private readonly List<Peer> _peers = [];
    private readonly TimeProvider? _clientTime;

    public Loopback(RoomServerSettings? settings = null, TimeProvider? time = null, Func<AuthenticationRequest, bool>? authenticate = null)
    {
        Server = new RoomServer.RoomServer(settings ?? new RoomServerSettings { Shards = 2 }, time, authenticate);
        Server.Start();
        _clientTime = time;
    }

    public RoomServer.RoomServer Server { get; }

    public int Port => Server.Port;

    /// <summary>A client that has not connected yet.</summary>
    public Peer NewPeer(string nickName)
    {
        var client = new RoomClient(_clientTime) { NickName = nickName };
        var peer = new Peer(client);
        _peers.Add(peer);
        return peer;
    }

    public Peer Connect(string nickName)
    {
        var peer = NewPeer(nickName);
        Assert.True(peer.Client.Connect("127.0.0.1", Port));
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

    /// <summary>Services every client until the condition holds; fails after the time-out.</summary>
    public void WaitUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"timed out waiting until {what}");
            }

            foreach (var p in _peers)
            {
                p.Client.Service();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Services every client for a while, for checks that something does not arrive.</summary>
    public void Settle(double seconds = 0.3)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in _peers)
            {
                p.Client.Service();
            }

            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var p in _peers)
        {
            p.Client.Dispose();
        }

        Server.Dispose();
    }
}
