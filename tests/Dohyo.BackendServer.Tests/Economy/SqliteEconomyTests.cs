/*
 * Runs the shared economy tests on the SQLite database fixture.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public sealed class SqliteEconomyTests(SqliteDatabase database) : EconomyTests<SqliteDatabase>(database);
