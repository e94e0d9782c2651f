/*
 * Checks that the leaderboard is served from a kept copy for its refresh time and read again after
 * it. One test stores a leader, fills the cache, adds a better player and asks before and after
 * moving the clock.
 */
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

/// <summary>Its own class, so its database holds only the players it makes.</summary>
public abstract class LeaderboardCacheTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// One second in test time, which passes only when the test advances Clock.
    /// </summary>
    protected override void Configure(BackendSettings settings) => settings.LeaderboardCacheMilliseconds = 1000;

    [DbFact]
    public async Task The_table_is_read_again_once_its_refresh_time_has_passed()
    {
        var leader = await Api.PlayerWithRecordAsync("Leader", 50, 0);
        var first = (await Api.PostAsync("api/leatherboard", leader)).Ok();
        Assert.Equal("Leader", first.Json.GetProperty("leatherboard")[0].GetProperty("full_name").GetString());

        var chaser = await Api.PlayerWithRecordAsync("Chaser", 51, 0);
        var cached = (await Api.PostAsync("api/leatherboard", chaser)).Ok();
        Assert.Equal("Leader", cached.Json.GetProperty("leatherboard")[0].GetProperty("full_name").GetString());
        // The kept table holds nobody ahead of 51 wins, so the chaser is placed first although the
        // leader still heads the list.
        Assert.Equal(1, cached.Int("myleatherboard.rank"));

        // Exactly the refresh time, so the copy is already stale when its age equals the limit.
        Clock.Advance(TimeSpan.FromSeconds(1));
        var fresh = (await Api.PostAsync("api/leatherboard", leader)).Ok();
        Assert.Equal("Chaser", fresh.Json.GetProperty("leatherboard")[0].GetProperty("full_name").GetString());
        // Chaser's 51 wins now count against Leader's 50.
        Assert.Equal(2, fresh.Int("myleatherboard.rank"));
    }
}
