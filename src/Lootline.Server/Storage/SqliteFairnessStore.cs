/*
 * Supplies the SQLite-specific steps that the inherited SqlFairnessStore logic builds on: opening
 * connections, starting write transactions, queueing writers and recognising duplicate keys. The
 * write gate belongs to this instance and SqliteGameStore holds a separate one, so the two stores
 * meet only at SQLite's file lock. There, busy_timeout lets a statement wait up to 10 seconds.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Lootline.Server.Storage;

/// <summary>
/// The fairness store in the service's SQLite file (the same file as <see cref="SqliteGameStore"/>): one writer
/// inside the process, an immediate transaction, full synchronous commits.
/// </summary>
public sealed class SqliteFairnessStore : SqlFairnessStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);

    public SqliteFairnessStore(string path)
    {
        // ReadWrite does not create a missing file, so the database must exist before the first
        // open.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        await using var pragmas = c.CreateCommand();
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";
        await pragmas.ExecuteNonQueryAsync();
        return c;
    }

    /// <summary>
    /// Takes SQLite's write lock at once; a deferred transaction could read first and then fail on
    /// upgrading to a write.
    /// </summary>
    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected override bool IsDuplicateKey(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && (s.SqliteExtendedErrorCode is 1555 or 2067);

    protected override async Task<IAsyncDisposable?> EnterWriteAsync()
    {
        await writer.WaitAsync();
        return new Release(writer);
    }

    public override ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private sealed class Release(SemaphoreSlim gate) : IAsyncDisposable
    {
        private int done;

        public ValueTask DisposeAsync()
        {
            // Only the first dispose releases; a second release could admit another writer or
            // exceed the semaphore's maximum of 1 and throw.
            if (Interlocked.Exchange(ref done, 1) == 0) gate.Release();
            return ValueTask.CompletedTask;
        }
    }
}
