using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Lootline.Server.Storage;

/// <summary>
/// The store in one SQLite file: write-ahead log, full synchronous commits (a write answered with success
/// is on disk), one writer at a time inside the process so writers queue instead of spinning on the lock.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "lootline-service.db";

    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);

    public SqliteGameStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using (var pragmas = c.CreateCommand())
        {
            pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";
            await pragmas.ExecuteNonQueryAsync(ct);
        }
        return c;
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected override bool IsDuplicateKey(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && (s.SqliteExtendedErrorCode is 1555 or 2067);

    protected override async Task<IDisposable?> EnterWriteAsync()
    {
        await writer.WaitAsync();
        return new Release(writer);
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int done;
        public void Dispose() { if (Interlocked.Exchange(ref done, 1) == 0) gate.Release(); }
    }
}
