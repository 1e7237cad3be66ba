/*
 * Draws the splash wordmark in a 512 by 192 frame. Paint turns the word into an outline path and
 * fits it to a fixed box, draws the strip of tiles with its marker, then stacks glow, outline,
 * depth, gradient and shine on the letters. The layers rely on that order, as each covers part of
 * the one before. The typeface is loaded once and shared by later calls.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>The splash wordmark: "LOOTLINE" in gold over the roll strip with its marker.</summary>
internal static class LogoArt
{
    /// <summary>
    /// Loaded on first use and kept for the life of the process. A missing file gives null, and
    /// that result is kept as well, so adding the file later has no effect until a restart.
    /// </summary>
    private static readonly Lazy<SKTypeface?> BoldFace = new(() =>
        File.Exists(FontFiles.Bold) ? SKTypeface.FromFile(FontFiles.Bold) : null);

    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong seed = 0)
    {
        var face = BoldFace.Value;
        // Without the font nothing is drawn, and the caller learns it from the result.
        if (face == null) return false;
        ArtGenerator.Fit(canvas, width, height, 512, 192);
        using var font = new SKFont(face, 100) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // Taking the letters as a path lets them be measured, stroked, filled and used as a clip.
        // The font size matters little because the path is rescaled next.
        using var raw = font.GetTextPath("LOOTLINE", new SKPoint(0, 0));
        var tb = raw.Bounds;
        // Fits the word into 440 by 96 without distortion. Bounds of 550 by 75 give the smaller of
        // 0.8 and 1.28, so the word becomes 440 by 60.
        var scale = Math.Min(440 / tb.Width, 96 / tb.Height);
        // Centres the word on the origin first, so that scaling does not shift it, then moves it
        // to its place.
        var m = SKMatrix.CreateTranslation(-tb.MidX, -tb.MidY).PostConcat(SKMatrix.CreateScale(scale, scale)).PostConcat(SKMatrix.CreateTranslation(256, 84));
        using var text = Transform(raw, m);
        var b = text.Bounds;

        // Roll strip: a band of item tiles behind the lower half of the word, with the marker.
        using var strip = Rect(20, 128, 472, 40, 8);
        using (var sp = Paints.Linear(0, 128, 0, 168, [new SKColor(0x2A, 0x30, 0x3C), new SKColor(0x14, 0x17, 0x1E)]))
        {
            using var e = Paints.Stroke(new SKColor(0x06, 0x07, 0x0A), 4);
            canvas.DrawPath(strip, e);
            canvas.DrawPath(strip, sp);
        }
        SKColor[] tiles = [ArtColor.Rarity(1), ArtColor.Rarity(2), ArtColor.Rarity(3), ArtColor.Rarity(4), ArtColor.Rarity(5), ArtColor.Rarity(6), ArtColor.Rarity(2), ArtColor.Rarity(3)];
        for (var i = 0; i < 11; i++)
        {
            // Tiles are 36 wide with gaps of 6.5. The last starts at 453 and ends at 489, just
            // inside the strip's end at 492; the colours repeat after eight.
            var x = 28 + i * 42.5f;
            using var tile = Paints.Linear(0, 134, 0, 162, [ArtColor.Alpha(tiles[i % tiles.Length], 0.15f), ArtColor.Alpha(tiles[i % tiles.Length], 0.55f)]);
            canvas.DrawRoundRect(new SKRect(x, 134, x + 36, 162), 4, 4, tile);
            using var bar = Paints.Fill(tiles[i % tiles.Length]);
            canvas.DrawRect(new SKRect(x + 2, 158, x + 34, 162), bar);
        }
        // Covers both ends with the strip's own lower colour, so the tiles seem to roll out of the
        // dark. The marker comes later and stays bright.
        using (var fade = Paints.Linear(20, 0, 492, 0,
                   [new SKColor(0x14, 0x17, 0x1E, 255), new SKColor(0x14, 0x17, 0x1E, 0), new SKColor(0x14, 0x17, 0x1E, 0), new SKColor(0x14, 0x17, 0x1E, 255)],
                   [0f, 0.2f, 0.8f, 1f]))
            canvas.DrawPath(strip, fade);
        using (var marker = Poly(246, 122, 266, 122, 256, 136))
        {
            using var mg = Paints.Glow(new SKColor(0xFF, 0xC8, 0x3A, 200), 4);
            canvas.DrawRect(new SKRect(254, 128, 258, 172), mg);
            using var mf = Paints.Fill(new SKColor(0xFF, 0xD8, 0x5A));
            canvas.DrawRect(new SKRect(254.5f, 128, 257.5f, 172), mf);
            using var me = Paints.Stroke(new SKColor(0x06, 0x07, 0x0A), 3);
            canvas.DrawPath(marker, me);
            canvas.DrawPath(marker, mf);
        }

        using (var glow = Paints.Glow(new SKColor(0xFF, 0x9A, 0x2A, 150), 12)) canvas.DrawPath(text, glow);
        // Half of the width, five units, shows outside the letters; the later fill hides the rest.
        using (var outline = Paints.Stroke(new SKColor(0x0A, 0x08, 0x06), 10)) canvas.DrawPath(text, outline);
        using (var depth = Paints.Fill(new SKColor(0x8A, 0x4E, 0x08)))
        {
            canvas.Save();
            // Shifted down so that a dark lip stays visible below the gold fill.
            canvas.Translate(0, 5);
            canvas.DrawPath(text, depth);
            canvas.Restore();
        }
        // The close stops at 45 and 55 percent make a quick change of tone, like a horizon
        // reflected in metal.
        using (var fill = Paints.Linear(0, b.Top, 0, b.Bottom,
                   [new SKColor(0xFF, 0xF6, 0xC8), new SKColor(0xFF, 0xD2, 0x4A), new SKColor(0xF0, 0x9A, 0x1A), new SKColor(0xC8, 0x6A, 0x0A)],
                   [0f, 0.45f, 0.55f, 1f]))
            canvas.DrawPath(text, fill);
        canvas.Save();
        canvas.ClipPath(text, SKClipOperation.Intersect, true);
        using (var shine = Paints.Fill(new SKColor(255, 255, 255, 70)))
            canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.42f), shine);
        canvas.Restore();
        using var glint = Paints.Fill(new SKColor(255, 255, 255, 240));
        // Placed from the fitted word's bounds, so the glints follow the letters if the font
        // changes.
        using var s1 = Star(b.Left + 18, b.Top + 8, 12, 2, 4);
        using var s2 = Star(b.Right - 30, b.Bottom - 12, 8, 1.5f, 4);
        canvas.DrawPath(s1, glint);
        canvas.DrawPath(s2, glint);
        return true;
    }
}
