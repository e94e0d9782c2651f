/*
 * Runs the inherited recovery tests against a server backed by PostgresDatabase.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Recovery;

public sealed class PostgresRecoveryTests(PostgresDatabase database) : RecoveryTests<PostgresDatabase>(database);
