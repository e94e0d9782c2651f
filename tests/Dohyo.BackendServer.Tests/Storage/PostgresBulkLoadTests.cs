/*
 * Runs the shared bulk load tests on a PostgreSQL database.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Storage;

public sealed class PostgresBulkLoadTests(PostgresDatabase database) : BulkLoadTests<PostgresDatabase>(database);
