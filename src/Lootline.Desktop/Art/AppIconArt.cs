using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>
/// The game's own icon, "appicon": a dark rounded tile with a short roll strip of three item tiles and the gold
/// marker over the middle one. Bold shapes only, so it still reads at 16 pixels; the window, the desktop entry,
/// the macOS bundle and the Windows program all use it.
/// </summary>
public static class AppIconArt
{
    public const string Key = "appicon";

    /// <summary>The square sizes the installers carry (the usual desktop icon sizes, up to the macOS 1024).</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    internal static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height)
    {
        ArtGenerator.Fit(canvas, width, height, 256, 256);
        var small = Math.Min(width, height) < 40;

        // the tile: a deep slate square with a warm light behind the strip
        using var tile = Rect(8, 8, 240, 240, 54);
        using (var fill = Paints.Linear(0, 8, 0, 248, [new SKColor(0x2C, 0x33, 0x48), new SKColor(0x12, 0x15, 0x1E)]))
            canvas.DrawPath(tile, fill);
        canvas.Save();
        canvas.ClipPath(tile, SKClipOperation.Intersect, true);
        using (var light = Paints.Radial(128, 138, 130, [new SKColor(0xFF, 0xB8, 0x3A, 110), new SKColor(0xFF, 0xB8, 0x3A, 0)]))
            canvas.DrawRect(new SKRect(8, 8, 248, 248), light);
        canvas.Restore();
        using (var rim = Paints.Stroke(new SKColor(0xFF, 0xD2, 0x6A, 120), small ? 10 : 5))
            canvas.DrawPath(tile, rim);

        // the strip: three item tiles, the rare one in the middle under the marker
        using var band = Rect(22, 98, 212, 84, 14);
        using (var bandFill = Paints.Fill(new SKColor(0x0A, 0x0C, 0x12, 230))) canvas.DrawPath(band, bandFill);
        SKColor[] colors = [ArtColor.Rarity(2), ArtColor.Rarity(6), ArtColor.Rarity(4)];
        for (var i = 0; i < 3; i++)
        {
            var x = 32 + i * 66f;
            var c = colors[i];
            var item = new SKRect(x, 108, x + 60, 172);
            using (var itemFill = Paints.Linear(0, item.Top, 0, item.Bottom, [ArtColor.Lighter(c, 0.25f), ArtColor.Darker(c, 0.35f)]))
                canvas.DrawRoundRect(item, 9, 9, itemFill);
            using var shine = Paints.Fill(new SKColor(255, 255, 255, i == 1 ? (byte)90 : (byte)45));
            canvas.DrawRoundRect(new SKRect(x + 6, 114, x + 54, 130), 6, 6, shine);
        }

        // the marker: a gold pointer above the strip and a bright line down through the middle tile
        using (var glow = Paints.Glow(new SKColor(0xFF, 0xC8, 0x3A, 210), 8))
            canvas.DrawRect(new SKRect(122, 84, 134, 196), glow);
        using var gold = Paints.Fill(new SKColor(0xFF, 0xD8, 0x5A));
        canvas.DrawRect(new SKRect(small ? 120 : 124, 90, small ? 136 : 132, 190), gold);
        using var pointer = Poly(92, 38, 164, 38, 128, 92);
        using var below = Poly(104, 226, 152, 226, 128, 194);
        using (var edge = Paints.Stroke(new SKColor(0x0A, 0x08, 0x06), 8))
        {
            canvas.DrawPath(pointer, edge);
            canvas.DrawPath(below, edge);
        }
        using (var pointerFill = Paints.Linear(0, 38, 0, 92, [new SKColor(0xFF, 0xF0, 0xA8), new SKColor(0xF0, 0x9A, 0x1A)]))
        {
            canvas.DrawPath(pointer, pointerFill);
            canvas.DrawPath(below, pointerFill);
        }
        return true;
    }
}
