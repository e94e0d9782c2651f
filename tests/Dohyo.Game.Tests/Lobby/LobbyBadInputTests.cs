using Dohyo.Engine.Core;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.RoomServer;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Lobby;

public sealed class LobbyBadInputTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("no port")]
    [InlineData("127.0.0.1:0")]
    public void Multiplayer_without_a_usable_room_service_address_goes_back_to_the_main_menu_at_once(string? address)
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "a");
        var service = me.Game.Context.System<NetworkService>();
        service.TransportFactory = null;
        service.ServiceAddress = address;

        me.Play(LobbyManager.MultiplayerMode);
        Assert.False(me.Loading);
        Assert.False(me.Shown(me.Lobby.multiPlayerScreen));
        Assert.True(me.Shown(me.Lobby.MainMenuScreen));
        Assert.Equal(ClientState.Disconnected, me.Client.State);
        table.Advance(1);
        Assert.True(me.InMenu);
    }

    [Fact]
    public void A_room_server_that_is_not_running_ends_the_connection_attempt_on_the_main_menu()
    {
        using var table = LobbyTable.OverUdp();
        var me = table.Seat(null, "a");
        table.StopServer();

        me.Play(LobbyManager.MultiplayerMode);
        Assert.True(me.Loading);
        table.RunUntil(() => me.Client.State == ClientState.Disconnected, 15, "the failed connection");
        Assert.False(me.Loading);
        Assert.False(me.Shown(me.Lobby.multiPlayerScreen));
        Assert.True(me.Shown(me.Lobby.MainMenuScreen));
        Assert.Equal("", me.Message);
        NoFaults(me);
    }

    [Fact]
    public void A_room_server_that_refuses_the_log_in_says_so_and_leaves_the_player_on_the_main_menu()
    {
        using var table = LobbyTable.OverUdp(authenticate: _ => false);
        var me = table.Seat(null, "a");

        me.Play(LobbyManager.MultiplayerMode);
        table.RunUntil(() => me.Client.State == ClientState.Disconnected && !me.Loading, 15, "the refusal");
        Assert.Equal(LobbyManager.AuthenticationError, me.Message);
        table.Step();
        Assert.True(me.Shown(me.Lobby.PopupScreen));
        Assert.True(me.Shown(me.Lobby.MainMenuScreen));
        Assert.False(me.Shown(me.Lobby.multiPlayerScreen));

        me.Game.ClickBound(nameof(MessagePopup.Dismiss));
        Assert.False(me.Shown(me.Lobby.PopupScreen));
        NoFaults(me);
    }

    [Theory]
    [InlineData(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends))]
    [InlineData(nameof(LobbyManager.OnClickRandomButton))]
    public void A_room_the_server_will_not_make_says_Please_try_again_and_leaves_the_player_on_the_screen_it_was_on(string button)
    {
        // the server holds one room, and the first player's room with a code is it: a random join finds nothing to
        // enter (a code room is never a random one), so the second player's room is refused either way
        using var table = LobbyTable.OverUdp(settings: new RoomServerSettings { Shards = 1, MaxRooms = 1 });
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        RandomRoomTests.ToMultiplayerScreen(table, a);
        a.Click(nameof(LobbyManager.OnClickPlayWithFriends));
        a.Click(nameof(LobbyManager.OnClickCreateRoomPlayWithFriends));
        table.RunUntil(() => a.Waiting, 5, "a's room with a code");

        RandomRoomTests.ToMultiplayerScreen(table, b);
        if (button == nameof(LobbyManager.OnClickCreateRoomPlayWithFriends))
        {
            b.Click(nameof(LobbyManager.OnClickPlayWithFriends));
        }

        b.Click(button);
        Assert.True(b.Loading);
        table.RunUntil(() => b.Message.Length > 0, 5, "the refusal");
        Assert.Equal(LobbyManager.TryAgain, b.Message);
        Assert.False(b.Loading);
        Assert.False(b.Waiting);
        Assert.False(b.Client.InRoom);
        Assert.Equal(ClientState.ConnectedToMaster, b.Client.State);
        Assert.True(b.Shown(b.Lobby.multiPlayerScreen));
        Assert.Equal(button == nameof(LobbyManager.OnClickCreateRoomPlayWithFriends), b.Shown(b.Lobby.playWithFriendsPanal));
        Assert.Single(a.Client.PlayerList);
        NoFaults(b);
    }

    [Fact]
    public void A_room_server_that_goes_away_while_the_player_waits_brings_the_main_menu_back()
    {
        using var table = LobbyTable.OverUdp();
        var me = table.Seat(null, "a");
        RandomRoomTests.ToMultiplayerScreen(table, me);
        me.Click(nameof(LobbyManager.OnClickRandomButton));
        table.RunUntil(() => me.Waiting && me.Timer.isTimerRunning, 10, "the waiting room");

        table.StopServer();
        table.RunUntil(() => me.Client.State == ClientState.Disconnected, 15, "the lost connection");
        Assert.True(me.Shown(me.Lobby.MainMenuScreen));
        Assert.False(me.Waiting);
        Assert.False(me.Loading);
        Assert.False(me.Timer.isTimerRunning);
        table.Advance(2);
        Assert.True(me.InMenu);
        NoFaults(me);
    }

    [Fact]
    public void A_room_server_that_goes_away_in_the_fight_takes_both_players_back_to_the_menu()
    {
        using var table = LobbyTable.OverUdp();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        RandomRoomTests.IntoRandomRoom(table, 10, a, b);

        table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.Fight && b.Game.ActiveSceneName == GameScenes.Fight, 15, "both in the fight");
        table.Advance(2);
        table.StopServer();
        table.RunUntil(() => a.InMenu && b.InMenu, 15, "both back in the menu");
        foreach (var peer in new[] { a, b })
        {
            Assert.Equal(ClientState.Disconnected, peer.Client.State);
            Assert.True(peer.Shown(peer.Lobby.MainMenuScreen));
            Assert.False(peer.Loading);
            NoFaults(peer);
        }
    }

    [Fact]
    public void The_other_player_leaving_in_the_pre_fight_scene_takes_the_one_left_back_to_the_menu()
    {
        using var table = LobbyTable.Lockstep();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        RandomRoomTests.IntoRandomRoom(table, 5, a, b);

        table.RunUntil(() => b.Game.ActiveSceneName == GameScenes.BeforeFight, 3, "b in the pre-fight scene");
        a.Game.Run(a.Client.Disconnect);
        table.RunUntil(() => a.InMenu && b.InMenu, 3, "both back in the menu");
        Assert.Equal(ClientState.Disconnected, b.Client.State);
        NoFaults(b);
    }

    /// <summary>
    /// A scene load and the end of the room heard in one poll: the callbacks reach the scene that is going, and the
    /// one that opens must see for itself that the bout cannot start. Into the pre-fight scene (the master's load)
    /// or out of it (the acknowledgement's answer), with the other player leaving or the room service going away.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_leave_or_a_lost_service_heard_with_a_scene_load_ends_on_the_menu_and_not_in_a_scene_that_waits_for_ever(bool intoTheFight, bool serviceGoes)
    {
        using var table = LobbyTable.Lockstep();
        var a = table.Seat(null, "a");
        var b = table.Seat(null, "b");
        RandomRoomTests.IntoRandomRoom(table, 5, a, b);

        var expected = intoTheFight ? GameScenes.Fight : GameScenes.BeforeFight;
        if (intoTheFight)
        {
            // both in the pre-fight scene; the master sends the answer that takes both into the fight, as the other peer would
            table.RunUntil(() => b.Game.ActiveSceneName == GameScenes.BeforeFight, 3, "b in the pre-fight scene");
            a.Game.Run(() => a.Game.Find<CheckAcknowledgement>()!.pv!.RPC(NetVocabulary.ReceiveResponse, RpcTarget.AllViaServer));
        }
        else
        {
            // the master has just asked for the pre-fight scene; the other peer has not heard yet
            table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.BeforeFight, 3, "the master's load");
            Assert.True(b.InMenu);
        }

        if (serviceGoes)
        {
            // the service relays what it has, then stops: b's next poll holds the load and the disconnection
            table.Net.Service.Deliver();
            table.Net.Service.Dispose();
        }
        else
        {
            a.Game.Run(a.Client.Disconnect);
        }

        table.Step();
        if (!intoTheFight)
        {
            // the load and the end of the room were heard in one frame, while the menu was still the scene
            Assert.Equal(expected, b.Game.ActiveSceneName);
            Assert.True(b.Client.State == ClientState.Disconnected || b.Client.PlayerList.Count == 1);
        }

        table.RunUntil(() => a.InMenu && b.InMenu && b.Client.State == ClientState.Disconnected, 3, "both back in the menu");
        table.Advance(2);
        foreach (var peer in new[] { a, b })
        {
            Assert.True(peer.InMenu);
            Assert.Equal(ClientState.Disconnected, peer.Client.State);
            Assert.True(peer.Shown(peer.Lobby.MainMenuScreen));
            Assert.False(peer.Loading);
            NoFaults(peer);
        }
    }

    /// <summary>Nothing escaped a frame: no component, callback or handler failed.</summary>
    private static void NoFaults(LobbyPlayer peer) =>
        Assert.DoesNotContain(peer.Game.Context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("failed", StringComparison.Ordinal));
}
