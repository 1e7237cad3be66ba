/*
 * These tests count how often a layout component runs its Apply, using ApplyCount, and check where
 * it leaves its children. Each test builds a scene, steps the host so the first layout settles,
 * notes the count, makes a change and steps again. The Column fixture supplies a settled three-row
 * list for the tests that compare counts; the last two tests build their own scenes to check sizes
 * and positions. Changes take effect when a frame is stepped, so a count or position read before
 * Step still shows the old state.
 */
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

/// <summary>Layouts run in the frame after something they read changed, and in no other frame.</summary>
public class LayoutRerunTests
{
    /// <summary>
    /// A settled list of three 200 by 40 rows with 10 between them, fitted to 3 * 40 + 2 * 10 = 140
    /// high. Its pivot is at the top, so it grows downwards and the top edge stays at 0. Disposing
    /// it disposes the scene it owns.
    /// </summary>
    private sealed class Column : IDisposable
    {
        public readonly TestScene Scene;
        public readonly SceneObject List;
        public readonly VerticalLayout Layout;

        public Column()
        {
            // The build callback fills a local because a readonly field can't be assigned inside a
            // lambda. It has run by the time the TestScene constructor returns, which is why the
            // local can be read straight after.
            SceneObject? list = null;
            Scene = new TestScene(w =>
            {
                list = w.Create("List");
                list.Size = new Vector2(200, 0);
                list.Pivot = new Vector2(0.5f, 1);
                list.AddComponent(new VerticalLayout { Spacing = 10, FitContent = true });
                for (var i = 0; i < 3; i++) w.Create("Row" + i, list).Size = new Vector2(200, 40);
            });
            List = list!;
            Layout = List.GetComponent<VerticalLayout>()!;
            // Lets the first layout run happen here, so that a test's starting count doesn't
            // include it.
            Scene.Host.Step(3);
        }

        /// <summary>
        /// Indexes the current sibling order, hidden rows included: after a reorder or a removal
        /// the same index can mean another row.
        /// </summary>
        public SceneObject Row(int i) => List.Children[i];

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without a case changes
    /// nothing, and its run then fails on the count.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "child added", "child removed", "child hidden", "child shown", "child resized", "child scaled", "child moved",
        "child reordered", "child set aside", "own size", "own pivot", "spacing", "padding", "fit content",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_a_layout_reads_makes_it_run_once_and_put_the_rows_where_a_fresh_layout_would(string change)
    {
        using var c = new Column();
        var w = c.Scene.World;
        // Showing a row needs a hidden one to start from. The hiding gets its own frame before the
        // count is taken, so its layout run isn't mistaken for the one under test.
        if (change == "child shown") { c.Row(1).SetActive(false); c.Scene.Host.Step(); }
        var before = c.Layout.ApplyCount;
        switch (change)
        {
            case "child added": w.Create("Row3", c.List).Size = new Vector2(200, 40); break;
            case "child removed": w.Destroy(c.Row(0)); break;
            case "child hidden": c.Row(1).SetActive(false); break;
            case "child shown": c.Row(1).SetActive(true); break;
            case "child resized": c.Row(0).Size = new Vector2(200, 90); break;
            case "child scaled": c.Row(0).LocalScale = new Vector3(1, 2, 1); break;
            // The layout owns its rows' places, so a row moved by hand counts as a change and is
            // put back in the next frame.
            case "child moved": c.Row(2).LocalPosition = new Vector3(500, 500, 0); break;
            case "child reordered": c.Row(2).SetSiblingIndex(0); break;
            case "child set aside": c.Row(0).AddComponent<LayoutIgnore>(); break;
            // Keeps the fitted height, so the width is the only thing that differs.
            case "own size": c.List.Size = new Vector2(400, c.List.Size.Y); break;
            case "own pivot": c.List.Pivot = new Vector2(0, 1); break;
            case "spacing": c.Layout.Spacing = 30; break;
            case "padding": c.Layout.PaddingTop = 12; break;
            case "fit content": c.Layout.FitContent = false; break;
        }
        c.Scene.Host.Step();
        // Exactly one more: no run would mean the change went unnoticed, and two would mean that
        // the layout's own writes to its rows or its size had set it off again.
        Assert.Equal(before + 1, c.Layout.ApplyCount);
        Assert.False(c.Layout.IsDirty);

        // what the frame left is what running the layout again gives
        var placed = c.List.Children.Select(r => (r.LocalPosition, r.Size)).ToArray();
        var size = c.List.Size;
        // Both snapshots are taken before this run. ToArray matters there: a lazy query would be
        // read after Apply and compare the new state with itself.
        c.Layout.Apply();
        Assert.Equal(placed, c.List.Children.Select(r => (r.LocalPosition, r.Size)).ToArray());
        Assert.Equal(size, c.List.Size);

        c.Scene.Host.Step(5);
        Assert.Equal(before + 2, c.Layout.ApplyCount); // the manual run above, and nothing since
    }

    [Fact]
    public void Idle_frames_and_changes_that_a_layout_does_not_read_run_no_layout()
    {
        using var c = new Column();
        var before = c.Layout.ApplyCount;
        c.Scene.Host.Step(30);
        c.List.LocalPosition = new Vector3(3, 4, 0);   // the layout's own place
        c.Row(0).LocalEulerAngles = new Vector3(0, 0, 15);
        // Adding a component is no change in itself; the row keeps its size and still takes part,
        // unlike one given a LayoutIgnore.
        c.Row(0).AddComponent(new Image());
        var spacing = c.Layout.Spacing;
        c.Layout.Spacing = spacing + 5;
        c.Layout.Spacing = spacing;                      // back to what it was before the frame looked
        c.Scene.Host.Step(30);
        Assert.Equal(before, c.Layout.ApplyCount);
    }

    [Fact]
    public void A_hidden_layout_waits_and_runs_when_its_object_is_shown()
    {
        using var c = new Column();
        c.List.SetActive(false);
        // Added while the list is hidden, so the frames below must keep the layout marked dirty
        // without running it.
        c.Scene.World.Create("Row3", c.List).Size = new Vector2(200, 40);
        var before = c.Layout.ApplyCount;
        c.Scene.Host.Step(5);
        Assert.Equal(before, c.Layout.ApplyCount);
        Assert.True(c.Layout.IsDirty);
        c.List.SetActive(true);
        c.Scene.Host.Step();
        Assert.Equal(before + 1, c.Layout.ApplyCount);
        Assert.Equal(-(3 * 50f + 20), c.List.Children[3].LocalPosition.Y); // top-left at 0, rows of 40 and 10 between
    }

    /// <summary>
    /// Width is 3 * 40 + 2 * 10 = 140 about a centre at 0, so the edges are at -70 and 70 and the
    /// first cell's centre is at -70 + 20 = -50. Placing from the old width of 10 would have
    /// started at -5 and put that cell at 15.
    /// </summary>
    [Fact]
    public void A_strip_that_fits_its_content_about_its_centre_places_its_children_from_its_new_edges_at_once()
    {
        SceneObject? strip = null;
        using var scene = new TestScene(w =>
        {
            strip = w.Create("Strip");
            strip.Size = new Vector2(10, 50); // pivot in the middle: both edges move as it grows
            strip.AddComponent(new HorizontalLayout { Spacing = 10, FitContent = true });
            for (var i = 0; i < 3; i++) w.Create("Cell" + i, strip).Size = new Vector2(40, 50);
        });
        scene.Host.Step();
        Assert.Equal(140f, strip!.Size.X);
        Assert.Equal([-50f, 0f, 50f], strip.Children.Select(c => c.LocalPosition.X).ToArray());
    }

    /// <summary>
    /// The column reads the strip's width to centre it, so the strip must be fitted first. In the
    /// other order the column would place the strip for its old width and need another run to
    /// correct it.
    /// </summary>
    [Fact]
    public void Nested_layouts_settle_in_the_frame_of_the_change_the_inner_one_first()
    {
        // a column of two rows; the first row is itself a strip that fits its width to its cells
        SceneObject? strip = null, column = null;
        using var scene = new TestScene(w =>
        {
            column = w.Create("Column");
            column.Size = new Vector2(400, 0);
            column.Pivot = new Vector2(0.5f, 1);
            column.AddComponent(new VerticalLayout { FitContent = true });
            strip = w.Create("Strip", column);
            strip.Size = new Vector2(0, 50);
            strip.Pivot = new Vector2(0, 0.5f); // placed by its left edge, so where it goes depends on its width
            strip.AddComponent(new HorizontalLayout { Spacing = 5, FitContent = true });
            for (var i = 0; i < 2; i++) w.Create("Cell" + i, strip).Size = new Vector2(40, 50);
            w.Create("Below", column).Size = new Vector2(100, 30);
        });
        scene.Host.Step(2);
        // Two cells of 40 and one gap of 5 make 85; the left edge then sits half of that to the
        // left of the centre.
        Assert.Equal(85f, strip!.Size.X);
        Assert.Equal(-42.5f, strip.LocalPosition.X); // centred in the column

        scene.World.Create("Cell2", strip).Size = new Vector2(40, 50);
        scene.Host.Step();
        // 3 * 40 + 2 * 5 = 130, so the left edge moves to -65.
        Assert.Equal(130f, strip.Size.X);
        Assert.Equal(-65f, strip.LocalPosition.X); // centred again for its new width, in the same frame
        // 50 for the strip and 30 for the row below, with no spacing set on the column.
        Assert.Equal(80f, column!.Size.Y);
        var below = scene.World.Find("Below")!;
        Assert.Equal(-65f, below.LocalPosition.Y); // under the 50 of the strip, its own 30 halved
    }
}
