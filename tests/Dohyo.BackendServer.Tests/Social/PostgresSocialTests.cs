/*
 * Runs the shared social sign-in tests on a PostgreSQL database.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Social;

public sealed class PostgresSocialTests(PostgresDatabase database) : SocialTests<PostgresDatabase>(database);
