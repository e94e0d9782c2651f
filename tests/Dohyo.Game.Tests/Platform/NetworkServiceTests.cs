/*
 * Checks what peers in a room see of each other: spawned objects, remote calls, callbacks, scene
 * changes, and synced transforms and animators. NetFixture supplies the games, joined through Pair
 * or Join, and a test acts on one game, usually inside Run, then pumps frames until the effect
 * shows on the other. Objects are matched between peers by view id, which CopyOf looks up. The
 * offline and bad-address tests need no second peer and use a single headless game. Small listener
 * classes at the end record the callbacks they receive.
 */
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Platform;

public sealed class NetworkServiceTests
{
    /// <summary>
    /// Gives null both before the object has arrived and after it was removed, so the same lookup
    /// serves to wait for either.
    /// </summary>
    private static SceneObject? CopyOf(GameInstance game, int viewId) =>
        NetFixture.Service(game).Views.TryGetValue(viewId, out var view) ? view.SceneObject : null;

    /// <summary>
    /// Runs once in lockstep and once over UDP against a real room server, as the spawn and its
    /// removal must cross the wire in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawn_by_template_name_appears_on_both_peers_owned_by_the_spawner_and_leaves_with_it(bool overUdp)
    {
        using var net = new NetFixture(overUdp);
        var (a, b) = net.Pair();
        var mine = a.Run(() => NetFixture.Service(a).Spawn("Cube", new Vector3(1, 0, 2), Quaternion.Identity));
        Assert.NotNull(mine);
        // The id is set by the time Spawn returns, and the copy on the other peer carries the same
        // one.
        var viewId = mine.GetComponent<NetworkView>()!.ViewId;

        net.PumpUntil(() => CopyOf(b, viewId) is not null, "b gets the cube");
        var copy = CopyOf(b, viewId)!;
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.True(mine.GetComponent<NetworkView>()!.IsMine);
        Assert.False(copy.GetComponent<NetworkView>()!.IsMine);
        Assert.Equal(NetFixture.Client(a).LocalPlayer!.ActorNumber, copy.GetComponent<NetworkView>()!.OwnerActorNumber);

        NetFixture.Client(a).Disconnect();
        // The view must be gone from the service's table and the object from the scene; either one
        // alone would leave something behind.
        net.PumpUntil(() => CopyOf(b, viewId) is null && b.FindObject("Cube") is null, "b drops the cube of the peer that left");
    }

    [Fact]
    public void Remote_calls_run_by_name_on_the_components_of_the_view_for_each_target()
    {
        using var net = new NetFixture();
        var (a, b) = net.Pair();
        var managerA = a.Find<CallRecorder>()!;
        var managerB = b.Find<CallRecorder>()!;
        var view = a.FindObject("Manager")!.GetComponent<NetworkView>()!;

        a.Run(() => view.RPC("MatchStart", RpcTarget.All));
        Assert.Equal(["MatchStart"], managerA.Calls); // the sender runs "all" at once
        net.PumpUntil(() => managerB.Calls.Count == 1, "b runs MatchStart");

        // The arguments follow the target, and the recorder writes the call down as "Hit 7 a".
        a.Run(() => view.RPC("Hit", RpcTarget.Others, 7, "a"));
        net.PumpUntil(() => managerB.Calls.Count == 2, "b runs Hit");
        Assert.Equal("Hit 7 a", managerB.Calls[1]);
        // Ten more frames give a stray echo time to reach the sender, which must still have only
        // its first call.
        net.Pump(10);
        Assert.Single(managerA.Calls);

        // This call comes back to the sender through the service, so the test waits for both peers
        // instead of checking a at once.
        a.Run(() => view.RPC("MatchStart", RpcTarget.AllViaServer));
        net.PumpUntil(() => managerA.Calls.Count == 2 && managerB.Calls.Count == 3, "both run the relayed call");
    }

    /// <summary>
    /// The call is sent before b exists, so b can only get it from the room's buffer. It then has
    /// to survive a second delay, until a scene with the matching view is loaded.
    /// </summary>
    [Fact]
    public void A_buffered_call_reaches_a_late_joiner_even_when_its_scene_view_appears_later()
    {
        using var net = new NetFixture();
        var a = net.NewGame("a");
        net.Join(a);
        var view = a.FindObject("Manager")!.GetComponent<NetworkView>()!;
        a.Run(() => view.RPC("MatchStart", RpcTarget.AllBufferedViaServer));
        net.PumpUntil(() => a.Find<CallRecorder>()!.Calls.Count == 1, "a runs its buffered call");

        // b starts in a scene without the view; the call waits until the arena is loaded
        var b = net.NewGame("b", new SceneDefinition("Lobby", _ => new SceneObject("Lobby")), new SceneDefinition("Arena", NetFixture.Arena));
        net.Join(b);
        // Waiting for the count proves that the call arrived and was kept, before the scene that
        // can take it is loaded.
        net.PumpUntil(() => NetFixture.Service(b).PendingCallCount == 1, "b holds the buffered call");
        b.Context.Scenes.LoadScene("Arena");
        // Find gives null until the arena is loaded, and the pattern treats that as not yet.
        net.PumpUntil(() => b.Find<CallRecorder>() is { Calls.Count: 1 }, "b runs the buffered call once its view exists");
        Assert.Equal(0, NetFixture.Service(b).PendingCallCount);
    }

    /// <summary>
    /// Two listeners are silenced in different ways, one by disabling the component and one by
    /// deactivating its object. Both are silenced before the game connects, so they must miss every
    /// event.
    /// </summary>
    [Fact]
    public void Callbacks_reach_enabled_behaviours_only()
    {
        using var net = new NetFixture();
        var a = net.NewGame("a");
        var listening = a.Run(() => new SceneObject("listening").AddComponent<Listener>());
        var disabled = a.Run(() => new SceneObject("disabled").AddComponent<Listener>());
        var hidden = a.Run(() => new SceneObject("hidden").AddComponent<Listener>());
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);

        net.Join(a);
        var b = net.NewGame("b");
        net.Join(b);
        // This is the last event checked, so the connect and join callbacks have come by then.
        net.PumpUntil(() => listening.Seen.Contains("entered b"), "a hears b enter");

        Assert.Contains("connected", listening.Seen);
        Assert.Contains("joined", listening.Seen);
        Assert.Empty(disabled.Seen);
        Assert.Empty(hidden.Seen);
    }

    [Fact]
    public void The_master_client_loads_a_scene_for_the_whole_room()
    {
        using var net = new NetFixture();
        var scenes = new[] { new SceneDefinition("Arena", NetFixture.Arena), new SceneDefinition("SceneBeforeFight", _ => new SceneObject("Ack")) };
        var a = net.NewGame("a", scenes);
        var b = net.NewGame("b", scenes);
        // Both games opt in to following the room's scene, before they join.
        NetFixture.Client(a).AutomaticallySyncScene = true;
        NetFixture.Client(b).AutomaticallySyncScene = true;
        net.Join(a);
        net.Join(b);
        net.PumpUntil(() => NetFixture.Client(b).PlayerList.Count == 2, "b is in");

        // Game a joined first and so created the room, which makes it the master client. Only a
        // asks for the scene; b has to follow through the room.
        a.Run(() => NetFixture.Client(a).LoadLevel("SceneBeforeFight"));
        net.PumpUntil(() => a.ActiveSceneName == "SceneBeforeFight" && b.ActiveSceneName == "SceneBeforeFight", "both load the scene");
    }

    /// <summary>
    /// The owner switches its sync off and on around a teleport in both cases. The flag says
    /// whether the receiver does so too, since the jump must not depend on that.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_other_peers_copy_follows_smoothly_and_jumps_after_a_teleport(bool receiverToggles)
    {
        using var net = new NetFixture();
        var (a, b) = net.Pair();
        var mine = a.Run(() => NetFixture.Service(a).Spawn("Cube", Vector3.Zero, Quaternion.Identity))!;
        var viewId = mine.GetComponent<NetworkView>()!.ViewId;
        net.PumpUntil(() => CopyOf(b, viewId) is not null, "b gets the cube");
        var copy = CopyOf(b, viewId)!;

        // walk along x at 2 units a second of service time; the copy's path must pass through
        // in-between places, not only the sent ones, and never leap however the frames are spaced
        var clock = NetFixture.Client(a);
        // Positions come from service time and not from a count of frames, so the speed stays 2
        // units a second however frames are spaced. After one second the object is near x = 2.
        var walkStart = clock.ServiceTime;
        var seen = new List<float>();
        while (clock.ServiceTime - walkStart < 1.0)
        {
            mine.Transform.Position = new Vector3((float)(clock.ServiceTime - walkStart) * 2f, 0, 0);
            net.Pump();
            seen.Add(copy.Transform.Position.X);
        }

        // The copy trails its owner, so its path is recorded further until it is within a
        // thousandth of the final place.
        net.PumpUntil(() =>
        {
            seen.Add(copy.Transform.Position.X);
            return Math.Abs(copy.Transform.Position.X - mine.Transform.Position.X) < 1e-3f;
        }, "the copy catches up");
        // Takes the distance between neighbouring samples and drops those at or below 1e-5, so
        // frames in which the copy stood still do not count as steps.
        var steps = seen.Zip(seen.Skip(1), (p, q) => q - p).Where(d => d > 1e-5f).ToList();
        // More than 20 steps over about 2 units average less than 0.1 each, which shows movement
        // between the sent places.
        Assert.True(steps.Count > 20, $"the copy moved in {steps.Count} steps");
        Assert.True(steps.Max() < 1f, $"the copy never jumps while walking (largest step {steps.Max()})");

        // teleport: sync off (on the owner, and maybe on the receiver too), move, sync on
        var syncA = mine.GetComponent<TransformSync>()!;
        var syncB = copy.GetComponent<TransformSync>()!;
        // The only two places allowed from here on are this one and the target, roughly 22 units
        // away.
        var before = copy.Transform.Position;
        var target = new Vector3(-20, 0, 5);
        // No frame is pumped between off and on, so the toggle must mark the jump even though it
        // falls within one frame.
        syncA.Enabled = false;
        // When the receiver does not toggle, this leaves its sync enabled and the line further
        // down changes nothing.
        syncB.Enabled = !receiverToggles;
        mine.Transform.Position = target;
        syncA.Enabled = true;
        syncB.Enabled = true;
        var path = new List<Vector3>();
        net.PumpUntil(() =>
        {
            path.Add(copy.Transform.Position);
            return Vector3.Distance(copy.Transform.Position, target) < 1e-3f;
        }, "the copy reaches the place it was teleported to");
        // Thirty more frames would show the copy sliding back or overshooting after it first
        // reached the target.
        for (var i = 0; i < 30; i++)
        {
            net.Pump();
            path.Add(copy.Transform.Position);
        }

        // Any sample away from both ends means the teleport was smoothed like a walk.
        Assert.All(path, p => Assert.True(
            Vector3.Distance(p, before) < 1e-3f || Vector3.Distance(p, target) < 1e-3f,
            $"the copy slid through {p} instead of jumping"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_animator_bool_change_reaches_the_other_peer_in_order_even_within_one_frame(bool overUdp)
    {
        using var net = new NetFixture(overUdp);
        var (a, b) = net.Pair();
        var mine = a.Run(() => NetFixture.Service(a).Spawn("Fighter", Vector3.Zero, Quaternion.Identity))!;
        var viewId = mine.GetComponent<NetworkView>()!.ViewId;
        net.PumpUntil(() => CopyOf(b, viewId) is not null, "b gets the fighter");
        var copy = CopyOf(b, viewId)!;
        var recorder = copy.GetComponentInChildren<ChangeRecorder>()!;
        var animatorA = mine.GetComponentInChildren<Animator>()!;

        // a short punch: true and false again before a's animator ever runs
        animatorA.SetBool("Blocking", true);
        animatorA.SetBool("1punch", true);
        animatorA.SetBool("1punch", false);
        animatorA.SetBool("Blocking", false);
        // Both bools are false again by now, so sending only their final values could not produce
        // these four changes.
        net.PumpUntil(() => recorder.Changes.Count >= 4, "b applies the four changes");

        Assert.Equal(
            [("Blocking", true), ("1punch", true), ("1punch", false), ("Blocking", false)],
            recorder.Changes.Select(c => (c.Name, c.Value)));
        var punchOn = recorder.Changes[1].Frame;
        var punchOff = recorder.Changes[2].Frame;
        // The animator moves from Idle to Punch only when it runs with "1punch" true. If b applied
        // on and off in the same frame, the punch would never show.
        Assert.True(punchOff > punchOn, "the animator saw the punch for at least one frame");
        net.Pump(5);
        // After five more frames there must be exactly one entry into the punch: not lost, and not
        // started twice.
        Assert.Equal(1, recorder.PunchEntries);
    }

    /// <summary>
    /// No room service is configured. CreateRoom takes effect without a single Step, and a call
    /// meant to go through the server is run by the game itself.
    /// </summary>
    [Fact]
    public void Offline_mode_answers_spawns_and_calls_locally_and_at_once()
    {
        var game = GameInstance.StartHeadless(new GameSettings
        {
            Scenes = [new SceneDefinition("Arena", NetFixture.Arena)],
            Templates = new Dictionary<string, Func<GameContext, SceneObject>> { ["Cube"] = _ => new SceneObject("Cube") },
        });
        using (game)
        {
            var client = NetFixture.Client(game);
            // Set before the room is created, as there is no connection through which it could be
            // created otherwise.
            client.OfflineMode = true;
            Assert.True(client.CreateRoom("offline"));
            Assert.True(client.InRoom);
            Assert.True(client.IsMasterClient);

            var cube = game.Run(() => NetFixture.Service(game).Spawn("Cube", Vector3.One, Quaternion.Identity));
            Assert.NotNull(cube);
            // The template here builds a bare object without a NetworkView, so the view found on
            // the result was added by the spawn.
            Assert.True(cube.GetComponent<NetworkView>()!.IsMine);

            var view = game.FindObject("Manager")!.GetComponent<NetworkView>()!;
            game.Run(() => view.RPC("MatchStart", RpcTarget.AllViaServer));
            game.Step();
            Assert.Equal(["MatchStart"], game.Find<CallRecorder>()!.Calls);
        }
    }

    /// <summary>
    /// Both mistakes happen on the calling side: Spawn answers null, and a call to All is also run
    /// by the sender, so both messages are looked for in a's own log.
    /// </summary>
    [Fact]
    public void Spawning_an_unknown_template_or_calling_a_missing_method_is_logged_not_thrown()
    {
        using var net = new NetFixture();
        var (a, _) = net.Pair();
        Assert.Null(a.Run(() => NetFixture.Service(a).Spawn("NetFighter 09", Vector3.Zero, Quaternion.Identity)));
        var view = a.FindObject("Manager")!.GetComponent<NetworkView>()!;
        a.Run(() => view.RPC("NoSuchCall", RpcTarget.All));
        var messages = a.Context.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(messages, m => m.Contains("NetFighter 09", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.Contains("NoSuchCall", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are no address, a missing port, port 0, a port above 65535, and a missing host.
    /// Connect returns false at once, logs exactly one error and leaves the client disconnected.
    /// </summary>
    [Theory]
    [InlineData(null, "no room service address")]
    [InlineData("127.0.0.1", "not host:port")]
    [InlineData("127.0.0.1:0", "not host:port")]
    [InlineData("127.0.0.1:70000", "not host:port")]
    [InlineData(":5055", "not host:port")]
    public void Connecting_without_a_usable_room_service_address_says_so_and_starts_nothing(string? address, string expected)
    {
        using var game = GameInstance.StartHeadless(new GameSettings
        {
            Scenes = [new SceneDefinition("Arena", NetFixture.Arena)],
            RoomServiceAddress = address,
        });

        Assert.False(game.Run(() => NetFixture.Service(game).Connect()));
        var line = Assert.Single(game.Context.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(expected, line.Message, StringComparison.Ordinal);
        Assert.Equal(ClientState.Disconnected, NetFixture.Client(game).State);
    }

    /// <summary>
    /// StopAllRoutines would halt the target's routines if it ran, and Hit is given one argument
    /// here where the other test passes two. NoSuchCall matches nothing at all.
    /// </summary>
    public static TheoryData<string, object?[]> RefusedCalls => new()
    {
        { "Unmarked", [] },
        { "StopAllRoutines", [] },
        { "Hit", [7] },
        { "NoSuchCall", [] },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void A_peer_runs_only_operations_marked_as_remote_calls_and_any_other_name_is_refused_once_in_the_log(string method, object?[] arguments)
    {
        using var net = new NetFixture();
        var (a, b) = net.Pair();
        var target = a.Find<CallRecorder>()!;
        var view = b.FindObject("Manager")!.GetComponent<NetworkView>()!;

        // Sent to Others, so b does not run it and the refusal has to appear in a's log.
        b.Run(() => view.RPC(method, RpcTarget.Others, arguments));
        // Calls arrive in the order they were sent. Once this marked call has run, the refused one
        // before it has been dealt with, so the checks need no fixed waiting time.
        b.Run(() => view.RPC("MatchStart", RpcTarget.Others));
        net.PumpUntil(() => target.Calls.Count > 0, "a runs the marked call sent after it");
        // The counter is read before three more frames and must have grown after them. It would
        // stand still if StopAllRoutines had been carried out.
        var ticks = target.Ticks;
        net.Pump(3);

        Assert.Equal(["MatchStart"], target.Calls);
        Assert.True(target.Ticks > ticks, "the target's routines still run");
        var lines = a.Context.Log.Entries.Where(e => e.Message.Contains($"'{method}'", StringComparison.Ordinal)).ToList();
        // Exactly one entry, so a refusal is not reported again in later frames.
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("refused", line.Message, StringComparison.Ordinal);
        // The entry must also say who sent the call, by b's actor number.
        Assert.Contains($"actor {NetFixture.Client(b).LocalPlayer!.ActorNumber}", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_call_whose_name_holds_line_breaks_is_logged_on_one_line_with_the_name_escaped()
    {
        using var net = new NetFixture();
        var (a, b) = net.Pair();
        var target = a.Find<CallRecorder>()!;
        var view = b.FindObject("Manager")!.GetComponent<NetworkView>()!;

        // Written raw, this name would break the log entry and make its middle part look like a
        // message from the room service.
        b.Run(() => view.RPC("Hit\nroom service: every peer left\r", RpcTarget.Others));
        b.Run(() => view.RPC("MatchStart", RpcTarget.Others));
        net.PumpUntil(() => target.Calls.Count > 0, "a runs the marked call sent after it");

        var line = Assert.Single(a.Context.Log.Entries, e => e.Message.Contains("every peer left", StringComparison.Ordinal));
        // In the verbatim string the backslashes are literal, so the log must hold the two
        // characters \n and not a line feed.
        Assert.Contains(@"'Hit\nroom service: every peer left\r'", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(line.Message, char.IsControl);
        Assert.Equal(["MatchStart"], target.Calls);
    }

    /// <summary>
    /// Callbacks must follow the component's enabled state itself, not code in the base class's
    /// enable hooks, which this listener replaces. The three phases are enabled, disabled while b
    /// enters, and enabled again while b leaves.
    /// </summary>
    [Fact]
    public void A_behaviour_that_overrides_its_enable_hooks_without_the_base_still_hears_the_service_while_enabled()
    {
        using var net = new NetFixture();
        var a = net.NewGame("a");
        var own = a.Run(() => new SceneObject("own hooks").AddComponent<OwnHooksListener>());
        net.Join(a);
        Assert.Equal(["connected", "joined"], own.Seen);
        Assert.Equal(1, own.Enables);

        own.Enabled = false;
        var b = net.NewGame("b");
        net.Join(b);
        // Waits on a's player list, because the disabled listener cannot show that b has entered.
        net.PumpUntil(() => NetFixture.Client(a).PlayerList.Count == 2, "a sees b");
        Assert.Equal(1, own.Disables);
        Assert.DoesNotContain("entered b", own.Seen);

        own.Enabled = true;
        NetFixture.Client(b).LeaveRoom();
        net.PumpUntil(() => NetFixture.Client(a).PlayerList.Count == 1, "a sees b leave");
        // "entered b" is missing for good: events that pass while the component is disabled are
        // not made up for later.
        Assert.Equal(["connected", "joined", "left b"], own.Seen);
        Assert.Equal(2, own.Enables);
    }

    /// <summary>
    /// Writes each callback down as text in order of arrival, so a test can compare the whole
    /// sequence and notice extra or missing events.
    /// </summary>
    private class Listener : NetworkBehaviour
    {
        public List<string> Seen { get; } = [];

        public override void OnConnectedToMaster() => Seen.Add("connected");

        public override void OnJoinedRoom() => Seen.Add("joined");

        public override void OnPlayerEnteredRoom(Player newPlayer) => Seen.Add($"entered {newPlayer.NickName}");

        public override void OnPlayerLeftRoom(Player otherPlayer) => Seen.Add($"left {otherPlayer.NickName}");
    }

    /// <summary>Its own enable hooks, neither calling the base.</summary>
    private sealed class OwnHooksListener : Listener
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        /// <summary>
        /// Only counts and leaves out the base call, so nothing the base does on enabling takes
        /// place for this listener.
        /// </summary>
        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }
}
