using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

/// <summary>
/// The bounds the renderer skips whole subtrees by: every shown rectangle below an object lies inside them,
/// however the tree is placed, scaled, turned, swollen or changed after they were first asked for.
/// </summary>
public class SubtreeBoundsTests
{
    /// <summary>A random tree: unsized groups and sized boxes, turned and scaled, some hidden, some swollen.</summary>
    private static List<SceneObject> RandomTree(World w, Random r, int count)
    {
        var all = new List<SceneObject> { w.Create("Root") };
        for (var i = 1; i < count; i++)
        {
            var o = w.Create("n" + i, all[r.Next(all.Count)]);
            if (r.Next(3) > 0) o.Size = new Vector2(r.Next(1, 200), r.Next(1, 200));
            o.Pivot = new Vector2((float)r.NextDouble(), (float)r.NextDouble());
            o.LocalPosition = new Vector3(r.Next(-900, 900), r.Next(-900, 900), 0);
            if (r.Next(4) == 0) o.LocalEulerAngles = new Vector3(0, 0, r.Next(0, 360));
            if (r.Next(4) == 0) o.LocalScale = new Vector3(0.25f + 2 * (float)r.NextDouble(), 0.25f + 2 * (float)r.NextDouble(), 1);
            if (r.Next(5) == 0) o.VisualScale = 0.5f + (float)r.NextDouble();
            if (r.Next(8) == 0) o.SetActive(false);
            all.Add(o);
        }
        return all;
    }

    /// <summary>Where a shown rectangle is drawn in world space: its corners, swollen by its own and its ancestors' visual scales.</summary>
    private static Vector2[] DrawnCorners(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.GetWorldCorners(c);
        var corners = c.ToArray();
        // the deepest visual scale applies first, each about its object's own centre
        for (var a = o; a != null; a = a.Parent)
        {
            if (a.VisualScale == 1f) continue;
            var centre = a.WorldBounds.Center;
            for (var i = 0; i < 4; i++) corners[i] = centre + (corners[i] - centre) * a.VisualScale;
        }
        return corners;
    }

    private static bool Shown(SceneObject o, SceneObject top)
    {
        for (var a = o; a != null && a != top.Parent; a = a.Parent)
            if (!a.ActiveSelf) return false;
        return true;
    }

    private static void AssertHoldsEveryShownRectangle(IEnumerable<SceneObject> all)
    {
        foreach (var top in all)
        {
            if (!Shown(top, top)) continue;
            var b = top.SubtreeLocalBounds;
            // the top's own visual scale is the renderer's to apply, as it does to the top's rectangle
            var world = b.Transformed(top.WorldMatrix);
            if (top.VisualScale != 1f) world = world.ScaledAbout(top.WorldBounds.Center.X, top.WorldBounds.Center.Y, top.VisualScale);
            foreach (var d in top.SelfAndDescendants())
            {
                if (!Shown(d, top) || d.Size.X <= 0 || d.Size.Y <= 0) continue;
                foreach (var p in DrawnCornersBelow(d, top))
                {
                    Assert.False(world.IsEmpty, $"\"{top.Name}\" says it draws nothing, but \"{d.Name}\" is shown below it");
                    Assert.InRange(p.X, world.X0 - 0.01f, world.X1 + 0.01f);
                    Assert.InRange(p.Y, world.Y0 - 0.01f, world.Y1 + 0.01f);
                }
            }
        }
    }

    // visual scales above the top are the same for the whole subtree: leave them out
    private static Vector2[] DrawnCornersBelow(SceneObject d, SceneObject top)
    {
        var keep = new List<(SceneObject, float)>();
        for (var a = top.Parent; a != null; a = a.Parent) { keep.Add((a, a.VisualScale)); a.VisualScale = 1f; }
        try { return DrawnCorners(d); }
        finally { foreach (var (a, v) in keep) a.VisualScale = v; }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_shown_rectangle_lies_inside_its_ancestors_bounds_also_after_changes(int seed)
    {
        var r = new Random(seed);
        List<SceneObject> all = [];
        using var scene = new TestScene(w => all = RandomTree(w, r, 60));
        AssertHoldsEveryShownRectangle(all);

        // change the tree after the bounds were cached: each kind of change must reach the cache
        for (var round = 0; round < 40; round++)
        {
            var o = all[1 + r.Next(all.Count - 1)];
            if (o.IsDestroyed) continue;
            switch (r.Next(8))
            {
                case 0: o.LocalPosition += new Vector3(r.Next(-500, 500), r.Next(-500, 500), 0); break;
                case 1: o.Size = new Vector2(r.Next(0, 300), r.Next(0, 300)); break;
                case 2: o.SetActive(!o.ActiveSelf); break;
                case 3: o.VisualScale = 0.5f + 2 * (float)r.NextDouble(); break;
                case 4: o.LocalEulerAngles = new Vector3(0, 0, r.Next(0, 360)); break;
                case 5: o.Pivot = new Vector2((float)r.NextDouble(), (float)r.NextDouble()); break;
                case 6: o.SetParent(all[r.Next(all.Count)] is { IsDestroyed: false } p && p != o && !p.IsDescendantOf(o) ? p : all[0]); break;
                case 7: if (o.Children.Count == 0) { scene.World.Destroy(o); all.Remove(o); } break;
            }
            AssertHoldsEveryShownRectangle(all);
        }
    }

    [Fact]
    public void A_mask_keeps_the_bounds_to_its_own_rectangle_and_a_line_makes_them_unbounded()
    {
        SceneObject? view = null, far = null;
        using var scene = new TestScene(w =>
        {
            view = w.Create("View");
            view.Size = new Vector2(100, 100);
            far = w.Create("Far", view);
            far.Size = new Vector2(10, 10);
            far.LocalPosition = new Vector3(5000, 0, 0);
        });
        Assert.Equal(5005f, view!.SubtreeLocalBounds.X1);

        var mask = view.AddComponent<Mask>();
        Assert.Equal(new SubtreeBounds(-50, -50, 50, 50), view.SubtreeLocalBounds);
        mask.Enabled = false;
        Assert.Equal(5005f, view.SubtreeLocalBounds.X1);

        var line = far!.AddComponent(new LineDrawer { Points = [Vector3.Zero, Vector3.One] });
        Assert.True(view.SubtreeLocalBounds.IsUnbounded);
        scene.World.Destroy(line);
        Assert.False(view.SubtreeLocalBounds.IsUnbounded);

        far.SetActive(false);
        Assert.Equal(new SubtreeBounds(-50, -50, 50, 50), view.SubtreeLocalBounds);
        view.Size = Vector2.Zero;
        Assert.True(view.SubtreeLocalBounds.IsEmpty);
    }
}
