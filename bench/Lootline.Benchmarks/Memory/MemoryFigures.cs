using System.Diagnostics;
using System.Globalization;
using Lootline.Benchmarks.Cases;
using Lootline.Benchmarks.Inventory;
using Lootline.Engine.Hosting;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Lootline.Testing;

namespace Lootline.Benchmarks.Memory;

/// <summary>
/// Memory figures the timing benchmarks cannot give:
/// <list type="bullet">
/// <item><c>memory strip [N]</c>: what stays reachable after N strips were built on the case page with no hit test
/// between them (bytes per strip; a strip's objects should leave with it), against the live strip's own size;</item>
/// <item><c>memory items [N]</c>: the main screen with a save of N items (default 100,000), opened and shown on the
/// inventory page, in a fresh process, against the same with an empty save: the growth of the peak working set
/// and of the live managed heap per item, beside the size of the item texts themselves.</item>
/// </list>
/// With <c>--types</c>, each names the types it allocated most (strip: while building; items: while the save loads
/// and while the inventory page opens).
/// </summary>
public static class MemoryFigures
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) return Usage();
        var n = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var given) ? given : 0;
        var types = args.Contains("--types");
        return args[0] switch
        {
            "strip" => Strip(n > 0 ? n : 2_000, types),
            "items" => Items(n > 0 ? n : 100_000, types, args.Contains("--distinct")),
            "items-run" => ItemsRun(args[1], args[2], args.Contains("--types")),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("memory strip [STRIPS] [--types] | memory items [ITEMS] [--distinct] [--types]");
        return 2;
    }

    private static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(true);
    }

    private static int Strip(int strips, bool types)
    {
        using var sampler = types ? new Frames.AllocationSampler() : null;
        using var bench = new CaseBench();
        for (var i = 0; i < 20; i++) { bench.Case.LoadCase(); bench.Host.World.Step(0); }
        var before = LiveHeap();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        sampler?.Start();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < strips; i++) { bench.Case.LoadCase(); bench.Host.World.Step(0); }
        clock.Stop();
        sampler?.Stop("strip");
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var after = LiveHeap();
        Console.WriteLine($"{strips} strips built with no hit test between them ({clock.Elapsed.TotalMilliseconds / strips:0.000} ms each):");
        Console.WriteLine($"  allocated per strip {allocated / (double)strips,12:0} B");
        Console.WriteLine($"  kept per strip      {(after - before) / (double)strips,12:0} B");
        Console.WriteLine($"  colliders on record {bench.Host.World.Physics.Count,12} (the live strip has {bench.Case.sp!.Children.Count})");
        Console.WriteLine($"  live heap           {after / 1048576.0,12:0.0} MiB");
        return 0;
    }

    // With distinct, no two texts are alike, as in a player's inventory where every drop drew its own price; else
    // the benchmarks' inventory, whose texts repeat about every fifth item.
    private static List<string> ItemTexts(int count, bool distinct) => !distinct
        ? MainScreenBench.Items(count)
        : [.. Enumerable.Range(0, count).Select(i => Lootline.Game.Items.ItemString.Format(i % 19 == 0, 1 + i % 14, 0.5f + i * 0.0137f, 1, CultureInfo.CurrentCulture))];

    private static int Items(int items, bool types, bool distinct)
    {
        var rows = new List<(int Items, long Peak, long Heap, long Texts)>();
        foreach (var count in new[] { 0, items })
        {
            var folder = Path.Combine(Path.GetTempPath(), "lootline-memory-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                long texts;
                using (var host = MainScreenStart.Open(new HeadlessOptions { Seed = 42, DataPath = folder }))
                {
                    var player = host.World.Find("GameManager")!.GetComponent<Player>()!;
                    var list = ItemTexts(count, distinct);
                    texts = list.Sum(t => 24L + 2L * t.Length);
                    player.inventory = list;
                    player.terms = 1;
                    player.SavePlayer(false);
                }
                string[] runArgs = ["memory", "items-run", folder, count.ToString(CultureInfo.InvariantCulture), .. types && count > 0 ? ["--types"] : Array.Empty<string>()];
                var run = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, runArgs)
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                var output = run.StandardOutput.ReadToEnd();
                run.WaitForExit();
                var parts = output.Trim().Split(' ');
                if (run.ExitCode != 0 || parts.Length != 2) { Console.Error.WriteLine("measuring run failed: " + output); return 1; }
                rows.Add((count, long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture), texts));
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        var (empty, full) = (rows[0], rows[1]);
        double per(long a, long b) => (b - a) / (double)items;
        Console.WriteLine($"Main screen with a save of {items:N0} {(distinct ? "distinct " : "")}items, shown on the inventory page, against an empty save:");
        Console.WriteLine($"  peak working set     {empty.Peak / 1048576.0,8:0.0} MiB -> {full.Peak / 1048576.0,8:0.0} MiB  (+{(full.Peak - empty.Peak) / 1048576.0:0.0} MiB, {per(empty.Peak, full.Peak),6:0} B per item)");
        Console.WriteLine($"  live managed heap    {empty.Heap / 1048576.0,8:0.0} MiB -> {full.Heap / 1048576.0,8:0.0} MiB  (+{(full.Heap - empty.Heap) / 1048576.0:0.0} MiB, {per(empty.Heap, full.Heap),6:0} B per item)");
        Console.WriteLine($"  the item texts alone {full.Texts / 1048576.0,8:0.0} MiB  ({full.Texts / (double)items,6:0} B per item)");
        return 0;
    }

    /// <summary>The measuring child: opens the main screen on the folder's save and shows the inventory.</summary>
    private static int ItemsRun(string folder, string expected, bool types)
    {
        // the sampler's lines go to the error stream: the parent reads the figures from the output
        using var sampler = types ? new Frames.AllocationSampler() : null;
        sampler?.Start();
        var allocatedBefore = GC.GetTotalAllocatedBytes(true);
        using var host = MainScreenStart.Open(new HeadlessOptions { Seed = 42, DataPath = folder });
        sampler?.Stop("loading the save", Console.Error);
        if (types) Console.Error.WriteLine($"      loading the save: {(GC.GetTotalAllocatedBytes(true) - allocatedBefore) / 1048576.0:0.0} MiB allocated, {GC.CollectionCount(0)} collections");
        var player = host.World.Find("GameManager")!.GetComponent<Player>()!;
        if (player.inventory.Count != int.Parse(expected, CultureInfo.InvariantCulture)) return 1;
        host.World.Find("TermsPanel")?.SetActive(false);
        var ui = host.World.Find("Interface")!.GetComponent<InterfaceScript>()!;
        sampler?.Start();
        ui.SetPage(InterfaceScript.InventoryPage);
        host.Step(5);
        sampler?.Stop("opening the inventory", Console.Error);
        var heap = LiveHeap();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"{self.PeakWorkingSet64} {heap}");
        GC.KeepAlive(host);
        return 0;
    }
}
