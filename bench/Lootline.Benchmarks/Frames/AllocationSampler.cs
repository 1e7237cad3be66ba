using System.Diagnostics.Tracing;

namespace Lootline.Benchmarks.Frames;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type while started, to find
/// where the bytes of a measurement come from.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> counts = [];
    private bool on;

    public void Start() { lock (counts) { counts.Clear(); on = true; } }

    /// <summary>Stops counting and prints the most sampled types, each line led by <paramref name="label"/>.</summary>
    public void Stop(string label, TextWriter? to = null)
    {
        to ??= Console.Out;
        lock (counts)
        {
            on = false;
            foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(25))
                to.WriteLine($"      {label}: {n,4} x ~100 KB  {type}");
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        lock (counts)
            if (on) counts[name] = counts.GetValueOrDefault(name) + 1;
    }
}
