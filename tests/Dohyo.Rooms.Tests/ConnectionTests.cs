/*
 * Checks how connections to the room server begin and end: refusals, time-outs, disconnects from
 * either side and the message rate limit. The tests in the abstract base run once for each nested
 * class, since xUnit runs inherited tests in concrete classes, and each nested class supplies its
 * harness through Open. Tests inside a nested class build that harness directly, because they
 * reach for something the shared type does not give them, such as a port or a link. Outcomes
 * arrive as callbacks recorded in a peer's Events, so a test starts an action, pumps with
 * WaitUntil until the record shows it, and only then asserts.
 */
using System.Diagnostics;
using System.Net;
using Dohyo.Rooms.Protocol;
using Dohyo.RoomServer;
using Dohyo.RoomServer.InProcess;
using LiteNetLib;

namespace Dohyo.Rooms.Tests;

public abstract class ConnectionTests
{
    public sealed class OverUdp : ConnectionTests
    {
        private protected override RoomHarness Open(RoomServerSettings? settings = null, Func<AuthenticationRequest, bool>? authenticate = null) =>
            new Loopback(settings, authenticate: authenticate);

        /// <summary>
        /// Each row gets one thing wrong: the first two send the right key with a version one too
        /// high or zero, the last sends the right version with a foreign key, so the cause can come
        /// only from that field.
        /// </summary>
        [Theory]
        [InlineData("dohyo", RoomProtocol.Version + 1, DisconnectCause.ProtocolVersionMismatch)]
        [InlineData("dohyo", 0, DisconnectCause.ProtocolVersionMismatch)]
        [InlineData("other", RoomProtocol.Version, DisconnectCause.InvalidApplicationKey)]
        public void Connect_requests_that_do_not_match_are_refused_with_a_reason(string key, int version, DisconnectCause expected)
        {
            using var net = new Loopback();
            // The request is encoded by hand because the test has to choose the version number
            // that goes out.
            var (cause, message) = RawConnect(net.Port, ConnectCodec.EncodeRequest(key, version, null));

            Assert.Equal(expected, cause);
            Assert.False(string.IsNullOrWhiteSpace(message));
            if (expected == DisconnectCause.ProtocolVersionMismatch)
            {
                Assert.Contains(version.ToString(System.Globalization.CultureInfo.InvariantCulture), message, StringComparison.Ordinal);
            }
        }

        [Fact]
        public void A_garbage_connect_request_is_refused()
        {
            using var net = new Loopback();
            var (cause, _) = RawConnect(net.Port, [0xc1, 0xff, 0x00]);

            // RawConnect reports None when the refusal carries no readable reason, so this also
            // proves that the server answers garbage with an encoded one.
            Assert.Equal(DisconnectCause.InvalidMessage, cause);
        }

        [Fact]
        public void A_peer_that_goes_silent_is_timed_out_and_leaves_its_room()
        {
            // the time-out must outlast the moments in which the test serves only one of its peers (a connecting raw
            // peer, a busy machine): otherwise the room's creator is the one timed out and the room is gone
            using var net = new Loopback(new RoomServerSettings { Shards = 1, DisconnectTimeoutMs = 3000 });
            // The creator gets player number 1 and the next to join gets 2, which is why b's
            // leaving is logged as "player left:2" below.
            var a = net.CreateRoom("a", "r1");
            var b = RawPeer.Connect(net.Port);
            b.Send(new JoinRoomRequest("r1", "b", []));
            b.WaitFor(OpCode.Joined);
            net.WaitUntil(() => a.Client.PlayerList.Count == 2, "a sees b");

            b.Vanish();
            // An explicit limit is passed because the leave can come only after the 3000 ms
            // time-out has run out.
            net.WaitUntil(() => a.Events.Has("player left:2"), "a sees b leave", 15);
            Assert.Single(a.Client.PlayerList);
        }

        [Fact]
        public void A_server_that_is_not_there_ends_in_connection_failed()
        {
            // a socket that never answers holds the port, so no server started meanwhile can take it
            using var silent = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            // Binding to port 0 lets the system pick a free port, so the number has to be read
            // back from the socket.
            var port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;

            // The harness only creates and pumps the peer here; the peer connects to the silent
            // port, not to the harness's server.
            using var net = new Loopback();
            var peer = net.NewPeer("a");
            peer.Client.Connect("127.0.0.1", port);

            net.WaitUntil(() => peer.Events.Disconnected is not null, "gives up", 30);
            Assert.Equal(DisconnectCause.ConnectionFailed, peer.Events.Disconnected);
            // The whole log is compared, so a stray "connected" or a second disconnect would fail
            // the test too.
            Assert.Equal(["disconnected:ConnectionFailed"], peer.Events.Log);
        }

        /// <summary>Connects with a hand-made request and returns the refusal the server sends back.</summary>
        private static (DisconnectCause Cause, string Message) RawConnect(int port, byte[] request)
        {
            var listener = new EventBasedNetListener();
            (DisconnectCause, string)? result = null;
            // LiteNetLib raises this from PollEvents, on the test's own thread, so result needs no
            // lock.
            listener.PeerDisconnectedEvent += (_, info) =>
            {
                var data = info.AdditionalData;
                // The payload starts at Position inside a larger buffer, so only that slice is
                // decoded.
                var reason = data.AvailableBytes > 0
                    ? ConnectCodec.DecodeReason(new ReadOnlyMemory<byte>(data.RawData, data.Position, data.AvailableBytes))
                    : null;
                // Without a decodable reason the result is still set, to None and the library's
                // own reason, so the loop below ends at once and the caller's check on the cause
                // fails with something to read.
                result = reason ?? (DisconnectCause.None, info.Reason.ToString());
            };
            var manager = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = RoomProtocol.ChannelCount };
            manager.Start();
            try
            {
                manager.Connect(new IPEndPoint(IPAddress.Loopback, port), request);
                var watch = Stopwatch.StartNew();
                // If no answer comes within ten seconds the loop ends with result still null, and
                // the assertion after it fails instead of the test hanging.
                while (result is null && watch.Elapsed.TotalSeconds < 10)
                {
                    manager.PollEvents();
                    Thread.Sleep(1);
                }

                Assert.NotNull(result);
                return result.Value;
            }
            finally
            {
                // Runs even when the assertion throws, so the socket and the manager's threads do
                // not outlive the test.
                manager.Stop();
            }
        }
    }

    public sealed class InProcess : ConnectionTests
    {
        private protected override RoomHarness Open(RoomServerSettings? settings = null, Func<AuthenticationRequest, bool>? authenticate = null) =>
            new InProcessRooms(settings, authenticate: authenticate);

        [Fact]
        public void A_link_that_loses_everything_times_out_at_both_ends_and_its_peer_leaves_the_room()
        {
            using var net = new InProcessRooms(new RoomServerSettings { DisconnectTimeoutMs = 3000 });
            var a = net.CreateRoom("a", "r1");
            var b = net.JoinRoom("b", "r1");
            // Read before the link is cut, so the time-out can be measured on the service's clock.
            var cut = net.ServerTime;
            // Links[1] belongs to b, the second to connect. A loss rate of 1 in both directions
            // means neither end hears the other, so each has to time out by itself.
            net.Links[1].ToService.Conditions = new LinkConditions { LossRate = 1 };
            net.Links[1].FromService.Conditions = new LinkConditions { LossRate = 1 };
            // Gives the link something to resend while it is cut. The write must never reach a,
            // and the Resent count at the end shows that the link kept trying.
            b.Client.SetPlayerCustomProperties(b.Client.LocalPlayer!, new Dictionary<string, object?> { ["Health"] = 90 });

            net.WaitUntil(() => b.Events.Disconnected is not null, "b gives the link up");
            Assert.Equal(DisconnectCause.Timeout, b.Events.Disconnected);
            // With the cut at 2.0, b must give up between 5.0 and 5.1: not before the 3000 ms have
            // passed, and at most a tenth of a second after.
            Assert.InRange(net.ServerTime - cut, 3.0, 3.0 + 0.1);
            net.WaitUntil(() => a.Events.Has("player left:2"), "a sees b leave");
            // Only a is left, so the server has dropped its end of b's link as well.
            Assert.Equal(1, net.PeerCount);
            Assert.Empty(a.Events.PlayerProperties);
            Assert.True(net.Links[1].ToService.Resent > 10, $"{net.Links[1].ToService.Resent} resends");
        }

        [Fact]
        public void The_message_rate_is_counted_on_the_service_clock_however_fast_the_wall_clock_runs()
        {
            using var net = new InProcessRooms(new RoomServerSettings { MaxMessagesPerSecond = 50 });
            var a = net.CreateRoom("a", "r1");
            void Write(int n) => a.Client.SetPlayerCustomProperties(a.Client.LocalPlayer!, new Dictionary<string, object?> { ["n"] = n });

            // forty a second for five seconds of the service's clock, in a few milliseconds of real time
            for (var i = 0; i < 200; i++)
            {
                Write(i);
                // Five rounds a write make 1000 rounds over the five seconds, so a round is 5 ms
                // of service time and a write goes out every 25 ms, which is under the limit of 50
                // a second.
                for (var r = 0; r < 5; r++)
                {
                    net.ServiceRound();
                }
            }

            net.WaitUntil(() => a.Events.PlayerProperties.Count == 200, "every write comes back");
            Assert.Null(a.Events.Disconnected);

            // No service round runs between these writes, so all 60 fall together on the service's
            // clock and exceed the 50 allowed.
            for (var i = 0; i < 60; i++)
            {
                Write(i);
            }

            net.WaitUntil(() => a.Events.Disconnected is not null, "a burst over the limit ends the connection");
            Assert.Equal(DisconnectCause.RateLimitExceeded, a.Events.Disconnected);
        }
    }

    /// <summary>
    /// Supplies the server for the shared tests, which may use only what RoomHarness offers. The
    /// caller owns the harness and disposes it.
    /// </summary>
    private protected abstract RoomHarness Open(RoomServerSettings? settings = null, Func<AuthenticationRequest, bool>? authenticate = null);

    [Fact]
    public void Connecting_raises_connected_to_master_once_the_clock_is_known()
    {
        using var net = Open();
        var peer = net.Connect("a");

        Assert.Equal(ClientState.ConnectedToMaster, peer.Client.State);
        Assert.Equal(1, peer.Events.Count("connected"));
        // The local player exists before any room is joined, while the player list stays empty
        // until then.
        Assert.NotNull(peer.Client.LocalPlayer);
        Assert.False(peer.Client.InRoom);
        Assert.Empty(peer.Client.PlayerList);
    }

    [Fact]
    public void A_wrong_application_key_is_refused_with_its_cause()
    {
        using var net = Open();
        var peer = net.NewPeer("a");
        // Has to be set before connecting, because the key travels in the connect request.
        peer.Client.AppKey = "not ours";
        net.ConnectClient(peer.Client);

        net.WaitUntil(() => peer.Events.Disconnected is not null, "refused");
        Assert.Equal(DisconnectCause.InvalidApplicationKey, peer.Events.Disconnected);
        Assert.False(peer.Events.Has("connected"));
        Assert.Equal(ClientState.Disconnected, peer.Client.State);
    }

    [Fact]
    public void A_refusal_of_the_authentication_hook_reaches_the_client_as_custom_authentication_failed()
    {
        // A concurrent collection lets the hook add tokens from whichever thread the server calls
        // it on. It keeps no order, so the tokens are sorted before they are compared.
        var seenTokens = new System.Collections.Concurrent.ConcurrentBag<string?>();
        using var net = Open(authenticate: r =>
        {
            seenTokens.Add(r.Token);
            return r.Token == "good";
        });
        var refused = net.NewPeer("a");
        refused.Client.AuthToken = "bad";
        net.ConnectClient(refused.Client);
        var accepted = net.NewPeer("b");
        accepted.Client.AuthToken = "good";
        net.ConnectClient(accepted.Client);

        net.WaitUntil(() => refused.Events.Disconnected is not null && accepted.Events.Has("connected"), "both answered");
        // The authentication callback must come before the disconnect, with nothing else around
        // them.
        Assert.Equal(["auth failed", "disconnected:CustomAuthenticationFailed"], refused.Events.Log);
        Assert.Equal("custom authentication failed", refused.Events.AuthenticationFailure);
        Assert.Equal(["bad", "good"], seenTokens.Order());
        Assert.Equal(ClientState.ConnectedToMaster, accepted.Client.State);
    }

    [Fact]
    public void Disconnect_raises_disconnected_by_client_logic_and_the_server_drops_the_peer()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");

        a.Client.Disconnect();
        net.WaitUntil(() => a.Events.Disconnected is not null, "disconnected");
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, a.Events.Disconnected);
        Assert.Null(a.Client.CurrentRoom);
        // The room goes too, because a was its only player.
        net.WaitUntil(() => net.PeerCount == 0 && net.RoomCount == 0, "server cleans up");
    }

    [Fact]
    public void A_server_shutting_down_disconnects_its_clients_with_a_server_cause()
    {
        var net = Open();
        var a = net.CreateRoom("a", "r1");

        // The service stops but the harness stays open, since WaitUntil must still pump the client
        // for it to learn of the shutdown.
        net.StopService();
        net.WaitUntil(() => a.Events.Disconnected is not null, "a is told");

        Assert.Equal(DisconnectCause.DisconnectByServerLogic, a.Events.Disconnected);
        Assert.False(a.Client.InRoom);
        Assert.Equal(ClientState.Disconnected, a.Client.State);
        net.Dispose();
    }
}
