/*
 * Checks how remote calls, spawns, scene loads and sync streams travel between clients in one
 * room. The tests in the abstract base get their harness from Open, and xUnit runs them once for
 * each nested class, so both transports must give the same results; OverUdp and InProcess add
 * tests of their own transport. Client a creates the room, so it is actor 1 and master, and b
 * joins as actor 2. Messages reach other clients some time after the send, so tests wait for
 * events before they compare logs.
 */
using System.Numerics;
using Dohyo.RoomServer;
using Dohyo.RoomServer.InProcess;

namespace Dohyo.Rooms.Tests;

public abstract class CallAndSpawnTests
{
    public sealed class OverUdp : CallAndSpawnTests
    {
        private protected override RoomHarness Open() => new Loopback();

        /// <summary>
        /// The rows are the three ways in the name: a wake for each send, wakes kept at least 500
        /// microseconds apart so that sends merge, and no wake at all, which leaves sends to the 1
        /// ms update tick.
        /// </summary>
        [Theory]
        [InlineData(true, 0, 15)]
        [InlineData(true, 500, 1)]
        [InlineData(false, 0, 1)]
        public void Relays_arrive_whether_sends_wake_the_socket_at_once_merged_or_on_its_tick(bool flushImmediately, int minFlushUs, int updateMs)
        {
            using var net = new Loopback(new RoomServerSettings
            {
                Shards = 2,
                FlushImmediately = flushImmediately,
                MinFlushIntervalMicroseconds = minFlushUs,
                UpdateTimeMs = updateMs,
            });
            var a = net.CreateRoom("a", "r1");
            var b = net.JoinRoom("b", "r1");
            var view = a.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;

            for (byte i = 0; i < 30; i++)
            {
                a.Client.SendSyncEvent(view, 1, [i]);
                a.Client.SendRemoteCall(view, $"c{i}", RpcTarget.Others);
                a.Client.Service();
            }

            net.WaitUntil(() => b.Events.SyncEvents.Count == 30 && b.Events.Calls.Count == 30, "everything arrives");
            Assert.Equal(Enumerable.Range(0, 30).Select(i => $"c{i}"), b.Events.Calls.Select(c => c.Method));
        }
    }

    public sealed class InProcess : CallAndSpawnTests
    {
        private protected override RoomHarness Open() => new InProcessRooms();

        [Fact]
        public void Each_direction_of_a_link_holds_its_datagrams_for_its_own_delay()
        {
            using var net = new InProcessRooms
            {
                ToService = new LinkConditions { Delay = 0.1 },
                FromService = new LinkConditions { Delay = 0.05 },
            };
            var a = net.CreateRoom("a", "r1");
            var b = net.JoinRoom("b", "r1");

            var sent = net.ServerTime;
            a.Client.SendRemoteCall(SceneView, "Ping", RpcTarget.Others);
            net.WaitUntil(() => b.Events.Calls.Count == 1, "b gets the call");

            var round = InProcessRooms.Round.TotalSeconds;
            // The call is stamped when it reaches the service, 0.1 s after sending, and b gets it
            // 0.05 s later, at 0.15. Time moves in rounds, so either may show up to one round
            // late; 1e-9 absorbs floating-point error.
            Assert.InRange(b.Events.Calls[0].SentServerTime - sent, 0.1 - 1e-9, 0.1 + round);
            Assert.InRange(net.ServerTime - sent, 0.15 - 1e-9, 0.15 + round);
            // Both delays together, 0.1 + 0.05 s, given in milliseconds.
            Assert.Equal(150, a.Client.RoundTripTime);
        }

        [Fact]
        public void Over_a_lossy_delayed_link_reliable_calls_and_events_all_arrive_in_order_and_states_never_go_back()
        {
            // The fixed seed keeps the pattern of losses repeatable.
            using var net = new InProcessRooms(seed: 7)
            {
                ToService = new LinkConditions { Delay = 0.08, LossRate = 0.3 },
                FromService = new LinkConditions { Delay = 0.03, LossRate = 0.25 },
            };
            var a = net.CreateRoom("a", "r1");
            var b = net.JoinRoom("b", "r1");
            var view = a.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;
            net.WaitUntil(() => b.Events.Spawned.Count == 1, "b gets the spawn");

            // Each pass sends a reliable call, a reliable sync event and a state that may be lost,
            // all carrying i, so order and loss can be read from what arrives. i stays below 100
            // and so fits the byte.
            for (var i = 0; i < 100; i++)
            {
                a.Client.SendRemoteCall(view, $"c{i}", RpcTarget.Others, i);
                a.Client.SendSyncEvent(view, 1, [(byte)i]);
                a.Client.SendSync(view, 0, [(byte)i]);
                net.ServiceRound();
            }

            net.WaitUntil(() => b.Events.Calls.Count == 100 && b.Events.SyncEvents.Count == 100, "every reliable message arrives", 60);
            Assert.Equal(Enumerable.Range(0, 100).Select(i => $"c{i}"), b.Events.Calls.Select(c => c.Method));
            Assert.Equal(Enumerable.Range(0, 100).Select(i => (object?)i), b.Events.Calls.Select(c => c.Arguments[0]));
            Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), b.Events.SyncEvents.Select(e => e.Payload[0]));
            var states = b.Events.Syncs.Select(s => s.Payload[0]).ToList();
            // Between 1 and 99 states means that some arrived and at least one was lost for good,
            // unlike the reliable messages.
            Assert.InRange(states.Count, 1, 99);
            // Equal to its sorted copy means no state is older than the one before it; equal to
            // its distinct copy means none came twice.
            Assert.Equal(states.Order(), states);
            Assert.Equal(states.Distinct(), states);

            // Messages go up a's link and down b's, so these are the two directions whose losses
            // matter. Without the check below, the test could pass on links that lost nothing.
            var up = net.Links[0].ToService;
            var down = net.Links[1].FromService;
            Assert.True(up.Lost > 0 && up.Resent > 0 && down.Lost > 0 && down.Resent > 0,
                $"the links lost {up.Lost} and {down.Lost} datagrams and sent {up.Resent} and {down.Resent} again");
        }
    }

    /// <summary>
    /// The master owns this view without spawning it: IsMine is true for a and false for b, and b
    /// may not stream it.
    /// </summary>
    private const int SceneView = 1;

    private protected abstract RoomHarness Open();

    [Fact]
    public void Each_target_reaches_the_peers_it_names()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var c = net.JoinRoom("c", "r1");
        net.WaitUntil(() => a.Client.PlayerList.Count == 3 && b.Client.PlayerList.Count == 3, "all in");

        // All runs on the sender at once, before anything is serviced, which is why a's log can be
        // checked on the next line. AllViaServer waits for the server to send the call back.
        a.Client.SendRemoteCall(SceneView, "ToAll", RpcTarget.All);
        Assert.Equal("call:ToAll", a.Events.Log[^1]);
        a.Client.SendRemoteCall(SceneView, "ToOthers", RpcTarget.Others);
        a.Client.SendRemoteCall(SceneView, "ViaServer", RpcTarget.AllViaServer);
        a.Client.SendRemoteCall(SceneView, "Buffered", RpcTarget.AllBufferedViaServer);
        // Sent last as a marker: calls keep their order, so once it has arrived the earlier ones
        // have too, and a missing ToOthers on a is a real absence.
        a.Client.SendRemoteCall(SceneView, "Last", RpcTarget.AllViaServer);

        net.WaitUntil(() => a.Events.Has("call:Last") && b.Events.Has("call:Last") && c.Events.Has("call:Last"), "all delivered");
        string[] calls(Peer p) => [.. p.Events.Calls.Select(x => x.Method)];
        Assert.Equal(["ToAll", "ViaServer", "Buffered", "Last"], calls(a));
        Assert.Equal(["ToAll", "ToOthers", "ViaServer", "Buffered", "Last"], calls(b));
        Assert.Equal(calls(b), calls(c));
        Assert.All(c.Events.Calls, call =>
        {
            Assert.Equal(1, call.SenderActor);
            Assert.Same(c.Client.PlayerList[0], call.Sender);
            Assert.Equal(SceneView, call.ViewId);
        });
    }

    [Fact]
    public void Calls_relayed_by_the_server_arrive_in_the_same_order_everywhere()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        net.WaitUntil(() => a.Client.PlayerList.Count == 2, "both in");

        // Both peers send in turn and the server settles one order, since a sender gets its own
        // calls back through it too. Which interleaving wins is left open; the two logs just have
        // to match.
        for (var i = 0; i < 20; i++)
        {
            a.Client.SendRemoteCall(SceneView, $"a{i}", RpcTarget.AllViaServer);
            b.Client.SendRemoteCall(SceneView, $"b{i}", RpcTarget.AllViaServer);
            a.Client.Service();
            b.Client.Service();
        }

        net.WaitUntil(() => a.Events.Calls.Count == 40 && b.Events.Calls.Count == 40, "all delivered");
        Assert.Equal(a.Events.Calls.Select(c => c.Method), b.Events.Calls.Select(c => c.Method));
    }

    [Fact]
    public void Call_arguments_arrive_with_their_types()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");

        a.Client.SendRemoteCall(SceneView, "Args", RpcTarget.Others, 7, 2.5f, 1.5, true, "s", new[] { 1, 2 }, null);
        net.WaitUntil(() => b.Events.Calls.Count == 1, "arrives");
        Assert.Equal(new object?[] { 7, 2.5f, 1.5, true, "s", new[] { 1, 2 }, null }, b.Events.Calls[0].Arguments);
    }

    [Fact]
    public void A_late_joiner_gets_the_buffered_calls_and_spawns_in_order_and_the_owner_leaving_drops_them()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var spawn = b.Client.Spawn("NetFighterSpawner", new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1, 0, 0), [5])!;
        b.Client.SendRemoteCall(spawn.ViewId, "OnSpawnerCall", RpcTarget.AllBufferedViaServer, 1);
        b.Client.SendRemoteCall(SceneView, "MasterReciver", RpcTarget.AllBufferedViaServer);
        // The master must not send until b's calls are in the buffer, or FromMaster could land
        // ahead of them and change the replay order expected for c.
        net.WaitUntil(() => a.Events.Has("call:MasterReciver"), "b's calls are in the buffer");
        a.Client.SendRemoteCall(SceneView, "FromMaster", RpcTarget.AllBufferedViaServer);
        a.Client.SendRemoteCall(SceneView, "NotBuffered", RpcTarget.AllViaServer);
        net.WaitUntil(() => a.Events.Has("call:NotBuffered") && a.Events.Has("call:OnSpawnerCall"), "a has everything");

        var c = net.JoinRoom("c", "r1");
        net.WaitUntil(() => c.Events.Calls.Count == 3, "c gets the buffer");
        // The full log is compared, so the spawn must come before the call aimed at its view, and
        // NotBuffered must be missing.
        Assert.Equal(["connected", "joined", $"spawned:{spawn.ViewId}", "call:OnSpawnerCall", "call:MasterReciver", "call:FromMaster"], c.Events.Log);
        var replayed = c.Events.Spawned[0];
        Assert.Equal(("NetFighterSpawner", 2, new Vector3(1, 2, 3)), (replayed.Template, replayed.OwnerActor, replayed.Position));
        Assert.Equal(spawn.Rotation, replayed.Rotation);
        Assert.Equal(new object?[] { 5 }, replayed.Data);

        // Leaving takes b's spawn and both its buffered calls with it, whereas FromMaster was sent
        // by a and stays for d.
        b.Client.LeaveRoom();
        net.WaitUntil(() => a.Events.Has("player left:2") && c.Events.Has("player left:2"), "b left");
        Assert.Equal(spawn.ViewId, Assert.Single(a.Events.Despawned).ViewId);
        Assert.Equal(spawn.ViewId, Assert.Single(c.Events.Despawned).ViewId);
        Assert.True(a.Events.Log.IndexOf($"despawned:{spawn.ViewId}") < a.Events.Log.IndexOf("player left:2"));
        Assert.Empty(a.Client.Spawns);

        var d = net.JoinRoom("d", "r1");
        net.WaitUntil(() => d.Events.Calls.Count == 1, "d gets what is left");
        net.Settle(0.2);
        Assert.Equal(["FromMaster"], d.Events.Calls.Select(x => x.Method));
        Assert.Empty(d.Events.Spawned);
    }

    [Fact]
    public void Spawns_run_at_once_on_the_spawner_reach_the_others_and_get_view_ids_per_owner()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");

        var s1 = a.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal($"spawned:{s1.ViewId}", a.Events.Log[^1]);
        var s2 = b.Client.Spawn("NetFighter 02", Vector3.One, Quaternion.Identity)!;
        var s3 = a.Client.Spawn("NetFighter 03", Vector3.One, Quaternion.Identity)!;

        // View ids are the owner's actor number times 1000 plus a count per owner: a gets 1001 and
        // then 1002, and b's 2001 in between does not advance a's count.
        Assert.Equal([1001, 2001, 1002], new[] { s1.ViewId, s2.ViewId, s3.ViewId });
        net.WaitUntil(() => a.Events.Spawned.Count == 3 && b.Events.Spawned.Count == 3, "both know all three");
        Assert.True(a.Client.IsMine(1001));
        Assert.False(a.Client.IsMine(2001));
        Assert.True(a.Client.IsMine(SceneView));
        Assert.False(b.Client.IsMine(SceneView));
        Assert.Equal(2, b.Client.GetViewOwner(2001)!.ActorNumber);

        Assert.True(a.Client.Despawn(1001));
        Assert.False(a.Client.Despawn(2001));
        net.WaitUntil(() => b.Events.Despawned.Count == 1, "despawn arrives");
        Assert.Equal(1001, b.Events.Despawned[0].ViewId);
        Assert.Equal([1002, 2001], b.Client.Spawns.Keys.Order());
    }

    [Fact]
    public void The_master_loads_a_scene_for_the_room_and_a_late_joiner_follows()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        b.Client.AutomaticallySyncScene = true;

        a.Client.LoadLevel("SceneBeforeFight");
        Assert.Equal(["SceneBeforeFight"], a.Events.Levels);
        net.WaitUntil(() => b.Events.Levels.Count == 1, "b follows");
        Assert.Equal("SceneBeforeFight", b.Events.Levels[0]);

        // b is not master, so its load must not reach a; with no event to wait for, the test
        // settles for a fixed time instead.
        b.Client.LoadLevel("GameSceneMultiplayer");
        net.Settle(0.2);
        Assert.Equal(["SceneBeforeFight"], a.Events.Levels);

        // Built step by step because AutomaticallySyncScene has to be set before joining;
        // net.JoinRoom returns a client that is already in the room.
        var late = net.NewPeer("late");
        late.Client.AutomaticallySyncScene = true;
        net.ConnectClient(late.Client);
        net.WaitUntil(() => late.Events.Has("connected"), "connects");
        late.Client.JoinRoom("r1");
        net.WaitUntil(() => late.Events.Levels.Count == 1, "late joiner loads the room's scene");
        Assert.Equal("SceneBeforeFight", late.Events.Levels[0]);

        // With scene syncing left off, the client learns the room's level but raises no level
        // event.
        var off = net.JoinRoom("off", "r1");
        net.Settle(0.1);
        Assert.Empty(off.Events.Levels);
        Assert.Equal("SceneBeforeFight", off.Client.RoomLevel);
    }

    [Fact]
    public void Sync_streams_reach_the_others_and_sync_events_arrive_all_and_in_order()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var c = net.JoinRoom("c", "r1");
        var view = a.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;

        // Sends 100 events, and a state on each tenth pass, so states carry 0, 10 and so on up to
        // 90. Service runs on those passes too, which leaves events 91 to 99 for the call after
        // the loop.
        for (byte i = 0; i < 100; i++)
        {
            a.Client.SendSyncEvent(view, 1, [i, (byte)(i % 2)]);
            if (i % 10 == 0)
            {
                a.Client.SendSync(view, 0, [i]);
                a.Client.Service();
            }
        }

        a.Client.Service();
        net.WaitUntil(() => b.Events.SyncEvents.Count == 100 && c.Events.SyncEvents.Count == 100, "every event arrives");
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), b.Events.SyncEvents.Select(e => e.Payload[0]));
        Assert.All(b.Events.SyncEvents, e => Assert.Equal((view, (byte)1), (e.ViewId, e.Stream)));
        // States may be dropped, so one is enough here, and the order check below accepts gaps.
        net.WaitUntil(() => b.Events.Syncs.Count > 0, "some state arrives");
        Assert.All(b.Events.Syncs, s => Assert.Equal((view, (byte)0), (s.ViewId, s.Stream)));
        Assert.Equal(b.Events.Syncs.Select(s => s.Payload[0]).Order(), b.Events.Syncs.Select(s => s.Payload[0]));
        Assert.Empty(a.Events.Syncs);
        Assert.Empty(a.Events.SyncEvents);
    }

    [Fact]
    public void Streaming_a_view_someone_else_owns_is_refused_and_not_relayed()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var aView = a.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;

        // b owns neither view: the first is a's spawn and the second belongs to the master. Each
        // attempt must produce its own NotOwner failure.
        b.Client.SendSyncEvent(aView, 0, [1]);
        b.Client.SendSyncEvent(SceneView, 0, [2]);
        net.WaitUntil(() => b.Events.Failures.Count == 2, "b is told twice");
        Assert.All(b.Events.Failures, f => Assert.Equal(RoomErrorCode.NotOwner, f));
        a.Client.SendSyncEvent(SceneView, 0, [3]);
        net.WaitUntil(() => b.Events.SyncEvents.Count == 1, "the master may stream a scene view");
        // Holds for two reasons: b's events were refused, and a's own event is not echoed to it.
        Assert.Empty(a.Events.SyncEvents);
    }
}
