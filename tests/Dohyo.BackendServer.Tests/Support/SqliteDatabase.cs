namespace Dohyo.BackendServer.Tests.Support;

/// <summary>The embedded default: a SQLite file in the class's data folder.</summary>
public sealed class SqliteDatabase : DatabaseFixture
{
    public override string Database => "";
}
