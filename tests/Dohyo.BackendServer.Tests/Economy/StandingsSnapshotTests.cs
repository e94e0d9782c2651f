/*
 * Checks how a place is worked out from grouped standings, without a server or database.
 */
using Dohyo.BackendServer.Api;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class StandingsSnapshotTests
{
    /// <summary>
    /// Each group is wins, matches and the number of players. More wins come first, then fewer
    /// matches, so (5, 8) has 2 + 3 players ahead and is sixth, and (0, 0) has 15 ahead and is
    /// sixteenth.
    /// </summary>
    private static readonly StandingsSnapshot _snapshot = new([(5, 5, 2), (5, 7, 3), (3, 3, 10), (0, 0, 100), (0, 4, 1)]);

    [Theory]
    [InlineData(9, 9, 1)]
    [InlineData(5, 5, 1)]
    [InlineData(5, 6, 3)]
    [InlineData(5, 7, 3)]
    [InlineData(5, 8, 6)]
    [InlineData(4, 0, 6)]
    [InlineData(3, 3, 6)]
    [InlineData(0, 0, 16)]
    [InlineData(0, 1, 116)]
    [InlineData(0, 9, 117)]
    public void A_place_is_one_more_than_the_players_ahead(long wins, long matches, long rank)
    {
        Assert.Equal(rank, _snapshot.RankOf(wins, matches));
    }

    [Fact]
    public void Without_players_everyone_is_first()
    {
        Assert.Equal(1, new StandingsSnapshot([]).RankOf(3, 4));
    }
}
