/*
 * Brings two game instances into one room on a shared NetFixture and follows them through the
 * pre-fight scene into the first round of the fight. Peer builds an instance with its scenes, name
 * and chosen fighter, Join connects it and gets it into the room, and Both tells when a peer has
 * its two fighters. The order matters: the fighter choice and scene syncing are set before the
 * join, and both peers must see each other before the master loads a level.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Platform;

namespace Dohyo.Game.Tests.Match;

public sealed class TwoPeerSetUpTests
{
    [Fact]
    public void Two_peers_of_a_room_go_through_the_pre_fight_scene_into_the_fight_each_with_both_fighters_and_round_one_from_the_master()
    {
        using var net = new NetFixture();
        var a = Peer(net, "a", character: 1);
        var b = Peer(net, "b", character: 3);
        Join(net, a, 1);
        Join(net, b, 3);
        net.PumpUntil(() => NetFixture.Client(a).PlayerList.Count == 2 && NetFixture.Client(b).PlayerList.Count == 2, "both peers in the room");

        // as the lobby does once the second player is in: the master loads the pre-fight scene for the room
        a.Run(() => NetFixture.Client(a).LoadLevel(GameScenes.BeforeFight));
        // The test loads only the pre-fight scene, and only on a. Peer b follows because Peer
        // turned on AutomaticallySyncScene, and the step on to the fight is left to the pre-fight
        // scene.
        net.PumpUntil(() => a.ActiveSceneName == GameScenes.Fight && b.ActiveSceneName == GameScenes.Fight, "both peers in the fight scene");
        net.PumpUntil(() => Both(a) && Both(b), "both fighters on both peers");
        net.PumpUntil(() => a.Find<PlayerUIHandler>()!.isMatchStarted && b.Find<PlayerUIHandler>()!.isMatchStarted, "round one on both peers", 3);

        // Each peer sees its own fighter as playerone, whatever its seat. For b the row (3, 1, 1)
        // expects template 3 with gameID 1 in playerone, and template 1 with gameID 1 - 1 = 0 in
        // playertwo.
        foreach (var (game, mine, theirs, seat) in new[] { (a, 1, 3, 0), (b, 3, 1, 1) })
        {
            var ui = game.Find<PlayerUIHandler>()!;
            Assert.Equal(NetVocabulary.FighterTemplates[mine], ui.playerone!.Name);
            Assert.Equal(NetVocabulary.FighterTemplates[theirs], ui.playertwo!.Name);
            Assert.Equal(seat, ui.playerone.gameID);
            Assert.Equal(1 - seat, ui.playertwo.gameID);
            Assert.False(ui.isPlayerTwoIsSystem);
            Assert.Equal(2, game.FindAll<NetFighterSpawner>().Count);
            Assert.DoesNotContain(game.Context.Log.Entries, e => e.Level == LogLevel.Error);
        }

        // the fight starts on both, and the round clock shares the room's start time
        net.PumpUntil(() => a.Find<CountdownTimer>()!.isTimerRunning && b.Find<CountdownTimer>()!.isTimerRunning, "the round clock on both peers", 20);
        // The last argument is a number of decimal places, so the two start times are compared
        // after rounding to one decimal.
        Assert.Equal(a.Find<CountdownTimer>()!.startTime, b.Find<CountdownTimer>()!.startTime, 1);
    }

    /// <summary>
    /// The pattern is also false when no handler is found, so this can be polled while a scene is
    /// still loading.
    /// </summary>
    private static bool Both(GameInstance game) => game.Find<PlayerUIHandler>() is { playerone: not null, playertwo: not null };

    private static GameInstance Peer(NetFixture net, string name, int character)
    {
        var game = net.NewGame(name,
            new SceneDefinition("Lobby", _ => { }),
            new SceneDefinition(GameScenes.Menu, _ => { }),
            new SceneDefinition(GameScenes.BeforeFight, SceneBeforeFight.Build),
            new SceneDefinition(GameScenes.Fight, GameSceneMultiplayer.Build));
        game.Run(() =>
        {
            new SceneObject(game.Context, "SessionStore").AddComponent<UserInfoManager>().playerName = name;
            game.Context.Preferences.SetInt(PreferenceKeys.SelectedPlayer, character);
            NetFixture.Client(game).AutomaticallySyncScene = true;
        });
        return game;
    }

    /// <summary>Connects, writes the player's properties as the lobby does before a join, and joins (or makes) the room of two.</summary>
    private static void Join(NetFixture net, GameInstance game, int character)
    {
        var client = NetFixture.Client(game);
        Assert.True(game.Run(() => NetFixture.Service(game).Connect()));
        net.PumpUntil(() => client.State == Rooms.ClientState.ConnectedToMaster, "connected");
        client.SetPlayerCustomProperties(client.LocalPlayer!, SinglePlayerRoom.PlayerProperties(game.Settings.Name, character));
        client.JoinRoom("dohyo");
        // The wait ends on either outcome: in the room, or back on the master server after a join
        // that found none. The first peer takes the second way and creates the room below, which
        // the next peer then joins.
        net.PumpUntil(() => client.InRoom || client.State == Rooms.ClientState.ConnectedToMaster, "joined");
        if (!client.InRoom)
        {
            Assert.True(client.CreateRoom("dohyo", new Rooms.RoomOptions { MaxPlayers = SinglePlayerRoom.MaxPlayers }));
            net.PumpUntil(() => client.InRoom, "the room made");
        }
    }
}
