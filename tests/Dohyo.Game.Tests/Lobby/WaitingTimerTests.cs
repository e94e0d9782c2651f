/*
 * Tests the waiting timer by itself: its label, its single expiry and its answer to the room
 * properties that start and stop it. TimerRoom builds a scene with just a canvas, a label and the
 * timer, and counts the expiries. Start puts one game in an offline room, where updates take
 * effect at once; Join puts several games in one room of a shared network, where updates need
 * frames to arrive. A start time is taken over immediately, but the countdown begins to run a
 * second later and still ends at the start plus its length.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Lobby;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Lobby;

public sealed class WaitingTimerTests
{
    /// <summary>
    /// Minutes and seconds are cut toward zero. 90 - 15.5 leaves 74.5, shown as "01 : 14"; 10 - 75
    /// leaves -65, shown as "-01 : -05"; 30 - 30.5 leaves -0.5, which reads "00 : 00" though it has
    /// expired. That is why the label alone cannot tell whether the countdown is over.
    /// </summary>
    [Theory]
    [InlineData(120f, 0.5f, "01 : 59", false)]
    [InlineData(30f, 0.4f, "00 : 29", false)]
    [InlineData(30f, 29.6f, "00 : 00", false)]
    [InlineData(90f, 15.5f, "01 : 14", false)]
    [InlineData(30f, 30.5f, "00 : 00", true)]
    [InlineData(30f, 31f, "00 : -01", true)]
    [InlineData(10f, 75f, "-01 : -05", true)]
    public void Each_frame_shows_what_is_left_of_the_shared_start_in_minutes_and_seconds_and_at_zero_stops_and_raises_the_expiry_once(
        float countdown, float ago, string shown, bool expires)
    {
        using var room = TimerRoom.Start();
        var timer = room.Timer;
        room.Game.Run(() =>
        {
            timer.Countdown = countdown;
            // The step below moves the clock on by one frame before the timer counts, so a frame
            // is added here. At that count exactly "ago" seconds have passed since the start.
            timer.startTime = (float)room.Client.ServiceTime - ago + (1f / 60f);
            timer.isTimerRunning = true;
        });

        room.Game.Step();
        Assert.Equal(shown, timer.timertext!.Text);
        // Running and expiring are opposites here: the frame that finds no time left both stops
        // the timer and raises the event.
        Assert.Equal(!expires, timer.isTimerRunning);
        Assert.Equal(expires ? 1 : 0, room.Expiries);
        if (expires)
        {
            // once: a stopped countdown neither raises again nor writes its label
            room.Game.Advance(1);
            Assert.Equal(1, room.Expiries);
            Assert.Equal(shown, timer.timertext.Text);
        }
    }

    /// <summary>
    /// The second's wait must not lengthen the countdown, or players who hear of the start at
    /// different times would end at different times.
    /// </summary>
    [Fact]
    public void The_start_time_in_a_room_update_starts_the_countdown_a_second_later_which_still_ends_at_the_start_plus_its_length()
    {
        using var room = TimerRoom.Start();
        var timer = room.Timer;
        timer.Countdown = 3f;
        // Cast to float before it is sent, because the timer holds a float and the two are
        // compared exactly.
        var start = room.Game.Run(() => (float)room.Client.ServiceTime);
        room.SetRoom(new() { [NetVocabulary.StartTime] = start });
        Assert.Equal(start, timer.startTime);
        Assert.False(timer.isTimerRunning);
        room.Game.RunUntil(() => timer.isTimerRunning, 1.1, "the countdown to run");
        Assert.InRange(room.Client.ServiceTime - start, 1.0, 1.05);
        room.Game.Step();
        // About one second of three is gone, so 1.9-odd seconds are left and the label shows 1. A
        // count begun only now would still show 2.
        Assert.Equal("00 : 01", timer.timertext!.Text);

        room.Game.RunUntil(() => room.Expiries == 1, 3, "the expiry");
        // The end is three seconds after the start time, not four, with about a frame allowed.
        Assert.InRange(room.Client.ServiceTime - start, 3.0, 3.02);
    }

    /// <summary>
    /// A stop acts on the countdown that is running; it does not cancel a start that is still
    /// waiting out its second.
    /// </summary>
    [Fact]
    public void StopTime_stops_the_countdown_without_an_expiry_but_arriving_with_StartTime_the_second_later_start_still_runs_it_and_the_later_start_wins()
    {
        using var room = TimerRoom.Start();
        var timer = room.Timer;
        timer.Countdown = 30f;
        var now = room.Game.Run(() => (float)room.Client.ServiceTime);
        room.SetRoom(new() { [NetVocabulary.StartTime] = now });
        // Passes the one-second wait, so there is a running countdown to stop.
        room.Game.Advance(1.2);
        Assert.True(timer.isTimerRunning);
        room.SetRoom(new() { [NetVocabulary.StopTime] = 1 });
        Assert.False(timer.isTimerRunning);

        // Both properties come in one update. The timer is stopped for now, while the start it
        // carried is still to come.
        room.SetRoom(new() { [NetVocabulary.StartTime] = now + 1f, [NetVocabulary.StopTime] = 2 });
        Assert.False(timer.isTimerRunning);
        // Sent before the previous start's second is over, so two starts are pending and the timer
        // must keep the newer time.
        room.SetRoom(new() { [NetVocabulary.StartTime] = now + 2f });
        room.Game.Advance(1.1);
        Assert.True(timer.isTimerRunning);
        Assert.Equal(now + 2f, timer.startTime);
        Assert.Equal(0, room.Expiries);
    }

    /// <summary>
    /// Two ways in which nothing is raised: a countdown with AI set stops silently, and an
    /// unreadable start time does not begin one.
    /// </summary>
    [Fact]
    public void With_AI_set_the_countdown_ends_without_an_expiry_and_a_start_that_is_no_number_is_ignored()
    {
        using var room = TimerRoom.Start();
        var timer = room.Timer;
        room.Game.Run(() =>
        {
            timer.AI = true;
            timer.Countdown = 1f;
            timer.startTime = (float)room.Client.ServiceTime;
            timer.isTimerRunning = true;
        });
        room.Game.Advance(1.5);
        Assert.False(timer.isTimerRunning);
        Assert.Equal(0, room.Expiries);

        room.SetRoom(new() { [NetVocabulary.StartTime] = "soon" });
        // Longer than the one-second wait, so a start wrongly accepted would be running by now.
        room.Game.Advance(1.5);
        Assert.False(timer.isTimerRunning);
        // Exactly one matching warning is demanded: none would hide the bad value, and more would
        // mean it was handled repeatedly.
        Assert.Single(room.Game.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a time", StringComparison.Ordinal));
    }

    /// <summary>
    /// Contrasts a peer already in the room, which starts a second after the update, with one that
    /// finds the start time on joining and counts in that very frame.
    /// </summary>
    [Fact]
    public void A_peer_that_joins_a_room_whose_countdown_began_counts_from_its_start_at_once_and_one_that_finds_none_waits_for_the_update()
    {
        using var net = LockstepNetwork.Start();
        // Has to come first: it finds no room to join and so makes the one the others enter.
        var master = TimerRoom.Join(net, "master");
        var early = TimerRoom.Join(net, "early");
        net.RunUntil(() => master.Client.PlayerList.Count == 2, 5, "early in the room");
        Assert.False(early.Timer.isTimerRunning);

        // 31 s ago on a 30 s countdown: the late joiner's first frame shows the overrun, stops and raises once
        var start = (float)master.Client.ServiceTime - 31f;
        // The room shares only the start time. The length is a setting of each timer, so it has to
        // be given to each peer.
        master.Timer.Countdown = 30f;
        early.Timer.Countdown = 30f;
        master.SetRoom(new() { [NetVocabulary.StartTime] = start });
        net.RunUntil(() => early.Timer.startTime == start, 1, "the start on the early peer");
        Assert.False(early.Timer.isTimerRunning, "the early peer starts a second after the update");

        // the join arrives at the start of a frame, and that same frame's count already ends it
        var late = TimerRoom.Join(net, "late", countdown: 30f);
        Assert.Equal(start, late.Timer.startTime);
        // 30 - 31 leaves just under -1, which is cut to -1.
        Assert.Equal("00 : -01", late.Timer.timertext!.Text);
        Assert.False(late.Timer.isTimerRunning);
        Assert.Equal(1, late.Expiries);
    }

    /// <summary>A game whose scene holds only a waiting timer with its label, in a room of the lockstep network, counting its expiries.</summary>
    private sealed class TimerRoom : IDisposable
    {
        /// <summary>
        /// Set only when this object started the network itself; null when the network belongs to
        /// the test.
        /// </summary>
        private readonly LockstepNetwork? _own;

        private TimerRoom(GameInstance game, LockstepNetwork? own)
        {
            Game = game;
            _own = own;
            // Subscribed before the game enters a room, so even an expiry in the joining frame is
            // counted.
            game.Run(() => WaitingTimer.OnWaitingTimerHasExpired += () => Expiries++);
        }

        public GameInstance Game { get; }

        public int Expiries { get; private set; }

        /// <summary>
        /// Looked up on each use; the scene's Build adds exactly one, so the result is not null.
        /// </summary>
        public WaitingTimer Timer => Game.Find<WaitingTimer>()!;

        public RoomClient Client => Game.Context.System<NetworkService>().Client;

        /// <summary>One game in a room of its own, offline.</summary>
        public static TimerRoom Start()
        {
            var net = LockstepNetwork.Start();
            var room = new TimerRoom(net.AddGame(Settings("solo")), net);
            room.Game.Run(() =>
            {
                // Offline mode comes first, because the room is then made without connecting to a
                // service.
                room.Client.OfflineMode = true;
                room.Client.CreateRoom("room", new RoomOptions { MaxPlayers = 2 });
            });
            return room;
        }

        /// <summary>A game of the network that joins (or makes) the room "room" over the network's service.</summary>
        public static TimerRoom Join(LockstepNetwork net, string name, float? countdown = null)
        {
            var room = new TimerRoom(net.AddGame(Settings(name)), null);
            if (countdown is { } length)
            {
                // The length must be in place before joining, since the frame in which the join
                // arrives already counts with it.
                room.Timer.Countdown = length;
            }

            var client = room.Client;
            room.Game.Run(() => room.Game.Context.System<NetworkService>().Connect());
            net.RunUntil(() => client.State == ClientState.ConnectedToMaster, 5, $"{name} connects");
            client.JoinRoom("room");
            // Ends on either answer: in the room, or back on the master when there is no such
            // room. JoinRoom has to leave the master state at once, or this would stop before the
            // answer came.
            net.RunUntil(() => client.InRoom || client.State == ClientState.ConnectedToMaster, 5, $"{name} joins");
            if (!client.InRoom)
            {
                // Four places leave room for the three peers that share a room here.
                client.CreateRoom("room", new RoomOptions { MaxPlayers = 4 });
                net.RunUntil(() => client.InRoom, 5, $"{name} makes the room");
            }

            return room;
        }

        public void SetRoom(Dictionary<string, object?> properties) => Game.Run(() => Client.SetRoomCustomProperties(properties));

        public void Dispose()
        {
            // Disposing a shared network here would take it from the other peers.
            if (_own is not null)
            {
                _own.Dispose();
            }
        }

        private static GameSettings Settings(string name) => new()
        {
            Name = name,
            Scenes = [new SceneDefinition("Timer", Build)],
        };

        private static void Build(GameContext context)
        {
            var canvas = new SceneObject(context, "Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
            var label = new SceneObject(context, "timertext", canvas);
            label.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60));
            // The timer sits on the canvas and writes to the label it is handed, so the label has
            // to exist first.
            canvas.AddComponent<WaitingTimer>().timertext = label.AddComponent<Label>();
        }
    }
}
