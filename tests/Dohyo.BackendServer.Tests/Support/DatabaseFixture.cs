using Dohyo.BackendServer.Settings;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>One database for one test class; every host a test starts uses it.</summary>
public abstract class DatabaseFixture : IAsyncLifetime
{
    protected DatabaseFixture()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "dohyo-backend-tests", Guid.NewGuid().ToString("N"));
    }

    public string DataDirectory { get; }

    /// <summary>The connection string for the settings; empty for SQLite.</summary>
    public abstract string Database { get; }

    /// <summary>Runs a query that answers one number straight on the database, to see what the endpoints do not show.</summary>
    public abstract Task<long> ScalarAsync(string sql);

    /// <summary>Settings for a host on this database: a free loopback port, a cheap hash, generous rate limits.</summary>
    public BackendSettings NewSettings()
    {
        var settings = new BackendSettings
        {
            DataDirectory = DataDirectory,
            Database = Database,
            Urls = "http://127.0.0.1:0",
        };
        settings.Passwords.Iterations = 1000;
        settings.LeaderboardCacheMilliseconds = 0;
        settings.Limits.LoginsPerMinute = 100_000;
        settings.Limits.SignupsPerMinute = 100_000;
        settings.Limits.RecoveryPerMinute = 100_000;
        return settings;
    }

    public virtual Task InitializeAsync()
    {
        Directory.CreateDirectory(DataDirectory);
        return Task.CompletedTask;
    }

    public virtual Task DisposeAsync()
    {
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is cleaned with the temp folder.
        }

        return Task.CompletedTask;
    }
}
