/*
 * Runs the shared account tests on the Postgres database fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

public sealed class PostgresAccountTests(PostgresDatabase database) : AccountTests<PostgresDatabase>(database);
