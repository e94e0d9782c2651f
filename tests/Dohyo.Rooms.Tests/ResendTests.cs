using Dohyo.Rooms.Transport;
using Dohyo.RoomServer;
using LiteNetLib;

namespace Dohyo.Rooms.Tests;

public class ResendTests
{
    /// <summary>The delay before LiteNetLib sends an unacknowledged packet again: its fixed part and a multiple of its average round trip.</summary>
    private static double ResendDelayMs(LiteNetPeer peer) => peer.ResendFixedDelay + (peer.ResendRttMultiplier * peer.RoundTripTime);

    [Fact]
    public void Pings_lost_on_a_stalled_link_stretch_the_transports_round_trip_but_not_the_resend_delay_of_either_end()
    {
        using var net = new Loopback(new RoomServerSettings { Shards = 1, DisconnectTimeoutMs = 30_000 });
        using var relay = new HeldRelay(net.Port);
        var transport = new LiteNetTransport("127.0.0.1", relay.Port, disconnectTimeoutMs: 30_000);
        var peer = net.NewPeer("a");
        Assert.True(peer.Client.Connect(transport));
        net.WaitUntil(() => peer.Events.Has("connected"), "a connects");
        var client = transport.Manager.FirstPeer!;
        var server = Assert.Single(net.Server.ConnectedPeers());

        // nothing from the server gets through: its pongs to the client's pings and its own pings are lost, and
        // LiteNetLib counts each lost ping as a round trip of its whole interval
        relay.Hold();
        net.WaitUntil(() => client.RoundTripTime >= 300 && server.RoundTripTime >= 300, "lost pings stretch both ends' round trips");

        // a real round trip here is a millisecond or two: the fixed part and twice that
        Assert.InRange(ResendDelayMs(client), TransportTuning.ResendFixedDelayMs, TransportTuning.ResendFixedDelayMs + 20);
        Assert.InRange(ResendDelayMs(server), TransportTuning.ResendFixedDelayMs, TransportTuning.ResendFixedDelayMs + 20);

        relay.Release();
        Assert.True(peer.Client.CreateRoom("r"));
        net.WaitUntil(() => peer.Client.InRoom, "the link carries on");
    }
}
