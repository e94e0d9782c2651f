/*
 * Plays seeded matches between a scripted player and the computer until a result is reported, then
 * checks that result against the rounds seen on the way. A polling callback both drives the player
 * and records the health of each side whenever the round counter moves, and the expected score is
 * worked out from those records alone.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Game.Tests.Match;

public sealed class WholeMatchTests
{
    [Theory]
    [InlineData(0, 1, 11)]
    [InlineData(4, 2, 23)]
    [InlineData(2, 3, 57)]
    public void The_computer_plays_a_whole_match_against_a_scripted_player_to_one_reported_result(int human, int computer, int seed)
    {
        using var match = SoloMatch.Start(human, computer);
        // Reseeding before the first step ties each row to its own sequence of random numbers.
        match.Random.Reseed(seed);
        var player = new ScriptedPlayer(match.Game);
        var rounds = new List<(int Round, int Human, int Computer)>();
        var lastRound = 0;
        match.Game.RunUntil(() =>
        {
            player.Act();
            // Health is read on the first poll after the counter changes, so it must still hold
            // the round's final values at that moment.
            if (match.Match.gameroundCounter != lastRound)
            {
                lastRound = match.Match.gameroundCounter;
                rounds.Add((lastRound, match.Human.health, match.Computer.health));
            }

            return match.Reports.Count > 0;
        }, 900, "the match result");

        // the result follows from the rounds, each decided on the health they ended with
        var won = rounds.Count(r => r.Human > r.Computer);
        // A round that ends with equal health counts for neither side, so the two counts can add
        // up to less than the number of rounds.
        var lost = rounds.Count(r => r.Computer > r.Human);
        Assert.InRange(rounds.Count, 2, 3);
        Assert.True(won == 2 || lost == 2 || rounds.Count == 3, $"the match ended after {rounds.Count} rounds at {won} to {lost}");
        Assert.Equal((won, lost), (match.Rounds.playerOneWonCount, match.Rounds.playerTwoWonCount));
        // A level score is reported as 2, just like a loss: one win each and a drawn third round
        // gives 1 to 1, three rounds and status 2.
        Assert.Equal(won > lost ? 1 : 2, match.Reports.Single().Status);
        Assert.True(SoloMatch.Shown(won > lost ? match.Match.FinalWin : match.Match.FinalLoose));
        Assert.True(player.Actions > 20, $"the scripted player acted only {player.Actions} times");
        Assert.True(match.Driver.PunchRoutines > 0, "the computer never attacked");

        // Playing on shows that no second report follows. The main-menu button is expected only
        // when the score is not level.
        match.Game.Advance(15);
        Assert.Single(match.Reports);
        Assert.Equal(won != lost, match.Shown(match.Match.goToMainMenuButton));
        Assert.DoesNotContain(match.Log(LogLevel.Error), e => e.Contains("failed", StringComparison.Ordinal));
    }
}
