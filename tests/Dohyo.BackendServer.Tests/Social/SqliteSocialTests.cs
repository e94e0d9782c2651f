/*
 * Runs the shared social sign-in tests on a SQLite database.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Social;

public sealed class SqliteSocialTests(SqliteDatabase database) : SocialTests<SqliteDatabase>(database);
