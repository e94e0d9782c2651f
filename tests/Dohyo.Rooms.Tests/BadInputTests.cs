/*
 * Sends a running server input it must refuse, and checks both the refusal and what it leaves
 * untouched. RawPeer writes plain bytes or hand-picked requests, while the other peers are full
 * clients from the Loopback harness whose event logs show what fellow players notice. Undecodable
 * bytes and too many messages cost the sender its connection; a well-formed request without the
 * right to it gets an ErrorEvent and the peer stays. Actor numbers follow join order: a room's
 * creator is 1, the next peer 2.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Dohyo.Rooms.Protocol;
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

public class BadInputTests
{
    /// <summary>
    /// The flood test passes the limit of 100 messages a second with 150 sends; the other tests
    /// send far fewer and stay clear of it.
    /// </summary>
    private static readonly RoomServerSettings _settings = new() { Shards = 2, MaxMessagesPerSecond = 100 };

    /// <summary>
    /// Some rows are valid encodings that are then cut short, extended or built too large, such as
    /// the join request kept to its first 9 bytes; the rest are hand-written bytes. The text ends
    /// up in the failure message.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "unknown op code", [200, 0x90] },
        { "garbage after a known op code", [(byte)OpCode.CreateRoom, 0xc1, 0xc1, 0xff] },
        { "truncated request", Wire.EncodeToArray(new JoinRoomRequest("room", "nick", new() { ["k"] = 1 }))[..9] },
        { "trailing bytes", [.. Wire.EncodeToArray(new SetRoomPropertiesRequest([])), 0x01] },
        { "string over the limit", Wire.EncodeToArray(new JoinRoomRequest(new string('x', 1000), "n", [])) },
        { "message over the size limit", Wire.EncodeToArray(new SetRoomPropertiesRequest(new() { ["k"] = new byte[9000] })) },
        { "too many properties in one change", Wire.EncodeToArray(new SetRoomPropertiesRequest(
            Enumerable.Range(0, 100).ToDictionary(i => $"k{i}", i => (object?)i))) },
        { "unknown value tag", [(byte)OpCode.SetRoomProperties, 0x81, 0xa1, (byte)'k', 0x63, 0x00] },
        { "unknown call target", [(byte)OpCode.Call, 0x01, 0xa1, (byte)'M', 0x09, 0x90] },
        { "wrong field type", [(byte)OpCode.SetPlayerProperties, 0xa1, (byte)'x', 0x80] },
        { "truncated stream packet", [(byte)OpCode.SyncEvent, 1, 0] },
        { "huge array header", [(byte)OpCode.Spawn, 0x01, 0xa1, (byte)'t', 0, 0, 0, 0, 0, 0, 0, 0xdd, 0x7f, 0xff, 0xff, 0xff] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_message_that_does_not_decode_disconnects_that_peer_only(string what, byte[] data)
    {
        using var net = new Loopback(_settings);
        var faults = new ConcurrentQueue<string>();
        net.Server.Log = faults.Enqueue;
        var (calm1, calm2) = CalmPair(net);
        var host = net.CreateRoom("host", "victim-room");
        var raw = RawPeer.Connect(net.Port);
        // Raw joins second and so becomes actor 2, the number in the leave event awaited below.
        // Waiting for Joined makes sure the bad bytes come from a peer already in a room.
        raw.Send(new JoinRoomRequest("victim-room", "raw", []));
        raw.WaitFor(OpCode.Joined);

        raw.SendBytes(data);
        raw.Until(() => raw.IsDisconnected, $"the server drops the peer that sent {what}");

        Assert.Equal(DisconnectCause.InvalidMessage, raw.DisconnectReason!.Value.Cause);
        Assert.DoesNotContain(faults, f => f.Contains("unexpected", StringComparison.Ordinal));
        net.WaitUntil(() => host.Events.Has("player left:2"), "the victim's room sees it leave");
        AssertStillServes(net, calm1, calm2);
    }

    /// <summary>
    /// Maps a case name to the request, the op code the error must echo and the expected error
    /// code. The ids fit the room the test sets up: the host is actor 1 and owns view 1001, raw is
    /// actor 2, and no actor 99 or view 7001 exists. So despawning 1001 gives NotOwner, while
    /// calling 7001 gives UnknownView.
    /// </summary>
    private static readonly Dictionary<string, (Func<IWireMessage> Request, OpCode Op, RoomErrorCode Code)> _refusedRequests = new()
    {
        ["joining a second room"] = (() => new CreateRoomRequest("second", 2, true, true, [], [], "raw", []), OpCode.CreateRoom, RoomErrorCode.AlreadyInRoom),
        ["properties of a spoofed actor"] = (() => new SetPlayerPropertiesRequest(99, new() { ["Health"] = 0 }), OpCode.SetPlayerProperties, RoomErrorCode.UnknownPlayer),
        ["a spawn in another owner's range"] = (() => new SpawnRequest(1001, "t", Vector3.Zero, Quaternion.Identity, []), OpCode.Spawn, RoomErrorCode.NotOwner),
        ["a spawn at a scene view id"] = (() => new SpawnRequest(5, "t", Vector3.Zero, Quaternion.Identity, []), OpCode.Spawn, RoomErrorCode.NotOwner),
        ["a call to a view that does not exist"] = (() => new CallRequest(7001, "M", RpcTarget.Others, []), OpCode.Call, RoomErrorCode.UnknownView),
        ["a call to view 0"] = (() => new CallRequest(0, "M", RpcTarget.Others, []), OpCode.Call, RoomErrorCode.UnknownView),
        ["despawning someone else's view"] = (() => new DespawnRequest(1001), OpCode.Despawn, RoomErrorCode.NotOwner),
        ["a scene load from a peer that is not master"] = (() => new LoadLevelRequest("x"), OpCode.LoadLevel, RoomErrorCode.NotMasterClient),
        ["an event op code as a request"] = (() => new LeftEvent(), OpCode.Left, RoomErrorCode.InvalidOperation),
    };

    public static TheoryData<string> Refused => [.. _refusedRequests.Keys];

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_request_the_peer_has_no_right_to_gets_a_clear_error_and_changes_nothing(string what)
    {
        using var net = new Loopback(_settings);
        var host = net.CreateRoom("host", "room");
        host.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity);
        var raw = RawPeer.Connect(net.Port);
        raw.Send(new JoinRoomRequest("room", "raw", []));
        raw.WaitFor(OpCode.Joined);
        // The host must have logged raw's arrival before the clear, or that entry could turn up
        // later and fail the check for an empty log.
        net.WaitUntil(() => host.Client.PlayerList.Count == 2, "host sees raw");
        host.Events.Log.Clear();

        var (request, op, expected) = _refusedRequests[what];
        raw.Send(request());
        var error = (ErrorEvent)raw.WaitFor(OpCode.Error);

        Assert.Equal((op, expected), (error.RequestOp, error.Code));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
        Assert.False(raw.IsDisconnected);
        // Gives a wrongly relayed event time to reach the host; an empty log checked at once would
        // prove little.
        net.Settle(0.1);
        Assert.Empty(host.Events.Log);
        Assert.Equal(1, net.Server.RoomCount);
        Assert.True(host.Client.IsMine(1001));
    }

    [Fact]
    public void Operations_outside_a_room_are_refused()
    {
        using var net = new Loopback(_settings);
        var raw = RawPeer.Connect(net.Port);

        raw.Send(new SetRoomPropertiesRequest(new() { ["k"] = 1 }));
        var error = (ErrorEvent)raw.WaitFor(OpCode.Error);

        Assert.Equal(RoomErrorCode.NotInRoom, error.Code);
    }

    [Fact]
    public void A_property_flood_stops_at_the_table_limit_and_the_table_keeps_its_last_good_state()
    {
        using var net = new Loopback(_settings with { MaxProperties = 8 });
        var host = net.CreateRoom("host", "room");
        var guest = net.JoinRoom("guest", "room");

        // Writes k0 to k3, k4 to k7, then k8 to k11. The first two fill the table to exactly 8;
        // the third would make 12 and is refused whole, so no part of it is kept.
        for (var i = 0; i < 3; i++)
        {
            guest.Client.SetRoomCustomProperties(Enumerable.Range(i * 4, 4).ToDictionary(k => $"k{k}", k => (object?)k));
        }

        net.WaitUntil(() => guest.Events.Failures.Contains(RoomErrorCode.LimitExceeded), "the third write is refused");
        net.WaitUntil(() => host.Events.RoomProperties.Count == 2, "two writes reach the host");
        net.Settle(0.1);
        Assert.Equal(8, host.Client.CurrentRoom!.CustomProperties.Count);
        Assert.Equal(2, host.Events.RoomProperties.Count);

        var late = net.JoinRoom("late", "room");
        Assert.Equal(8, late.Client.CurrentRoom!.CustomProperties.Count);
    }

    [Fact]
    public void A_peer_over_the_message_rate_is_disconnected_and_its_room_mates_carry_on()
    {
        using var net = new Loopback(_settings);
        var host = net.CreateRoom("host", "room");
        var raw = RawPeer.Connect(net.Port);
        raw.Send(new JoinRoomRequest("room", "raw", []));
        raw.WaitFor(OpCode.Joined);

        // 150 messages in a tight loop pass the limit of 100 a second. They set properties on
        // actor 2, raw's own number, so the rate is the one thing wrong with them.
        for (var i = 0; i < 150; i++)
        {
            raw.Send(new SetPlayerPropertiesRequest(2, new() { ["n"] = i }));
        }

        raw.Until(() => raw.IsDisconnected, "dropped for flooding");
        Assert.Equal(DisconnectCause.RateLimitExceeded, raw.DisconnectReason!.Value.Cause);
        net.WaitUntil(() => host.Events.Has("player left:2"), "host sees it go");
        Assert.True(host.Client.InRoom);
    }

    [Fact]
    public void A_server_full_of_peers_refuses_the_next_one_with_its_cause()
    {
        using var net = new Loopback(_settings with { MaxPeers = 1 });
        net.Connect("first");
        var second = net.NewPeer("second");
        second.Client.Connect("127.0.0.1", net.Port);

        net.WaitUntil(() => second.Events.Disconnected is not null, "refused");
        Assert.Equal(DisconnectCause.ServerFull, second.Events.Disconnected);
    }

    /// <summary>Two clients in a room of their own, to show that another room's trouble does not reach them.</summary>
    internal static (Peer, Peer) CalmPair(Loopback net)
    {
        var a = net.CreateRoom("calm-a", "calm", new RoomOptions { MaxPlayers = 2 });
        var b = net.JoinRoom("calm-b", "calm");
        // Waiting for a to see b keeps the join event from landing after the logs are cleared;
        // AssertStillServes needs both to start empty.
        net.WaitUntil(() => a.Client.PlayerList.Count == 2, "calm pair together");
        a.Events.Log.Clear();
        b.Events.Log.Clear();
        return (a, b);
    }

    /// <summary>
    /// Pass the pair in the order CalmPair returns it, as the expected props event names actor 2.
    /// The empty logs show that nothing leaked in from the other room.
    /// </summary>
    internal static void AssertStillServes(Loopback net, Peer a, Peer b)
    {
        Assert.Empty(a.Events.Log);
        Assert.Empty(b.Events.Log);
        // AllViaServer brings the call back to its sender through the server, so its entry in a's
        // own log proves a full round trip.
        a.Client.SendRemoteCall(1, "StillThere", RpcTarget.AllViaServer);
        b.Client.SetPlayerCustomProperties(b.Client.LocalPlayer!, new Dictionary<string, object?> { ["Health"] = 50 });
        net.WaitUntil(() => a.Events.Has("call:StillThere") && b.Events.Has("call:StillThere") && a.Events.Has("player props:2"), "the calm pair still works");
        // The two events come from different senders and may arrive either way round, so the log
        // is sorted before comparing.
        Assert.Equal(["call:StillThere", "player props:2"], a.Events.Log.Order());
    }
}
