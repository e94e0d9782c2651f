/*
 * Checks the lockstep network that multiplayer tests can rely on: runs repeat exactly, the peers
 * share one clock, stepping one game steps them all, and a game can reconnect. Exchange plays a
 * fixed script between two peers over a lossy link and returns a text trace, which the first test
 * compares between runs and between seeds. The other tests step small networks by hand and compare
 * frame counts and times with sums worked out beforehand. Time moves only by stepping, so those
 * sums can be strict.
 */
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Game.Platform;
using Dohyo.Game.Tests.Platform;
using Dohyo.RoomServer.InProcess;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests;

public class LockstepNetworkTests
{
    /// <summary>
    /// Both directions lose one message in five, with different delays, so resending and late
    /// arrival are part of what has to repeat.
    /// </summary>
    private static readonly LinkConditions _lossyUp = new() { Delay = 0.04, LossRate = 0.2 };
    private static readonly LinkConditions _lossyDown = new() { Delay = 0.03, LossRate = 0.2 };

    /// <summary>
    /// Equal traces alone could come from an exchange in which nothing happened, so the test also
    /// counts what got through and checks that another seed gives another trace.
    /// </summary>
    [Fact]
    public void A_two_peer_exchange_over_a_lossy_delayed_link_repeats_exactly_run_to_run()
    {
        var first = Exchange(seed: 3);
        var second = Exchange(seed: 3);

        // Compares line by line, and the lines carry frame numbers, so an event arriving one frame
        // later already fails.
        Assert.Equal(first, second);

        // an exchange worth comparing: the copy walked, every call and bool change came through, health went both ways
        var places = first.Where(l => l.Contains(" b sees ", StringComparison.Ordinal)).Select(l => l[l.IndexOf(" b sees ", StringComparison.Ordinal)..]);
        // The frame number was cut from these lines, so standing still on many frames counts as
        // one place.
        Assert.True(places.Distinct().Count() > 60, $"the copy stood in {places.Distinct().Count()} places");
        // The 180 scripted frames call Hit on frames 0, 60 and 120.
        Assert.Equal(3, first.Count(l => l.Contains("b ran Hit", StringComparison.Ordinal)));
        // A punch goes on every 30 frames, from 0 to 150, which makes six.
        Assert.Equal(6, first.Count(l => l.Contains("b animator 1punch True", StringComparison.Ordinal)));
        // Health is written on frames 0, 45, 90 and 135, with a new value each time.
        Assert.Equal(4, first.Count(l => l.Contains("a reads Health", StringComparison.Ordinal)));
        // The closing line names both directions, and "lost 0 " may appear for neither, so each
        // must have lost something.
        Assert.Contains(first, l => l.StartsWith("link", StringComparison.Ordinal) && !l.Contains("lost 0 ", StringComparison.Ordinal));

        // the trace is sensitive to what the link did: other losses, other arrival frames
        Assert.NotEqual(first, Exchange(seed: 4));
    }

    /// <summary>
    /// A clock worked out from half the round trip would fail here. Going 0.12 s up and 0.01 s
    /// down, half is 0.065 s, which is 0.055 s off the true way down.
    /// </summary>
    [Fact]
    public void Service_time_on_every_peer_is_driver_time_exactly_even_over_an_asymmetric_delayed_link()
    {
        using var net = new NetFixture();
        var lockstep = net.Lockstep!;
        var a = net.NewGame("a");
        // Set before the game joins, so the connection runs under these delays from its first
        // message.
        lockstep.SetLink(a, new LinkConditions { Delay = 0.12 }, new LinkConditions { Delay = 0.01 });
        var b = net.NewGame("b");
        net.Join(a);
        net.Join(b);
        void AllOnDriverTime()
        {
            // The service times must match to the last bit; the games' own elapsed times are sums,
            // so they are compared to six decimals.
            Assert.Equal(lockstep.Time, NetFixture.Client(a).ServiceTime);
            Assert.Equal(lockstep.Time, NetFixture.Client(b).ServiceTime);
            Assert.Equal(lockstep.Time, lockstep.Service.ServerTime);
            Assert.Equal(lockstep.Time, a.Elapsed, 6);
            Assert.Equal(lockstep.Time, b.Elapsed, 6);
        }

        AllOnDriverTime();
        var start = (float)NetFixture.Client(a).ServiceTime;
        NetFixture.Client(a).SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = start });
        var written = lockstep.Time;
        lockstep.Advance(30);
        AllOnDriverTime();
        // Two frames of other lengths show that the clocks follow the time really stepped and not
        // the frame count times a fixed length.
        lockstep.Step(0.25f);
        lockstep.Step(0.05f);
        AllOnDriverTime();

        // the other peer counts the waiting room's 30 s from the shared start time, on driver time
        var received = (float)NetFixture.Client(b).CurrentRoom!.CustomProperties["StartTime"];
        Assert.Equal(start, received);
        // Both sides are about 30.3 s; four decimals allow for the start time having been rounded
        // to a float.
        Assert.Equal(lockstep.Time - written, (float)NetFixture.Client(b).ServiceTime - received, 4);
        // The two odd frames are taken out of the count and their 0.25 s and 0.05 s added
        // separately.
        Assert.Equal((lockstep.FrameCount - 2) * (double)lockstep.FrameTime + 0.25 + 0.05, lockstep.Time, 6);
    }

    [Fact]
    public void Stepping_any_game_of_the_network_steps_them_all_and_a_time_out_names_every_game()
    {
        using var net = LockstepNetwork.Start(new LockstepOptions { FrameTime = 0.02f });
        var a = net.AddGame(NetFixture.Settings("a"));
        var b = net.AddGame(NetFixture.Settings("b"));

        a.Step();
        b.Advance(1);
        // One step, then one second at 0.02 s a frame, make 51 frames; this wait adds the last
        // nine, whichever game is asked to step.
        a.RunUntil(() => b.Context.Time.FrameCount == 60, 5);

        Assert.Equal(60, net.FrameCount);
        Assert.Equal(60, a.Context.Time.FrameCount);
        Assert.Equal(1.2, net.Time, 6);
        Assert.Equal(0.02f, b.Context.Time.UnscaledDeltaTime);
        var error = Assert.Throws<TimeoutException>(() => net.RunUntil(() => false, 0.5, "the referee's whistle"));
        Assert.Contains("the referee's whistle", error.Message, StringComparison.Ordinal);
        Assert.Contains("'a' in scene 'Arena'", error.Message, StringComparison.Ordinal);
        Assert.Contains("'b' in scene 'Arena'", error.Message, StringComparison.Ordinal);
        // 60 frames of 0.02 s are 1.2 s, and the failed wait used its whole 0.5 s.
        Assert.Equal(1.7, net.Time, 6);
    }

    /// <summary>
    /// A connect while connected must keep the link it has; a connect after a disconnection must
    /// get a new one.
    /// </summary>
    [Fact]
    public void A_game_that_disconnects_connects_again_over_a_fresh_link_and_a_second_connect_opens_none()
    {
        using var net = new NetFixture();
        var (a, b) = net.Pair();
        var lockstep = net.Lockstep!;
        var first = lockstep.LinkOf(b);
        Assert.False(b.Run(() => NetFixture.Service(b).Connect()));
        Assert.Same(first, lockstep.LinkOf(b));

        NetFixture.Client(b).Disconnect();
        // Waits for both views, since b knows that it has left before a hears of it.
        net.PumpUntil(() => NetFixture.Client(a).PlayerList.Count == 1 && NetFixture.Client(b).State == ClientState.Disconnected, "b is gone");
        net.Join(b);

        Assert.NotSame(first, lockstep.LinkOf(b));
        net.PumpUntil(() => NetFixture.Client(a).PlayerList.Count == 2, "a sees b again");
        // The numbers 1 and 2 went to the first two joins. A returning player gets the next number
        // and not his old one.
        Assert.Equal(3, NetFixture.Client(b).LocalPlayer!.ActorNumber);
        // The old link may outlast the reconnection for a while, so the count is waited for and
        // not checked at once.
        net.PumpUntil(() => lockstep.Service.LinkCount == 2, "the old link is let go");
    }

    /// <summary>
    /// a walks a fighter, punches twice a second and calls "Hit" every second; b writes its health every 0.75 s.
    /// The trace holds, frame by frame, what each peer saw of the other, and what the link did.
    /// </summary>
    private static List<string> Exchange(int seed)
    {
        using var net = new NetFixture(toService: _lossyUp, fromService: _lossyDown, seed: seed);
        var lockstep = net.Lockstep!;
        var (a, b) = net.Pair();
        var fighter = a.Run(() => NetFixture.Service(a).Spawn("Fighter", Vector3.Zero, Quaternion.Identity))!;
        var viewId = fighter.GetComponent<NetworkView>()!.ViewId;
        // The fighter is spawned on a and reaches b over the lossy link, so b's copy cannot be
        // fetched until it arrives.
        net.PumpUntil(() => NetFixture.Service(b).Views.ContainsKey(viewId), "b gets the fighter");
        var copy = NetFixture.Service(b).Views[viewId].SceneObject;
        var calls = copy.GetComponent<CallRecorder>()!;
        var animator = fighter.GetComponentInChildren<Animator>()!;
        var bOnA = NetFixture.Client(a).PlayerList[1];
        var trace = new List<string>();
        // Marks how many calls are already in the trace, so each is written once, with the frame
        // in which it was first seen.
        var seenCalls = 0;
        object? seenHealth = null;

        void Observe()
        {
            var p = copy.Transform.Position;
            // The round-trip format keeps every digit of the float, and the invariant culture
            // keeps the text the same on any machine.
            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{lockstep.FrameCount} b sees {p.X:R} {p.Z:R}"));
            for (; seenCalls < calls.Calls.Count; seenCalls++)
            {
                trace.Add($"{lockstep.FrameCount} b ran {calls.Calls[seenCalls]}");
            }

            var health = bOnA.CustomProperties.GetValueOrDefault("Health");
            // Only a change is recorded, so the trace shows when a value arrived and not how long
            // it stayed.
            if (!Equals(health, seenHealth))
            {
                seenHealth = health;
                trace.Add($"{lockstep.FrameCount} a reads Health {health}");
            }
        }

        for (var frame = 0; frame < 180; frame++)
        {
            var t = (float)lockstep.Time;
            fighter.Transform.Position = new Vector3(t, 0, MathF.Sin(t * 3));
            // On at frame 0 of every 30 and off at frame 6, so each punch lasts six frames.
            if (frame % 30 is 0 or 6)
            {
                a.Run(() => animator.SetBool("1punch", frame % 30 == 0));
            }

            if (frame % 60 == 0)
            {
                a.Run(() => fighter.GetComponent<NetworkView>()!.RPC("Hit", RpcTarget.Others, frame, "a"));
            }

            if (frame % 45 == 0)
            {
                var me = NetFixture.Client(b).LocalPlayer!;
                // Gives 100, 55, 10 and -35. The values differ, so no write can be hidden by the
                // check for changes.
                NetFixture.Client(b).SetPlayerCustomProperties(me, new Dictionary<string, object?> { ["Health"] = 100 - frame });
            }

            lockstep.Step();
            Observe();
        }

        // Nothing new is sent by the script here; the extra 60 frames let delayed and resent
        // messages come in before the trace is closed.
        for (var frame = 0; frame < 60; frame++)
        {
            lockstep.Step();
            Observe();
        }

        // These changes carry the frame noted by their recorder, so they can be added at the end
        // without losing their timing.
        trace.AddRange(copy.GetComponentInChildren<ChangeRecorder>()!.Changes.Select(c => $"{c.Frame} b animator {c.Name} {c.Value}"));
        // The two legs of the way from a to b, read after the last step so that the totals are
        // final.
        var up = lockstep.LinkOf(a)!.ToService;
        var down = lockstep.LinkOf(b)!.FromService;
        trace.Add($"link a up: sent {up.Sent} lost {up.Lost} resent {up.Resent}; b down: sent {down.Sent} lost {down.Lost} resent {down.Resent}");
        return trace;
    }
}
