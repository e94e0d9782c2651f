/*
 * Runs the shared session tests on the SQLite database fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

public sealed class SqliteSessionTests(SqliteDatabase database) : SessionTests<SqliteDatabase>(database);
