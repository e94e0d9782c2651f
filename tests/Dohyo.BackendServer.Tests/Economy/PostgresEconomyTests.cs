/*
 * Runs the shared economy tests on the Postgres database fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class PostgresEconomyTests(PostgresDatabase database) : EconomyTests<PostgresDatabase>(database);
