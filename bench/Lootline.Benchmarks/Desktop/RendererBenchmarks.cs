using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lootline.Desktop;
using Lootline.Desktop.Gallery;
using Lootline.Desktop.Hosting;
using Lootline.Desktop.Rendering;
using Lootline.Engine.Hosting;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Raylib_cs;
using Image = Lootline.Engine.Widgets.Image;

namespace Lootline.Benchmarks.Desktop;

/// <summary>
/// Frame time of the renderer drawing a screen against raylib drawing the same visible sprites directly
/// (positions worked out beforehand), in one window, both with a whole frame (clear, draw, swap) and no vsync.
/// Needs a display (run under xvfb-run). Cases: the case page's strip of 61 item displays inside a mask, a
/// scroll view of 10,000 item displays of which 40 are visible, and 40 visible item displays beside a group with
/// no size of its own that holds 10,000 more, all off screen.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class RendererBenchmarks
{
    private HeadlessHost? host;
    private Renderer? renderer;
    private Letterbox box;
    private readonly List<Sprite> sprites = [];
    private (int X, int Y, int W, int H) scissor;

    [Params("Strip61", "Scroll10000", "OffScreen10000")]
    public string Scene = "Strip61";

    private readonly record struct Sprite(Rectangle Back, Texture2D Picture, Rectangle PictureRect, Color BackColor, Color Outline);

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "Lootline benchmark");
        box = Letterbox.For(1280, 720);
        host = new HeadlessHost();
        var world = host.World;
        host.Register("Bench", w =>
        {
            if (Scene == "Strip61") BuildStrip(w);
            else if (Scene == "Scroll10000") BuildScroll(w);
            else BuildOffScreen(w);
        });
        host.Open("Bench");
        host.Step(2);
        renderer = new Renderer(new GeneratedMedia(), host.Log);
        renderer.Textures.Background = false;
        // warm up: paint and upload the pictures, bake the fonts
        for (var i = 0; i < 3; i++) { Raylib.BeginDrawing(); renderer.Draw(world, box); Raylib.EndDrawing(); }
        CollectSprites(world);
        if (sprites.Count == 0) throw new InvalidOperationException("nothing visible to draw");
        Console.WriteLine($"// {Scene}: {sprites.Count} visible item displays; renderer visited {renderer.ObjectsVisited} objects, drew {renderer.GraphicsDrawn} graphics");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        host?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RaylibDirect()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(6, 6, 8, 255));
        Raylib.DrawRectangle(0, 0, 1280, 720, new Color(18, 20, 28, 255)); // the screen's background, as the scene has
        Raylib.DrawRectangle(scissor.X, scissor.Y, scissor.W, scissor.H, new Color(16, 18, 26, 255));
        Raylib.BeginScissorMode(scissor.X, scissor.Y, scissor.W, scissor.H);
        foreach (var s in sprites)
        {
            Raylib.DrawRectangleRounded(s.Back, 0.15f, 4, s.BackColor);
            Raylib.DrawRectangleRoundedLinesEx(s.Back, 0.15f, 4, 2, s.Outline);
            Raylib.DrawTexturePro(s.Picture, new Rectangle(0, 0, s.Picture.Width, s.Picture.Height), s.PictureRect, Vector2.Zero, 0, Color.White);
        }
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Renderer()
    {
        Raylib.BeginDrawing();
        renderer!.Draw(host!.World, box);
        Raylib.EndDrawing();
    }

    private static readonly Color32 CellBack = new(44, 48, 64);
    private static readonly Color32 CellOutline = new(70, 110, 255);

    private static SceneObject Canvas(World w)
    {
        var canvas = w.Create("Canvas");
        canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
        canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
        canvas.AddComponent(new Image { Color = new Color32(18, 20, 28) });
        return canvas;
    }

    private static void ItemDisplay(World w, SceneObject parent, int i, float width, float height)
    {
        var cell = w.Create("Item" + i, parent);
        cell.Size = new Vector2(width, height);
        cell.AddComponent(new Image { Color = CellBack, CornerRadius = 6, OutlineWidth = 2, OutlineColor = CellOutline });
        var pic = w.Create("Picture", cell);
        pic.Size = new Vector2(width - 8, height - 8);
        pic.AddComponent(new Image { Picture = GalleryScreen.Item(i % 24) });
    }

    /// <summary>The case page's strip: 61 item displays side by side under a mask, most of them outside it.</summary>
    private static void BuildStrip(World w)
    {
        var canvas = Canvas(w);
        var mask = w.Create("StripMask", canvas);
        mask.Size = new Vector2(1200, 170);
        mask.AddComponent(new Image { Color = new Color32(16, 18, 26) });
        mask.AddComponent(new Mask());
        var strip = w.Create("Strip", mask);
        strip.Size = new Vector2(10, 160);
        strip.LocalPosition = new Vector3(3000, 0, 0); // rolled part of the way
        strip.AddComponent(new HorizontalLayout { Spacing = 8, FitContent = true });
        for (var i = 0; i < 61; i++) ItemDisplay(w, strip, i, 200, 150);
    }

    /// <summary>A screen-high viewport with a grid of five columns of item-display cells growing down from its top.</summary>
    private static (SceneObject Canvas, SceneObject Viewport, SceneObject Grid) GridViewport(World w, string gridName)
    {
        var canvas = Canvas(w);
        var viewport = w.Create("Viewport", canvas);
        viewport.Pivot = new Vector2(0.5f, 1);
        viewport.Size = new Vector2(1200, 704);
        viewport.LocalPosition = new Vector3(0, 352, 0);
        viewport.AddComponent(new Image { Color = new Color32(16, 18, 26) });
        var grid = w.Create(gridName, viewport);
        grid.Pivot = new Vector2(0.5f, 1);
        grid.Size = new Vector2(1200, 0);
        grid.AddComponent(new GridLayout { CellSize = new Vector2(232, 80), Spacing = new Vector2(8, 8), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 5, FitContent = true });
        return (canvas, viewport, grid);
    }

    /// <summary>A scroll view of 10,000 item displays in five columns; 40 show in the viewport.</summary>
    private static void BuildScroll(World w)
    {
        var (_, viewport, content) = GridViewport(w, "Content");
        for (var i = 0; i < 10_000; i++) ItemDisplay(w, content, i, 232, 80);
        content.GetComponent<GridLayout>()!.Apply();
        var sv = viewport.AddComponent(new ScrollView { Content = content });
        sv.ScrollTo(88 * 600); // row 600 at the top: 8 rows of 5 visible
    }

    /// <summary>Eight rows of five item displays on screen, and 10,000 under an unsized group well to the right of it.</summary>
    private static void BuildOffScreen(World w)
    {
        var (canvas, _, shown) = GridViewport(w, "Shown");
        for (var i = 0; i < 40; i++) ItemDisplay(w, shown, i, 232, 80);
        var aside = w.Create("Aside", canvas); // no size: only its children say where it draws
        aside.LocalPosition = new Vector3(5000, 0, 0);
        for (var i = 0; i < 10_000; i++)
        {
            var o = w.Create("Spare" + i, aside);
            o.Size = new Vector2(232, 80);
            o.LocalPosition = new Vector3(i % 100 * 240, i / 100 * 88, 0);
            o.AddComponent(new Image { Color = CellBack, CornerRadius = 6 });
        }
    }

    /// <summary>The item displays a player would see, with their window rectangles and textures.</summary>
    private void CollectSprites(World w)
    {
        var clipObj = w.Find("StripMask") ?? w.Find("Viewport")!;
        var c = clipObj.WorldBounds;
        var tl = box.WorldToWindow(new Vector2(c.X, c.YMax));
        var br = box.WorldToWindow(new Vector2(c.XMax, c.Y));
        scissor = ((int)tl.X, (int)tl.Y, (int)(br.X - tl.X), (int)(br.Y - tl.Y));
        var clip = new Lootline.Engine.Scene.Rect(c.X, c.Y, c.Width, c.Height);
        foreach (var o in w.AllObjects())
        {
            if (!o.Name.StartsWith("Item", StringComparison.Ordinal) || !o.WorldBounds.Overlaps(clip)) continue;
            var pic = o.FindChild("Picture")!;
            var p = pic.GetComponent<Image>()!.Picture!;
            var tex = renderer!.Textures.Get(p.Key, p.Width, p.Height, out _);
            if (tex is not { } t) throw new InvalidOperationException("picture not painted");
            sprites.Add(new Sprite(WindowRect(o.WorldBounds), t, WindowRect(pic.WorldBounds),
                new Color(CellBack.R, CellBack.G, CellBack.B, CellBack.A), new Color(CellOutline.R, CellOutline.G, CellOutline.B, CellOutline.A)));
        }
    }

    private Rectangle WindowRect(Lootline.Engine.Scene.Rect r)
    {
        var a = box.WorldToWindow(new Vector2(r.X, r.YMax));
        var b = box.WorldToWindow(new Vector2(r.XMax, r.Y));
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
