/*
 * Runs the inherited fuzz tests against a server backed by SqliteDatabase.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Fuzz;

public sealed class SqliteFuzzTests(SqliteDatabase database) : FuzzTests<SqliteDatabase>(database);
