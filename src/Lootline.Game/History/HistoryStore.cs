using System.Collections.Concurrent;
using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Rules.Statistics;
using Microsoft.Data.Sqlite;

namespace Lootline.Game.History;

/// <summary>
/// The player's history in "history.db" in the data folder: one writer thread owns the database and does the work
/// in the order it was handed in (records in event order, one transaction each; reads after the records before
/// them), so the frame that records or asks never waits. The history is not the save: a database that is damaged
/// or locked is kept aside as "history.db.damaged-DATE-TIME" and a new one started, with a log line and one
/// <see cref="TakeProblem">problem</see> for the player; when even that fails, the game plays on without a history.
/// </summary>
public sealed class HistoryStore : IDisposable
{
    public const string FileName = "history.db";

    // SQLite's result codes of a database that cannot be used as it is
    private const int Busy = 5, Locked = 6, Corrupt = 11, NotADatabase = 26;

    private readonly BlockingCollection<Action> work = new();
    private readonly object gate = new();
    private Thread? writer;
    // no history this run: the database could not be opened nor started again, or belongs to a later game
    private bool disabled;
    private bool everOpened;
    private bool broken;
    private readonly ILog log;
    private readonly Func<DateTime> localNow;
    private readonly int busyMilliseconds;
    private SqliteConnection? connection;
    private HistoryWriter? insert;
    private string? problem;
    private bool writeFailureLogged;

    /// <param name="folder">The data folder.</param>
    /// <param name="localNow">The local time, for the name of a database kept aside.</param>
    /// <param name="busyMilliseconds">How long a locked database is waited for before it is kept aside.</param>
    public HistoryStore(string folder, ILog log, Func<DateTime>? localNow = null, int busyMilliseconds = 2000)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        this.log = log;
        this.localNow = localNow ?? (() => DateTime.Now);
        this.busyMilliseconds = busyMilliseconds;
        Enqueue(() => { });
    }

    /// <summary>How long the writer waits for work before it closes the database and ends (the next work opens it again).</summary>
    public TimeSpan IdleClose { get; init; } = TimeSpan.FromSeconds(10);

    // Hands a step to the writer, starting it when it is not running; false once the store is closed.
    private bool Enqueue(Action step)
    {
        lock (gate)
        {
            if (work.IsAddingCompleted || broken) return false;
            work.Add(step);
            if (writer == null)
            {
                writer = new Thread(Run) { IsBackground = true, Name = "History writer" };
                writer.Start();
            }
            return true;
        }
    }

    public string Path { get; }

    /// <summary>Hands a record to the writer; it is written after every record handed in before it.</summary>
    public void Record(HistoryRecord record) => Enqueue(() => Write([record]));

    /// <summary>Many records in one transaction (filling a history for a measurement or a test).</summary>
    internal void RecordMany(IReadOnlyList<HistoryRecord> records) => Enqueue(() => Write(records));

    /// <summary>
    /// Reads from the history on the writer thread, after every record handed in before; <paramref name="fallback"/>
    /// without a history. The task completes on the writer thread: a frame looks at it, never waits for it.
    /// </summary>
    public Task<T> Query<T>(Func<SqliteConnection, T> read, T fallback)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read()
        {
            if (connection is not { } c)
            {
                done.SetResult(fallback);
                return;
            }
            try { done.SetResult(read(c)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // whatever went wrong, the page that asked gets an answer and is not left waiting
                log.Error($"The history could not be read: {e.Message}");
                if (e is SqliteException s && IsUnusable(s)) StartAgain(s);
                done.TrySetResult(fallback);
            }
        }
        if (!Enqueue(Read)) done.SetResult(fallback);
        return done.Task;
    }

    /// <summary>Waits until everything handed in so far is done (at most <paramref name="timeout"/>); false on time-out.</summary>
    public bool Flush(TimeSpan timeout) => Query(_ => true, true).Wait(timeout);

    /// <summary>The name of the database kept aside since the last call, or null: the player is told once.</summary>
    public string? TakeProblem() => Interlocked.Exchange(ref problem, null);

    private void Run()
    {
        try
        {
            Loop();
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or TypeLoadException or DllNotFoundException or TypeInitializationException)
        {
            // the database engine is missing from this installation: nothing more is handed to the writer
            log.Error($"The history cannot be kept this run: {e.Message}");
            lock (gate) broken = true;
        }
    }

    // The writer's loop, apart from Run so that a missing database engine fails here, where Run can catch it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Loop()
    {
        while (true)
        {
            Action? step;
            try
            {
                if (!work.TryTake(out step, IdleClose))
                {
                    // closed under the gate, so a writer started for new work never has its database closed by this one
                    lock (gate)
                    {
                        if (work.Count > 0) continue;
                        Close();
                        writer = null;
                    }
                    return;
                }
            }
            catch (InvalidOperationException)
            {
                break; // closed and drained
            }
            try
            {
                if (connection == null && !disabled) Open();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // the database engine itself cannot be loaded (a broken installation): the game plays on without a history
                log.Error($"The history cannot be kept this run: {e.Message}");
                disabled = true;
            }
            try { step(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"The history writer failed: {e.Message}");
            }
        }
        Close();
    }

    // ---- opening, keeping aside ----

    private void Open()
    {
        var existed = File.Exists(Path);
        try
        {
            Connect();
            if (!existed && !everOpened) log.Info($"A new history is started in {Path}.");
        }
        catch (InvalidDataException e)
        {
            // written by a later version of the game: left as it is, and no history this run
            log.Error($"{e.Message} The history is not kept this run; the file is left as it is.");
            disabled = true;
        }
        catch (SqliteException e) when (IsUnusable(e))
        {
            StartAgain(e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // a full disk or a folder that cannot be written is no damage: the file stays where it is, untouched,
            // for the next run to open
            Close();
            log.Error($"The history database {Path} cannot be opened now ({e.Message}); it is left as it is and the history is not kept this run.");
            disabled = true;
        }
        everOpened = true;
    }

    private void Connect()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Pooling = false,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = Math.Max(1, busyMilliseconds / 1000),
        }.ToString());
        try
        {
            c.Open();
            Execute(c, $"PRAGMA busy_timeout = {busyMilliseconds.ToString(CultureInfo.InvariantCulture)}");
            // a database of a later game is refused before anything in it changes, the journal mode included
            HistoryMigrations.RefuseNewer(c);
            Execute(c, "PRAGMA journal_mode = WAL");
            Execute(c, "PRAGMA synchronous = NORMAL");
            HistoryMigrations.Apply(c);
            // a damaged page anywhere shows here rather than in the middle of play
            using (var check = c.CreateCommand())
            {
                check.CommandText = "SELECT COUNT(*) FROM obtained";
                check.ExecuteScalar();
            }
            insert = new HistoryWriter(c);
            Volatile.Write(ref connection, c);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    // The database cannot be used: it goes aside with its log files, and a new one is started.
    private void StartAgain(Exception why)
    {
        Close();
        var aside = FreeName($"{Path}.damaged-{localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
        try
        {
            if (File.Exists(Path)) File.Move(Path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The history database {Path} cannot be used ({why.Message}) nor moved aside ({e.Message}); the history is not kept this run.");
            disabled = true;
            return;
        }
        log.Error($"The history database {Path} cannot be used ({why.Message}); it is kept as {aside} and a new one is started.");
        Interlocked.Exchange(ref problem, System.IO.Path.GetFileName(aside));
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"A new history database cannot be started in {Path} ({e.Message}); the history is not kept this run.");
            disabled = true;
        }
    }

    private static string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 1; File.Exists(name); n++) name = $"{wanted}-{n}";
        return name;
    }

    private void Close()
    {
        insert?.Dispose();
        insert = null;
        var c = Interlocked.Exchange(ref connection, null);
        c?.Dispose();
    }

    private static bool IsUnusable(SqliteException e) => e.SqliteErrorCode is Busy or Locked or Corrupt or NotADatabase;

    // ---- writing ----

    private void Write(IReadOnlyList<HistoryRecord> records)
    {
        if (insert == null) return;
        try
        {
            insert.Write(records);
        }
        catch (SqliteException e) when (IsUnusable(e))
        {
            StartAgain(e);
            try { insert?.Write(records); }
            catch (SqliteException again) { LogWriteFailure(again); }
        }
        catch (SqliteException e)
        {
            LogWriteFailure(e);
        }
    }

    private void LogWriteFailure(SqliteException e)
    {
        if (writeFailureLogged) return;
        writeFailureLogged = true;
        log.Error($"A history record could not be written to {Path}: {e.Message} (later failures of this run are not logged).");
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Finishes the work handed in (at most a few seconds) and closes the database.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (work.IsAddingCompleted) return;
            work.CompleteAdding();
            running = writer;
        }
        if (running != null && !running.Join(TimeSpan.FromSeconds(5)))
            log.Warning("The history writer did not finish in time; the last records may be missing.");
    }
}
