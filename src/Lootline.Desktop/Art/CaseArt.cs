/*
 * Draws a loot crate onto a canvas from a recipe that holds a colour, a style number and a seed.
 * Paint derives lighter and darker tones from the one colour, then works from back to front:
 * shadow, glow, outline, crate faces, decoration, metal fittings, scratches and final shading.
 * Decorate adds the style's pattern to the body and relies on the clip that Paint sets around the
 * call. One random source runs through both methods, so the order of draws from it affects the
 * picture.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>Case pictures: a reinforced crate in the collection's colour, decorated by style.</summary>
internal static class CaseArt
{
    /// <summary>
    /// Runs from light to dark; FillVertical lays it from the top to the bottom of each fitting.
    /// </summary>
    private static readonly SKColor[] MetalRamp = [new(0xC8, 0xCE, 0xD6), new(0x80, 0x87, 0x91), new(0x3C, 0x41, 0x48)];

    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong keySeed)
    {
        var color = ArtColor.Parse(r.Get("color"), new SKColor(0x5A, 0x6E, 0x8C)).WithAlpha(255);
        var style = r.GetInt("style", 0);
        // Folds other numbers into the four styles instead of failing: 7 becomes 3 and -1 becomes
        // 1.
        if (style is < 0 or > 3) style = Math.Abs(style) % 4;
        var rng = new ArtRandom(ArtRandom.Hash(r.Get("color")) + (ulong)r.GetInt("seed", 0) * 104729UL);
        ArtGenerator.Fit(canvas, width, height, 256, 192);

        var light = ArtColor.Lighter(color, 0.28f);
        var dark = ArtColor.Darker(color, 0.45f);
        var deep = ArtColor.Darker(color, 0.7f);

        // The oval spans y 155 to 177 and the body ends at 160, so the crate drawn later hides its
        // upper part.
        using (var shadow = Paints.Glow(new SKColor(0, 0, 0, 150), 8))
            canvas.DrawOval(new SKPoint(128, 166), new SKSize(100, 11), shadow);
        using (var glow = Paints.Glow(ArtColor.Alpha(light, 0.35f), 12))
            canvas.DrawRoundRect(new SKRect(36, 46, 220, 162), 12, 12, glow);

        // Lid, band and body overlap by two units (68 to 70, 92 to 94), so no gap shows at the
        // joints and the union is one piece.
        using var top = Poly(54, 44, 202, 44, 222, 70, 34, 70);
        using var band = Rect(34, 68, 188, 26, 4);
        using var body = Rect(40, 92, 176, 68, 6);
        using var all = Union([top, band, body]);
        // Stroked before the faces are filled: they cover the inner half of the line and leave
        // about 2.5 units outside the crate.
        using (var outline = Paints.Stroke(new SKColor(0x08, 0x0A, 0x0E, 235), 5))
            canvas.DrawPath(all, outline);

        ItemArt.FillVertical(canvas, top, [ArtColor.Lighter(color, 0.45f), light]);
        ItemArt.FillVertical(canvas, band, [light, color, ArtColor.Darker(color, 0.15f)]);
        ItemArt.FillVertical(canvas, body, [color, dark]);

        // The clip keeps the pattern inside the body's rounded corners. Without the restore, the
        // lid, handle and guards below would be clipped away too.
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        Decorate(canvas, style, color, light, deep, rng);
        canvas.Restore();

        // Seam under the lid, ridges on the lid top.
        using (var seam = Paints.Fill(new SKColor(0, 0, 0, 140))) canvas.DrawRect(new SKRect(36, 92, 220, 95), seam);
        using (var ridge = Paints.Stroke(ArtColor.Alpha(ArtColor.Darker(color, 0.2f), 0.8f), 1.5f))
            for (var i = 1; i < 4; i++)
            {
                // Ridges widen with the lid's slope and stay 6 units inside its edges. For i = 1,
                // y is 50.5, inset is 15 and the line runs from 55 to 201, while the lid there
                // spans 49 to 207.
                var y = 44 + i * 6.5f;
                var inset = 20 - i * 5f;
                canvas.DrawLine(54 - (20 - inset) + 6, y, 202 + (20 - inset) - 6, y, ridge);
            }

        // Handle on the lid.
        using (var handle = Cut(Rect(100, 34, 56, 16, 7), Rect(108, 40, 40, 12, 4)))
        {
            // The cut-out reaches y 52, past the grip's lower edge at 50, so the shape is an open
            // arch with two legs.
            ItemArt.FillVertical(canvas, handle, MetalRamp);
            using var e = Paints.Stroke(new SKColor(0, 0, 0, 150), 1.2f);
            canvas.DrawPath(handle, e);
        }

        // Corner guards and latches.
        foreach (var (x, flip) in new[] { (40f, false), (216f, true) })
        {
            // Mirrors the offsets: the left guard grows rightwards from 40, the right one
            // leftwards from 216.
            var s = flip ? -1 : 1;
            using var guard = Poly(x, 160, x + s * 22, 160, x + s * 22, 154, x + s * 6, 154, x + s * 6, 138, x, 138);
            ItemArt.FillVertical(canvas, guard, MetalRamp);
            using var guardTop = Poly(x - s * 6, 68, x + s * 18, 68, x + s * 18, 74, x, 74, x, 88, x - s * 6, 88);
            ItemArt.FillVertical(canvas, guardTop, MetalRamp);
        }
        foreach (var x in new[] { 72f, 168f })
        {
            // Spans y 82 to 106, so the latch bridges the lid seam at 92; it must be drawn after
            // the seam to cover it.
            using var latch = Rect(x, 82, 16, 24, 3);
            ItemArt.FillVertical(canvas, latch, MetalRamp);
            using var slot = Paints.Fill(new SKColor(0x20, 0x23, 0x28));
            canvas.DrawRoundRect(new SKRect(x + 4, 90, x + 12, 94), 1.5f, 1.5f, slot);
            using var e = Paints.Stroke(new SKColor(0, 0, 0, 150), 1.2f);
            canvas.DrawPath(latch, e);
        }

        // Wear: a few light scratches, placed by the seed.
        using (var scratch = Paints.Stroke(new SKColor(255, 255, 255, 40), 1))
            for (var i = 0; i < 5; i++)
            {
                // The ranges keep scratches on the body without a clip: x ends by 212 of 216, and
                // y stays between 97 and 153. Style 1 has already drawn from the same source, so a
                // new draw in Decorate would move them.
                var x = rng.Range(50, 200);
                var y = rng.Range(100, 150);
                canvas.DrawLine(x, y, x + rng.Range(4, 12), y + rng.Range(-3, 3), scratch);
            }

        ItemArt.Shade(canvas, all, 0.18f, 0.3f);
        canvas.Save();
        canvas.ClipPath(all, SKClipOperation.Intersect, true);
        using (var rim = Paints.Stroke(new SKColor(255, 255, 255, 110), 2))
        {
            // The clip was set before this shift and stays where it is; just the line moves down,
            // to y 46.2.
            canvas.Translate(0, 1.2f);
            canvas.DrawLine(56, 45, 200, 45, rim);
        }
        canvas.Restore();
        return true;
    }

    /// <summary>
    /// Expects style from 0 to 3 and a canvas clipped to the crate body; style 3 takes the default
    /// branch.
    /// </summary>
    private static void Decorate(SKCanvas canvas, int style, SKColor color, SKColor light, SKColor deep, ArtRandom rng)
    {
        using var lightPaint = Paints.Fill(ArtColor.Alpha(light, 0.9f));
        using var deepPaint = Paints.Fill(ArtColor.Alpha(deep, 0.85f));
        switch (style)
        {
            case 0:
                canvas.DrawRect(new SKRect(40, 108, 216, 116), lightPaint);
                canvas.DrawRect(new SKRect(40, 136, 216, 141), lightPaint);
                canvas.DrawRect(new SKRect(40, 118, 216, 120), deepPaint);
                break;
            case 1:
            {
                using var plate = Regular(128, 126, 26, 4);
                canvas.DrawPath(plate, deepPaint);
                using var ring = Paints.Stroke(light, 2.5f);
                canvas.DrawPath(plate, ring);
                // The seed picks the number of points, from four up.
                using var star = Star(128, 127, 14, 6, 4 + rng.Int(3));
                canvas.DrawPath(star, lightPaint);
                break;
            }
            case 2:
            {
                canvas.DrawRect(new SKRect(40, 112, 216, 142), deepPaint);
                canvas.Save();
                // Leaves three units of the dark plate bare above and below the stripes.
                canvas.ClipRect(new SKRect(40, 115, 216, 139));
                using var hazard = Paints.Fill(ArtColor.Mix(light, new SKColor(0xFF, 0xD5, 0x4A), 0.5f));
                // Stripes lean 12 units to the right as they rise, so the row starts left of the
                // body and runs past its right edge; the clip trims both ends.
                for (var x = 20f; x < 240; x += 16)
                {
                    using var s = Poly(x, 139, x + 8, 139, x + 20, 115, x + 12, 115);
                    canvas.DrawPath(s, hazard);
                }
                canvas.Restore();
                break;
            }
            default:
            {
                using var chevron = Poly(96, 108, 128, 128, 160, 108, 160, 120, 128, 140, 96, 120);
                canvas.DrawPath(chevron, lightPaint);
                using var edge = Paints.Stroke(deep, 2);
                canvas.DrawPath(chevron, edge);
                using var rivet = Paints.Fill(ArtColor.Lighter(color, 0.55f));
                // Gives nine rivets, at 52, 71 and so on up to 204. The bright dot sits half a
                // unit up and left of the dark one, which leaves a shadow at the lower right.
                for (var x = 52f; x <= 204; x += 19)
                {
                    canvas.DrawCircle(x, 150, 2.4f, deepPaint);
                    canvas.DrawCircle(x - 0.5f, 149.5f, 1.6f, rivet);
                }
                break;
            }
        }
    }
}
