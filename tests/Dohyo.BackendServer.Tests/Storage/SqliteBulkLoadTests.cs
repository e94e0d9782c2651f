/*
 * Runs the shared bulk load tests on a SQLite database.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Storage;

public sealed class SqliteBulkLoadTests(SqliteDatabase database) : BulkLoadTests<SqliteDatabase>(database);
