/*
 * Runs the inherited fuzz tests against a server backed by PostgresDatabase.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Fuzz;

public sealed class PostgresFuzzTests(PostgresDatabase database) : FuzzTests<PostgresDatabase>(database);
