using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lootline.Engine.Hosting;
using Lootline.Game.Crafting;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Testing;

namespace Lootline.Benchmarks.Inventory;

/// <summary>The whole main screen in a headless host, with the built-in languages and the terms accepted.</summary>
internal sealed class MainScreenBench : IDisposable
{
    public MainScreenBench()
    {
        Host = MainScreenStart.Open(new HeadlessOptions { Seed = 42 });
        Player = Host.World.Find("GameManager")!.GetComponent<Player>()!;
        Player.terms = 1;
        Host.World.Find("TermsPanel")?.SetActive(false);
        Interface = Host.World.Find("Interface")!.GetComponent<InterfaceScript>()!;
    }

    public HeadlessHost Host { get; }
    public Player Player { get; }
    public InterfaceScript Interface { get; }

    /// <summary>Item texts of the first collection, as a collector's inventory holds them.</summary>
    public static List<string> Items(int count, Func<int, int>? id = null) =>
        [.. Enumerable.Range(0, count).Select(i => ItemString.Format(i % 19 == 0, id?.Invoke(i) ?? 1 + i % 14, 0.5f + i % 977 * 0.37f, 1, CultureInfo.CurrentCulture))];

    public void Dispose() => Host.Dispose();
}

/// <summary>A plain owned item: what the inventory needs from one text.</summary>
public readonly record struct PlainItem(bool Stattrack, int Id, float Price, int Collection)
{
    /// <summary>The baseline of the inventory benchmarks: every text parsed into a plain record, in <paramref name="into"/>.</summary>
    public static PlainItem[] ParseAll(List<string> texts, PlainItem[] into)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            var f = ItemString.Parse(texts[i]);
            into[i] = new PlainItem(f.IsStattrack, f.WeaponId, f.Price, f.CollectionId);
        }
        return into;
    }
}

/// <summary>
/// A collector's inventory of 10,000 items: opening the inventory page (reading every entry, ordering, the
/// displays of the rows in view) and one scrolled frame, against parsing the same 10,000 texts into plain records.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class InventoryBenchmarks
{
    private const int Count = 10_000;
    private MainScreenBench bench = null!;
    private List<string> items = null!;
    private readonly PlainItem[] plain = new PlainItem[Count];
    private float direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        bench = new MainScreenBench();
        items = MainScreenBench.Items(Count);
        bench.Player.inventory = [.. items];
        bench.Interface.SetPage(InterfaceScript.InventoryPage);
        bench.Host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public PlainItem[] ParseTexts() => PlainItem.ParseAll(items, plain);

    [Benchmark]
    public int OpenInventoryPage()
    {
        bench.Interface.SetPage(InterfaceScript.InventoryPage);
        bench.Host.Step();
        return bench.Interface.inventoryGrid!.Displays.Count;
    }

    /// <summary>One frame in which the wheel scrolls the grid by one row (down, then back up at the end).</summary>
    [Benchmark]
    public int ScrollOneFrame()
    {
        var grid = bench.Interface.inventoryGrid!;
        if (grid.scroll!.Position >= grid.scroll.Overflow - 1) direction = 1;
        if (grid.scroll.Position <= 0) direction = -1;
        bench.Host.Wheel(new Vector2(640, 400), direction);
        return grid.Displays.Count;
    }
}

/// <summary>
/// Opening the trade-up screen with <see cref="Matching"/> matching items among twice as many and closing it,
/// against parsing the same texts into plain records.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class TradeUpBenchmarks
{
    private MainScreenBench bench = null!;
    private List<string> items = null!;
    private PlainItem[] plain = null!;
    private WeaponScript target = null!;

    [Params(1_000, 16_000, 100_000)]
    public int Matching { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new MainScreenBench();
        // every other item is a grey of the first collection (ids 1 to 3), the others are of higher rarities
        items = MainScreenBench.Items(2 * Matching, i => i % 2 == 0 ? 1 + i / 2 % 3 : 4 + i % 11);
        plain = new PlainItem[items.Count];
        bench.Player.inventory = [.. items];
        target = new WeaponScript { weaponManager = bench.Host.World.Find("GameManager")!.GetComponent<WeaponManager>() };
        target.LoadFromString(items[0], true);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public PlainItem[] ParseTexts() => PlainItem.ParseAll(items, plain);

    [Benchmark]
    public int OpenTradeUpScreen()
    {
        var manager = (CraftingManager)bench.Interface.craftingManager!;
        manager.load(target);
        bench.Host.Step();
        var cards = manager.allowedItems.Count;
        manager.view!.close();
        return cards;
    }
}

/// <summary>
/// Selling 10,000 items at once: the request (the total over the grid's entries, the sell page) and the
/// confirmation (removal, gold, the rebuilt page, the save), against parsing the same 10,000 texts. Each
/// iteration starts from the full inventory, so both run once per iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SellAllBenchmarks
{
    private const int Count = 10_000;
    private MainScreenBench bench = null!;
    private List<string> items = null!;
    private readonly PlainItem[] plain = new PlainItem[Count];

    [GlobalSetup]
    public void Setup()
    {
        bench = new MainScreenBench();
        items = MainScreenBench.Items(Count);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [IterationSetup]
    public void RefillInventory()
    {
        bench.Player.inventory = [.. items];
        bench.Interface.SetPage(InterfaceScript.InventoryPage);
    }

    [Benchmark(Baseline = true)]
    public PlainItem[] ParseTexts() => PlainItem.ParseAll(items, plain);

    [Benchmark]
    public float SellAll()
    {
        var gold = bench.Player.gold;
        bench.Interface.InventorySellAll();
        bench.Interface.InventorySellAll();
        return bench.Player.gold - gold;
    }
}
