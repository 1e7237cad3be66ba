/*
 * Draws one of a fixed set of medals, picked by the recipe's index. Paint looks up the design,
 * then draws two crossed straps, a clasp, the disc with its sunken field, and the emblem on top.
 * The index also decides the number of ribbon stripes and the shape of the disc. The metal finish
 * comes from Metal and the emblem outlines from StickerArt.
 */
using Lootline.Game.Content;
using SkiaSharp;
using static Lootline.Desktop.Art.Shapes;

namespace Lootline.Desktop.Art;

/// <summary>Rebirth medals: a striped ribbon holding a metal disc with an emblem, one colour set per medal.</summary>
internal static class MedalArt
{
    /// <summary>
    /// Must equal the number of entries in Designs: Paint checks the index against this value and
    /// not against the array.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Disc holds four tones from light to dark, as Metal reads them by position; Emblem is the
    /// name passed to StickerArt.Glyph.
    /// </summary>
    private sealed record Design(SKColor[] Disc, SKColor RibbonA, SKColor RibbonB, string Emblem);

    private static readonly SKColor[] Ruby = [new(0xFF, 0xD6, 0xDC), new(0xF0, 0x4A, 0x64), new(0xA8, 0x12, 0x2E), new(0x5A, 0x06, 0x16)];
    private static readonly SKColor[] Emerald = [new(0xD6, 0xFF, 0xE6), new(0x3A, 0xD8, 0x86), new(0x0E, 0x8A, 0x4E), new(0x04, 0x44, 0x24)];
    private static readonly SKColor[] Sapphire = [new(0xDC, 0xEC, 0xFF), new(0x4A, 0x8C, 0xF0), new(0x14, 0x4A, 0xB0), new(0x06, 0x20, 0x5A)];
    private static readonly SKColor[] Obsidian = [new(0x9A, 0xA0, 0xB0), new(0x4A, 0x4E, 0x5A), new(0x22, 0x24, 0x2C), new(0x0C, 0x0C, 0x10)];
    private static readonly SKColor[] Prism = [new(0xFF, 0xFF, 0xFF), new(0xFF, 0x9A, 0xE0), new(0x8A, 0x9A, 0xFF), new(0x3A, 0xD8, 0xE8)];

    /// <summary>
    /// Must stay below the colour arrays above, since static fields are set in the order they are
    /// written and a later one would still be null here.
    /// </summary>
    private static readonly Design[] Designs =
    [
        new(Metal.Bronze, new(0x8A, 0x2A, 0x2A), new(0xE8, 0xD8, 0xC0), "star"),
        new(Metal.Silver, new(0x2A, 0x4A, 0x8A), new(0xE0, 0xE6, 0xF0), "wing"),
        new(Metal.Gold, new(0x1E, 0x6A, 0x3A), new(0xF2, 0xC1, 0x4E), "sun"),
        new(Metal.Platinum, new(0x2A, 0x2E, 0x3A), new(0x7F, 0xE0, 0xFF), "bolt"),
        new(Ruby, new(0x5A, 0x0E, 0x1E), new(0xFF, 0x8A, 0x9A), "heart"),
        new(Emerald, new(0x0E, 0x3A, 0x2A), new(0x9C, 0xF0, 0xB8), "gem"),
        new(Sapphire, new(0xF2, 0xF2, 0xF2), new(0x2A, 0x5A, 0xD8), "eye"),
        new(Obsidian, new(0x14, 0x14, 0x18), new(0xE8, 0x3A, 0x3A), "skull"),
        new(Metal.Elite, new(0x3A, 0x1A, 0x6A), new(0xF2, 0xC1, 0x4E), "crown"),
        new(Prism, new(0xFF, 0x6A, 0xC8), new(0x6A, 0xE8, 0xFF), "flame"),
    ];

    public static bool Paint(SKCanvas canvas, ArtRecipe r, int width, int height, ulong seed = 0)
    {
        // A recipe without an index gets -1 and is refused.
        var index = r.GetInt("index", -1);
        if (index < 0 || index >= Count) return false;
        var d = Designs[index];
        ArtGenerator.Fit(canvas, width, height, 256, 256);

        // The sign mirrors the strap around x 128. The straps cross, and the one for 1 is drawn
        // second and lies on top.
        foreach (var s in new[] { -1, 1 })
        {
            using var strap = Poly(128 + s * 70, 8, 128 + s * 22, 8, 128 - s * 26, 130, 128 + s * 20, 140);
            using (var e = Paints.Stroke(new SKColor(0x0A, 0x0B, 0x10, 230), 5)) canvas.DrawPath(strap, e);
            using (var f = Paints.Fill(d.RibbonA)) canvas.DrawPath(strap, f);
            canvas.Save();
            canvas.ClipPath(strap, SKClipOperation.Intersect, true);
            using var stripe = Paints.Fill(d.RibbonB);
            for (var k = 0; k < 2 + index % 2; k++)
            {
                // Centres the stripes on the strap: an even index gives two, at -7 and 7, and an
                // odd index three, at -14, 0 and 14.
                var off = (k - (1 + index % 2) / 2f) * 14;
                using var band = Poly(128 + s * (46 + off) - 4, 0, 128 + s * (46 + off) + 4, 0, 128 - s * (2 - off) + 4, 140, 128 - s * (2 - off) - 4, 140);
                canvas.DrawPath(band, stripe);
            }
            ItemArt.Shade(canvas, strap, 0.15f, 0.45f);
            canvas.Restore();
        }
        using var clasp = Rect(92, 118, 72, 20, 6);
        Metal.Fill(canvas, clasp, d.Disc, 2);

        using (var glow = Paints.Glow(ArtColor.Alpha(d.Disc[1], 0.5f), 10)) canvas.DrawCircle(128, 178, 64, glow);
        // The remainder picks the outline: 0 a circle, 1 an octagon, 2 a twelve-pointed star.
        // Index 4 gives an octagon.
        using var disc = index % 3 == 2 ? Star(128, 178, 70, 58, 12) : index % 3 == 1 ? Regular(128, 178, 66, 8, MathF.PI / 8) : Circle(128, 178, 64);
        Metal.Fill(canvas, disc, d.Disc, 5);
        using var field = Circle(128, 178, 46);
        Metal.Field(canvas, field, d.Disc);
        // Radius 50 puts the ring on the bare metal just outside the field, which ends at 46.
        using (var ring = Paints.Stroke(ArtColor.Alpha(d.Disc[0], 0.6f), 2)) canvas.DrawCircle(128, 178, 50, ring);
        // An unknown emblem name falls back to a star of radius 1, the size that the scaling below
        // expects.
        using var emblem = StickerArt.Glyph(d.Emblem) ?? Star(0, 0, 1, 0.45f);
        canvas.Save();
        canvas.Translate(128, 178);
        canvas.Scale(30);
        // The rim is scaled along with the shape: 0.06 times 30 gives 1.8 units, while the default
        // of 3 would give 90.
        Metal.Fill(canvas, emblem, d.Disc, 0.06f);
        canvas.Restore();
        using var glint = Paints.Fill(new SKColor(255, 255, 255, 220));
        using var spark = Star(96, 140, 8, 1.5f, 4);
        canvas.DrawPath(spark, glint);
        return true;
    }
}
