/*
 * Supplies building blocks for vector drawing with SkiaSharp: repeatable random numbers, colour
 * arithmetic, path construction and ready-made paints. Hash turns a text key into a 64-bit number
 * of the kind ArtRandom takes as its seed. Each number drawn advances the generator's single state
 * field, so the order of draws shapes the result as much as the seed does. A shape is drawn by
 * pairing a path from Shapes with a paint from Paints; both wrap native Skia objects, and the
 * caller should dispose them.
 */
using SkiaSharp;

namespace Lootline.Desktop.Art;

/// <summary>A small seeded generator so every picture comes out the same for the same key.</summary>
internal sealed class ArtRandom
{
    private ulong state;

    public ArtRandom(ulong seed) => state = seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>
    /// Steps the state by a fixed odd constant, then scrambles a copy of it with shifts and
    /// multiplications (the SplitMix64 scheme). It relies on ulong overflow wrapping round, and
    /// changing a constant or a shift changes the whole sequence for an existing seed.
    /// </summary>
    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// Next keeps 24 random bits, which a float holds exactly, so its factor never rounds up to 1.
    /// A reversed pair also works and runs from min down towards max.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>
    /// A zero or negative limit gives 0 without drawing a number, so the sequence does not advance
    /// in that case.
    /// </summary>
    public int Int(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextULong() % (ulong)maxExclusive);

    /// <summary>
    /// FNV-1a over UTF-16 code units rather than bytes. Unlike string.GetHashCode, which .NET
    /// randomises per process, it gives the same number for the same text on every run.
    /// </summary>
    public static ulong Hash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var ch in text)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        return h;
    }
}

internal static class ArtColor
{
    /// <summary>Reads "RRGGBB" or "RRGGBBAA" (a leading "#" is allowed).</summary>
    public static bool TryParse(string text, out SKColor color)
    {
        var ok = Lootline.Engine.Media.Color32.TryParseHex(text, out var c);
        // A failed parse leaves the transparent colour in the out value. Valid text can also have
        // zero alpha, so callers must test the returned flag and not the colour.
        color = ok ? new SKColor(c.R, c.G, c.B, c.A) : SKColors.Transparent;
        return ok;
    }

    public static SKColor Parse(string text, SKColor fallback) => TryParse(text, out var c) ? c : fallback;

    /// <summary>
    /// Blends each channel, alpha included, with t held to 0..1. The differences are computed as
    /// int, so they may be negative, and the cast drops the fraction: 0 to 255 at 0.5 is 127.5 and
    /// becomes 127.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The white target carries the alpha of c, so only the colour channels move. A channel of 100
    /// lightened by 0.22 becomes 134.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha of c instead of multiplying it, so a colour that was already translucent
    /// loses its old value. An a of 0.8 gives 204.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white gives 1. Alpha is ignored.
    /// </summary>
    public static float Luma(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;

    /// <summary>The colour of each item rarity, grey to gold.</summary>
    public static SKColor Rarity(int rarity) => rarity switch
    {
        0 => new SKColor(0xB0, 0xB8, 0xC4),
        1 => new SKColor(0x5E, 0xC8, 0xF2),
        2 => new SKColor(0x4B, 0x69, 0xFF),
        3 => new SKColor(0x88, 0x47, 0xFF),
        4 => new SKColor(0xD3, 0x2C, 0xE6),
        5 => new SKColor(0xEB, 0x4B, 0x4B),
        6 => new SKColor(0xFF, 0xC8, 0x3A),
        _ => new SKColor(0xB0, 0xB8, 0xC4),
    };
}

/// <summary>Path shorthands used by the painters; all coordinates are in a painter's design space.</summary>
internal static class Shapes
{
    /// <summary>
    /// Takes x, y pairs and needs at least one pair, or the first indexing throws. A leftover odd
    /// value at the end is ignored by the loop bound.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p.Detach();
    }

    public static SKPath Rect(float x, float y, float w, float h, float r = 0)
    {
        using var p = new SKPathBuilder();
        if (r <= 0) p.AddRect(new SKRect(x, y, x + w, y + h));
        else p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(cx, cy, r);
        return p.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var p = new SKPathBuilder();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p.Detach();
    }

    /// <summary>A regular star with the given number of points, first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0)
    {
        using var p = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            // Y grows downwards, so subtracting a quarter turn puts the first vertex at the top.
            // Five points make ten vertices 36 degrees apart, even ones on the outer radius and
            // odd ones on the inner.
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>A regular polygon, first corner straight up.</summary>
    public static SKPath Regular(float cx, float cy, float r, int sides, float rotation = 0)
    {
        using var p = new SKPathBuilder();
        for (var i = 0; i < sides; i++)
        {
            // With four sides the corners fall at the top, right, bottom and left, which makes a
            // diamond rather than an upright square.
            var a = rotation - MathF.PI / 2 + i * 2 * MathF.PI / sides;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>The outer shape with the inner one cut out of it.</summary>
    public static SKPath Cut(SKPath outer, SKPath inner) => outer.Op(inner, SKPathOp.Difference) ?? outer;

    public static SKPath Cut(SKPathBuilder outer, SKPath inner)
    {
        // Detach moves the geometry out of the builder, so the caller's builder no longer holds
        // the shape afterwards.
        using var path = outer.Detach();
        return Cut(path, inner);
    }

    /// <summary>A transformed copy of a path, keeping its fill rule so cut-outs stay open.</summary>
    public static SKPath Transform(SKPath path, SKMatrix matrix)
    {
        using var b = new SKPathBuilder { FillType = path.FillType };
        b.AddPath(path, in matrix, SKPathAddMode.Append);
        return b.Detach();
    }

    public static SKPath Union(IEnumerable<SKPath> paths)
    {
        SKPath? acc = null;
        foreach (var p in paths)
            acc = acc == null ? new SKPath(p) : acc.Op(p, SKPathOp.Union) ?? acc;
        return acc ?? new SKPath();
    }

    /// <summary>The filled outline of a stroked line, for thin parts such as wires and guards.</summary>
    public static SKPath Stroke(SKPath line, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        return paint.GetFillPath(line) ?? new SKPath();
    }

    /// <summary>
    /// Same pair rules as Poly, but the path stays open, which suits stroking.
    /// </summary>
    public static SKPath Line(params float[] xy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p.Detach();
    }
}

internal static class PathBuilderDrawing
{
    /// <summary>Draws the shape built so far, leaving the builder as it is.</summary>
    public static void DrawPath(this SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }
}

internal static class Paints
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The radius is held above zero because a radial gradient needs a positive one. Without pos
    /// the colours are spaced evenly, and beyond the radius the last colour continues.
    /// </summary>
    public static SKPaint Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colors, pos, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The blur softens the edge of whatever is drawn with this paint; sigma is kept at 0.1 or more
    /// so the filter gets a positive value.
    /// </summary>
    public static SKPaint Glow(SKColor c, float sigma) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill, Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(sigma, 0.1f)),
    };
}
