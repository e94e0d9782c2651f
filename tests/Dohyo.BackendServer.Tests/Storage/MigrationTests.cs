/*
 * Builds a SQLite file by hand at schema version 1, starts a real host on it and checks through
 * the API that the old data still works. The file must be complete and its connection closed
 * before the host starts, since the upgrade happens during that start. The expected values depend
 * on the fake clock standing at 2 March 2026.
 */
using Dohyo.BackendServer.Security;
using Dohyo.BackendServer.Storage;
using Dohyo.BackendServer.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Dohyo.BackendServer.Tests.Storage;

/// <summary>A database left at the first schema version is brought up to date at start, its data and sessions carried over.</summary>
public sealed class MigrationTests : IAsyncLifetime
{
    private readonly SqliteDatabase _database = new();

    public Task InitializeAsync() => _database.InitializeAsync();

    public Task DisposeAsync() => _database.DisposeAsync();

    [Fact]
    public async Task A_first_version_database_keeps_its_players_claims_and_standings()
    {
        // Must be the file the host opens for this data directory; otherwise the host would start
        // on a database without the rows below.
        var path = Path.Combine(_database.DataDirectory, "dohyo-backend.db");
        // The sessions row holds only the hash of this token, while the requests send the token
        // itself, as a client from before the upgrade would.
        var token = Secrets.NewToken();
        // With pooling off, disposing the connection really closes the file, so no handle remains
        // when the host opens it.
        await using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            await connection.OpenAsync();
            var v1 = Schema.For("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER")[0];
            await using var setup = connection.CreateCommand();
            // Recording version 1 as applied makes the host run only the later steps. Player 1 is
            // 'Old' with 4 wins, claims on 1 and 2 March and the session; 'Older' has 5 wins. The
            // standings rows match those totals, one player each.
            setup.CommandText =
                "CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL);" + v1 +
                "INSERT INTO schema_migrations VALUES (1, 0);" +
                "INSERT INTO users (full_name, email, email_key, username, source, client, coin, total_win, total_match_played, total_lose, created_at) " +
                "VALUES ('Old', 'old@example.com', 'old@example.com', 'old@example.com', 'email', '', 300, 4, 6, 2, 0);" +
                "INSERT INTO users (full_name, email, email_key, username, source, client, coin, total_win, total_match_played, total_lose, created_at) " +
                "VALUES ('Older', 'older@example.com', 'older@example.com', 'older@example.com', 'email', '', 0, 5, 5, 0, 0);" +
                "INSERT INTO standings VALUES (4, 6, 1), (5, 5, 1);" +
                "INSERT INTO daily_claims VALUES (1, '2026-03-01', 100, 5, 0), (1, '2026-03-02', 100, 5, 0);" +
                $"INSERT INTO sessions VALUES ('{Secrets.Hash(token)}', 1, 0);";
            await setup.ExecuteNonQueryAsync();
        }

        var settings = _database.NewSettings();
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
        await using var host = await BackendHost.StartAsync(settings, clock, l => l.ClearProviders());
        using var api = new ApiClient(host.BaseAddress);
        var details = (await api.DetailsAsync("barear " + token)).Ok();
        // The clock stands on the day of the second claim, so today's bonus is already taken and
        // the count is 2.
        Assert.Equal("clamed", details.Text("todaybonus"));
        Assert.Equal("2", details.Text("daycount"));
        Assert.Equal(300, details.Int("data.coin"));
        // 'Older' has 5 wins against 4, which puts the session's player second.
        Assert.Equal(2, (await api.PostAsync("api/leatherboard", "barear " + token)).Ok().Int("myleatherboard.rank"));
        (await api.PostAsync("api/daily-bonus", "barear " + token, ("amount", "5"))).Refused();

        // The old session counts as used at the upgrade, so it ends after the idle time from then.
        clock.Advance(TimeSpan.FromDays(29));
        (await api.DetailsAsync("barear " + token)).Ok();
        // The session was accepted after 29 days; now it has gone 31 more without a request and
        // must be refused.
        clock.Advance(TimeSpan.FromDays(31));
        (await api.DetailsAsync("barear " + token)).Refused();
    }
}
