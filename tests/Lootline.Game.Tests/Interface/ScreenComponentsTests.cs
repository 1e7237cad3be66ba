/*
 * Tests two screen components in small worlds of their own, without the main screen. Each test
 * registers a scene, keeps references to the components it creates, opens the scene and reads what
 * they computed. The grid is sized by the time the scene is open, while the curve is sampled on a
 * step.
 */
using System.Numerics;
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Interface;

public class ScreenComponentsTests
{
    /// <summary>
    /// The cell side is the length minus the gaps, divided by the count: (1000 - 3 × 20) / 4 = 235
    /// for X and (600 - 10) / 2 = 295 for Y. With aspectTurn the other side is that times the
    /// ratio, 235 × 2 = 470; without it the old 66 or 77 stays. XX makes the cell square, and an
    /// undefined setting changes nothing.
    /// </summary>
    [Theory]
    [InlineData(ExpandSetting.X, true, 2f, 1000, 500, 4, 20, 235, 470)]
    [InlineData(ExpandSetting.X, false, 2f, 1000, 500, 4, 20, 235, 77)]
    [InlineData(ExpandSetting.XX, false, 2f, 1000, 500, 4, 20, 235, 235)]
    [InlineData(ExpandSetting.Y, true, 0.5f, 800, 600, 2, 10, 147.5f, 295)]
    [InlineData(ExpandSetting.Y, false, 0.5f, 800, 600, 2, 10, 66, 295)]
    [InlineData((ExpandSetting)7, true, 1f, 800, 600, 2, 10, 66, 77)]
    public void GridCellsFillTheRectangle(ExpandSetting setting, bool aspect, float ratio, float w, float h, int n, float spacing,
        float cellW, float cellH)
    {
        using var host = new HeadlessHost();
        GridLayout? grid = null;
        host.Register("Test", world =>
        {
            var o = world.Create("Grid");
            o.Size = new Vector2(w, h);
            grid = o.AddComponent(new GridLayout
            {
                ConstraintCount = n, Spacing = new Vector2(spacing, spacing), CellSize = new Vector2(66, 77),
                PaddingLeft = 30, PaddingTop = 30, // inner margins are not subtracted
            });
            o.AddComponent(new AdjustGridLayoutCellSize { expandingSetting = setting, aspectTurn = aspect, aspectRatio = ratio });
        });
        host.Open("Test");
        Assert.Equal(new Vector2(cellW, cellH), grid!.CellSize);
    }

    [Fact]
    public void TheCurveSamplesFiftyPointsEndingAtTheLastAnchor()
    {
        using var host = new HeadlessHost();
        LineDrawer? line = null;
        Engine.Scene.SceneObject? end = null;
        host.Register("Test", world =>
        {
            var a = world.Create("A");
            var b = world.Create("B");
            b.LocalPosition = new Vector3(1, 1, 0);
            end = world.Create("C");
            end.LocalPosition = new Vector3(2, 0, 0);
            var o = world.Create("Curve");
            line = o.AddComponent(new LineDrawer());
            o.AddComponent(new CurveManager { line = line, point0 = a, point1 = b, point3 = end });
        });
        host.Open("Test");
        host.Step();
        Assert.Equal(50, line!.Points.Count);
        // Sampling starts at t = 1/50 and not at the first anchor: x = 2 × 0.02 × 0.98 × 1 + 0.02²
        // × 2 = 0.04 and y = 0.0392. Index 24 is t = 0.5 and index 49 is t = 1.
        Assert.Equal(new Vector3(0.04f, 0.0392f, 0), line.Points[0], new Vector3Comparer());
        Assert.Equal(new Vector3(1, 0.5f, 0), line.Points[24], new Vector3Comparer());
        Assert.Equal(new Vector3(2, 0, 0), line.Points[49], new Vector3Comparer());

        end!.LocalPosition = new Vector3(4, 0, 0); // the line follows a moving anchor
        host.Step();
        Assert.Equal(new Vector3(4, 0, 0), line.Points[49], new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), CurveManager.CalculateLinearBezierPoint(0.5f, Vector3.Zero, Vector3.One with { Z = 0 }));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
