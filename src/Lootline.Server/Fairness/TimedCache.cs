namespace Lootline.Server.Fairness;

/// <summary>
/// One answer kept for a short time: every caller within <c>lifetime</c> of a load gets that load's task, so
/// many clients at once cost one query. A load that failed is not kept.
/// </summary>
public sealed class TimedCache<T>(TimeProvider time, TimeSpan lifetime, Func<Task<T>> load)
{
    private readonly Lock gate = new();
    private Task<T>? current;
    private DateTimeOffset expires;

    public Task<T> GetAsync()
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            if (current is { IsFaulted: false, IsCanceled: false } && now < expires) return current;
            current = Task.Run(load); // nothing of the load runs under the lock
            expires = now + lifetime;
            return current;
        }
    }

    /// <summary>The next call loads again (after a change the caller itself made).</summary>
    public void Invalidate()
    {
        lock (gate) current = null;
    }
}
