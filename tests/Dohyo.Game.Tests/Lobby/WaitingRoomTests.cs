/*
 * Covers what happens in and around the waiting room: the countdown running out, a player leaving,
 * the back button and the memory of playing with friends. Helpers of the random-room and code-room
 * tests bring a seated player to the right screen, and the tests click on from there. Waits are
 * written against the room's service time and the timer's start time, so a countdown is measured
 * from the shared start and not from when the screen opened. The start time may be read only once
 * the timer runs.
 */
using Dohyo.Engine.Ui;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Platform.Ads;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Lobby;

public sealed class WaitingRoomTests
{
    /// <summary>
    /// A random room and a room by code differ in the length of the countdown but must end alike,
    /// so one body runs for both.
    /// </summary>
    [Theory]
    [InlineData(false, LobbyManager.RandomRoomCountdown)]
    [InlineData(true, LobbyManager.CodeRoomCountdown)]
    public void Alone_when_the_countdown_ends_the_player_is_disconnected_and_back_on_the_main_menu_with_nothing_shown(bool byCode, float countdown)
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "a");
        CodeRoomTests.ToFriendsPanel(table, me);
        // Leaves text in the code field, so that the empty field at the end shows it was cleared
        // and not merely unused.
        me.TypeCode("left over");
        if (byCode)
        {
            me.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        }
        else
        {
            // the random button lies on the multiplayer screen under the code panel
            me.Game.Run(me.Lobby.OnClickRandomButton);
        }

        table.RunUntil(() => me.Waiting && me.Timer.isTimerRunning, 5, "the waiting room");
        // Taken once the timer runs, when the room's start time has certainly reached it.
        var start = me.Timer.startTime;
        Assert.Equal(countdown, me.Timer.Countdown);

        // Stops 0.05 s short of the end, at 29.95 s for a thirty-second room, to show that the
        // player is not dropped early.
        table.RunUntil(() => me.ServiceTime >= start + countdown - 0.05, countdown + 1, "the last moment of the countdown");
        Assert.True(me.Waiting);
        Assert.True(me.Client.InRoom);
        table.RunUntil(() => me.Client.State == ClientState.Disconnected, 0.5, "the disconnection at the end");

        Assert.Equal(GameScenes.Menu, me.Game.ActiveSceneName);
        Assert.True(me.Shown(me.Lobby.MainMenuScreen));
        // The main menu being visible does not prove the others are hidden, so each is checked,
        // with its name as the failure message.
        foreach (var screen in new[] { me.Lobby.waitingScreen, me.Lobby.multiPlayerScreen, me.Lobby.playWithFriendsPanal, me.Lobby.loadingScreen, me.Lobby.PopupScreen })
        {
            Assert.False(me.Shown(screen), screen!.Name);
        }

        Assert.Equal("", me.Lobby.playWithFriends_IP!.Text);
        Assert.Equal("", me.Message);
        Assert.False(me.Timer.isTimerRunning);
        Assert.Equal("00 : 00", me.Timer.timertext!.Text);
    }

    /// <summary>
    /// The second player's arrival starts a two-second delay before the match loads. Here he leaves
    /// inside that delay, and the room has to fall back to its first countdown.
    /// </summary>
    [Fact]
    public void When_the_other_player_leaves_during_the_two_seconds_nothing_loads_the_overlay_stays_and_the_end_of_the_countdown_brings_the_menu()
    {
        using var table = LobbyTable.Lockstep();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        RandomRoomTests.ToMultiplayerScreen(table, a);
        a.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => a.Waiting && a.Timer.isTimerRunning, 5, "a's room");
        // Kept from before b arrives, to show at the end that neither his coming nor his going
        // moved the countdown.
        var start = a.Timer.startTime;
        RandomRoomTests.ToMultiplayerScreen(table, b);
        b.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => a.Client.PlayerList.Count == 2, 5, "b in a's room");
        Assert.True(a.Loading);

        // b's overlay is up too, over its back button: b's game goes away
        table.Advance(1);
        // Disconnects the client directly because the overlay covers the back button. One of the
        // two seconds has passed by now.
        b.Game.Run(b.Client.Disconnect);
        table.RunUntil(() => a.Client.PlayerList.Count == 1, 1, "b gone");
        Assert.Equal(("a", ""), a.Slots);
        // Goes well beyond what was left of the two seconds, so a load that had not been called
        // off would have happened.
        table.Advance(3);
        Assert.Equal(GameScenes.Menu, a.Game.ActiveSceneName);
        // The scene alone would not show a load that was asked for but not finished; the room's
        // level does.
        Assert.Null(a.Client.RoomLevel);
        Assert.True(a.Loading, "the overlay stays on");
        Assert.True(a.Client.InRoom);

        // The limit is a full countdown although part of it is spent, so it is ample.
        table.RunUntil(() => a.Client.State == ClientState.Disconnected, LobbyManager.RandomRoomCountdown, "the end of a's countdown");
        // Measured from the first start: 30 to 30.1 s. A countdown restarted on b's arrival or
        // departure would end later and fail.
        Assert.InRange(a.ServiceTime - start, LobbyManager.RandomRoomCountdown, LobbyManager.RandomRoomCountdown + 0.1);
        Assert.False(a.Loading);
        Assert.False(a.Waiting);
        Assert.True(b.InMenu && !b.Waiting);
    }

    /// <summary>
    /// Two paths can start the match, the delay after the entry and the end of the countdown. This
    /// puts both in one frame and checks that just one load comes of it.
    /// </summary>
    [Fact]
    public void When_the_two_seconds_after_the_entry_end_in_the_frame_the_countdown_does_the_match_is_started_once()
    {
        // A sixty-fourth of a second is exact in binary, so adding frames gathers no rounding
        // error and two seconds are exactly 128 frames. With 1/60 the two ends could fall on
        // neighbouring frames.
        using var table = LobbyTable.Lockstep(frameTime: 1f / 64f);
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        var (heardA, heardB) = (new LevelLoads(), new LevelLoads());
        // Both listeners are in place before anyone enters a room, so no load request can slip
        // past them.
        a.Client.AddCallbackTarget(heardA);
        b.Client.AddCallbackTarget(heardB);
        RandomRoomTests.ToMultiplayerScreen(table, a);
        a.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => a.Waiting && a.Timer.isTimerRunning, 5, "a's room");
        RandomRoomTests.ToMultiplayerScreen(table, b);
        b.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => a.Client.PlayerList.Count == 2, 5, "b in a's room");
        var entered = table.Net.Time;

        // the master's countdown ends on the very frame its two seconds do (on whole 1/64 s frames, exactly)
        var timer = a.Timer;
        // The timer ends at its start time plus its length, so the length is solved for an end
        // StartDelay from now. With a start at 10 s and the clock at 13 s, a two-second delay
        // gives 5, and 10 + 5 is 15.
        timer.Countdown = (float)(a.ServiceTime + LobbyManager.StartDelay - timer.startTime);
        table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.BeforeFight, LobbyManager.StartDelay + 0.5, "the master's load");
        // Shows that the load came when the delay ended, not a frame sooner or later.
        Assert.Equal(entered + LobbyManager.StartDelay, table.Net.Time, 6);
        Assert.False(timer.isTimerRunning, "the countdown ended in the frame the pre-fight scene was asked for");

        table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.Fight && b.Game.ActiveSceneName == GameScenes.Fight, 3, "both in the fight");
        // one load of the pre-fight scene on each peer (the fight scene comes by the acknowledgement, not as a level)
        Assert.Equal([GameScenes.BeforeFight], heardA.Scenes);
        Assert.Equal([GameScenes.BeforeFight], heardB.Scenes);
    }

    /// <summary>
    /// One helper repeats the same checks from three screens, so a screen that forgets a step of
    /// the way back is caught.
    /// </summary>
    [Fact]
    public void The_back_button_of_every_play_screen_shows_the_overlay_disconnects_asks_for_a_banner_and_brings_the_main_menu_back_with_the_code_emptied()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "a");
        var ads = me.Game.Platform.Ads;
        int Banners() => ads.CallsOf(AdKind.Banner).Count(c => c.Operation == AdOperation.Load);
        // The order matters: the overlay and the banner request are checked straight after the
        // click, before any frame is stepped, because the overlay is gone again once the
        // disconnection is done.
        void Back()
        {
            var banners = Banners();
            me.Click(nameof(LobbyManager.OnClickBackButton));
            Assert.True(me.Loading);
            Assert.Equal(banners + 1, Banners());
            // Waits for both, since the menu checks below hold only when the client is
            // disconnected and the overlay is down.
            table.RunUntil(() => me.Client.State == ClientState.Disconnected && !me.Loading, 2, "the disconnection");
            Assert.True(me.Shown(me.Lobby.MainMenuScreen));
            Assert.False(me.Shown(me.Lobby.multiPlayerScreen));
            Assert.False(me.Shown(me.Lobby.playWithFriendsPanal));
            Assert.False(me.Waiting);
            Assert.Equal("", me.Lobby.playWithFriends_IP!.Text);
        }

        // from the multiplayer choices
        RandomRoomTests.ToMultiplayerScreen(table, me);
        Back();

        // from the code panel, with a code typed
        CodeRoomTests.ToFriendsPanel(table, me);
        me.TypeCode("abcde12");
        Back();

        // from the waiting room of a room by code, whose countdown stops
        CodeRoomTests.ToFriendsPanel(table, me);
        me.TypeCode("abcde12");
        me.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        table.RunUntil(() => me.Waiting && me.Timer.isTimerRunning, 5, "the waiting room");
        Back();
        Assert.False(me.Timer.isTimerRunning);
        Assert.True(me.Lobby.IsplayingWithFriends, "playing with friends stays on for the life of the menu");
    }

    /// <summary>
    /// The line depends on whether the player has turned to playing with friends, so the screen is
    /// opened once before and once after that happens.
    /// </summary>
    [Fact]
    public void The_line_under_the_random_room_button_tells_what_a_random_join_will_do_when_the_screen_opens()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "a");
        // Looks the label up afresh on each call, and among inactive objects too, so it works
        // whether or not the screen is showing.
        string Line() => me.Game.Find<RandomRoomLine>(includeInactive: true)!.GetComponent<Label>()!.Text;

        RandomRoomTests.ToMultiplayerScreen(table, me);
        Assert.Equal(RandomRoomLine.RandomText, Line());
        // Ties the wording to the constant: 30 is formatted without decimals as "waits 30 s", so
        // changing the countdown alone breaks the test.
        Assert.Contains($"waits {LobbyManager.RandomRoomCountdown:0} s", Line(), StringComparison.Ordinal);

        // a join by code that finds nothing: playing with friends from now on
        me.Click(nameof(LobbyManager.OnClickPlayWithFriends));
        me.TypeCode("nothere");
        // The join fails, yet the attempt is enough to switch playing with friends on.
        me.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => me.Message.Length > 0, 2, "the failed join");
        // The popup is dismissed first, then the back button is used to leave.
        me.Game.ClickBound(nameof(MessagePopup.Dismiss));
        me.Click(nameof(LobbyManager.OnClickBackButton));
        table.RunUntil(() => me.Client.State == ClientState.Disconnected, 2, "the disconnection");

        RandomRoomTests.ToMultiplayerScreen(table, me);
        Assert.Equal(RandomRoomLine.FriendsText, Line());
        Assert.Contains($"{LobbyManager.CodeRoomCountdown / 60:0} minutes", Line(), StringComparison.Ordinal);

        // and so it goes: with no one waiting, no room is made
        me.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => me.Message.Length > 0, 2, "the random join's answer");
        // A random join normally makes a room when none is open; with friends mode on it reports
        // that none was found and stays outside.
        Assert.Equal(LobbyManager.NoRoomFound, me.Message);
        Assert.False(me.Client.InRoom);
    }

    /// <summary>
    /// The flag belongs to the menu's lobby object: it outlives a disconnection but not a reload of
    /// the scene.
    /// </summary>
    [Fact]
    public void Playing_with_friends_lasts_as_long_as_the_menu_scene_and_a_new_menu_starts_without_it()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "a");
        CodeRoomTests.ToFriendsPanel(table, me);
        me.TypeCode("nothere");
        me.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => me.Message.Length > 0, 2, "the failed join");
        me.Game.ClickBound(nameof(MessagePopup.Dismiss));
        me.Click(nameof(LobbyManager.OnClickBackButton));
        table.RunUntil(() => me.Client.State == ClientState.Disconnected, 2, "the disconnection");
        // Lets five more seconds pass, so a reset that merely comes late would be noticed.
        table.Advance(5);
        Assert.True(me.Lobby.IsplayingWithFriends);

        me.Game.Run(() => me.Game.Context.Scenes.LoadScene(GameScenes.Menu));
        table.Step();
        // After the one step the lobby read here is the new scene's, which starts with the flag
        // off and no mode.
        Assert.False(me.Lobby.IsplayingWithFriends);
        Assert.Equal("", me.Lobby.PlayMode);
    }

    /// <summary>The scene loads a room client hears of, its own and the master's.</summary>
    private sealed class LevelLoads : IRoomCallbacks
    {
        /// <summary>
        /// Kept as a list in order of arrival, repeats included, so a second load of the same scene
        /// makes the comparison with a single entry fail.
        /// </summary>
        public List<string> Scenes { get; } = [];

        public void OnLevelLoadRequested(string sceneName) => Scenes.Add(sceneName);
    }
}
