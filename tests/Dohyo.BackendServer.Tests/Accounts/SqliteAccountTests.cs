/*
 * Runs the shared account tests on the SQLite database fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

public sealed class SqliteAccountTests(SqliteDatabase database) : AccountTests<SqliteDatabase>(database);
