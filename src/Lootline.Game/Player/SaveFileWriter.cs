using Lootline.Engine.Platform;
using Lootline.Game.Content;

namespace Lootline.Game.Player;

/// <summary>
/// Makes, encrypts and writes save documents atomically to the save file, on the caller's thread or on a
/// worker thread, so a large save never holds up a frame. The order is kept safe:
/// <list type="number">
/// <item>every document gets a number when it is handed in (on the main thread, where it was built);</item>
/// <item>one write runs at a time;</item>
/// <item>a document is written only when it is newer than the one written last, so an older document never
/// replaces a newer one, and a queued document that a newer one overtook is dropped unwritten.</item>
/// </list>
/// </summary>
public sealed class SaveFileWriter(IFileSystem files, string path, GameSettings settings)
{
    private readonly object queueGate = new();
    private readonly object writeGate = new();
    private long handedIn;
    private long written;
    private (Func<string> Json, long Number)? queued;
    private Task worker = Task.CompletedTask;

    /// <summary>Called on the worker thread when a background write fails (the old file stays as it was).</summary>
    public Action<Exception>? BackgroundFailure { get; set; }

    /// <summary>Called on the worker thread when a background write succeeded.</summary>
    public Action? BackgroundSuccess { get; set; }

    /// <summary>Queues a document for the worker; returns at once.</summary>
    public void WriteInBackground(string json) => WriteInBackground(() => json);

    /// <summary>
    /// Queues a document that the worker makes (<paramref name="build"/> runs there, and not at all when a newer
    /// document overtakes it); returns at once. Its place in the order is taken now.
    /// </summary>
    public void WriteInBackground(Func<string> build)
    {
        lock (queueGate)
        {
            queued = (build, ++handedIn);
            if (worker.IsCompleted) worker = Task.Run(Drain);
        }
    }

    /// <summary>Writes a document now, after any write in progress; throws when the file cannot be written.</summary>
    public void Write(string json)
    {
        long number;
        lock (queueGate)
        {
            number = ++handedIn;
            queued = null; // overtaken: this document is newer
        }
        WriteNumbered(json, number);
    }

    /// <summary>Waits until the queued and running writes are done (for quitting and for tests).</summary>
    public void WaitForWrites(TimeSpan? timeout = null)
    {
        Task current;
        lock (queueGate) current = worker;
        current.Wait(timeout ?? TimeSpan.FromSeconds(30));
    }

    private void Drain()
    {
        while (true)
        {
            (Func<string> Json, long Number) job;
            lock (queueGate)
            {
                if (queued is not { } q) return;
                job = q;
                queued = null;
            }
            try
            {
                if (WriteNumbered(job.Json, job.Number)) BackgroundSuccess?.Invoke();
            }
            catch (Exception e)
            {
                BackgroundFailure?.Invoke(e);
            }
        }
    }

    private void WriteNumbered(string json, long number) => WriteNumbered(() => json, number);

    // false when a newer document was written first (this one is dropped unbuilt)
    private bool WriteNumbered(Func<string> json, long number)
    {
        lock (writeGate)
        {
            if (number <= written) return false;
            files.WriteAllTextAtomic(path, DataEncryptor.Encrypt(json(), settings));
            written = number;
            return true;
        }
    }
}
