/*
 * Checks the leaderboard's order, shared places and the caller's own entry, first with five
 * players and again after one of them climbs. The clock is never advanced between the two, so the
 * test needs a table that is read afresh and not served from a cache.
 */
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

/// <summary>Its own class, so its database holds only the players it makes.</summary>
public abstract class LeaderboardTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// Fewer rows than the five players, so the test can see players who are ranked but not listed.
    /// </summary>
    protected override void Configure(BackendSettings settings) => settings.LeaderboardSize = 3;

    [DbFact]
    public async Task The_table_orders_by_wins_then_fewer_matches_then_earliest_account_and_level_players_share_a_place()
    {
        // The arguments are wins and losses, so B has 3 wins in 4 matches. The players are made
        // one after another because account age decides between A and C.
        var a = await Api.PlayerWithRecordAsync("A", 3, 0);
        var b = await Api.PlayerWithRecordAsync("B", 3, 1);
        var c = await Api.PlayerWithRecordAsync("C", 3, 0);
        var d = await Api.PlayerWithRecordAsync("D", 1, 0);
        var e = await Api.PlayerWithRecordAsync("E", 0, 0);
        _ = await Api.LoginAsync(Settings.Guest.Email, Settings.Guest.Password);

        var board = (await Api.PostAsync("api/leatherboard", d)).Ok();
        var rows = board.Json.GetProperty("leatherboard").EnumerateArray().ToList();
        Assert.Equal(["A", "C", "B"], rows.Select(r => r.GetProperty("full_name").GetString()));
        // A and C are level on wins and matches: they share first place, listed by account age.
        Assert.Equal([1, 1, 3], rows.Select(r => r.GetProperty("rank").GetInt32()));
        // B has as many wins as A and C but needed 4 matches to their 3, which puts it behind
        // them.
        Assert.Equal([3, 3, 4], rows.Select(r => r.GetProperty("total_match_played").GetInt32()));
        // Other players' addresses are blanked in the table; only the caller's own entry below
        // carries one.
        Assert.All(rows, r => Assert.Equal("", r.GetProperty("email").GetString()));

        var mine = board.Json.GetProperty("myleatherboard");
        Assert.Equal("D", mine.GetProperty("full_name").GetString());
        // D is outside the three listed rows but still gets a place, with A, C and B ahead.
        Assert.Equal(4, mine.GetProperty("rank").GetInt32());
        Assert.EndsWith("@example.com", mine.GetProperty("email").GetString(), StringComparison.Ordinal);
        Assert.Equal(5, (await Api.PostAsync("api/leatherboard", e)).Ok().Int("myleatherboard.rank"));
        // A and C each see first place, just as in the table, because account age orders the rows
        // but does not change the rank.
        Assert.Equal(1, (await Api.PostAsync("api/leatherboard", a)).Ok().Int("myleatherboard.rank"));
        Assert.Equal(1, (await Api.PostAsync("api/leatherboard", c)).Ok().Int("myleatherboard.rank"));
        Assert.Equal(3, (await Api.PostAsync("api/leatherboard", b)).Ok().Int("myleatherboard.rank"));

        // Three more wins take D to the top; the others move down by one.
        for (var i = 0; i < 3; i++)
        {
            (await Api.PostAsync("api/update-match-winning", d, ("UserTokenKey", d), ("is_win", "1"), ("coin", "50"))).Ok();
        }

        // D now has 4 wins against 3 for A, B and C.
        Assert.Equal(1, (await Api.PostAsync("api/leatherboard", d)).Ok().Int("myleatherboard.rank"));
        Assert.Equal(4, (await Api.PostAsync("api/leatherboard", b)).Ok().Int("myleatherboard.rank"));
        // E stays fifth, because D was already ahead of it.
        Assert.Equal(5, (await Api.PostAsync("api/leatherboard", e)).Ok().Int("myleatherboard.rank"));
        // A and C keep their order behind D, and B drops out of the three rows.
        Assert.Equal(["D", "A", "C"], (await Api.PostAsync("api/leatherboard", c)).Json.GetProperty("leatherboard").EnumerateArray()
            .Select(r => r.GetProperty("full_name").GetString()));
    }
}
