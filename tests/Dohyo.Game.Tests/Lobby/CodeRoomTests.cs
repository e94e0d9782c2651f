/*
 * Plays the lobby's "play with friends" path with two or three simulated players at one
 * LobbyTable, which holds their games and the room network and steps them together. Players press
 * buttons by the name of the bound LobbyManager method, and the table then runs until a condition
 * holds or a time limit passes. The creator's room name serves as the code a friend types, and the
 * tests follow it through waiting room, countdown and scene change. Refusals are read from the
 * popup message, which must be dismissed before the next one can be awaited. Playing with friends
 * is a flag on each player's lobby that outlives a return to the menu.
 */
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Net;
using Dohyo.Game.Platform.Devices;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Lobby;

public sealed class CodeRoomTests
{
    [Fact]
    public void A_friend_joins_the_room_by_its_code_both_wait_two_minutes_from_one_start_and_two_seconds_after_the_entry_both_go_to_the_fight()
    {
        using var table = LobbyTable.Lockstep();
        // The two characters differ, and the names are compared later in the waiting room's slots.
        var a = table.Seat(null, "Asanoyama", character: 2);
        var b = table.Seat(null, "Wakatakakage", character: 4);

        ToFriendsPanel(table, a);
        a.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        Assert.True(a.Lobby.IsplayingWithFriends);
        Assert.True(a.Loading);
        table.RunUntil(() => a.Waiting && a.Timer.isTimerRunning, 5, "the creator's waiting room");

        // the code is the room's name: the device's first five characters and two digits; the room is no random room
        var code = a.RoomName;
        // Seven characters in all: five lower-case hex digits, then two digits from 0 to 8. A 9 in
        // the last two places would fail here.
        Assert.Matches("^[0-9a-f]{5}[0-8]{2}$", code);
        Assert.StartsWith(a.Game.Platform.DeviceUniqueIdentifier[..5], code, StringComparison.Ordinal);
        // The whole key list is compared, so any further property on the room would fail this too.
        Assert.Equal([NetVocabulary.StartTime], a.Client.CurrentRoom!.CustomProperties.Keys);
        Assert.True(a.Shown(a.Lobby.roomCodewindow));
        Assert.Equal(code, a.Lobby.roomCode!.Text);
        Assert.Equal(LobbyManager.CodeRoomCountdown, a.Timer.Countdown);
        table.Step();
        Assert.Equal("01 : 58", a.Timer.timertext!.Text);
        a.Click(nameof(LobbyManager.OnClickCopyString));
        Assert.Equal([code], ((RecordingClipboard)a.Game.Platform.Clipboard).Copied);

        // the friend types it: the same room, the code on show, the countdown running at once from the room's start
        table.Advance(10);
        ToFriendsPanel(table, b);
        b.TypeCode(code);
        b.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => a.Client.PlayerList.Count == 2 && b.Waiting, 5, "the friend in the room");
        // Taken as soon as the creator sees two players; the two-second start delay is measured
        // from this moment.
        var entered = table.Net.Time;
        Assert.Equal(code, b.RoomName);
        Assert.Equal(code, b.Lobby.roomCode!.Text);
        Assert.True(b.Timer.isTimerRunning);
        // The friend counts from the start time stored in the room, not from its own entry. That
        // is what keeps both countdowns equal although it came later.
        Assert.Equal(a.Timer.startTime, b.Timer.startTime);
        Assert.Equal(LobbyManager.CodeRoomCountdown, b.Timer.Countdown);
        table.Step();
        Assert.Equal(a.Timer.timertext!.Text, b.Timer.timertext!.Text);
        // More than ten seconds have gone since the start, so fewer than 110 of the 120 are left
        // and the text reads 01 : 4 and some digit.
        Assert.StartsWith("01 : 4", b.Timer.timertext.Text, StringComparison.Ordinal);
        // Both screens show the creator first and the friend second, so the slots do not depend on
        // whose screen it is.
        Assert.Equal(("Asanoyama", "Wakatakakage"), a.Slots);
        Assert.Equal(("Asanoyama", "Wakatakakage"), b.Slots);

        // the master loads the pre-fight scene once, two seconds after the entry; the friend follows it and loads nothing itself
        var masterLoads = 0;
        table.RunUntil(() => b.Game.ActiveSceneName == GameScenes.BeforeFight, 3, "the pre-fight scene on the friend", () =>
        {
            // The callback runs repeatedly during the wait, so masterLoads lets the time be
            // checked just once, when the creator is first seen in the new scene. Later calls
            // would measure too long a delay.
            if (a.Game.ActiveSceneName == GameScenes.BeforeFight && masterLoads == 0)
            {
                masterLoads = 1;
                // The extra 0.05 s allows for the load being noticed on a step shortly after the
                // delay has run out.
                Assert.InRange(table.Net.Time - entered, LobbyManager.StartDelay, LobbyManager.StartDelay + 0.05);
            }
        });
        // The scene is recorded as the room's level, which is how the friend learns what to load.
        Assert.Equal(GameScenes.BeforeFight, a.Client.RoomLevel);
        table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.Fight && b.Game.ActiveSceneName == GameScenes.Fight, 3, "both in the fight");
    }

    [Fact]
    public void A_wrong_code_and_a_full_room_give_No_Room_Found_and_once_playing_with_friends_a_random_join_without_a_room_does_too()
    {
        using var table = LobbyTable.Lockstep();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        var c = table.Seat(null, "c");

        ToFriendsPanel(table, c);
        c.TypeCode("zzzzz00");
        c.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => c.Message.Length > 0, 2, "the wrong code's answer");
        Assert.Equal(LobbyManager.NoRoomFound, c.Message);
        Assert.True(c.Shown(c.Lobby.PopupScreen));
        Assert.False(c.Loading);
        // The refusal leaves the panel open and the connection up, so c can type another code
        // without connecting again.
        Assert.True(c.Shown(c.Lobby.playWithFriendsPanal));
        Assert.Equal(ClientState.ConnectedToMaster, c.Client.State);

        // a room of two with both in it: the third is turned away
        ToFriendsPanel(table, a);
        a.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        table.RunUntil(() => a.Waiting, 5, "a's room");
        ToFriendsPanel(table, b);
        b.TypeCode(a.RoomName);
        b.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => b.Waiting && a.Client.PlayerList.Count == 2, 5, "b in a's room");
        // The old message has to go first. The next wait ends as soon as any message is present,
        // so a leftover text would satisfy it before the full room had answered.
        c.Game.ClickBound(nameof(Layouts.MessagePopup.Dismiss));
        Assert.Equal("", c.Message);
        c.TypeCode(a.RoomName);
        c.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => c.Message.Length > 0, 1, "the full room's answer");
        Assert.Equal(LobbyManager.NoRoomFound, c.Message);
        // The refused join must not have pushed anybody out or been counted as a third player.
        Assert.Equal(2, a.Client.PlayerList.Count);
        Assert.False(c.Client.InRoom);

        // still playing with friends: a random join that finds no free random room shows the message and makes no room
        c.Game.ClickBound(nameof(Layouts.MessagePopup.Dismiss));
        c.Game.ClickBound(nameof(LobbyManager.OnClickBackButton));
        // Going back ends the connection, and the way to the multiplayer screen connects again, so
        // the disconnection has to be complete first.
        table.RunUntil(() => c.Client.State == ClientState.Disconnected, 2, "c back in the menu");
        // The flag survives the trip to the menu, and it decides what follows: a player without it
        // would get a room of its own when no random one is free, as b does in the next test.
        Assert.True(c.Lobby.IsplayingWithFriends);
        RandomRoomTests.ToMultiplayerScreen(table, c);
        c.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => c.Message.Length > 0, 2, "the random join's answer");
        Assert.Equal(LobbyManager.NoRoomFound, c.Message);
        Assert.False(c.Loading);
        Assert.False(c.Client.InRoom);
        Assert.True(c.Shown(c.Lobby.multiPlayerScreen));
    }

    [Fact]
    public void A_random_join_never_enters_a_room_made_with_a_code_but_while_playing_with_friends_a_random_room_shows_its_code_and_waits_two_minutes()
    {
        using var table = LobbyTable.Lockstep();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        ToFriendsPanel(table, a);
        a.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        table.RunUntil(() => a.Waiting, 5, "a's code room");

        ToMultiplayerScreen(table, b);
        b.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => b.Waiting, 5, "b's own random room");
        // a's room has a free place, but b still ends up in a new one, so code rooms are kept out
        // of random matching.
        Assert.NotEqual(a.RoomName, b.RoomName);
        Assert.Single(a.Client.PlayerList);
        Assert.Equal(LobbyManager.RandomRoomCountdown, b.Timer.Countdown);

        // a, playing with friends, goes back and joins b's random room: its waiting room shows the code and counts 120 s
        a.Click(nameof(LobbyManager.OnClickBackButton));
        table.RunUntil(() => a.Client.State == ClientState.Disconnected, 2, "a back in the menu");
        ToMultiplayerScreen(table, a);
        a.Click(nameof(LobbyManager.OnClickRandomButton));
        // Waiting alone would not prove the point: a could be in a fresh room, so the names are
        // compared as well.
        table.RunUntil(() => a.Waiting && a.RoomName == b.RoomName, 5, "a in b's random room");
        Assert.True(a.Shown(a.Lobby.roomCodewindow));
        Assert.Equal(b.RoomName, a.Lobby.roomCode!.Text);
        Assert.Equal(LobbyManager.CodeRoomCountdown, a.Timer.Countdown);
        // One room, two views: a carries the friends flag from creating its own room and sees the
        // code, while b never set it and does not.
        Assert.False(b.Shown(b.Lobby.roomCodewindow));
    }

    /// <summary>
    /// {0} stands for the real room name, giving a leading space, a trailing space and an extra
    /// letter. The last row has no placeholder and is typed as it stands; its capitals can never
    /// match a lower-case code.
    /// </summary>
    [Theory]
    [InlineData(" {0}")]
    [InlineData("{0} ")]
    [InlineData("{0}x")]
    [InlineData("ABCDE12")]
    public void A_code_is_joined_exactly_as_typed_so_a_code_with_spaces_or_other_letters_finds_no_room(string typed)
    {
        using var table = LobbyTable.Lockstep();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        ToFriendsPanel(table, a);
        a.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        table.RunUntil(() => a.Waiting, 5, "a's room");

        ToFriendsPanel(table, b);
        b.TypeCode(string.Format(System.Globalization.CultureInfo.InvariantCulture, typed, a.RoomName));
        b.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        table.RunUntil(() => b.Message.Length > 0, 2, "the join's answer");
        Assert.Equal(LobbyManager.NoRoomFound, b.Message);
        // The creator must still be alone, which shows the typed text was neither trimmed nor
        // matched loosely on the way to the server.
        Assert.Single(a.Client.PlayerList);
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public void An_empty_code_is_refused_at_once_with_nothing_shown_and_the_panel_as_it_was_but_playing_with_friends_from_then_on()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "a");
        ToFriendsPanel(table, me);
        Assert.False(me.Lobby.IsplayingWithFriends);

        // No code has been typed at this point, so the join starts from an empty input.
        me.Click(nameof(LobbyManager.OnClickJoinRoomPlayWithFriends));
        // A second passes before the checks, so an answer arriving late from the server would
        // still be caught.
        table.Advance(1);
        // The flag is set before the code is looked at, so even a refused join changes how this
        // player's later random joins behave.
        Assert.True(me.Lobby.IsplayingWithFriends);
        Assert.Equal("", me.Message);
        Assert.False(me.Loading);
        Assert.True(me.Shown(me.Lobby.playWithFriendsPanal));
        Assert.Equal(ClientState.ConnectedToMaster, me.Client.State);
    }

    /// <summary>
    /// Connects on the way through the multiplayer screen, so a player who has just gone back must
    /// be disconnected before this is called again. The closing check makes a failed navigation
    /// show here and not in a later wait.
    /// </summary>
    internal static void ToFriendsPanel(LobbyTable table, LobbyPlayer peer)
    {
        ToMultiplayerScreen(table, peer);
        peer.Click(nameof(LobbyManager.OnClickPlayWithFriends));
        Assert.True(peer.Shown(peer.Lobby.playWithFriendsPanal));
    }

    private static void ToMultiplayerScreen(LobbyTable table, LobbyPlayer peer) => RandomRoomTests.ToMultiplayerScreen(table, peer);
}
