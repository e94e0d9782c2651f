/*
 * Pits a room server, started in each test by a `Loopback`, against clients that connect, stall or
 * send rubbish through loopback sockets. Limits are tested with raw peers, and with connect
 * packets built by hand where a client must leave a refusal unanswered or repeat a request byte
 * for byte. Stalled receivers are ordinary clients joined through a `HeldRelay`, which is held
 * while another player writes and released afterwards to see what arrives. The log tests run on a
 * fake clock, so a logging interval ends only when the test advances it. Traffic is asynchronous,
 * so the tests wait for a visible event before they count peers, queues or log lines.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Dohyo.Rooms.Protocol;
using Dohyo.Rooms.Transport;
using Dohyo.RoomServer;
using Microsoft.Extensions.Time.Testing;

namespace Dohyo.Rooms.Tests;

/// <summary>What one machine can do to the server over real UDP: take its places, outrun a slow peer, flood its log.</summary>
public class AbuseTests
{
    private const int SceneView = 1;

    private static readonly IPAddress _otherAddress = IPAddress.Parse("127.0.0.2");

    [Fact]
    public void One_address_gets_at_most_its_share_of_the_places_and_other_addresses_still_get_in()
    {
        // The limit of 3 has to hold for the server as a whole, not for each of its two shards.
        using var net = new Loopback(new RoomServerSettings { Shards = 2, MaxPeersPerAddress = 3 });
        var first = Enumerable.Range(0, 3).Select(_ => RawPeer.Connect(net.Port)).ToList();

        using var fourth = RawPeer.Attempt(net.Port);
        using var elsewhere = RawPeer.Attempt(net.Port, _otherAddress);

        Assert.Equal(DisconnectCause.TooManyConnectionsFromAddress, fourth.DisconnectReason?.Cause);
        Assert.NotNull(elsewhere.Peer);
        // Three peers from the first address and one from the other; the refused fourth takes no
        // place.
        Assert.Equal(4, net.PeerCount);

        first[0].Dispose();
        // Without this wait the server could still count three peers for the address and refuse
        // the next connect. The 3 left are two from the first address and one from elsewhere.
        net.WaitUntil(() => net.PeerCount == 3, "the server lets the first peer go");
        using var again = RawPeer.Attempt(net.Port);
        Assert.NotNull(again.Peer);
        // The first peer is in this list too and was disposed above, so `Dispose` has to bear a
        // second call.
        foreach (var raw in first)
        {
            raw.Dispose();
        }
    }

    [Fact]
    public void A_refused_connect_leaves_nothing_behind_on_the_server_even_when_the_refusal_is_never_acknowledged()
    {
        using var net = new Loopback(new RoomServerSettings { Shards = 2 });
        var server = new IPEndPoint(IPAddress.Loopback, net.Port);
        var request = LiteNetConnectRequest(attemptTime: 638_000_000_000_000_001, ConnectCodec.EncodeRequest("not ours", RoomProtocol.Version, null));

        // plain sockets that read the refusal and never answer it, as a flood from made-up addresses would
        var sockets = Enumerable.Range(0, 20).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)).ToList();
        // Every socket binds to a port of its own, so the same request bytes reach the server as
        // 20 separate connects. The receive timeout turns a missing refusal into an exception
        // instead of a hang.
        foreach (var socket in sockets)
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.ReceiveTimeout = 10_000;
            socket.SendTo(request, server);
            Assert.Equal(DisconnectCause.InvalidApplicationKey, ReadRefusal(socket)?.Item1);
        }

        // Checked while the sockets are still open and have acknowledged nothing: neither the
        // transport nor the server's own count may keep a peer for them.
        Assert.Equal(0, net.Server.TransportPeerCount());
        Assert.Equal(0, net.PeerCount);
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }

    [Fact]
    public void A_copy_of_a_refused_connect_request_gets_the_same_answer_without_asking_the_hook_again()
    {
        var asked = 0;
        using var net = new Loopback(new RoomServerSettings { Shards = 1 }, authenticate: _ =>
        {
            // The hook need not run on the test's thread, hence the interlocked increment here and
            // the volatile read at the end.
            Interlocked.Increment(ref asked);
            return false;
        });
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.ReceiveTimeout = 10_000;
        var server = new IPEndPoint(IPAddress.Loopback, net.Port);
        var request = LiteNetConnectRequest(attemptTime: 638_000_000_000_000_001, ConnectCodec.EncodeRequest("dohyo", RoomProtocol.Version, "token"));
        // Differs from the first request only in its attempt time, which is what makes it a new
        // connect and not a copy.
        var newAttempt = LiteNetConnectRequest(attemptTime: 638_000_000_000_000_002, ConnectCodec.EncodeRequest("dohyo", RoomProtocol.Version, "token"));

        var answers = new List<(DisconnectCause, string)?>();
        // One socket sends all four, waiting for an answer before the next goes out. The hook is
        // asked for the first request and for the new attempt, so four answers come from two
        // calls.
        foreach (var datagram in new[] { request, request, request, newAttempt })
        {
            socket.SendTo(datagram, server);
            answers.Add(ReadRefusal(socket));
        }

        Assert.All(answers, a => Assert.Equal(DisconnectCause.CustomAuthenticationFailed, a?.Item1));
        Assert.Equal(2, Volatile.Read(ref asked));
    }

    /// <summary>A backlog bound that a stalled peer outgrows in a moment while peers that keep up never come near it.</summary>
    private static readonly RoomServerSettings _stallSettings = new()
    {
        Shards = 1, MaxReliableBacklogBytes = 64 * 1024, DisconnectTimeoutMs = 30_000, MaxMessagesPerSecond = 1000,
    };

    [Fact]
    public void Toward_a_stalled_peer_property_changes_give_way_to_newer_ones_and_it_ends_with_the_last_values()
    {
        using var net = new Loopback(_stallSettings);
        using var relay = new HeldRelay(net.Port);
        var writer = net.CreateRoom("writer", "r");
        var slow = JoinThrough(net, relay, "slow", "r");

        relay.Hold();
        const int Writes = 150;
        // 150 values of 2,000 bytes make 300,000 bytes, over four times the 65,536-byte backlog
        // bound. The peer can stay only if a newer value for the same keys replaces one still
        // waiting.
        for (var i = 0; i < Writes; i++)
        {
            writer.Client.SetPlayerCustomProperties(writer.Client.LocalPlayer!, new Dictionary<string, object?> { ["k"] = Filled(2000, i), ["n"] = i });
            net.Settle(0.002);
        }

        // The queues are read only after the last write, n = 149, has gone round; an earlier
        // reading could miss changes still on their way.
        net.WaitUntil(() => writer.Client.LocalPlayer!.CustomProperties.TryGetValue("n", out var n) && n is Writes - 1, "the server has relayed every change");
        var (backlog, transportQueue) = net.Server.Queued();
        Assert.InRange(backlog, 0, _stallSettings.MaxReliableBacklogBytes);
        // the last message let through may add its fragments (2,000 bytes: at most 5) to a queue just short of the limit
        Assert.InRange(transportQueue, 0, UdpPeerLink.TransportQueuePackets + 5);

        relay.Release();
        net.WaitUntil(() => slow.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.TryGetValue("n", out var n) && n is Writes - 1, "the slow peer catches up");
        Assert.Equal(Filled(2000, Writes - 1), slow.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties["k"]);
        // At most 140 events for 150 writes proves that older values were skipped, not merely
        // delivered late.
        Assert.InRange(slow.Events.PlayerProperties.Count, 1, Writes - 10);
        Assert.Null(slow.Events.Disconnected);
        Assert.Equal(0, net.Server.Queued().BacklogBytes);
    }

    [Fact]
    public void A_stalled_peer_that_falls_further_behind_than_its_bound_is_dropped_as_too_slow_and_its_room_carries_on()
    {
        using var net = new Loopback(_stallSettings);
        var log = new ConcurrentQueue<string>();
        net.Log = log.Enqueue;
        using var relay = new HeldRelay(net.Port);
        var writer = net.CreateRoom("writer", "r");
        var other = net.JoinRoom("other", "r");
        var slow = JoinThrough(net, relay, "slow", "r");
        // The join order gives the slow peer player number 3, which the wait for "player left:3"
        // below relies on.
        net.WaitUntil(() => writer.Client.PlayerList.Count == 3, "all three in the room");

        relay.Hold();
        // Unlike property changes, calls do not replace one another, so the same 300,000 bytes
        // pile up for the held peer until it passes the bound.
        for (var i = 0; i < 150; i++)
        {
            writer.Client.SendRemoteCall(SceneView, "Big", RpcTarget.Others, Filled(2000, i));
            net.Settle(0.002);
        }

        // The relay stays held until the drop has happened, as an early release would let the peer
        // catch up. It must then be released for the reason to get through.
        net.WaitUntil(() => writer.Events.Has("player left:3"), "the server lets the slow peer go");
        relay.Release();
        net.WaitUntil(() => slow.Events.Disconnected is not null, "the slow peer hears why", 15);

        Assert.Equal(DisconnectCause.ReceiverTooSlow, slow.Events.Disconnected);
        net.WaitUntil(() => other.Events.Count("call:Big") == 150, "the peer that keeps up gets every call");
        // The first byte of each payload is its index, so this checks order as well as
        // completeness; 0 to 149 fits in a byte.
        Assert.Equal(Enumerable.Range(0, 150).Select(i => (byte)i), other.Events.Calls.Select(c => ((byte[])c.Arguments[0]!)[0]));
        Assert.True(writer.Client.InRoom && other.Client.InRoom);
        Assert.Equal(2, net.PeerCount);
        Assert.Equal(0, net.Server.Queued().BacklogBytes);
        Assert.Contains(log, l => l.Contains("does not keep up", StringComparison.Ordinal));
    }

    [Fact]
    public void Datagrams_the_transport_cannot_read_make_one_line_and_then_a_count_when_the_interval_ends()
    {
        var clock = new FakeTimeProvider();
        using var net = new Loopback(new RoomServerSettings { Shards = 1, BadInputLogIntervalMs = 1000 }, clock);
        var log = new ConcurrentQueue<string>();
        net.Log = log.Enqueue;

        // one socket on the server reads datagrams in the order they came: this refusal, the garbage, the next refusal
        using (var first = RawPeer.Attempt(net.Port, appKey: "not ours"))
        {
            Assert.Equal(DisconnectCause.InvalidApplicationKey, first.DisconnectReason?.Cause);
        }

        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, net.Port);
        const int Garbage = 200;
        // The low five bits of the first byte carry the property, here 31 down to 24.
        for (var i = 0; i < Garbage; i++)
        {
            // property numbers past the last one the transport knows
            socket.SendTo([(byte)(0x1f - (i % 8)), (byte)i, 0, 0], server);
            if (i % 20 == 19)
            {
                Thread.Sleep(1);
            }
        }

        // Once this refusal is back, the garbage that arrived before it has been read. It is also
        // the repeat that the address's count line reports as "1 more".
        using (var marker = RawPeer.Attempt(net.Port, appKey: "not ours"))
        {
            Assert.Equal(DisconnectCause.InvalidApplicationKey, marker.DisconnectReason?.Cause);
        }

        Assert.Equal(["127.0.0.1: connect refused: invalid application key", "LiteNetLib: [NM] DataReceived: bad!"], log);
        clock.Advance(TimeSpan.FromSeconds(1));
        // Two lines were there, and each source adds one count. The garbage count has a range
        // because UDP may lose datagrams; it ends at 199 because the first was logged in full.
        Assert.Equal(4, log.Count);
        var count = log.Select(l => Regex.Match(l, @"^LiteNetLib: (\d+) more like that in the last 1 s")).Single(m => m.Success);
        Assert.InRange(int.Parse(count.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, Garbage - 1);
        Assert.Contains("127.0.0.1: 1 more like that in the last 1 s (the last: connect refused: invalid application key)", log);

        clock.Advance(TimeSpan.FromSeconds(1));
        // An interval without new bad input adds no line.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Peers_dropped_for_what_they_sent_from_one_address_make_one_line_then_a_count()
    {
        var clock = new FakeTimeProvider();
        using var net = new Loopback(new RoomServerSettings { Shards = 2, BadInputLogIntervalMs = 5000 }, clock);
        var log = new ConcurrentQueue<string>();
        net.Log = log.Enqueue;

        for (var i = 0; i < 5; i++)
        {
            using var raw = RawPeer.Connect(net.Port);
            raw.SendBytes([200, 0x90]);
            raw.Until(() => raw.IsDisconnected, "the server drops the peer");
            Assert.Equal(DisconnectCause.InvalidMessage, raw.DisconnectReason!.Value.Cause);
        }

        using var elsewhere = RawPeer.Connect(net.Port, _otherAddress);
        elsewhere.SendBytes([200, 0x90]);
        elsewhere.Until(() => elsewhere.IsDisconnected, "the server drops the peer");

        Assert.Equal(2, log.Count);
        Assert.Single(log, l => l.StartsWith("127.0.0.1: disconnecting", StringComparison.Ordinal));
        Assert.Single(log, l => l.StartsWith("127.0.0.2: disconnecting", StringComparison.Ordinal));
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(3, log.Count);
        Assert.StartsWith("127.0.0.1: 4 more like that in the last 5 s", log.Last(), StringComparison.Ordinal);
    }

    /// <summary>A connect request as LiteNetLib puts it on the wire, for one attempt (its start time) and our handshake.</summary>
    private static byte[] LiteNetConnectRequest(long attemptTime, byte[] handshake)
    {
        // 1 byte of property, 4 of protocol id, 8 of attempt time, 4 for the next integer and 1
        // for the address size make 18. The address bytes after them stay zero.
        const int Header = 18;
        const int AddressSize = 16;
        var packet = new byte[Header + AddressSize + handshake.Length];
        packet[0] = 6; // connect request, connection number 0
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), 13); // LiteNetLib's protocol id
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(5), attemptTime);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(13), 1);
        packet[17] = AddressSize;
        handshake.CopyTo(packet.AsSpan(Header + AddressSize));
        return packet;
    }

    /// <summary>The refusal the server sends a hand-made connect request: a disconnect packet with our reason after its header.</summary>
    private static (DisconnectCause, string)? ReadRefusal(Socket socket)
    {
        var buffer = new byte[2048];
        var watch = Stopwatch.StartNew();
        // Packets of other kinds are skipped. When nothing arrives, `Receive` throws after the
        // timeout the caller set on the socket; null comes back only if other packets fill the ten
        // seconds.
        while (watch.Elapsed.TotalSeconds < 10)
        {
            var size = socket.Receive(buffer);
            // Type 8 in the low five bits is a disconnect, and the reason starts after 9 bytes: a
            // 12-byte packet carries 3 bytes of it.
            if (size > 9 && (buffer[0] & 0x1f) == 8)
            {
                return ConnectCodec.DecodeReason(buffer.AsMemory(9, size - 9));
            }
        }

        return null;
    }

    /// <summary>
    /// Call this before the relay is held, since connecting and joining both need the server's
    /// answers to come through.
    /// </summary>
    private static Peer JoinThrough(Loopback net, HeldRelay relay, string nickName, string room)
    {
        var peer = net.NewPeer(nickName);

        // its end must not give the server up while the relay holds what the server sends, however long a busy
        // machine makes that
        Assert.True(peer.Client.Connect(new LiteNetTransport("127.0.0.1", relay.Port, disconnectTimeoutMs: 30_000)));
        net.WaitUntil(() => peer.Events.Has("connected"), $"{nickName} connects");
        Assert.True(peer.Client.JoinRoom(room));
        net.WaitUntil(() => peer.Client.InRoom, $"{nickName} joins {room}");
        return peer;
    }

    /// <summary>
    /// Only the low byte of the value is kept, so values must stay below 256 for the fills to
    /// differ.
    /// </summary>
    private static byte[] Filled(int size, int value)
    {
        var bytes = new byte[size];
        Array.Fill(bytes, (byte)value);
        return bytes;
    }
}
