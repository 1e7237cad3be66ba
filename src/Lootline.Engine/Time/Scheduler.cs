using Lootline.Engine.Scene;

namespace Lootline.Engine.Time;

/// <summary>A call the scheduler will make once or repeatedly.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, Action action, double due, float interval)
    {
        Owner = owner; Action = action; Due = due; Interval = interval;
    }

    public Component Owner { get; }
    internal Action Action { get; }
    internal double Due { get; set; }
    /// <summary>Seconds between calls; negative for a single call.</summary>
    public float Interval { get; }
    public bool Cancelled { get; private set; }
    public void Cancel() => Cancelled = true;
}

/// <summary>
/// Timed calls on the game clock: single delayed calls and repeats (first call after a delay, then every interval).
/// A long frame makes a repeat catch up with every call that fell due, in order (at most 100,000 calls of one
/// repeat in one frame; the rest follow in the next frames). A call that throws is reported like a hook and
/// the other calls of the frame still run.
/// </summary>
public sealed class Scheduler
{
    private readonly List<ScheduledCall> calls = [];
    private readonly World world;

    internal Scheduler(World world) => this.world = world;

    public ScheduledCall Add(Component owner, Action action, float delay, float interval)
    {
        if (interval == 0) throw new ArgumentOutOfRangeException(nameof(interval), "A repeat needs a positive interval.");
        var c = new ScheduledCall(owner, action, world.Time.Time + Math.Max(0, delay), interval);
        calls.Add(c);
        return c;
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in calls)
            if (c.Owner == owner) c.Cancel();
    }

    internal void Step()
    {
        var now = world.Time.Time + 1e-9;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            var guard = 0;
            while (!c.Cancelled && c.Due <= now && guard++ < 100_000)
            {
                if (c.Owner.IsDestroyed) { c.Cancel(); break; }
                if (c.Interval < 0) c.Cancel();
                else c.Due += c.Interval;
                world.Guard(c.Action, c.Owner);
            }
        }
        calls.RemoveAll(c => c.Cancelled);
    }

    internal void Clear() => calls.Clear();
}
