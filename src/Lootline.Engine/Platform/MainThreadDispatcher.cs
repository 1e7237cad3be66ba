using System.Collections.Concurrent;

namespace Lootline.Engine.Platform;

/// <summary>Work posted from other threads (finished web requests), run by the frame loop at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal void RunPending()
    {
        while (queue.TryDequeue(out var a)) a();
    }
}
