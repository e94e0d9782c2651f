using Dohyo.BackendServer.Storage;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Storage;

/// <summary>Bulk-loaded players are ordinary players: they log in nowhere but stand on the leaderboard with their places.</summary>
public abstract class BulkLoadTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    [DbFact]
    public async Task Bulk_loaded_players_take_their_places_on_the_leaderboard()
    {
        var seeds = Enumerable.Range(1, 2000).Select(i => new SeedUser($"Seed {i}", $"seed{i}@bulk.example", i, i % 50, (i % 50) + (i % 7), i)).ToList();
        var reported = new List<long>();
        await Host.Store.BulkInsertUsersAsync(seeds, reported.Add);
        Assert.Empty(reported);

        var (_, session) = await Api.NewPlayerAsync("Newcomer");
        var board = (await Api.PostAsync("api/leatherboard", session)).Ok();
        var first = board.Json.GetProperty("leatherboard")[0];
        var best = seeds.OrderByDescending(s => s.TotalWin).ThenBy(s => s.TotalMatchPlayed).First();
        Assert.Equal(best.FullName, first.GetProperty("full_name").GetString());

        // The newcomer has played nothing: behind everyone with a win, ahead of everyone with 0 wins and some matches.
        var ahead = seeds.Count(s => s.TotalWin > 0);
        Assert.Equal(ahead + 1, board.Int("myleatherboard.rank"));
    }
}
