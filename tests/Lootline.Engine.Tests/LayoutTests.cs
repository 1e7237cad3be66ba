/*
 * Checks the geometry that the horizontal and grid layouts produce, and the limits a scroll view
 * puts on its position. Each test builds a small tree, steps one frame so the layouts run, then
 * finds objects by name and compares their world bounds. The expected numbers follow from the cell
 * sizes, the spacing and the pivots set in the build callback.
 */
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

public class LayoutTests
{
    [Fact]
    public void A_horizontal_layout_puts_children_side_by_side_in_creation_order_and_fits_its_width()
    {
        using var scene = new TestScene(w =>
        {
            var strip = w.Create("Strip");
            strip.Size = new Vector2(0, 100);
            // With the pivot on the left edge, the strip grows to the right from x = 0, so the
            // cells' left edges can be checked as 0, 50 + 10 and 2 * 60. The width is 3 * 50 + 2 *
            // 10 = 170.
            strip.Pivot = new Vector2(0, 0.5f);
            strip.AddComponent(new HorizontalLayout { Spacing = 10, FitContent = true });
            for (var i = 0; i < 3; i++) w.Create(i.ToString(), strip).Size = new Vector2(50, 80);
        });
        scene.Host.Step();
        var xs = Enumerable.Range(0, 3).Select(i => scene.World.Find(i.ToString())!.WorldBounds.X).ToArray();
        Assert.Equal([0f, 60f, 120f], xs);
        Assert.Equal(170f, scene.World.Find("Strip")!.Size.X);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left_and_a_scroll_view_keeps_its_content_in_range()
    {
        using var scene = new TestScene(w =>
        {
            var view = w.Create("View");
            view.Size = new Vector2(300, 200);
            view.Pivot = new Vector2(0.5f, 1);
            var content = w.Create("Content", view);
            content.Size = new Vector2(300, 0);
            content.Pivot = new Vector2(0.5f, 1);
            content.AddComponent(new GridLayout { CellSize = new Vector2(100, 100), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3, FitContent = true });
            for (var i = 0; i < 7; i++) w.Create("c" + i, content).AddComponent(new Image());
            view.AddComponent(new ScrollView { Content = content, WheelStep = 50 });
        });
        // The content has no height until this frame fits it, and the scroll range checked below
        // depends on that height.
        scene.Host.Step();
        var c4 = scene.World.Find("c4")!.WorldBounds;
        // Index 4 is the second column of the second row. The content's left edge is at -150 and
        // its top at 0, so the cell runs from x = -50 and from y = -100 down to -200; Y is the
        // lower edge.
        Assert.Equal((-50f, -200f), (c4.X, c4.Y));
        var content = scene.World.Find("Content")!;
        // Seven cells in three columns need three rows of 100, the last holding one cell.
        Assert.Equal(300f, content.Size.Y);
        var scroll = scene.World.Find("View")!.GetComponent<ScrollView>()!;
        scroll.ScrollBy(1000);
        Assert.Equal(100f, scroll.Position); // 300 of content in a 200 view
        scroll.ScrollTo(-5);
        Assert.Equal(0f, scroll.Position);
    }
}
