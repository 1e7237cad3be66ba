/*
 * Paints one sticker: a tilted badge with border and background, a glyph on top and a sheet of
 * gloss. Paint looks the glyph up through Glyph, picks the outline through Badge, then lays the
 * layers down back to front in a 256 by 192 design space with its origin moved to the centre. The
 * seed fixes the badge shape and starts the random stream that gives first the tilt and then the
 * pattern. Glyph outlines live in a unit box and are scaled up only while they are painted.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>Stickers: a glossy die-cut badge carrying one glyph.</summary>
internal static class StickerArt
{
    /// <summary>
    /// Each name has a case in Glyph; one added only here would make Paint return false.
    /// </summary>
    public static readonly string[] Glyphs = ["star", "bolt", "crown", "eye", "flame", "heart", "skull", "wing", "gem", "sun"];

    /// <summary>
    /// Returns false before touching the canvas when the glyph is unknown. On success the centring
    /// and tilt stay on the canvas, since only the inner steps are wrapped in Save and Restore. The
    /// rarity shows only in the glow colour.
    /// </summary>
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, SKColor c1, SKColor c2, SKColor c3,
        int rarity, bool inspect, string pattern, ulong seed)
    {
        var glyphName = r.Get("glyph", "star");
        var glyph = Glyph(glyphName);
        if (glyph == null) return false;
        var rng = new ArtRandom(seed);
        ArtGenerator.Fit(canvas, width, height, 256, 192);
        canvas.Translate(128, 96);
        var rare = ArtColor.Rarity(rarity);
        // The remainder is 0 to 3: a seed of 6 gives kind 2, the outline with a pointed foot.
        using var badge = Badge((int)(seed % 4));
        // The tilt takes the first draw from rng and the pattern the later ones, so an extra draw
        // in between would change the pattern a seed gives.
        var tilt = rng.Range(-8, 8);
        canvas.RotateDegrees(tilt);

        using (var glow = Paints.Glow(ArtColor.Alpha(rare, 0.55f), 10))
            canvas.DrawPath(badge, glow);
        using (var shadow = Paints.Glow(new SKColor(0, 0, 0, 120), 4))
        {
            canvas.Save();
            canvas.Translate(0, 5);
            canvas.DrawPath(badge, shadow);
            canvas.Restore();
        }
        // The white die-cut border.
        using (var border = Paints.Stroke(new SKColor(0xF4, 0xF6, 0xF8), 10))
        {
            // Half of the 10-wide stroke lies outside the path, so the round badge of radius 74
            // reaches 79. The background then covers the filled middle and leaves a 5-wide rim.
            border.Style = SKPaintStyle.StrokeAndFill;
            canvas.DrawPath(badge, border);
        }
        // This clip holds until the Restore after the glint, which lets background, rays and gloss
        // be drawn larger than the badge.
        canvas.Save();
        canvas.ClipPath(badge, SKClipOperation.Intersect, true);
        using (var bg = Paints.Radial(-20, -30, 110, [ArtColor.Lighter(c1, 0.25f), c1, ArtColor.Darker(c1, 0.45f)], [0f, 0.5f, 1f]))
            canvas.DrawRect(new SKRect(-90, -90, 90, 90), bg);
        if (pattern != "solid")
        {
            // The layer blends the finished pattern at 70/255, about 27 percent. The first Restore
            // merges the layer and the second ends this Save; without both, the later Restore
            // calls would close the wrong level.
            canvas.Save();
            using var layer = new SKPaint { Color = new SKColor(255, 255, 255, 70) };
            canvas.SaveLayer(layer);
            SkinPatterns.Paint(canvas, pattern, new SKRect(-80, -80, 80, 80), c1, ArtColor.Lighter(c1, 0.3f), ArtColor.Darker(c1, 0.3f), rng);
            canvas.Restore();
            canvas.Restore();
        }
        // Rays behind the glyph.
        using (var rays = Paints.Fill(ArtColor.Alpha(ArtColor.Lighter(c1, 0.4f), 0.18f)))
            for (var i = 0; i < 12; i += 2)
            {
                // Stepping by two over twelve 30-degree sectors gives six wedges with equal gaps:
                // i = 2 spans 60 to 90 degrees.
                var a0 = i * MathF.PI / 6;
                var a1 = (i + 1) * MathF.PI / 6;
                using var ray = Poly(0, 0, MathF.Cos(a0) * 120, MathF.Sin(a0) * 120, MathF.Cos(a1) * 120, MathF.Sin(a1) * 120);
                canvas.DrawPath(ray, rays);
            }

        canvas.Save();
        // Widths and offsets up to the Restore are in glyph units: at a scale of 48 the 0.16
        // outline is 7.68 wide.
        canvas.Scale(inspect ? 46 : 48);
        using (var gShadow = Paints.Fill(new SKColor(0, 0, 0, 90)))
        {
            canvas.Save();
            canvas.Translate(0.04f, 0.07f);
            canvas.DrawPath(glyph, gShadow);
            canvas.Restore();
        }
        // The fill covers the inner half of this outline, leaving 0.08 showing; the rim comes
        // after the fill and stays whole.
        using (var gOutline = Paints.Stroke(ArtColor.Darker(c3, 0.2f), 0.16f))
            canvas.DrawPath(glyph, gOutline);
        using (var gFill = Paints.Linear(0, -1, 0, 1, [ArtColor.Lighter(c2, 0.35f), c2, ArtColor.Darker(c2, 0.3f)]))
            canvas.DrawPath(glyph, gFill);
        using (var gRim = Paints.Stroke(ArtColor.Alpha(c3, 0.9f), 0.05f))
            canvas.DrawPath(glyph, gRim);
        canvas.Restore();

        // Gloss: a soft sheet of light over the upper half.
        using (var gloss = Paints.Linear(0, -90, 0, 10, [new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 10)]))
        {
            using var sheet = new SKPathBuilder();
            sheet.MoveTo(-100, -100);
            sheet.LineTo(100, -100);
            sheet.LineTo(100, -20);
            sheet.QuadTo(0, 10, -100, -10);
            sheet.Close();
            canvas.DrawPath(sheet, gloss);
        }
        if (inspect)
            using (var glint = Paints.Fill(new SKColor(255, 255, 255, 220)))
            using (var star = Star(-40, -46, 9, 1.8f, 4))
                canvas.DrawPath(star, glint);
        canvas.Restore();
        // Drawn once the clip is lifted, or the outer half of the line would be cut off.
        using (var edge = Paints.Stroke(new SKColor(0, 0, 0, 60), 1.5f))
            canvas.DrawPath(badge, edge);
        glyph.Dispose();
        return true;
    }

    private static SKPath Badge(int kind)
    {
        switch (kind)
        {
            case 0: return Circle(0, 0, 74);
            case 1: return Rect(-68, -68, 136, 136, 26);
            case 2:
            {
                var p = new SKPathBuilder();
                p.MoveTo(0, -78);
                p.QuadTo(40, -64, 70, -66);
                p.CubicTo(72, 0, 50, 50, 0, 80);
                p.CubicTo(-50, 50, -72, 0, -70, -66);
                p.QuadTo(-40, -64, 0, -78);
                p.Close();
                return p.Detach();
            }
            default:
            {
                // A corner effect acts only through a paint, so GetFillPath bakes the rounding
                // into a path that can also be clipped and stroked. If it yields null, the round
                // badge stands in.
                using var hex = Regular(0, 0, 80, 6, MathF.PI / 6);
                using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = SKPathEffect.CreateCorner(14) };
                return paint.GetFillPath(hex) ?? Circle(0, 0, 74);
            }
        }
    }

    /// <summary>Glyph outlines in a unit box (about -1..1).</summary>
    internal static SKPath? Glyph(string name)
    {
        switch (name)
        {
            case "star":
                return Star(0, 0.05f, 1.05f, 0.45f);
            case "bolt":
                return Poly(0.25f, -1.05f, -0.6f, 0.15f, -0.05f, 0.15f, -0.3f, 1.05f, 0.62f, -0.22f, 0.08f, -0.22f, 0.35f, -1.05f);
            case "crown":
            {
                return Union([
                    Poly(-0.9f, 0.55f, -1f, -0.45f, -0.5f, 0.05f, 0f, -0.75f, 0.5f, 0.05f, 1f, -0.45f, 0.9f, 0.55f),
                    Rect(-0.92f, 0.62f, 1.84f, 0.26f, 0.08f),
                    Circle(-1f, -0.52f, 0.14f), Circle(0f, -0.82f, 0.14f), Circle(1f, -0.52f, 0.14f),
                ]);
            }
            case "eye":
            {
                // Control points at 1.05 pull the lids out to only 0.525, so the hole of radius
                // 0.5 barely fits. The pupil is added after the cut, or the hole would swallow it.
                var almond = new SKPathBuilder();
                almond.MoveTo(-1.05f, 0);
                almond.QuadTo(0, -1.05f, 1.05f, 0);
                almond.QuadTo(0, 1.05f, -1.05f, 0);
                almond.Close();
                return Union([Cut(almond, Circle(0, 0, 0.5f)), Circle(0, 0, 0.3f)]);
            }
            case "flame":
            {
                var p = new SKPathBuilder();
                p.MoveTo(0, 1);
                p.CubicTo(-0.75f, 1, -0.95f, 0.3f, -0.55f, -0.2f);
                p.CubicTo(-0.45f, 0.1f, -0.25f, 0.2f, -0.2f, 0.05f);
                p.CubicTo(-0.35f, -0.45f, 0f, -0.8f, 0.1f, -1.05f);
                p.CubicTo(0.25f, -0.6f, 0.85f, -0.3f, 0.75f, 0.35f);
                p.CubicTo(0.7f, 0.8f, 0.4f, 1f, 0, 1);
                p.Close();
                return Cut(p, Oval(0.05f, 0.55f, 0.25f, 0.32f));
            }
            case "heart":
            {
                var p = new SKPathBuilder();
                p.MoveTo(0, 0.95f);
                p.CubicTo(-0.6f, 0.5f, -1.1f, 0.05f, -1f, -0.4f);
                p.CubicTo(-0.9f, -0.95f, -0.2f, -1f, 0, -0.5f);
                p.CubicTo(0.2f, -1f, 0.9f, -0.95f, 1f, -0.4f);
                p.CubicTo(1.1f, 0.05f, 0.6f, 0.5f, 0, 0.95f);
                p.Close();
                return p.Detach();
            }
            case "skull":
            {
                var head = Union([Oval(0, -0.2f, 0.85f, 0.78f), Rect(-0.5f, 0.2f, 1f, 0.75f, 0.15f)]);
                // The tooth slots end at y = 0.92 and the jaw at 0.95, so a thin strip still joins
                // the teeth.
                using var holes = Union([Oval(-0.36f, -0.15f, 0.24f, 0.26f), Oval(0.36f, -0.15f, 0.24f, 0.26f),
                    Poly(0, 0.15f, -0.12f, 0.4f, 0.12f, 0.4f), Rect(-0.3f, 0.62f, 0.1f, 0.3f), Rect(-0.05f, 0.62f, 0.1f, 0.3f), Rect(0.2f, 0.62f, 0.1f, 0.3f)]);
                return Cut(head, holes);
            }
            case "wing":
            {
                var parts = new List<SKPath>();
                for (var i = 0; i < 4; i++)
                {
                    // Feathers get shorter going down: the first has its tip at x = 0.85, y =
                    // -0.9, the last at x = -0.05, y = 0.54.
                    var y = -0.55f + i * 0.36f;
                    var len = 1.7f - i * 0.3f;
                    var f = new SKPathBuilder();
                    f.MoveTo(-0.85f, y - 0.14f);
                    f.QuadTo(-0.85f + len * 0.6f, y - 0.5f + i * 0.05f, -0.85f + len, y - 0.35f + i * 0.12f);
                    f.QuadTo(-0.85f + len * 0.55f, y + 0.16f, -0.85f, y + 0.2f);
                    f.Close();
                    parts.Add(f.Detach());
                }
                parts.Add(Oval(-0.78f, -0.1f, 0.22f, 0.6f));
                return Union(parts);
            }
            case "gem":
            {
                var p = Poly(-0.55f, -0.7f, 0.55f, -0.7f, 1f, -0.2f, 0f, 1f, -1f, -0.2f);
                // The facet lines are cut out as gaps 0.07 wide. Paint's outline reaches 0.08 in
                // from each side, so they fill with the outline colour.
                using var facets = Union([
                    Stroke(Line(-1f, -0.2f, 1f, -0.2f), 0.07f),
                    Stroke(Line(-0.3f, -0.7f, -0.45f, -0.2f, 0f, 1f, 0.45f, -0.2f, 0.3f, -0.7f), 0.07f),
                ]);
                return Cut(p, facets);
            }
            case "sun":
            {
                var parts = new List<SKPath> { Circle(0, 0, 0.5f) };
                for (var i = 0; i < 12; i++)
                {
                    // Rays start 0.62 from the centre and the disc ends at 0.5, so they stand
                    // clear of it.
                    var a = i * MathF.PI / 6;
                    var w = 0.16f;
                    parts.Add(Poly(MathF.Cos(a - w) * 0.62f, MathF.Sin(a - w) * 0.62f, MathF.Cos(a) * 1.05f, MathF.Sin(a) * 1.05f,
                        MathF.Cos(a + w) * 0.62f, MathF.Sin(a + w) * 0.62f));
                }
                return Union(parts);
            }
            default:
                return null;
        }
    }
}
