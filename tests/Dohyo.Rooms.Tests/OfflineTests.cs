/*
 * Checks RoomClient in offline mode, where the switch and the calls after it raise their callbacks
 * before they return, so the tests read the log straight away without servicing the client.
 * Offline builds such a client with a Recorder attached. BotMakingClient replaces the player
 * factory, and OfflineLobby answers callbacks with further calls, so a whole flow nests inside one
 * setter. The tests that open a Loopback server cover the border with online play: refusing the
 * switch while connected, switching right after a disconnect, and the factory in online rooms.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;

namespace Dohyo.Rooms.Tests;

public class OfflineTests
{
    /// <summary>
    /// The recorder has to be added before the switch, because the setter itself raises "connected"
    /// and a later listener would miss it.
    /// </summary>
    private static (RoomClient Client, Recorder Events) Offline(TimeProvider? time = null)
    {
        var client = new RoomClient(time) { NickName = "me" };
        var events = new Recorder();
        client.AddCallbackTarget(events);
        client.OfflineMode = true;
        return (client, events);
    }

    [Fact]
    public void Switching_on_raises_connected_inside_the_setter()
    {
        var (client, events) = Offline();

        Assert.Equal(["connected"], events.Log);
        Assert.True(client.IsConnected);
        Assert.Equal(ClientState.ConnectedToMaster, client.State);
    }

    /// <summary>
    /// A random join finds no room to match and makes one, hence "created". A join by name succeeds
    /// without "created", although no room of that name was made before.
    /// </summary>
    [Theory]
    [InlineData("create", new[] { "connected", "created", "joined" })]
    [InlineData("random", new[] { "connected", "created", "joined" })]
    [InlineData("join", new[] { "connected", "joined" })]
    public void Every_way_into_a_room_answers_inside_the_call_with_the_local_player_as_master(string how, string[] expected)
    {
        var (client, events) = Offline();

        var ok = how switch
        {
            "create" => client.CreateRoom("1234567", new RoomOptions { MaxPlayers = 2 }),
            "random" => client.JoinRandomRoom(new Dictionary<string, object?> { ["israndom"] = true }, 2),
            _ => client.JoinRoom("1234567"),
        };

        Assert.True(ok);
        Assert.Equal(expected, events.Log);
        Assert.True(client.InRoom);
        Assert.True(client.IsMasterClient);
        Assert.Same(client.LocalPlayer, Assert.Single(client.PlayerList));
        Assert.Equal("me", client.LocalPlayer!.NickName);
    }

    [Fact]
    public void Properties_calls_spawns_and_scene_loads_are_delivered_locally_inside_the_call()
    {
        var (client, events) = Offline();
        client.CreateRoom("r", new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new() { ["israndom"] = true } });
        Assert.Equal(true, client.CurrentRoom!.CustomProperties["israndom"]);

        client.SetPlayerCustomProperties(client.LocalPlayer!, new Dictionary<string, object?> { ["Health"] = 90 });
        Assert.Equal("player props:1", events.Log[^1]);
        Assert.Equal(90, client.LocalPlayer!.CustomProperties["Health"]);

        client.SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = 3f });
        Assert.Equal("room props", events.Log[^1]);
        Assert.Equal(3f, client.CurrentRoom.CustomProperties["StartTime"]);

        // Every target reaches the local player, even Others, which online would mean somebody
        // else; the local player is the only one here who can receive it.
        foreach (var target in Enum.GetValues<RpcTarget>())
        {
            client.SendRemoteCall(1, $"M{target}", target);
            Assert.Equal($"call:M{target}", events.Log[^1]);
        }

        // One call for each RpcTarget value, so this count has to change when the enum gains or
        // loses one.
        Assert.Equal(4, events.Calls.Count);
        Assert.All(events.Calls, c => Assert.Same(client.LocalPlayer, c.Sender));

        var spawn = client.Spawn("NetFighterSpawner AI", Vector3.UnitX, Quaternion.Identity)!;
        Assert.Equal($"spawned:{spawn.ViewId}", events.Log[^1]);
        Assert.Equal(1001, spawn.ViewId);
        Assert.True(client.IsMine(spawn.ViewId));

        client.LoadLevel("GameSceneMultiplayer");
        Assert.Equal("level:GameSceneMultiplayer", events.Log[^1]);

        client.LeaveRoom();
        Assert.Equal("left", events.Log[^1]);
        Assert.False(client.InRoom);
    }

    [Fact]
    public void Service_time_follows_the_local_clock_in_seconds()
    {
        var clock = new FakeTimeProvider();
        var (client, _) = Offline(clock);
        var start = client.ServiceTime;

        clock.Advance(TimeSpan.FromSeconds(2.5));
        // Measured from the first reading, since service time need not begin at zero. The fake
        // clock stands still between the two steps, which allows a comparison to nine decimals:
        // 2.5 and then 2.516 seconds.
        Assert.Equal(start + 2.5, client.ServiceTime, 9);
        clock.Advance(TimeSpan.FromMilliseconds(16));
        Assert.Equal(start + 2.516, client.ServiceTime, 9);
    }

    [Fact]
    public void Disconnecting_raises_disconnected_inside_the_call_and_leaves_offline_mode()
    {
        var (client, events) = Offline();
        client.CreateRoom("r");

        client.Disconnect();

        Assert.Equal("disconnected:DisconnectByClientLogic", events.Log[^1]);
        Assert.False(client.OfflineMode);
        Assert.False(client.InRoom);
        Assert.Equal(ClientState.Disconnected, client.State);
        // The disconnect has switched the mode off, so setting it again is a real change and
        // raises "connected" anew.
        client.OfflineMode = true;
        Assert.Equal("connected", events.Log[^1]);
    }

    [Fact]
    public void The_lobby_flow_runs_entirely_inside_the_switch_to_offline_mode()
    {
        var client = new BotMakingClient { NickName = "me" };
        var lobby = new OfflineLobby(client);
        client.AddCallbackTarget(lobby);

        // The setter raises "connected", the lobby creates its room inside that callback, and
        // inside "joined" it adds the bot and sets the properties. All of it is done when this
        // line returns, so the lobby must be registered before.
        client.OfflineMode = true;

        Assert.Equal(["connected", "created", "joined"], lobby.Log);
        Assert.Equal([1, 110], client.PlayerList.Select(p => p.ActorNumber));
        var bot = client.PlayerList[1];
        Assert.IsType<BotMakingClient.TaggedPlayer>(bot);
        Assert.True(bot.IsLocal);
        Assert.Equal("SYSTEM", bot.NickName);
        Assert.Equal("True", bot.CustomProperties["Isbot"]);
        // Both players are local, so IsLocal does not tell who is master; the role stays with
        // actor 1.
        Assert.False(bot.IsMasterClient);
        Assert.True(client.IsMasterClient);
        Assert.Equal(1.0f, client.CurrentRoom!.CustomProperties["StartTime"]);
    }

    [Fact]
    public void A_local_player_added_to_the_room_gets_its_property_updates_at_once_without_entering()
    {
        var client = new BotMakingClient();
        var events = new Recorder();
        client.AddCallbackTarget(events);
        client.OfflineMode = true;
        client.CreateRoom("r");
        // The factory only makes the player. It becomes a member through AddLocalPlayer, which has
        // to come before its properties are set through the room.
        var bot = client.CreateMyPlayer("SYSTEM", 110, true, null);
        client.AddLocalPlayer(bot);

        client.SetPlayerCustomProperties(bot, new Dictionary<string, object?> { ["gameID"] = 1 });

        Assert.DoesNotContain(events.Log, e => e.StartsWith("entered", StringComparison.Ordinal));
        Assert.Equal("player props:110", events.Log[^1]);
        Assert.Equal(1, bot.CustomProperties["gameID"]);
        // 110 is already in the room, and an actor number can be held only once.
        Assert.Throws<InvalidOperationException>(() => client.AddLocalPlayer(client.CreateMyPlayer("again", 110, true, null)));
    }

    [Fact]
    public void Removed_listeners_hear_nothing_more_and_each_listener_hears_everything()
    {
        var client = new RoomClient();
        var first = new Recorder();
        var second = new Recorder();
        client.AddCallbackTarget(first);
        client.AddCallbackTarget(second);
        // Added twice on purpose: the log of this listener must still show each event once.
        client.AddCallbackTarget(second);
        client.OfflineMode = true;

        client.RemoveCallbackTarget(first);
        client.CreateRoom("r");

        Assert.Equal(["connected"], first.Log);
        Assert.Equal(["connected", "created", "joined"], second.Log);
    }

    [Fact]
    public void Switching_to_offline_mode_while_connected_is_refused()
    {
        using var net = new Loopback();
        var a = net.Connect("a");

        // The setter throws, so a live connection has to be closed with Disconnect first.
        Assert.Throws<InvalidOperationException>(() => a.Client.OfflineMode = true);
    }

    [Fact]
    public void Switching_to_offline_mode_right_after_disconnecting_finishes_the_disconnect_first()
    {
        using var net = new Loopback();
        var a = net.CreateRoom("a", "r1");

        a.Client.Disconnect();
        // The setter finishes the pending disconnect before it goes offline, which puts
        // "disconnected" ahead of "connected" in the log.
        a.Client.OfflineMode = true;
        net.Settle(0.2);

        // The three skipped entries are "connected", "created" and "joined" from the online room.
        // The settling before this gives a second "disconnected" from the old link time to show
        // up.
        Assert.Equal(["disconnected:DisconnectByClientLogic", "connected"], a.Events.Log.Skip(3));
        Assert.True(a.Client.OfflineMode);
        Assert.True(a.Client.CreateRoom("offline"));
        Assert.True(a.Client.InRoom);
        // The server drops the peer on its own side and in its own time, so this is waited for
        // although the client is long offline.
        net.WaitUntil(() => net.Server.PeerCount == 0, "the server lets go of the old connection");
    }

    [Fact]
    public void Online_rooms_make_every_player_through_the_overridable_factory()
    {
        using var net = new Loopback();
        var a = net.CreateRoom("a", "r1");
        var client = new BotMakingClient { NickName = "b" };
        var events = new Recorder();
        client.AddCallbackTarget(events);
        client.Connect("127.0.0.1", net.Port);
        // This client was not made by the harness and is not among its peers, so the condition has
        // to service it; without that no answer would ever be taken in and the wait would time
        // out.
        net.WaitUntil(() => { client.Service(); return events.Has("connected"); }, "connects");
        client.JoinRoom("r1");
        net.WaitUntil(() => { client.Service(); return client.InRoom; }, "joins");
        var c = net.JoinRoom("c", "r1");
        net.WaitUntil(() => { client.Service(); return client.PlayerList.Count == 3; }, "sees c");

        // Covers the three ways a player comes to be known: a was there before, b is the client
        // itself, and c entered later.
        Assert.All(client.PlayerList, p => Assert.IsType<BotMakingClient.TaggedPlayer>(p));
        client.Dispose();
    }

    /// <summary>A client that makes its own player type and exposes the factory, as the lobby's subclass does.</summary>
    private sealed class BotMakingClient : RoomClient
    {
        public Player CreateMyPlayer(string actorName, int actorNumber, bool isLocal, IReadOnlyDictionary<string, object?>? actorProperties) =>
            CreatePlayer(actorName, actorNumber, isLocal, actorProperties);

        /// <summary>
        /// RoomClient calls this for the players it makes itself, not just for the bot, so the
        /// override decides the type of everyone in the list.
        /// </summary>
        protected override Player CreatePlayer(string actorName, int actorNumber, bool isLocal, IReadOnlyDictionary<string, object?>? actorProperties) =>
            new TaggedPlayer(actorName, actorNumber, isLocal, actorProperties);

        /// <summary>
        /// Adds nothing to Player; its type alone is what the tests look for.
        /// </summary>
        public sealed class TaggedPlayer(string nickName, int actorNumber, bool isLocal, IReadOnlyDictionary<string, object?>? properties)
            : Player(nickName, actorNumber, isLocal, properties);
    }

    /// <summary>What the single-player lobby does: create a room when connected, add the bot and a start time when joined.</summary>
    private sealed class OfflineLobby(BotMakingClient client) : IRoomCallbacks
    {
        public List<string> Log { get; } = [];

        public void OnConnectedToMaster()
        {
            // Logged before the call, because CreateRoom raises "created" and "joined" before it
            // returns; logged afterwards, "connected" would come last.
            Log.Add("connected");
            client.CreateRoom("1234567", new RoomOptions { MaxPlayers = 2 });
        }

        public void OnCreatedRoom() => Log.Add("created");

        public void OnJoinedRoom()
        {
            Log.Add("joined");
            // The room exists by now, which AddLocalPlayer needs; in OnConnectedToMaster it would
            // be too early.
            var bot = client.CreateMyPlayer("SYSTEM", 110, true, null);
            client.AddLocalPlayer(bot);
            client.SetPlayerCustomProperties(bot, new Dictionary<string, object?> { ["Name"] = "System", ["Isbot"] = "True", ["gameID"] = 0, ["Health"] = 100 });
            client.SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = 1.0f });
        }
    }
}
