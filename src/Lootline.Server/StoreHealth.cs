using Lootline.Server.Storage;
using Microsoft.Extensions.Options;

namespace Lootline.Server;

/// <summary>
/// Whether the store answers and can be written: a read and a one-row write, each within the command
/// time-out. The outcome is kept for a second, and callers in that second share one check, so a load
/// balancer polling every server often costs the store at most one small write a second.
/// </summary>
public sealed class StoreHealth(IGameStore store, TimeProvider time, IOptions<GameServiceOptions> options)
{
    private static readonly long CacheTicks = TimeSpan.FromSeconds(1).Ticks;

    private readonly Lock gate = new();
    private Task<string?>? last;
    private long lastStarted;

    /// <summary>Null when the store is healthy; otherwise why not.</summary>
    public Task<string?> CheckAsync()
    {
        lock (gate)
        {
            var nowTicks = DateTime.UtcNow.Ticks;
            if (last != null && (!last.IsCompleted || nowTicks - lastStarted < CacheTicks)) return last;
            lastStarted = nowTicks;
            return last = Run();
        }
    }

    private async Task<string?> Run()
    {
        var timeout = options.Value.DatabaseCommandTimeout;
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            if (!await store.PingAsync(cts.Token).WaitAsync(timeout)) return "the store gave a wrong answer";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "the store cannot be reached";
        }
        try
        {
            await store.CheckWriteAsync(time.GetUtcNow().ToUnixTimeMilliseconds()).WaitAsync(timeout);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "the store cannot be written";
        }
    }
}
