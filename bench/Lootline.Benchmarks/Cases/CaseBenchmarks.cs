using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Game.Composition;

namespace Lootline.Benchmarks.Cases;

/// <summary>A case page on its own: the catalogue, the player, a collection card and the strip.</summary>
internal sealed class CaseBench : IDisposable
{
    /// <summary>
    /// Static, so the catalogue is loaded once per process and its loading stays out of the timed
    /// methods; LoadCaseBenchmarks indexes the same instance.
    /// </summary>
    public static readonly ContentCatalog Content = ContentCatalog.Load();

    public CaseBench()
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 42 });
        // The properties below are filled in by this builder, not by the constructor directly,
        // which is why they start as null! and must not be read before Open.
        Host.Register("bench", w =>
        {
            var gm = GameManagerSetup.Build(w, Content, GameSettings.Defaults);
            Player = gm.GetComponent<Player>()!;
            var canvas = w.Create("Canvas");
            canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
            var panel = w.Create("ScrollPanel", canvas);
            panel.LocalPosition = new Vector3(0, 150, 0);
            var strip = w.Create("Strip", panel);
            // With the pivot on its left edge the strip keeps that edge at -730 and grows to the
            // right as entries are added.
            strip.Pivot = new Vector2(0, 0.5f);
            strip.Size = ItemTemplate.Size;
            strip.LocalPosition = new Vector3(-730, 0, 0);
            strip.AddComponent(new HorizontalLayout { Spacing = 10, FitContent = true });
            var data = Content.Collections[0];
            Card = w.Create("Card", canvas).AddComponent(new CollectionScript
            {
                collectionId = data.id, collectionName = data.name, type = data.type, buyPrice = data.price,
                time = data.time, weapons = data.weapons,
            });
            // The case script needs the player, strip and card, so it comes after them; the scroll
            // script needs the case script, so it comes last.
            Case = w.Create("CaseScreen").AddComponent(new CaseScript { player = Player, sp = strip, collection = Card, gameManager = gm });
            Panel = panel;
            panel.AddComponent(new ScrollScript { cs = Case, player = Player });
        });
        Host.Open("bench");
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public Player Player { get; private set; } = null!;
    public CollectionScript Card { get; private set; } = null!;
    public CaseScript Case { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;

    public void Dispose() => Host.Dispose();
}

/// <summary>One plain strip entry, with the fields a copy of the item template gets.</summary>
public sealed class PlainEntry
{
    public string name = "", weaponName = "", priceText = "";
    public int weaponId, rarity, prizeParent;
    public float weaponPrice, weaponFloat, x, width = 200;
    public bool isStattrack;
}

/// <summary>
/// Building a strip: <see cref="CaseScript.LoadCase"/> (61 draws, the strip's 61 entries refilled with them and
/// their texts, and the layout; the first strip of a page copies the item template) against a hand-written loop
/// that draws the same way and fills 61 plain records.
/// </summary>
[MemoryDiagnoser]
public class LoadCaseBenchmarks
{
    private CaseBench bench = null!;
    private WeaponData?[] byId = null!;
    private int[][] lists = null!;
    private int[] thresholds = null!;
    private readonly Random random = new(42);
    private readonly PlainEntry[] plain = new PlainEntry[CaseScript.StripLength];

    [GlobalSetup]
    public void Setup()
    {
        bench = new CaseBench();
        // A direct index by weaponId, sized by the largest id plus one. Ids that no weapon uses
        // stay null, and for a repeated id ??= keeps the first weapon.
        byId = new WeaponData?[CaseBench.Content.Weapons.Max(w => w.weaponId) + 1];
        foreach (var w in CaseBench.Content.Weapons) byId[w.weaponId] ??= w;
        var ws = bench.Card.weapons;
        // The order matters: lists[r] and thresholds[r] must describe the same rarity, and
        // PlainLoop tries them from gray to knife.
        lists = [ws.gray, ws.cyan, ws.blue, ws.purple, ws.pink, ws.red, ws.knife];
        thresholds = [.. Enumerable.Range(0, 7).Select(bench.Card.GetTotalRate)];
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(Baseline = true)]
    public PlainEntry[] PlainLoop()
    {
        // Declared outside the loop, so an entry whose draw matches no list repeats the weapon of
        // the entry before it.
        WeaponData? last = null;
        for (var i = 0; i < plain.Length; i++)
        {
            var a = random.Next(0, 1000);
            // Takes the first non-empty list whose threshold is at least a, then a uniform pick
            // from it. With thresholds 700 and 900, a draw of 700 takes the first list and 701 the
            // second; if the first is empty, both take the second.
            for (var r = 0; r < 7; r++)
                if (lists[r].Length > 0 && a <= thresholds[r]) { last = byId[lists[r][random.Next(0, lists[r].Length)]]; break; }
            var w = last!;
            var e = new PlainEntry
            {
                name = "Weapon" + i.ToString(CultureInfo.InvariantCulture), weaponName = w.weaponName, weaponId = w.weaponId,
                rarity = w.rarity, weaponPrice = w.weaponPrice, weaponFloat = w.weaponFloat, prizeParent = 1, x = i * 210f,
            };
            // Next excludes its upper bound, so 0 to 50 are 51 of 1000 values, a 5.1% chance.
            e.isStattrack = random.Next(0, 1000) <= 50;
            // For price 10 and float 0.5, a stattrack entry costs 10 * 0.5 = 5, and any other (10
            // + 0.15 * 0.25) * 0.85, shown as 8.53.
            e.weaponPrice = e.isStattrack ? e.weaponPrice * e.weaponFloat : (e.weaponPrice + 0.15f * e.weaponFloat * e.weaponFloat) * 0.85f;
            e.priceText = e.weaponPrice.ToString("0.00", CultureInfo.CurrentCulture);
            plain[i] = e;
        }
        return plain;
    }

    [Benchmark]
    public void LoadCase()
    {
        // Only together with the zero-length step below does this cover the same work as
        // PlainLoop, which sets its prices inside the loop.
        bench.Case.LoadCase();
        // and the frame after it, as in the game
        bench.Host.World.Step(0);
    }
}

/// <summary>
/// One frame of the roll: the page's step (speed, the marker's ray among the 61 entries, the tick check) and the
/// strip's move, against a plain loop that moves 61 boxes and scans them for the one over the marker.
/// </summary>
public class RollFrameBenchmarks
{
    private CaseBench bench = null!;
    private Vector3 start;
    private PlainEntry[] plain = null!;
    /// <summary>
    /// Both persist between calls, so each PlainLoop call continues the roll where the last one
    /// left it.
    /// </summary>
    private float offset, speed = -20f;
    private string index = "";

    [GlobalSetup]
    public void Setup()
    {
        bench = new CaseBench();
        bench.Case.OpenCase();
        bench.Host.Step(2);
        // Taken once the roll is under way; Rewind measures travel from this point and returns the
        // panel to it.
        start = bench.Panel.WorldPosition;
        plain = [.. bench.Case.sp!.Children.Select(c => c.GetComponent<WeaponScript>()!).Select((w, i) => new PlainEntry
        {
            x = -730 + i * 210f, priceText = w.weaponPrice.ToString(CultureInfo.CurrentCulture),
        })];
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    /// <summary>Keeps the strip rolling near its start, so every frame does the same work.</summary>
    private void Rewind()
    {
        if (bench.Case.Playback is { Elapsed: > 1 } play)
        {
            play.Restart();
            bench.Host.World.Audio.Drain();
        }
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        const float dt = 1 / 60f;
        speed = MathF.Max(speed + 3f * dt, -20f);
        // Speed climbs by 0.05 a call from -20, so the strip passes -1440 after about 65 calls and
        // is reset long before it could stop.
        if (offset < -1440) { offset = 0; speed = -20; }
        offset += speed * dt * 72f;
        var hit = -1;
        for (var i = 0; i < plain.Length; i++)
        {
            // The marker sits at 0 and x is a box's centre, hence the 100, half the default width.
            // On the first call offset is -23.94, so box 4 (x = 110) spans -13.94 to 186.06 and is
            // the hit. Boxes are 210 apart and 200 wide, so a marker in a gap gives -1.
            var left = plain[i].x + offset - 100;
            if (left <= 0 && left + plain[i].width >= 0) { hit = i; break; }
        }
        if (hit >= 0 && plain[hit].priceText != index) index = plain[hit].priceText;
        return hit;
    }

    [Benchmark]
    public void RollStep()
    {
        Rewind();
        // the page's step moves the strip along its planned travel too
        bench.Case.Roll(1 / 60f);
    }

    [Benchmark]
    public void WholeFrame()
    {
        Rewind();
        bench.Host.World.Step(1 / 60f);
    }
}
