/*
 * Runs the shared session tests on the Postgres database fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

public sealed class PostgresSessionTests(PostgresDatabase database) : SessionTests<PostgresDatabase>(database);
