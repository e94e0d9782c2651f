/*
 * Checks how the fight scene gets from chosen characters to two registered fighters and one match
 * start. Two tests go through SoloMatch, which is given the character indices and counts match
 * starts; the last opens the fight scene directly, with no room made beforehand. The match starts
 * once both playerone and playertwo are registered, whichever comes first.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;

namespace Dohyo.Game.Tests.Match;

public sealed class MatchSetUpTests
{
    /// <summary>
    /// Templates are numbered from one and characters from zero, so index 3 gives "NetFighter 04".
    /// Index 5 gives the same fighter as index 4: "NetFighter 05" for the player and character 4
    /// for the computer.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "NetFighter 01", "NetFighter 02 AI", 1)]
    [InlineData(3, 3, "NetFighter 04", "NetFighter 04 AI", 3)]
    [InlineData(5, 5, "NetFighter 05", "NetFighter 05 AI", 4)]
    [InlineData(4, 0, "NetFighter 05", "NetFighter 01 AI", 0)]
    public void Single_player_seats_the_player_and_the_bot_spawns_both_spawners_and_fighters_and_starts_round_one_once(
        int human, int computer, string humanTemplate, string computerTemplate, int computerCharacter)
    {
        using var match = SoloMatch.Start(human, computer);
        match.RunUntilMatchStart();
        // The extra second after the start leaves time for a second start to show before
        // MatchStarts is compared with 1.
        match.Game.Advance(1);

        var players = match.Client.PlayerList;
        Assert.Equal(2, players.Count);
        Assert.Equal(0, players[0].CustomProperties[NetVocabulary.GameId]);
        Assert.Equal(1, players[1].CustomProperties[NetVocabulary.GameId]);
        Assert.Equal(NetVocabulary.BotFlag, players[1].CustomProperties[NetVocabulary.Isbot]);

        // one spawner per seat at its mark: the player's and the computer's
        var spawners = match.Game.FindAll<NetFighterSpawner>().OrderBy(s => s.IsAI).ToList();
        Assert.Equal([false, true], spawners.Select(s => s.IsAI));
        Assert.Equal(GameSceneMultiplayer.SeatMarks[0], spawners[0].Transform.Position);
        Assert.Equal(GameSceneMultiplayer.SeatMarks[1], spawners[1].Transform.Position);
        Assert.Equal(humanTemplate, spawners[0].Spawned!.Name);
        Assert.Equal(computerTemplate, spawners[1].Spawned!.Name);

        Assert.Equal(2, match.Game.FindAll<SumoPlayerNet>().Count);
        Assert.Equal(humanTemplate, match.Human.Name);
        Assert.True(match.Human.isMyPlayer);
        Assert.Equal(0, match.Human.gameID);
        Assert.Equal("Taro", match.Human.myPlayerName);
        Assert.Equal(computerTemplate, match.Computer.Name);
        Assert.Equal(computerCharacter, match.Computer.characterId);
        Assert.Equal(1, match.Computer.gameID);
        // This flag is what tells the match that seat two is played by the computer.
        Assert.True(match.Match.isPlayerTwoIsSystem);
        Assert.Equal(1, match.MatchStarts);
        Assert.Empty(match.Log(LogLevel.Error));
    }

    [Fact]
    public void The_computer_registering_first_and_the_player_second_still_starts_the_match_once()
    {
        // no fighter for the player at first: the computer registers alone and nothing starts
        using var match = SoloMatch.Start(human: 7, computer: 2);
        // RunUntilMatchStart cannot be used here, because character 7 leaves the player's seat
        // empty and no start would come.
        match.Game.Advance(2);
        Assert.NotNull(match.Match.playertwo);
        Assert.Null(match.Match.playerone);
        Assert.Equal(0, match.MatchStarts);

        // The missing fighter is spawned by hand at seat zero's mark, through the network service
        // and inside the game's own run. Its registration completes the pair and has to set off
        // the start that the computer's could not.
        match.Game.Run(() => match.Game.Context.System<NetworkService>().Spawn(NetVocabulary.FighterTemplates[1], FightRingLayout.SeatMarks[0], FightRingLayout.SeatTurns[0]));
        match.Game.Advance(1);
        Assert.Equal(1, match.MatchStarts);
        Assert.True(match.Match.playerone!.isMyPlayer);
        Assert.Equal(NetVocabulary.ComputerFighterTemplates[2], match.Match.playertwo!.Name);
    }

    [Fact]
    public void The_scene_opened_without_a_room_sets_single_player_up_itself_with_the_preferences_or_their_defaults()
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Name = "direct", StartScene = GameScenes.FightIndex });
        // The pattern also fails while no PlayerUIHandler exists yet, so the wait covers both the
        // loading of the scene and the two registrations.
        game.RunUntil(() => game.Find<PlayerUIHandler>() is { playerone: not null, playertwo: not null }, 2, "both fighters");

        var client = game.Context.System<NetworkService>().Client;
        Assert.True(client.OfflineMode);
        Assert.True(game.Run(() => UserInfoManager.instance!.IsOffline));
        Assert.Equal(2, client.PlayerList.Count);
        var ui = game.Find<PlayerUIHandler>()!;

        // no character chosen: the player is the first character and the computer the next one
        Assert.Equal(NetVocabulary.FighterTemplates[0], ui.playerone!.Name);
        Assert.Equal(NetVocabulary.ComputerFighterTemplates[1], ui.playertwo!.Name);
    }
}
