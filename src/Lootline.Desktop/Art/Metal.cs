/*
 * Gives emblems and medals a polished look from a four-tone colour ramp. Fill paints a raised
 * piece with a dark edge, a gradient and a bevel, while Field paints the recessed area behind an
 * emblem. Both address the tones by position, so a ramp must run from lightest to darkest.
 */
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>Polished metal finishes shared by the emblems and medals.</summary>
internal static class Metal
{
    /// <summary>
    /// Fill reads positions 0 to 3, so a ramp needs at least four colours. These arrays are shared:
    /// changing an element would recolour whatever is painted with it afterwards.
    /// </summary>
    public static readonly SKColor[] Bronze = [new(0xF6, 0xC0, 0x8A), new(0xC9, 0x7B, 0x45), new(0x8A, 0x4B, 0x24), new(0x5A, 0x2E, 0x15)];
    public static readonly SKColor[] Silver = [new(0xFF, 0xFF, 0xFF), new(0xC8, 0xD0, 0xDA), new(0x8A, 0x94, 0xA2), new(0x55, 0x5D, 0x6A)];
    public static readonly SKColor[] Gold = [new(0xFF, 0xF3, 0xB0), new(0xF5, 0xC5, 0x3A), new(0xC0, 0x84, 0x10), new(0x7A, 0x4E, 0x05)];
    public static readonly SKColor[] Platinum = [new(0xF2, 0xFF, 0xFF), new(0xA8, 0xE6, 0xF0), new(0x5E, 0xA8, 0xC2), new(0x2E, 0x5E, 0x78)];
    public static readonly SKColor[] Elite = [new(0xFF, 0xE8, 0xFF), new(0xD0, 0x8C, 0xFF), new(0x7A, 0x4C, 0xE8), new(0x35, 0x1C, 0x80)];
    public static readonly SKColor[] Iron = [new(0xC4, 0xC8, 0xCE), new(0x8C, 0x92, 0x9A), new(0x5C, 0x62, 0x6A), new(0x36, 0x3A, 0x40)];

    /// <summary>Fills a shape with a metal ramp, a dark rim and a light inner bevel.</summary>
    public static void Fill(SKCanvas canvas, SKPath path, SKColor[] ramp, float rim = 3f)
    {
        var b = path.Bounds;
        // With the default rim of 3 the line is 4.8 wide, and 2.4 of it stays visible outside the
        // fill.
        using (var edge = Paints.Stroke(new SKColor(0x0A, 0x0B, 0x10, 230), rim * 1.6f))
            canvas.DrawPath(path, edge);
        // The second tone returns at 70 percent, between two darker ones, and looks like a
        // reflection. The axis leans right by 30 percent of the width, so the bands run at a
        // slant.
        using (var fill = Paints.Linear(b.Left, b.Top, b.Left + b.Width * 0.3f, b.Bottom, [ramp[0], ramp[1], ramp[2], ramp[1], ramp[3]], [0f, 0.3f, 0.55f, 0.7f, 1f]))
            canvas.DrawPath(path, fill);
        canvas.Save();
        // Keeps the inner half of the bevel stroke, so it does not spill over the dark edge.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using (var bevel = Paints.Stroke(ArtColor.Alpha(ramp[0], 0.85f), rim))
        {
            // The shader overrides the stroke's colour: bright at the top, faint in the middle,
            // dark at the bottom, as if lit from above.
            bevel.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [ArtColor.Alpha(ramp[0], 0.95f), ArtColor.Alpha(ramp[0], 0.1f), ArtColor.Alpha(ramp[3], 0.8f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, bevel);
        }
        canvas.Restore();
    }

    /// <summary>Fills a shape flat in the darkest tone of a ramp: the sunken field of an emblem.</summary>
    public static void Field(SKCanvas canvas, SKPath path, SKColor[] ramp)
    {
        // The glow's centre is 35 percent down and both tones are darkened further, so the area
        // looks deeper than the metal around it. It has no outline of its own.
        var b = path.Bounds;
        using var fill = Paints.Radial(b.MidX, b.Top + b.Height * 0.35f, Math.Max(b.Width, b.Height) * 0.7f,
            [ArtColor.Darker(ramp[2], 0.25f), ArtColor.Darker(ramp[3], 0.45f)]);
        canvas.DrawPath(path, fill);
    }
}
