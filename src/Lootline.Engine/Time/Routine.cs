using System.Collections;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Time;

/// <summary>
/// A resumable routine: a C# iterator run by the frame loop. It may yield null (next frame),
/// <see cref="WaitSeconds"/>, any <see cref="IWaitable"/> (such as an HTTP request), another
/// <see cref="Routine"/> (waits for it to finish) or a nested iterator (run to its end first).
/// It stops when its owner is destroyed or when <see cref="Stop"/> is called.
/// </summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waiting;
    private double resumeAt;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Ends the routine; it does not resume again (a routine waiting for it goes on).</summary>
    public void Stop() => IsDone = true;

    /// <summary>Runs the routine forward as far as it can go this frame.</summary>
    internal void Advance(GameTime time)
    {
        if (IsDone) return;
        if (Owner.IsDestroyed) { IsDone = true; return; }
        switch (waiting)
        {
            case WaitSeconds when time.Time < resumeAt - 1e-9:
                return;
            case IWaitable w when !w.IsDone:
                return;
        }
        waiting = null;
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    waiting = FrameMarker;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitSeconds s:
                    waiting = s;
                    resumeAt = time.Time + s.Seconds;
                    return;
                case IWaitable w:
                    if (w.IsDone) continue;
                    waiting = w;
                    return;
                default:
                    waiting = FrameMarker;
                    return;
            }
        }
        if (stack.Count == 0) IsDone = true;
    }

    private static readonly object FrameMarker = new();
}

/// <summary>The routines of a world, resumed once per frame after the per-frame hooks.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly World world;

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count(r => !r.IsDone);

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        routines.Add(r);
        r.Advance(world.Time); // runs synchronously up to its first wait
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Step()
    {
        // Routines started during this pass wait for the next frame.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            // one routine that throws ends there (reported like a hook); the others still run
            try { r.Advance(world.Time); }
            catch (Exception e)
            {
                r.Stop();
                if (world.RethrowErrors) throw;
                world.Report(e, r.Owner);
            }
        }
        routines.RemoveAll(r => r.IsDone);
    }

    internal void Clear() => routines.Clear();
}
