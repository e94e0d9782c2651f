/*
 * Runs the shared leaderboard order test on the Postgres fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class PostgresLeaderboardTests(PostgresDatabase database) : LeaderboardTests<PostgresDatabase>(database);
