/*
 * Runs the shared leaderboard cache test on the SQLite fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class SqliteLeaderboardCacheTests(SqliteDatabase database) : LeaderboardCacheTests<SqliteDatabase>(database);
