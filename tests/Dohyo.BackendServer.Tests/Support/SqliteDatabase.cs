/*
 * Lets tests query the SQLite file in the fixture's data folder directly, over a connection of
 * their own for each call.
 */
using Microsoft.Data.Sqlite;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>The embedded default: a SQLite file in the class's data folder.</summary>
public sealed class SqliteDatabase : DatabaseFixture
{
    public override string Database => "";

    public override async Task<long> ScalarAsync(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // to block its deletion.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(DataDirectory, "dohyo-backend.db")};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
