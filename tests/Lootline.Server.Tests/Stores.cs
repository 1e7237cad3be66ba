using Xunit;
namespace Lootline.Server.Tests;

/// <summary>Runs a test once per store: SQLite, and PostgreSQL where a server is configured (always in CI).</summary>
public static class Stores
{
    public static TheoryData<StoreKind> Both => [StoreKind.Sqlite, StoreKind.Postgres];
}
