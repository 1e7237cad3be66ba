using System.Runtime;

namespace Lootline.LoadRun;

/// <summary>What the garbage collector did during a run: collections by generation and the time the program stood still.</summary>
internal readonly record struct GcFigures(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated)
{
    public static GcFigures Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(),
        GC.GetTotalAllocatedBytes());

    public static GcFigures operator -(GcFigures a, GcFigures b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Paused - b.Paused, a.Allocated - b.Allocated);

    public override string ToString() =>
        $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC: {Allocated / 1048576.0:F0} MiB allocated, {Gen0} gen0, {Gen1} gen1, {Gen2} gen2 collections, paused {Paused.TotalMilliseconds:F0} ms in all";
}
