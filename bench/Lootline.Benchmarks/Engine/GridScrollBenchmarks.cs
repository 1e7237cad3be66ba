/*
 * Checks whether the cost of an idle frame grows with the number of cells in a scrolled grid.
 * Build makes one host per grid size, all three stay alive for the whole run, and each benchmark
 * only steps its own world by a sixtieth of a second.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Benchmarks.Engine;

/// <summary>
/// One idle frame of a screen holding a scroll view whose content is a grid of item cells: 1,000 cells (the
/// baseline), 10,000 and 100,000. Nothing moves, so the frame should cost the same whatever the grid holds.
/// </summary>
[MemoryDiagnoser]
public class GridScrollBenchmarks
{
    private HeadlessHost small = null!, medium = null!, large = null!;

    [GlobalSetup]
    public void Setup()
    {
        small = Build(1_000);
        medium = Build(10_000);
        large = Build(100_000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        small.Dispose();
        medium.Dispose();
        large.Dispose();
    }

    private static HeadlessHost Build(int cells)
    {
        var host = new HeadlessHost();
        host.Register("bench", w =>
        {
            var canvas = w.Create("Canvas");
            canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
            canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
            var viewport = w.Create("Viewport", canvas);
            viewport.Pivot = new Vector2(0.5f, 1);
            viewport.Size = new Vector2(1200, 704);
            viewport.LocalPosition = new Vector3(0, 352, 0);
            var content = w.Create("Content", viewport);
            content.Pivot = new Vector2(0.5f, 1);
            // The height starts at 0 because FitContent leaves it to the layout. Five columns take
            // 5 * 232 + 4 * 8 = 1192 of the 1200 width, and 1,000 cells make 200 rows, 200 * 88 -
            // 8 = 17,592 high.
            content.Size = new Vector2(1200, 0);
            content.AddComponent(new GridLayout { CellSize = new Vector2(232, 80), Spacing = new Vector2(8, 8), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 5, FitContent = true });
            for (var i = 0; i < cells; i++)
            {
                var cell = w.Create("Cell", content);
                cell.AddComponent(new Image { Color = new Color32(44, 48, 64), CornerRadius = 6 });
            }
            viewport.AddComponent(new ScrollView { Content = content });
        });
        host.Open("bench");
        // Lets the first layout and set-up happen here; otherwise the benchmarks would time them
        // instead of an idle frame.
        host.Step(3);
        return host;
    }

    [Benchmark(Baseline = true)]
    public void Idle1000() => small.World.Step(1 / 60f);

    [Benchmark]
    public void Idle10000() => medium.World.Step(1 / 60f);

    [Benchmark]
    public void Idle100000() => large.World.Step(1 / 60f);
}
