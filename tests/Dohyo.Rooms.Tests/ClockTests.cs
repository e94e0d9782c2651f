using Microsoft.Extensions.Time.Testing;

namespace Dohyo.Rooms.Tests;

public abstract class ClockTests
{
    public sealed class OverUdp : ClockTests
    {
        private protected override RoomHarness Open(TimeProvider? time = null) => new Loopback(time: time);

        [Fact]
        public void On_the_real_clock_every_peer_reads_the_service_time_within_half_its_shortest_round_trip()
        {
            using var net = new Loopback();
            var a = net.Connect("a");
            var b = net.Connect("b");
            net.Settle(1.0);

            // the server's clock read before and after both peers', so the reads' own spacing is allowed for exactly
            var before = net.Server.ServerTime;
            var ta = a.Client.ServiceTime;
            var tb = b.Client.ServiceTime;
            var after = net.Server.ServerTime;

            // a sample can be off by half its round trip at most; on an idle machine that is well under a millisecond,
            // on a loaded one it is what the round trips measured
            var ua = a.Client.ServiceTimeUncertainty;
            var ub = b.Client.ServiceTimeUncertainty;
            Assert.InRange(ta, before - ua, after + ua);
            Assert.InRange(tb, before - ub, after + ub);
            Assert.InRange(ua, 0, 0.25);
            Assert.InRange(ub, 0, 0.25);
            Assert.True(before > 0.5);
        }

        /// <summary>
        /// A peer that services its client once a frame reads a time reply up to a frame after it arrived; the round
        /// trip is what the reply took, not what the frame took, so a peer with long frames still reads the server's
        /// clock, as close as one with short frames does.
        /// </summary>
        [Theory]
        [InlineData(60, 5)]
        [InlineData(100, 16)]
        public void Peers_with_long_and_short_frames_read_the_servers_clock(int slowFrameMs, int fastFrameMs)
        {
            // a reply read a frame late would put the slow peer half a frame (30 ms and more) behind the server
            const double Margin = 0.010;
            using var net = new Loopback();
            var slow = net.NewPeer("slow");
            var fast = net.NewPeer("fast");
            slow.Client.TimeSyncInterval = 0.25;
            fast.Client.TimeSyncInterval = 0.25;
            Assert.True(net.ConnectClient(slow.Client));
            Assert.True(net.ConnectClient(fast.Client));

            var watch = System.Diagnostics.Stopwatch.StartNew();
            var frames = new[] { (Peer: slow, Frame: slowFrameMs / 1000.0, Due: 0.0), (Peer: fast, Frame: fastFrameMs / 1000.0, Due: 0.0) };

            // each peer services its client only when its next frame is due; true when the slow peer had a frame
            bool Step()
            {
                var slowFrame = false;
                for (var i = 0; i < frames.Length; i++)
                {
                    var now = watch.Elapsed.TotalSeconds;
                    if (now >= frames[i].Due)
                    {
                        frames[i].Peer.Client.Service();
                        frames[i].Due = Math.Max(frames[i].Due + frames[i].Frame, now);
                        slowFrame |= i == 0;
                    }
                }

                Thread.Sleep(1);
                return slowFrame;
            }

            while (!(slow.Events.Has("connected") && fast.Events.Has("connected")))
            {
                Assert.True(watch.Elapsed.TotalSeconds < 30, "both peers connect");
                Step();
            }

            var connected = watch.Elapsed.TotalSeconds;
            while (watch.Elapsed.TotalSeconds < connected + 1.2)
            {
                Step();
            }

            var checks = 0;
            while (checks < 5)
            {
                if (!Step())
                {
                    continue;
                }

                checks++;
                var before = net.Server.ServerTime;
                var ts = slow.Client.ServiceTime;
                var tf = fast.Client.ServiceTime;
                var after = net.Server.ServerTime;
                Assert.InRange(ts, before - Margin, after + Margin);
                Assert.InRange(tf, before - Margin, after + Margin);
            }
        }

        [Fact]
        public void Service_time_never_runs_backwards()
        {
            using var net = new Loopback();
            var a = net.Connect("a");
            var last = a.Client.ServiceTime;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 0.6)
            {
                a.Client.Service();
                var t = a.Client.ServiceTime;
                Assert.True(t >= last, $"{t} < {last}");
                last = t;
            }
        }
    }

    public sealed class InProcess : ClockTests
    {
        private protected override RoomHarness Open(TimeProvider? time = null) => new InProcessRooms(time: time);
    }

    private protected abstract RoomHarness Open(TimeProvider? time = null);

    [Fact]
    public void Two_clients_and_the_server_on_one_fake_clock_read_the_same_service_time()
    {
        var clock = new FakeTimeProvider();
        clock.Advance(TimeSpan.FromSeconds(3));
        using var net = Open(clock);
        clock.Advance(TimeSpan.FromSeconds(40));
        var a = net.CreateRoom("a", "r1");
        clock.Advance(TimeSpan.FromSeconds(7));
        var b = net.JoinRoom("b", "r1");

        Assert.Equal(net.ServerTime, a.Client.ServiceTime, 9);
        Assert.Equal(net.ServerTime, b.Client.ServiceTime, 9);

        for (var i = 0; i < 5; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1.5));
            net.Settle(0.05);
            Assert.Equal(net.ServerTime, a.Client.ServiceTime, 9);
            Assert.Equal(net.ServerTime, b.Client.ServiceTime, 9);
        }

        Assert.Equal(40 + 7 + 7.5, a.Client.ServiceTime, 9);
    }

    [Fact]
    public void A_start_time_written_by_one_peer_reads_the_same_elapsed_time_on_the_other()
    {
        var clock = new FakeTimeProvider();
        using var net = Open(clock);
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        clock.Advance(TimeSpan.FromSeconds(100));

        a.Client.SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = (float)a.Client.ServiceTime });
        net.WaitUntil(() => b.Events.RoomProperties.Count == 1, "start time arrives");
        clock.Advance(TimeSpan.FromSeconds(12));

        var start = (float)b.Client.CurrentRoom!.CustomProperties["StartTime"];
        Assert.Equal(12f, (float)b.Client.ServiceTime - start, 3);
        Assert.Equal(12f, (float)a.Client.ServiceTime - start, 3);
    }

    [Fact]
    public void Service_time_read_before_connecting_does_not_hold_back_the_server_clock()
    {
        var clock = new FakeTimeProvider();
        var client = new RoomClient(clock);
        clock.Advance(TimeSpan.FromSeconds(100));
        Assert.Equal(100, client.ServiceTime, 9);
        client.OfflineMode = true;
        Assert.Equal(100, client.ServiceTime, 9);
        client.Disconnect();

        using var net = Open(clock);
        clock.Advance(TimeSpan.FromSeconds(2));
        var events = new Recorder();
        client.AddCallbackTarget(events);
        net.ConnectClient(client);
        net.WaitUntil(() => { client.Service(); return events.Has("connected"); }, "connects");

        Assert.Equal(2, client.ServiceTime, 9);
        Assert.Equal(net.ServerTime, client.ServiceTime, 9);
        client.Dispose();
    }
}
