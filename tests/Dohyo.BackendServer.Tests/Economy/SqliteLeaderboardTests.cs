/*
 * Runs the shared leaderboard order test on the SQLite fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class SqliteLeaderboardTests(SqliteDatabase database) : LeaderboardTests<SqliteDatabase>(database);
