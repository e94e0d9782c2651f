/*
 * Runs the shared leaderboard cache test on the Postgres fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class PostgresLeaderboardCacheTests(PostgresDatabase database) : LeaderboardCacheTests<PostgresDatabase>(database);
