/*
 * Times turning one item into its text and back, against joining and splitting four numbers by
 * hand. Setup builds one host with two weapon scripts, `shown` instantiated in its world and
 * `record` created directly, and the benchmarks reuse both on each call. Setup ends by loading the
 * text into `shown`, so ToStr has an item to write.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Lootline.Game.Items;
using Lootline.Game.Player;

namespace Lootline.Benchmarks.Save;

/// <summary>One item to its text and back, against a bare join and split of the same four numbers.</summary>
[MemoryDiagnoser]
public class ItemStringBenchmarks
{
    private GameManagerBench bench = null!;
    private WeaponScript shown = null!;
    private WeaponScript record = null!;
    private string text = "";

    [GlobalSetup]
    public void Setup()
    {
        bench = new GameManagerBench();
        var manager = bench.Weapons;
        var id = manager.weapons[5].weaponId;
        shown = bench.Host.World.Instantiate(manager.GetWeapon(id)!).GetComponent<WeaponScript>()!;
        bench.Host.Step();
        // Created outside the world, so its manager is set by hand here.
        record = new WeaponScript { weaponManager = manager };
        text = ItemString.Format(true, id, 35.7f, 3);
        shown.LoadFromString(text);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public float BareJoinAndSplit()
    {
        var s = string.Join(':', "0", 12.ToString(CultureInfo.CurrentCulture), 35.7f.ToString(CultureInfo.CurrentCulture), 3.ToString(CultureInfo.CurrentCulture));
        var parts = s.Split(':');
        // The parts are flag, id, price and collection, so this adds 35.7 and 12; returning the
        // sum keeps the parsing from being optimised away.
        return float.Parse(parts[2], CultureInfo.CurrentCulture) + int.Parse(parts[1], CultureInfo.CurrentCulture);
    }

    [Benchmark]
    public string ToStr() => shown.ToStr();

    [Benchmark]
    public float LoadFromStringRecord()
    {
        record.LoadFromString(text, craft: true);
        return record.weaponPrice;
    }

    [Benchmark]
    public float LoadFromStringDisplayed()
    {
        shown.LoadFromString(text);
        return shown.weaponPrice;
    }
}
