/*
 * Draws a square app icon in a 128 by 128 frame: a rounded gradient tile with a white symbol.
 * Paint checks the motif name, draws the tile with its shadow, shine and edge, and then asks Motif
 * for the symbol as a single path, which it uses for both the soft shadow and the white fill.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>
/// Partner-app icons, "partner?motif=wave|leaf|star&amp;top=RRGGBB&amp;bottom=RRGGBB": a rounded tile with a
/// top-to-bottom gradient, a soft shine and a white motif.
/// </summary>
internal static class PartnerArt
{
    /// <summary>
    /// Paint accepts just these names. A name added here without its own case in Motif would be
    /// drawn as the star.
    /// </summary>
    public static readonly string[] Motifs = ["wave", "leaf", "star"];

    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height)
    {
        var motif = r.Get("motif", "star");
        // A missing motif means the star, but an unknown one is refused before anything is drawn.
        if (Array.IndexOf(Motifs, motif) < 0) return false;
        var top = ArtColor.Parse(r.Get("top"), new SKColor(0x56, 0xEF, 0xF3));
        var bottom = ArtColor.Parse(r.Get("bottom"), new SKColor(0x2B, 0x33, 0x50));
        ArtGenerator.Fit(canvas, width, height, 128, 128);

        using var tile = Rect(6, 6, 116, 116, 28);
        using (var shadow = Paints.Glow(new SKColor(0, 0, 0, 140), 4)) canvas.DrawPath(tile, shadow);
        using (var fill = Paints.Linear(0, 6, 0, 122, [top, bottom])) canvas.DrawPath(tile, fill);
        // The shine fades to nothing at y 64, exactly where its shape ends, so no lower edge
        // shows.
        using (var shine = Paints.Linear(0, 6, 0, 64, [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)]))
        using (var upper = Rect(10, 10, 108, 54, 24))
            canvas.DrawPath(upper, shine);
        using (var edge = Paints.Stroke(ArtColor.Darker(bottom, 0.45f), 3)) canvas.DrawPath(tile, edge);

        // The path is new on each call and is disposed here.
        using var shape = Motif(motif);
        using (var glow = Paints.Glow(new SKColor(0, 0, 0, 90), 3))
        {
            canvas.Save();
            canvas.Translate(0, 3);
            canvas.DrawPath(shape, glow);
            canvas.Restore();
        }
        using var white = Paints.Fill(new SKColor(255, 255, 255, 240));
        canvas.DrawPath(shape, white);
        return true;
    }

    /// <summary>
    /// Builds the symbol in the frame's coordinates and returns a path that the caller must
    /// dispose.
    /// </summary>
    private static SKPath Motif(string motif)
    {
        switch (motif)
        {
            case "wave":
            {
                // two rolling crests over a sun
                var parts = new List<SKPath> { Circle(82, 44, 14) };
                for (var row = 0; row < 2; row++)
                {
                    var y = 74 + row * 20;
                    var pts = new List<float>();
                    for (var i = 0; i <= 16; i++)
                    {
                        // Seventeen points from x 24 to 104 trace one full sine wave. In row 0, i
                        // = 4 gives x 44 and y 66, the top of the crest; adding row shifts the
                        // second wave by one radian, so the crests do not line up.
                        var x = 24 + i * 5f;
                        pts.Add(x);
                        pts.Add(y - 8 * MathF.Sin(i / 16f * MathF.PI * 2 + row));
                    }
                    parts.Add(Stroke(Line([.. pts]), 9));
                }
                var wave = Union(parts);
                // Disposed after the union has been built from them, not before.
                foreach (var p in parts) p.Dispose();
                return wave;
            }
            case "leaf":
            {
                // a leaf with its vein cut out, on a short stem
                using var b = new SKPathBuilder();
                b.MoveTo(64, 22);
                b.CubicTo(100, 40, 100, 84, 64, 100);
                // Mirrors the first curve around x 64, with control points at 28 instead of 100,
                // and returns to the tip.
                b.CubicTo(28, 84, 28, 40, 64, 22);
                b.Close();
                using var blade = b.Detach();
                // Ends inside the blade, which spans y 22 to 100, so the cut leaves a slot and the
                // two halves stay joined.
                using var vein = Stroke(Line(64, 34, 64, 92), 4);
                // Starts at 96, four units above the blade's lower tip, so the union joins stem
                // and leaf.
                using var stem = Stroke(Line(64, 96, 64, 110), 7);
                using var cut = Cut(blade, vein);
                return Union([cut, stem]);
            }
            default:
                // a folded star: five points with a smaller star cut in it
                using (var outer = Star(64, 66, 46, 20))
                using (var inner = Star(64, 66, 16, 7))
                    return Cut(outer, inner);
        }
    }
}
