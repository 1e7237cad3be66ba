/*
 * Builds each interface icon as one path in a 64 by 64 design space and fills it white. Paint
 * looks the name up through Build, scales the design to the canvas with ArtGenerator.Fit and draws
 * the path once. Build composes the shapes with Union and Cut, and lines are first stroked into
 * outlines so that they can join filled parts. As there is a single colour, inner detail exists
 * only as holes that let the background through.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>Flat white interface icons on a transparent background; the front end tints them.</summary>
internal static class UiIcons
{
    /// <summary>
    /// Paint does not consult this list, which ArtCatalog publishes; Build's switch decides what
    /// can be drawn. A new icon needs an entry in both.
    /// </summary>
    public static readonly string[] Names =
    [
        "coin", "xp", "arrow_left", "arrow_right", "lock", "gear", "bot", "gift", "hammer", "bag", "chart", "book",
        "case", "star", "close", "sound", "music", "trophy", "clicker", "upgrade", "check", "info", "sound_off",
    ];

    /// <summary>
    /// An unknown name returns false before the canvas is touched, and the generator then shows its
    /// placeholder.
    /// </summary>
    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong seed = 0)
    {
        using var icon = Build(r.Get("name"));
        if (icon == null) return false;
        ArtGenerator.Fit(canvas, width, height, 64, 64);
        using var paint = Paints.Fill(SKColors.White);
        canvas.DrawPath(icon, paint);
        return true;
    }

    private static SKPath L(float w, params float[] xy) => Stroke(Line(xy), w);

    /// <summary>
    /// Takes over the path it is given and disposes it, so pass a fresh one and use only the
    /// result. Positive angles turn clockwise, as y grows downwards.
    /// </summary>
    private static SKPath Rotated(SKPath p, float deg, float cx, float cy)
    {
        var m = SKMatrix.CreateRotationDegrees(deg, cx, cy);
        var result = Transform(p, m);
        p.Dispose();
        return result;
    }

    private static SKPath? Build(string name)
    {
        switch (name)
        {
            case "coin":
                // The inner Cut leaves a thin ring between radii 22 and 19.5. Ring and star are
                // then both cut from the disc, so they show as gaps.
                return Cut(Circle(32, 32, 27), Union([Cut(Circle(32, 32, 22), Circle(32, 32, 19.5f)), Star(32, 33, 12, 5)]));
            case "xp":
                return Union([Star(32, 30, 20, 8), L(5, 14, 58, 32, 48, 50, 58)]);
            case "arrow_left":
                return L(8, 40, 12, 20, 32, 40, 52);
            case "arrow_right":
                return L(8, 24, 12, 44, 32, 24, 52);
            case "lock":
                // The shackle's butt ends stop at y = 30, two units below the body's top edge at
                // 28, so the two fuse without a gap.
                return Union([Cut(Rect(14, 28, 36, 28, 6), Union([Circle(32, 39, 4.5f), Rect(30, 40, 4, 9, 1.5f)])),
                    Stroke(Shackle(), 5, SKStrokeCap.Butt)]);
            case "gear":
            {
                // Eight teeth stand 45 degrees apart. Each reaches from y = 6 to 18 before
                // turning, while the disc begins at y = 14, so the overlap of 4 units ties them to
                // it.
                var parts = new List<SKPath> { Circle(32, 32, 18) };
                for (var i = 0; i < 8; i++) parts.Add(Rotated(Rect(28, 6, 8, 12, 2), i * 45, 32, 32));
                return Cut(Union(parts), Circle(32, 32, 8));
            }
            case "bot":
                return Union([
                    Cut(Rect(12, 20, 40, 32, 8), Union([Circle(24, 35, 5), Circle(40, 35, 5), Rect(24, 44, 16, 3, 1.5f)])),
                    Rect(30, 10, 4, 10), Circle(32, 9, 4.5f), Rect(6, 30, 5, 12, 2), Rect(53, 30, 5, 12, 2),
                ]);
            case "gift":
                // The ribbon is a channel 4 wide cut at the same x through box and lid, so it runs
                // on unbroken.
                return Union([
                    Cut(Rect(12, 30, 40, 26, 3), Rect(30, 30, 4, 26)), Cut(Rect(9, 21, 46, 9, 2), Rect(30, 21, 4, 9)),
                    L(4, 31, 20, 22, 10, 18, 18, 31, 20), L(4, 33, 20, 42, 10, 46, 18, 33, 20),
                ]);
            case "hammer":
                return Union([Rotated(Rect(28, 22, 8, 36, 3), 40, 32, 32), Rotated(Rect(14, 8, 34, 14, 3), 40, 32, 32)]);
            case "chart":
                // The bars end at y = 50 and the base line starts at 52; that gap keeps them apart
                // in a single colour.
                return Union([Rect(8, 52, 48, 4, 1), Rect(12, 34, 9, 16, 2), Rect(27, 22, 9, 28, 2), Rect(42, 10, 9, 40, 2)]);
            case "book":
                // The spine, from x = 29 to 35, bridges the gap between the page frames, which end
                // at 30 and resume at 34.
                return Union([Cut(Rect(10, 10, 20, 44, 3), Rect(14, 14, 12, 36)), Cut(Rect(34, 10, 20, 44, 3), Rect(38, 14, 12, 36)),
                    Rect(29, 12, 6, 42, 2), Rect(16, 20, 8, 3), Rect(40, 20, 8, 3), Rect(16, 28, 8, 3), Rect(40, 28, 8, 3)]);
            case "bag":
                return Union([Rect(12, 24, 40, 32, 8), Stroke(Arch(32, 24, 10), 5)]);
            case "case":
                // The latches span y = 29 to 38 and are added after the seam at 32 to 35 is cut,
                // so they cross it.
                return Union([Cut(Rect(8, 22, 48, 32, 5), Rect(8, 32, 48, 3)), Cut(Rect(24, 14, 16, 10, 3), Rect(28, 18, 8, 6)),
                    Rect(17, 29, 6, 9, 1.5f), Rect(41, 29, 6, 9, 1.5f)]);
            case "star":
                return Star(32, 34, 27, 11);
            case "close":
                return Union([L(8, 16, 16, 48, 48), L(8, 48, 16, 16, 48)]);
            case "sound":
                return Union([Poly(8, 24, 18, 24, 32, 12, 32, 52, 18, 40, 8, 40),
                    Stroke(Wave(36, 32, 8), 4), Stroke(Wave(36, 32, 18), 4)]);
            case "sound_off":
                // the speaker without its waves, crossed out
                return Union([Poly(8, 24, 18, 24, 32, 12, 32, 52, 18, 40, 8, 40),
                    L(5, 38, 22, 56, 42), L(5, 56, 22, 38, 42)]);
            case "music":
                return Union([Oval(18, 48, 8, 6), Oval(46, 42, 8, 6), Rect(22, 14, 4, 34), Rect(50, 10, 4, 32),
                    Poly(22, 14, 54, 8, 54, 16, 22, 22)]);
            case "trophy":
                // The handles are half circles: from 90 degrees the arc runs from the bottom
                // through the left to the top, from -90 through the right.
                return Union([
                    Poly(16, 8, 48, 8, 46, 28, 32, 40, 18, 28),
                    Stroke(Arch(16, 18, 8, 90, 180), 4), Stroke(Arch(48, 18, 8, -90, 180), 4),
                    Rect(29, 38, 6, 10), Rect(18, 48, 28, 8, 2),
                ]);
            case "clicker":
                return Union([
                    Poly(22, 18, 48, 40, 36, 42, 42, 56, 36, 58, 30, 45, 22, 52),
                    L(4, 14, 8, 18, 12), L(4, 8, 20, 14, 20), L(4, 26, 4, 26, 10),
                ]);
            case "upgrade":
                return Union([L(7, 14, 34, 32, 16, 50, 34), L(7, 14, 52, 32, 34, 50, 52)]);
            case "check":
                return L(8, 12, 34, 26, 48, 52, 18);
            case "info":
                return Cut(Circle(32, 32, 26), Union([Circle(32, 19, 4), Rect(28, 27, 8, 22, 2)]));
            default:
                return null;
        }
    }

    /// <summary>The upper half of a circle (or any arc), open, for handles and shackles.</summary>
    private static SKPath Arch(float cx, float cy, float r, float startDeg = 180, float sweepDeg = 180)
    {
        // Angles follow Skia: 0 points right, 90 down. The defaults thus run from the left end
        // over the top to the right end. The path has no area of its own until the caller strokes
        // it.
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return b.Detach();
    }

    /// <summary>
    /// A quarter circle facing right, from 45 degrees above the axis to 45 below; its furthest
    /// point is at cx + r.
    /// </summary>
    private static SKPath Wave(float cx, float cy, float r) => Arch(cx, cy, r, -45, 90);

    private static SKPath Shackle()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(21, 30);
        b.LineTo(21, 20);
        // The arc's box has its centre at (32, 20) and radius 11, so it starts exactly where the
        // left leg ends and finishes at (43, 20). Passing false keeps legs and arc one contour,
        // which strokes without breaks.
        b.ArcTo(new SKRect(21, 9, 43, 31), 180, 180, false);
        b.LineTo(43, 30);
        return b.Detach();
    }
}
