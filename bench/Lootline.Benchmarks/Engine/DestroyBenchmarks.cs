using BenchmarkDotNet.Attributes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Benchmarks.Engine;

/// <summary>
/// Making <see cref="Count"/> objects of one name under one parent (a grid's or a strip's copies) and removing
/// them: one at a time in the order they were made, newest first, in a shuffled order, or all at once with their parent; against a
/// plain loop that makes as many plain records of about the same size and lets them go. 100x the objects should
/// cost about 100x.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class DestroyBenchmarks
{
    private HeadlessHost host = null!;
    private SceneObject root = null!;
    private SceneObject[] made = null!;
    private PlainRecord[] plain = null!;
    private int[] shuffled = null!;

    [Params(320, 2_000, 16_000, 32_000)]
    public int Count { get; set; }

    /// <summary>A plain record about the size of an object with its picture (so the collector's share grows alike).</summary>
    public sealed class PlainRecord
    {
        public string Name = "";
        public PlainRecord? Parent;
        public bool Removed;
        public readonly double[] State = new double[52];
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { RethrowErrors = true });
        host.Register("bench", w => w.Create("Root"));
        host.Open("bench");
        root = host.World.Find("Root")!;
        made = new SceneObject[Count];
        plain = new PlainRecord[Count];
        shuffled = [.. Enumerable.Range(0, Count)];
        new Random(7).Shuffle(shuffled);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainRecords()
    {
        var parent = new PlainRecord { Name = "Parent" };
        for (var i = 0; i < plain.Length; i++) plain[i] = new PlainRecord { Name = "Card", Parent = parent };
        foreach (var p in plain) p.Removed = true;
        return plain.Length;
    }

    private SceneObject Fill()
    {
        var parent = host.World.Create("Parent", root);
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = host.World.Create("Card", parent);
            made[i].AddComponent(new Image());
        }
        return parent;
    }

    [Benchmark]
    public int InCreationOrder()
    {
        var parent = Fill();
        for (var i = 0; i < made.Length; i++) host.World.Destroy(made[i]);
        host.World.Destroy(parent);
        return made.Length;
    }

    [Benchmark]
    public int NewestFirst()
    {
        var parent = Fill();
        for (var i = made.Length - 1; i >= 0; i--) host.World.Destroy(made[i]);
        host.World.Destroy(parent);
        return made.Length;
    }

    [Benchmark]
    public int Shuffled()
    {
        var parent = Fill();
        foreach (var i in shuffled) host.World.Destroy(made[i]);
        host.World.Destroy(parent);
        return made.Length;
    }

    [Benchmark]
    public int WithTheirParent()
    {
        host.World.Destroy(Fill());
        return made.Length;
    }
}
