using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dohyo.BackendServer.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode, pooled connections.</summary>
internal sealed class SqliteBackendStore : SqlBackendStore
{
    private static readonly IReadOnlyList<string> _schema = Schema.For("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER");

    private readonly string _connectionString;

    public SqliteBackendStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
    }

    protected override IReadOnlyList<string> Migrations => _schema;

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    // A SQLite write transaction already excludes every other writer.
    protected override Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
