/*
 * Starts a fresh room server for each test and connects clients to it through `Wire` or `LiteNet`,
 * sometimes with a `LossyRelay` between. Each client has a `Log` that records its callbacks, and
 * the assertions compare what the logs hold. Nothing services the clients in the background: the
 * tests queue work and then call `Until`, which services every client in turn until a condition
 * holds or time runs out. `Meet` brings two clients into one room before traffic starts.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Dohyo.Bench.Rooms;
using Dohyo.Rooms;
using Dohyo.RoomServer;

namespace Dohyo.Bench.Tests;

/// <summary>
/// The load generator's transport against the real room server, next to clients on LiteNetLib's own manager: if it
/// spoke the protocol wrong, the benchmark would measure something other than the service.
/// </summary>
public sealed class WireTransportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so rooms and players don't leak from
    /// one test into another.
    /// </summary>
    private readonly RoomServer.RoomServer _server = new(new RoomServerSettings { Shards = 2, MaxMessagesPerSecond = 10_000 });
    private readonly List<(RoomClient Client, Log Log)> _clients = [];

    public WireTransportTests() => _server.Start();

    [Fact]
    public void A_wire_client_and_a_LiteNetLib_client_play_in_one_room()
    {
        var (wire, wireLog) = Wire(new IPEndPoint(IPAddress.Loopback, _server.Port));
        var (lite, liteLog) = LiteNet();
        Meet(wire, lite, "shared");

        var wireView = wire.Spawn("NetFighter 01", new Vector3(1, 2, 3), Quaternion.Identity)!.ViewId;
        var liteView = lite.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;
        // The calls below address these views by id, so both logs must show the other side's spawn
        // before any stream or remote call is sent.
        Until(() => liteLog.Spawns.Contains(wireView) && wireLog.Spawns.Contains(liteView), "each sees the other's spawn");

        // Streams are sequenced, not reliable: keep sending until one arrives, both ways.
        byte[] fromWire = [1, 2, 3, 4, 5];
        byte[] fromLite = [9, 8, 7];
        Until(() =>
        {
            wire.SendSync(wireView, 0, fromWire);
            lite.SendSync(liteView, 1, fromLite);
            // Repeated sends may leave several equal entries in a log, so this looks for any match
            // instead of counting them. The view id shows which client sent it.
            return liteLog.Syncs.Exists(s => s.View == wireView && s.Payload.SequenceEqual(fromWire))
                && wireLog.Syncs.Exists(s => s.View == liteView && s.Payload.SequenceEqual(fromLite));
        }, "sync streams cross");

        // With `RpcTarget.Others` a caller doesn't receive its own call, so each log should hold
        // just the one from the other client.
        Assert.True(lite.SendRemoteCall(liteView, "Hit", RpcTarget.Others, 42L, "left hook"));
        Assert.True(wire.SendRemoteCall(wireView, "Block", RpcTarget.Others, true));
        Until(() => wireLog.Calls.Count == 1 && liteLog.Calls.Count == 1, "remote calls cross");
        Assert.Equal("Hit", wireLog.Calls[0].Method);
        // The arguments are compared as boxed objects, so the type has to survive the trip too: a
        // 42 that came back as an int would not equal 42L.
        Assert.Equal([42L, "left hook"], wireLog.Calls[0].Arguments);
        Assert.Equal("Block", liteLog.Calls[0].Method);
        Assert.Equal([true], liteLog.Calls[0].Arguments);

        var watch = Stopwatch.StartNew();
        wire.Disconnect();
        Until(() => liteLog.PlayersLeft == 1, "the other player sees the wire client leave");
        // The wait above would accept up to 10 seconds; this tighter limit is what tells an
        // announced leave from one discovered later.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4), "a disconnect is announced at once, not found by a time-out");
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, wireLog.Disconnected);
    }

    [Fact]
    public void Reliable_traffic_survives_loss_and_reordering_whole_and_in_order()
    {
        // The relay is disposed when the method returns, before the class's own `Dispose` reaches
        // the clients, so the wire client has lost its path to the server by then.
        using var relay = new LossyRelay(_server.Port, drop: 0.2, hold: 0.2, seed: 7);
        var (wire, wireLog) = Wire(relay.EndPoint);
        var (lite, liteLog) = LiteNet();
        // The wire client is the joiner here, so connecting, joining and learning the player list
        // already go through the loss.
        Meet(lite, wire, "lossy");
        var wireView = wire.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;
        var liteView = lite.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;

        // More than a window of 64 at once each way, so sends also wait behind the window.
        const int Calls = 300;
        for (var i = 0; i < Calls; i++)
        {
            Assert.True(wire.SendRemoteCall(wireView, "Count", RpcTarget.Others, (long)i));
            Assert.True(lite.SendRemoteCall(liteView, "Count", RpcTarget.Others, (long)i));
        }

        // A message larger than one packet comes from the server in fragments, some of them lost on the way.
        var properties = Enumerable.Range(0, 20).ToDictionary(i => $"key{i}", i => (object?)new string((char)('a' + i), 200));
        Assert.True(lite.SetRoomCustomProperties(properties));

        // Using >= lets the wait end even if a call was delivered twice. The sequence checks below
        // then catch it: 0, 1, 1, 2 differs from the expected order at the third item.
        Until(() => wireLog.Calls.Count >= Calls && liteLog.Calls.Count >= Calls && wireLog.RoomProperties.Count > 0,
            "every call and the large update arrive", timeoutSeconds: 30);
        // Cast to long before boxing, because the calls were sent with long arguments and a boxed
        // int would not compare equal.
        var expected = Enumerable.Range(0, Calls).Select(i => (object?)(long)i);
        Assert.Equal(expected, wireLog.Calls.Select(c => c.Arguments[0]));
        Assert.Equal(expected, liteLog.Calls.Select(c => c.Arguments[0]));
        // The first update recorded must already hold all 20 keys, so a message put together from
        // only some of its fragments would fail here.
        Assert.Equal(properties, wireLog.RoomProperties[0]);
        // how many datagrams cross depends on how the transports batch them on a busy machine, so this asks only
        // that the relay really lost and reordered some, which the checks above then prove were recovered
        Assert.True(relay.Dropped > 0 && relay.Reordered > 0, $"the relay lost {relay.Dropped} and reordered {relay.Reordered}");
    }

    [Fact]
    public void A_refused_client_hears_the_same_reason_as_a_LiteNetLib_client()
    {
        var (wire, wireLog) = Wire(new IPEndPoint(IPAddress.Loopback, _server.Port), appKey: "someone else's game");
        var (lite, liteLog) = LiteNet(appKey: "someone else's game");
        Until(() => wireLog.Disconnected is not null && liteLog.Disconnected is not null, "both are refused");
        Assert.False(wireLog.Connected);
        // Rules out `None` first, since the comparison on the next line would also pass if both
        // clients reported no real cause.
        Assert.NotEqual(DisconnectCause.None, liteLog.Disconnected);
        Assert.Equal(liteLog.Disconnected, wireLog.Disconnected);
        Assert.Equal(ClientState.Disconnected, wire.State);
        _ = lite;
    }

    [Fact]
    public void A_server_that_falls_silent_times_the_client_out()
    {
        // `NextDouble` is at least 0, so a share of 0 drops and holds nothing. The relay passes
        // everything through until `Cut`, and the seed has no influence.
        using var relay = new LossyRelay(_server.Port, drop: 0, hold: 0, seed: 1);
        var (wire, wireLog) = Wire(relay.EndPoint, disconnectTimeoutMs: 600);
        Until(() => wireLog.Connected, "the wire client connects");
        Assert.True(wire.CreateRoom("quiet"));
        // The client is in a room before the line is cut, so the time-out is tested on a working
        // session and not on a failed connection attempt.
        Until(() => wire.InRoom, "the wire client creates a room");

        relay.Cut();
        Until(() => wireLog.Disconnected is not null, "the client notices the silence");
        Assert.Equal(DisconnectCause.Timeout, wireLog.Disconnected);
    }

    public void Dispose()
    {
        // Clients go before the server, so they are closed while it is still there.
        foreach (var (client, _) in _clients)
        {
            client.Dispose();
        }

        _server.Dispose();
    }

    /// <summary>One client creates a room of two, the other joins it, and each sees the other.</summary>
    private void Meet(RoomClient creator, RoomClient joiner, string room)
    {
        // Each step waits for the one before: a room can be requested only after both clients are
        // connected, and the joiner asks for it only once the creator is inside, when the room
        // surely exists.
        Until(() => creator.State == ClientState.ConnectedToMaster && joiner.State == ClientState.ConnectedToMaster, "both connect");
        Assert.True(creator.CreateRoom(room, new RoomOptions { MaxPlayers = 2 }));
        Until(() => creator.InRoom, $"{creator.NickName} creates {room}");
        Assert.True(joiner.JoinRoom(room));
        Until(() => joiner.InRoom && creator.PlayerList.Count == 2 && joiner.PlayerList.Count == 2, $"{joiner.NickName} joins and both see two players");
    }

    private (RoomClient Client, Log Log) Wire(IPEndPoint server, string appKey = "dohyo", int disconnectTimeoutMs = 5000)
    {
        // The client is registered with its log before it connects, so no early callback is missed
        // and `Until` already services it.
        var entry = Add(appKey);
        Assert.True(entry.Client.Connect(new WireTransport(server, disconnectTimeoutMs)));
        return entry;
    }

    private (RoomClient Client, Log Log) LiteNet(string appKey = "dohyo")
    {
        var entry = Add(appKey);
        Assert.True(entry.Client.Connect("127.0.0.1", _server.Port));
        return entry;
    }

    private (RoomClient Client, Log Log) Add(string appKey)
    {
        // The count is read before the client is added, so the first one is "player 1"; the
        // nicknames appear in the time-out messages of `Meet`.
        var client = new RoomClient { AppKey = appKey, NickName = $"player {_clients.Count + 1}" };
        var log = new Log();
        client.AddCallbackTarget(log);
        _clients.Add((client, log));
        return (client, log);
    }

    /// <summary>Services every client (the wire transport sends what is queued on its flush) until the condition holds.</summary>
    private void Until(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the clock, so a result that arrives in the last round of
        // servicing still counts. A condition that already holds returns without servicing anyone.
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < timeoutSeconds, $"timed out waiting until {what}");
            foreach (var (client, _) in _clients)
            {
                client.Service();
            }

            Thread.Sleep(1);
        }
    }

    private sealed class Log : IRoomCallbacks
    {
        public bool Connected { get; private set; }

        /// <summary>
        /// Null means no disconnect was reported yet, which keeps that case apart from a reported
        /// `DisconnectCause.None`.
        /// </summary>
        public DisconnectCause? Disconnected { get; private set; }

        public int PlayersLeft { get; private set; }

        public List<int> Spawns { get; } = [];

        public List<RemoteCall> Calls { get; } = [];

        public List<(int View, byte[] Payload)> Syncs { get; } = [];

        public List<Dictionary<string, object?>> RoomProperties { get; } = [];

        public void OnConnectedToMaster() => Connected = true;

        public void OnDisconnected(DisconnectCause cause) => Disconnected = cause;

        public void OnPlayerLeftRoom(Player otherPlayer) => PlayersLeft++;

        public void OnSpawned(SpawnInfo spawn) => Spawns.Add(spawn.ViewId);

        public void OnRemoteCall(RemoteCall call) => Calls.Add(call);

        /// <summary>
        /// A span can't be kept in a list and is only valid during the call, so the payload is
        /// copied into an array of its own.
        /// </summary>
        public void OnSync(int viewId, byte stream, ReadOnlySpan<byte> payload) => Syncs.Add((viewId, payload.ToArray()));

        /// <summary>
        /// Stores a copy, so a later change to the dictionary passed in can't alter what was
        /// recorded.
        /// </summary>
        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged) =>
            RoomProperties.Add(new Dictionary<string, object?>(propertiesThatChanged));
    }
}
