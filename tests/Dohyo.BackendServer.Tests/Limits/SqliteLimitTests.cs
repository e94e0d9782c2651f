/*
 * Runs the inherited limit tests against a server backed by SqliteDatabase.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Limits;

public sealed class SqliteLimitTests(SqliteDatabase database) : LimitTests<SqliteDatabase>(database);
