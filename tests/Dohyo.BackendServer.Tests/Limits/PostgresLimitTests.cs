/*
 * Runs the inherited limit tests against a server backed by PostgresDatabase.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Limits;

public sealed class PostgresLimitTests(PostgresDatabase database) : LimitTests<PostgresDatabase>(database);
