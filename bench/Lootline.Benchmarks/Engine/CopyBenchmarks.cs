/*
 * Compares three engine operations with plain code doing like work: copying an object tree,
 * stepping a large scene and finding the collider under a point. Each class builds its own
 * headless host in global setup and disposes it in cleanup, so the classes share no state. Scene
 * building is kept out of the timings, and the methods return their results where they have one,
 * so the work can't be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Media;
using Lootline.Engine.Physics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Benchmarks.Engine;

/// <summary>Copying an item-like template (five objects, five components) against building the same tree by hand.</summary>
[MemoryDiagnoser]
public class CopyBenchmarks
{
    private HeadlessHost host = null!;
    private SceneObject template = null!;
    private SceneObject parent = null!;

    /// <summary>
    /// Mixes plain values with references to components on child objects, so a copy has both kinds
    /// of field to deal with.
    /// </summary>
    public sealed class ItemLike : Component
    {
        public string weaponName = "Halberd | Ember Tide";
        public float weaponPrice = 12.5f;
        public int rarity = 3;
        public Image? bottomImg;
        public Label? nameTxt;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { RethrowErrors = true });
        host.Register("bench", w => w.Create("Parent"));
        host.Open("bench");
        parent = host.World.Find("Parent")!;
        // Built once and left without a parent; CopyTemplate reads it on each call and destroys
        // only the copy.
        template = BuildTree(null);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static SceneObject BuildTree(World? world)
    {
        var root = new SceneObject("item") { Size = new Vector2(200, 170) };
        var item = root.AddComponent(new ItemLike());
        root.AddComponent(new Image { Picture = new Picture("item?shape=rifle_a", 256, 192) });
        var bottom = root.CreateChild("weapon-bottom");
        // The references are set while the tree is built, since the components they point to sit
        // on children made after the root.
        item.bottomImg = bottom.AddComponent(new Image { Color = new Color32(160, 0, 255) });
        var image = root.CreateChild("weapon-image");
        image.AddComponent(new Image());
        var price = root.CreateChild("priceContent");
        var name = root.CreateChild("name");
        item.nameTxt = name.AddComponent(new Label { Text = "Halberd" });
        _ = price;
        return root;
    }

    [Benchmark(Baseline = true)]
    public SceneObject BuildByHand()
    {
        var tree = BuildTree(null);
        tree.SetParent(parent, keepWorldPosition: false);
        // Destroyed within the call, as in CopyTemplate, so both timings include removal and trees
        // aren't left to gather under the parent.
        host.World.Destroy(tree);
        return tree;
    }

    [Benchmark]
    public SceneObject CopyTemplate()
    {
        var copy = host.World.Instantiate(template, parent);
        host.World.Destroy(copy);
        return copy;
    }
}

/// <summary>One frame of a scene of 10,000 objects of which 61 have per-frame work, against a plain loop doing the same work.</summary>
public class FrameBenchmarks
{
    private HeadlessHost host = null!;
    private Mover[] plain = null!;

    public sealed class Mover : Component
    {
        public float x;
        protected internal override void Update(float deltaTime) => x += deltaTime * 20f;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Register("bench", w =>
        {
            var root = w.Create("Root");
            for (var i = 0; i < 10_000; i++)
            {
                var o = w.Create("o" + i, root);
                o.AddComponent(new Image());
                // Multiples of 164 below 10,000 run from 0 to 9,840, which gives 61 movers. The
                // plain array in Setup must keep the same count if either number changes.
                if (i % 164 == 0) o.AddComponent(new Mover());
            }
        });
        host.Open("bench");
        // Runs one frame ahead of the timing, so first-frame work isn't measured.
        host.Step();
        plain = [.. Enumerable.Range(0, 61).Select(_ => new Mover())];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var s = 0f;
        // The same sum as Mover.Update at 1/60 s, about 0.333 per call, done without going through
        // the world.
        foreach (var m in plain) { m.x += (1 / 60f) * 20f; s += m.x; }
        return s;
    }

    [Benchmark]
    public void WorldFrame() => host.World.Step(1 / 60f);
}

/// <summary>A point hit test among 10,000 colliders against a plain scan of 10,000 rectangles.</summary>
public class HitTestBenchmarks
{
    private HeadlessHost host = null!;
    private Rect[] rects = null!;
    private readonly Vector2 point = new(3.3f, 1.1f);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Register("bench", w =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                var o = w.Create("c" + i);
                o.Size = new Vector2(0.5f, 0.5f);
                // Lays out 100 columns by 100 rows, 0.6 apart with boxes 0.5 wide, so neighbours
                // never overlap. Object 250 is column 50, row 2, at (0, -28.8).
                o.LocalPosition = new Vector3(i % 100 * 0.6f - 30, i / 100 * 0.6f - 30, 0);
                o.AddComponent<BoxCollider2D>().FitToRect();
            }
        });
        host.Open("bench");
        // Copied from the colliders themselves, so both tests search the same rectangles.
        rects = [.. host.World.FindObjectsOfType<BoxCollider2D>().Select(c => c.WorldBounds)];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainScan()
    {
        var hit = -1;
        // There is no early exit: the scan reads all the rectangles and keeps the last match, so
        // its cost doesn't depend on where the point lies.
        for (var i = 0; i < rects.Length; i++)
            if (rects[i].Contains(point)) hit = i;
        return hit;
    }

    [Benchmark]
    public BoxCollider2D? OverlapPoint() => host.World.Physics.OverlapPoint(point);
}
