using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dohyo.BackendServer.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. It keeps its own pool of open connections, each
/// with the statements it has prepared, so a request neither opens a connection nor parses SQL again.
/// </summary>
internal sealed class SqliteBackendStore : SqlBackendStore
{
    private const int MaxIdle = 512;

    private static readonly IReadOnlyList<string> _schema = Schema.For("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER");

    private readonly string _connectionString;
    private readonly ConcurrentBag<PooledConnection> _idle = [];
    private int _idleCount;
    private volatile bool _disposed;

    public SqliteBackendStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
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
        if (_idle.TryTake(out var idle))
        {
            Interlocked.Decrement(ref _idleCount);
            return idle;
        }

        var connection = new PooledConnection(_connectionString, this);
        await connection.OpenAsync();
        return connection;
    }

    protected override DbCommand NewCommand(DbConnection connection, string sql) =>
        connection is PooledConnection pooled ? pooled.Command(sql) : base.NewCommand(connection, sql);

    // A SQLite write transaction already excludes every other writer.
    protected override Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public override ValueTask DisposeAsync()
    {
        _disposed = true;
        while (_idle.TryTake(out var connection))
        {
            connection.Retire();
        }

        return ValueTask.CompletedTask;
    }

    private bool Return(PooledConnection connection)
    {
        // ConcurrentBag.Count locks the whole bag, so the pool keeps its own count.
        if (_disposed || Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            return false;
        }

        _idle.Add(connection);
        return true;
    }

    /// <summary>An open connection that goes back to the pool when disposed, with its prepared statements.</summary>
    private sealed class PooledConnection(string connectionString, SqliteBackendStore store) : SqliteConnection(connectionString)
    {
        private readonly Dictionary<string, CachedCommand> _commands = new(StringComparer.Ordinal);
        private bool _retired;

        public DbCommand Command(string sql)
        {
            if (!_commands.TryGetValue(sql, out var command))
            {
                command = new CachedCommand(sql, this);
                _commands[sql] = command;
            }

            return command;
        }

        public void Retire()
        {
            _retired = true;
            Dispose();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && !_retired && State == System.Data.ConnectionState.Open && store.Return(this))
            {
                return;
            }

            foreach (var command in _commands.Values)
            {
                command.Release();
            }

            _commands.Clear();
            base.Dispose(disposing);
        }
    }

    /// <summary>A command that survives its users: disposing it only clears what the last use set.</summary>
    private sealed class CachedCommand : SqliteCommand
    {
        private bool _released;

        public CachedCommand(string sql, SqliteConnection connection)
            : base(sql, connection)
        {
        }

        public void Release()
        {
            _released = true;
            Dispose();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && !_released)
            {
                Parameters.Clear();
                Transaction = null;
                return;
            }

            base.Dispose(disposing);
        }
    }
}
