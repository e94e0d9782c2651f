using Dohyo.Engine.Core;
using Dohyo.Game.Net;
using Dohyo.RoomServer.InProcess;

namespace Dohyo.Game.Tests.Match;

public sealed class TwoPeerMatchTests
{
    [Fact]
    public void Two_peers_set_up_as_the_lobby_sets_them_up_have_their_seats_both_fighters_and_one_MatchStart_from_the_master()
    {
        using var match = TwoPeerMatch.Start(fromService: new LinkConditions { Delay = 0.05 });
        var (a, b) = (match.A, match.B);
        Assert.Equal(true, a.Client.CurrentRoom!.CustomProperties[NetVocabulary.IsRandom]);
        Assert.Equal(2, a.Client.CurrentRoom.MaxPlayers);

        match.PumpUntil(() => a.HasBoth && b.HasBoth, "both fighters on both peers");
        match.RunUntilMatchStart();
        match.Pump(60);
        foreach (var (side, seat, theirs) in new[] { (a, 0, b), (b, 1, a) })
        {
            // seats by the master's "gameID": the master first in the player list
            Assert.Equal(seat, side.Client.LocalPlayer!.CustomProperties[NetVocabulary.GameId]);
            Assert.Equal(NetVocabulary.FighterTemplates[side.Character], side.Mine.Name);
            Assert.Equal(NetVocabulary.FighterTemplates[theirs.Character], side.Theirs.Name);
            Assert.Equal((seat, 1 - seat), (side.Mine.gameID, side.Theirs.gameID));
            Assert.Equal((side.Name, theirs.Name), (side.Mine.myPlayerName, side.Theirs.myPlayerName));
            Assert.True(side.Mine.isMyPlayer && !side.Theirs.isMyPlayer && !side.Match.isPlayerTwoIsSystem);
            Assert.Equal(2, side.Game.FindAll<NetFighterSpawner>().Count);
            Assert.DoesNotContain(side.Game.FindAll<NetFighterSpawner>(), s => s.IsAI);

            // "MatchStart" went once, from the master: a second sender would have reached both peers too
            Assert.Equal(1, side.MatchStarts);
            Assert.Empty(side.Log(LogLevel.Error));
        }

        // round one on both: one round start from the master's call, and the fight begins with one shared round time
        match.RunUntilFight();
        Assert.Equal(a.Clock.startTime, b.Clock.startTime, 1);
        Assert.Equal("Round One", a.Match.roundTextUI!.Text);
        Assert.Equal("Round One", b.Match.roundTextUI!.Text);
    }

    [Theory]
    [InlineData(1, 3, 0.0)]
    [InlineData(4, 0, 0.08)]
    public void Two_scripted_players_play_a_whole_match_and_both_peers_decide_every_round_alike_to_agreeing_result_panels(int characterA, int characterB, double delay)
    {
        using var match = TwoPeerMatch.Start(characterA: characterA, characterB: characterB, fromService: new LinkConditions { Delay = delay });
        var (a, b) = (match.A, match.B);
        var players = match.Both.Select(side => new ScriptedPlayer(side.Game)).ToList();
        match.RunUntilFight();
        match.PumpUntil(() =>
        {
            players.ForEach(p => p.Act());
            a.Watch();
            b.Watch();
            return a.Reports.Count > 0 && b.Reports.Count > 0;
        }, "the match result on both peers", 900);
        match.AssertSameDecisions();

        // both result panels tell one result, each from its own side
        var aWon = a.Rounds.playerOneWonCount > a.Rounds.playerTwoWonCount;
        var bWon = b.Rounds.playerOneWonCount > b.Rounds.playerTwoWonCount;
        Assert.False(aWon && bWon);
        Assert.Equal((a.Rounds.playerOneWonCount, a.Rounds.playerTwoWonCount), (b.Rounds.playerTwoWonCount, b.Rounds.playerOneWonCount));
        Assert.InRange(a.Decisions.Count, 2, 3);
        Assert.Equal([aWon ? 1 : 2], a.Reports);
        Assert.Equal([bWon ? 1 : 2], b.Reports);
        foreach (var (side, won) in new[] { (a, aWon), (b, bWon) })
        {
            Assert.Equal(won, TwoPeerMatch.Side.Pictured(side.Match.FinalWinGuest));
            Assert.Equal(!won, TwoPeerMatch.Side.Pictured(side.Match.FinalLooseGuest));
        }

        Assert.True(players.All(p => p.Actions > 10), "a scripted player hardly acted");
        match.PumpUntil(() => a.Shown(a.Match.goToMainMenuButton) == (aWon || bWon) && b.Shown(b.Match.goToMainMenuButton) == (aWon || bWon), "the result panels' buttons", 15);
        match.Pump(120);
        Assert.Single(a.Reports);
        Assert.Single(b.Reports);
        Assert.All(match.Both, side => Assert.Empty(side.Log(LogLevel.Error)));
    }
}
