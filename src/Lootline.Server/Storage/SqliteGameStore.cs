using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Lootline.Server.Storage;

/// <summary>
/// The store in one SQLite file: write-ahead log, full synchronous commits (a write answered with success
/// is on disk), one writer inside the process so writers queue instead of spinning on the file's lock.
///
/// Writes are committed in groups: the writer takes every write waiting at that moment, runs each in its own
/// savepoint of one transaction (a write that fails is rolled back alone), commits once, and only then
/// answers them all. One flush to disk serves the whole group.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "lootline-service.db";

    private const int MaxGroup = 64;

    private readonly string connectionString;
    private readonly int busyTimeout;
    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writerLoop;

    public SqliteGameStore(string path) : this(path, TimeSpan.FromSeconds(10)) { }

    /// <param name="busyTimeout">How long a statement waits for another process's lock on the file before it fails.</param>
    public SqliteGameStore(string path, TimeSpan busyTimeout)
    {
        this.busyTimeout = (int)Math.Max(100, busyTimeout.TotalMilliseconds);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, this.busyTimeout / 1000),
        }.ToString();
        writerLoop = Task.Run(WriteGroups);
    }

    public string Path { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using (var pragmas = c.CreateCommand())
        {
            pragmas.CommandText = $"PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = {busyTimeout}; PRAGMA foreign_keys = ON; PRAGMA temp_store = MEMORY;";
            await pragmas.ExecuteNonQueryAsync(ct);
        }

        return c;
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected override string Utf8Of(string textColumn) => $"CAST({textColumn} AS BLOB)";

    protected override string TextOf(string utf8Parameter) => $"CAST({utf8Parameter} AS TEXT)";

    protected override bool IsDuplicateKey(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && (s.SqliteExtendedErrorCode is 1555 or 2067);

    protected override async Task<IDisposable?> EnterWriteAsync()
    {
        await writer.WaitAsync();
        return new Release(writer);
    }

    protected override Task<T> Write<T>(Func<DbConnection, DbTransaction, Task<T>> work, bool retryDuplicates = true)
    {
        var pending = new PendingWrite<T>(work, retryDuplicates ? 5 : 1);
        if (!writes.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return pending.Answer.Task;
    }

    private async Task WriteGroups()
    {
        var group = new List<PendingWrite>(MaxGroup);
        while (await writes.Reader.WaitToReadAsync())
        {
            group.Clear();
            while (group.Count < MaxGroup && writes.Reader.TryRead(out var next)) group.Add(next);
            if (group.Count == 0) continue;
            try
            {
                using var gate = await EnterWriteAsync();
                await using var c = await OpenAsync();
                // the bucket of a score, for rebuilding the rank counts inside the database (writers only: reads need none)
                ((SqliteConnection)c).CreateFunction("score_bucket", (long score) => ScoreBuckets.Of(score), isDeterministic: true);
                await using var tx = (SqliteTransaction)await BeginWriteAsync(c);
                var done = new List<PendingWrite>(group.Count);
                for (var i = 0; i < group.Count; i++)
                {
                    var w = group[i];
                    var savepoint = "w" + i;
                    await tx.SaveAsync(savepoint);
                    try
                    {
                        await w.RunAsync(c, tx);
                        await tx.ReleaseAsync(savepoint);
                        done.Add(w);
                    }
                    catch (Exception e)
                    {
                        await tx.RollbackAsync(savepoint);
                        await tx.ReleaseAsync(savepoint);
                        // a duplicate key from a write earlier in the group: try once more in the next group
                        if (IsDuplicateKey(e) && --w.AttemptsLeft > 0) writes.Writer.TryWrite(w);
                        else w.Fail(e);
                    }
                }
                await tx.CommitAsync();
                foreach (var w in done) w.Succeed(); // answered only once the group is on disk
            }
            catch (Exception e)
            {
                foreach (var w in group) w.Fail(e);
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        await writerLoop;
        SqliteConnection.ClearAllPools();
    }

    private abstract class PendingWrite
    {
        public int AttemptsLeft;
        public abstract Task RunAsync(DbConnection c, DbTransaction tx);
        public abstract void Succeed();
        public abstract void Fail(Exception e);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work, int attempts) : PendingWrite
    {
        private T result = default!;

        public TaskCompletionSource<T> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override async Task RunAsync(DbConnection c, DbTransaction tx)
        {
            if (AttemptsLeft == 0) AttemptsLeft = attempts;
            result = await work(c, tx);
        }

        public override void Succeed() => Answer.TrySetResult(result);
        public override void Fail(Exception e) => Answer.TrySetException(e);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int done;
        public void Dispose() { if (Interlocked.Exchange(ref done, 1) == 0) gate.Release(); }
    }
}
