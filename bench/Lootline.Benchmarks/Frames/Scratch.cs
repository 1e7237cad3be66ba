/*
 * Builds a masked strip of 61 empty items on a headless host and prints where the horizontal
 * layout put them, as a manual check of the layout without a window.
 */
using System.Numerics;
using Lootline.Engine.Hosting;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
namespace Lootline.Benchmarks.Frames;
public static class Scratch
{
    public static void Run()
    {
        var host = new HeadlessHost();
        host.Register("Bench", w =>
        {
            var canvas = w.Create("Canvas");
            canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
            canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
            var mask = w.Create("StripMask", canvas);
            mask.Size = new Vector2(1200, 170);
            mask.AddComponent(new Mask());
            var strip = w.Create("Strip", mask);
            strip.Size = new Vector2(10, 160);
            strip.LocalPosition = new Vector3(3000, 0, 0);
            strip.AddComponent(new HorizontalLayout { Spacing = 8, FitContent = true });
            // Side by side the items need 61 * 200 + 60 * 8 = 12,680, far more than the strip's
            // starting width of 10, so the printed size shows whether the fit took effect.
            for (var i = 0; i < 61; i++) { var c = w.Create("Item" + i, strip); c.Size = new Vector2(200, 150); }
        });
        host.Open("Bench");
        // The layout needs frames to run before its results are read.
        host.Step(2);
        var s = host.World.Find("Strip")!;
        Console.WriteLine($"strip size {s.Size} pos {s.LocalPosition} applies {s.GetComponent<HorizontalLayout>()!.ApplyCount} item0 {s.Children[0].LocalPosition} item30 {s.Children[30].WorldBounds}");
    }
}
