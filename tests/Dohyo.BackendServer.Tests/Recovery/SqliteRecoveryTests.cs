/*
 * Runs the shared recovery tests on a SQLite database.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Recovery;

public sealed class SqliteRecoveryTests(SqliteDatabase database) : RecoveryTests<SqliteDatabase>(database);
