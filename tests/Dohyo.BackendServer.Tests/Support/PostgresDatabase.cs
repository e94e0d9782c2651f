/*
 * Creates a database with a unique name before the class's tests and drops it after them, both
 * over the admin connection string from the environment. In between, Database gives the connection
 * string of the new database, and ScalarAsync queries it directly. Without the variable both steps
 * do nothing beyond the base class's work.
 */
using Npgsql;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>
/// A fresh PostgreSQL database for the class, made through the server that DOHYO_TEST_POSTGRES points at,
/// and dropped afterwards. Without that variable the tests of the class are reported as skipped.
/// </summary>
public sealed class PostgresDatabase : DatabaseFixture
{
    public const string Variable = "DOHYO_TEST_POSTGRES";

    /// <summary>
    /// Only lower-case letters, digits and underscores, so the name works unquoted in the SQL
    /// below.
    /// </summary>
    private readonly string _name = "dohyo_test_" + Guid.NewGuid().ToString("N");
    private string _database = "";

    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? Admin => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static string SkipReason => $"PostgreSQL tests skipped: {Variable} is not set (.ci/run sets it)";

    public override string Database => _database;

    public override async Task<long> ScalarAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        if (Admin is not { } admin)
        {
            return;
        }

        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {_name}", connection);
            await create.ExecuteNonQueryAsync();
        }

        // Set only after CREATE DATABASE succeeded, which is how DisposeAsync knows that there is
        // something to drop. Server and login stay those of the admin string.
        _database = new NpgsqlConnectionStringBuilder(admin) { Database = _name }.ToString();
    }

    public override async Task DisposeAsync()
    {
        if (Admin is { } admin && _database.Length > 0)
        {
            // Pooled connections would keep the database in use; FORCE ends those that other
            // processes still hold.
            NpgsqlConnection.ClearAllPools();
            // Connects through the admin string because PostgreSQL cannot drop the database that a
            // session is connected to.
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }

        await base.DisposeAsync();
    }
}
