using System.Globalization;
using BenchmarkDotNet.Attributes;
using Lootline.Engine.Hosting;
using Lootline.Game.Cases;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Rules.Cases;
using Lootline.Testing;

namespace Lootline.Benchmarks.Cases;

/// <summary>
/// Ten cases at once: drawing and planning the ten strips (the rules alone), building them on the case page (ten
/// strips of 61 item cards, laid out, with their first frame), and one frame of the main screen with the ten rolling,
/// against a hand-written loop that draws ten strips into plain records.
/// </summary>
[MemoryDiagnoser]
public class MultiOpeningBenchmarks
{
    private HeadlessHost host = null!;
    private CaseScript cs = null!;
    private CollectionScript card = null!;
    private WeaponManager catalogue = null!;
    private readonly Rules.Randomness.SeededRandomSource random = new(42);
    private readonly Random plainRandom = new(42);
    private readonly PlainEntry[] plain = new PlainEntry[10 * CaseRoll.StripLength];
    private int[][] lists = null!;
    private int[] thresholds = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenStart.Open(new HeadlessOptions { Seed = 42 });
        if (host.Find("TermsPanel") is { ActiveSelf: true }) host.Press("TermsConfirmButton");
        host.Step(30);
        card = host.World.FindObjectOfType<CollectionManager>()!.parent!.Children[0].GetComponent<CollectionScript>()!;
        card.Inspect();
        host.Step(2);
        cs = (CaseScript)host.World.Find("Interface")!.GetComponent<InterfaceScript>()!.cs!;
        catalogue = host.World.Find("GameManager")!.GetComponent<WeaponManager>()!;
        // built where they are shown, so every copy runs its own set-up as on the page
        cs.multi!.rollPanel!.SetActive(true);
        var ws = card.weapons;
        lists = [ws.gray, ws.cyan, ws.blue, ws.purple, ws.pink, ws.red, ws.knife];
        thresholds = [.. Enumerable.Range(0, 7).Select(card.GetTotalRate)];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public PlainEntry[] PlainTenStrips()
    {
        for (var i = 0; i < plain.Length; i++)
        {
            var a = plainRandom.Next(0, 1000);
            var id = 0;
            for (var r = 0; r < 7; r++)
                if (lists[r].Length > 0 && a <= thresholds[r]) { id = lists[r][plainRandom.Next(0, lists[r].Length)]; break; }
            var e = plain[i] ??= new PlainEntry();
            e.weaponId = id;
            e.isStattrack = plainRandom.Next(0, 1000) <= 50;
            e.weaponPrice = (float)plainRandom.NextDouble();
            e.priceText = e.weaponPrice.ToString("0.00", CultureInfo.CurrentCulture);
            e.x = (i % CaseRoll.StripLength) * 210f;
        }
        return plain;
    }

    [Benchmark]
    public int RulesTenStrips()
    {
        var landed = 0;
        var drops = card.Drops;
        for (var i = 0; i < 10; i++)
        {
            var strip = CaseRoll.Roll(drops, catalogue, random);
            landed += RollMotion.Plan(strip, RollLane.FullSizeGeometry).LandingIndex;
        }
        return landed;
    }

    /// <summary>All ten strips drawn and made on the page, over the frames they take (two strips a frame).</summary>
    [Benchmark]
    public void BuildTenStripsOnThePage()
    {
        cs.BuildLanes(10);
        // the copies' own set-up runs at the next frame's start, and the old ones go
        host.World.Step(0);
        while (!cs.FillLanes(10)) host.World.Step(0);
        host.World.Step(0);
    }

    /// <summary>The frame of the opening itself: the ten strips drawn and planned, the first two made.</summary>
    [Benchmark]
    public void FirstFrameOfTenStrips()
    {
        cs.BuildLanes(10);
        host.World.Step(0);
    }
}
