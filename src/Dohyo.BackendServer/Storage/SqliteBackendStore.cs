using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dohyo.BackendServer.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. It keeps its own pool of open connections, each
/// with the statements it has prepared, so a request neither opens a connection nor parses SQL again. SQLite
/// takes one writer at a time, and a connection that finds the database busy retries by sleeping, so every write
/// goes through one writer connection, lent to one caller at a time: writers wait their turn in a queue, and
/// readers, who never wait for a writer in this mode, keep the pool.
/// </summary>
internal sealed class SqliteBackendStore : SqlBackendStore
{
    private const int MaxIdle = 512;

    private static readonly IReadOnlyList<string> _schema = Schema.For("INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER");

    private readonly string _connectionString;
    private readonly ConcurrentBag<PooledConnection> _idle = [];
    private readonly SemaphoreSlim _writerTurn = new(1, 1);
    private PooledConnection? _writer;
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

    protected override async ValueTask<DbConnection> OpenWriterAsync()
    {
        await _writerTurn.WaitAsync();
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_writer is not { State: System.Data.ConnectionState.Open })
            {
                _writer?.Retire();
                _writer = new PooledConnection(_connectionString, this) { IsWriter = true };
                await _writer.OpenAsync();
            }

            _writer.Lent = true;
            return _writer;
        }
        catch
        {
            _writerTurn.Release();
            throw;
        }
    }

    protected override DbCommand NewCommand(DbConnection connection, string sql) =>
        connection is PooledConnection pooled ? pooled.Command(sql) : base.NewCommand(connection, sql);

    // A SQLite write transaction already excludes every other writer.
    protected override Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public override async ValueTask DisposeAsync()
    {
        _disposed = true;
        while (_idle.TryTake(out var connection))
        {
            connection.Retire();
        }

        // A write still under way finishes first.
        if (await _writerTurn.WaitAsync(TimeSpan.FromSeconds(30)))
        {
            _writer?.Retire();
            _writer = null;
            _writerTurn.Release();
        }
    }

    private void ReturnWriter(PooledConnection writer)
    {
        writer.Lent = false;
        _writerTurn.Release();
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

    /// <summary>
    /// An open connection that goes back to the pool when disposed, with its prepared statements; the writer goes
    /// back to the next caller in line instead.
    /// </summary>
    private sealed class PooledConnection(string connectionString, SqliteBackendStore store) : SqliteConnection(connectionString)
    {
        private readonly Dictionary<string, CachedCommand> _commands = new(StringComparer.Ordinal);
        private bool _retired;

        public bool IsWriter { get; init; }

        /// <summary>The writer is with a caller, who hands it back by disposing it.</summary>
        public bool Lent { get; set; }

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
            if (disposing && IsWriter && !_retired)
            {
                if (Lent)
                {
                    store.ReturnWriter(this);
                }

                return;
            }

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
