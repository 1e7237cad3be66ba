using System.Numerics;
using Lootline.Engine.Media;
using Raylib_cs;

namespace Lootline.Desktop.Rendering;

/// <summary>
/// Drawing primitives in window pixels on top of raylib's batch: every shape is emitted as quads (a triangle is a
/// quad with a repeated corner), so shapes, pictures and glyphs share one draw mode and batch together.
/// </summary>
public static class Draw2D
{
    /// <summary>Quads emitted since the counter was last reset (tests and benchmarks read it).</summary>
    public static long QuadCount;

    private static uint white;

    public static uint WhiteTexture => white != 0 ? white : white = Rlgl.GetTextureIdDefault();

    public static void Begin(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector2 p, float u, float v, Color32 c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>One quad inside Begin/End; corners top-left, bottom-left, bottom-right, top-right.</summary>
    public static void QuadRaw(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Color32 cTop, Color32 cBottom)
    {
        QuadCount++;
        V(tl, u0, v0, cTop);
        V(bl, u0, v1, cBottom);
        V(br, u1, v1, cBottom);
        V(tr, u1, v0, cTop);
    }

    /// <summary>A textured (or plain, with texture 0) local rectangle through <paramref name="m"/>.</summary>
    public static void Rect(in Affine m, float x0, float y0, float x1, float y1, uint texture,
        float u0, float v0, float u1, float v1, Color32 top, Color32 bottom)
    {
        // local y grows upward: y1 is the top edge
        Begin(texture == 0 ? WhiteTexture : texture);
        QuadRaw(m.Apply(x0, y1), m.Apply(x0, y0), m.Apply(x1, y0), m.Apply(x1, y1), u0, v0, u1, v1, top, bottom);
        End();
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        Begin(WhiteTexture);
        QuadCount++;
        V(a, 0, 0, color); V(b, 0, 0, color); V(c, 0, 0, color); V(c, 0, 0, color);
        End();
    }

    /// <summary>The outline of a rounded rectangle in local units, clockwise from the top-left corner's top end.</summary>
    private static int Contour(Span<Vector2> pts, float x0, float y0, float x1, float y1, float r, int seg)
    {
        var n = 0;
        if (r <= 0)
        {
            pts[n++] = new(x0, y1); pts[n++] = new(x1, y1); pts[n++] = new(x1, y0); pts[n++] = new(x0, y0);
            return n;
        }
        // corner centres: top-right, bottom-right, bottom-left, top-left (clockwise with y up)
        ReadOnlySpan<float> cx = [x1 - r, x1 - r, x0 + r, x0 + r];
        ReadOnlySpan<float> cy = [y1 - r, y0 + r, y0 + r, y1 - r];
        ReadOnlySpan<float> start = [MathF.PI / 2, 0, -MathF.PI / 2, -MathF.PI];
        for (var c = 0; c < 4; c++)
            for (var i = 0; i <= seg; i++)
            {
                var a = start[c] - MathF.PI / 2 * i / seg;
                pts[n++] = new(cx[c] + r * MathF.Cos(a), cy[c] + r * MathF.Sin(a));
            }
        return n;
    }

    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 3f), 2, 12);

    /// <summary>A filled rectangle with rounded corners, colour fading from top to bottom.</summary>
    public static void RoundedRect(in Affine m, float x0, float y0, float x1, float y1, float radius, Color32 top, Color32 bottom)
    {
        var r = MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) / 2);
        if (r <= 0.01f) { Rect(m, x0, y0, x1, y1, 0, 0, 0, 1, 1, top, bottom); return; }
        var seg = Segments(r * MathF.Max(m.ScaleX, m.ScaleY));
        Span<Vector2> pts = stackalloc Vector2[4 * (seg + 1)];
        var n = Contour(pts, x0, y0, x1, y1, r, seg);
        var h = y1 - y0;
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var cc = Color32.Lerp(top, bottom, 0.5f);
        var wc = m.Apply(centre);
        Begin(WhiteTexture);
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            QuadCount++;
            V(wc, 0, 0, cc);
            V(m.Apply(b), 0, 0, Color32.Lerp(top, bottom, (y1 - b.Y) / h));
            V(m.Apply(a), 0, 0, Color32.Lerp(top, bottom, (y1 - a.Y) / h));
            V(m.Apply(a), 0, 0, Color32.Lerp(top, bottom, (y1 - a.Y) / h));
        }
        End();
    }

    /// <summary>A band of <paramref name="width"/> just inside the (rounded) rectangle's edge.</summary>
    public static void Outline(in Affine m, float x0, float y0, float x1, float y1, float radius, float width, Color32 color)
    {
        var w = MathF.Min(width, MathF.Min(x1 - x0, y1 - y0) / 2);
        if (w <= 0) return;
        var r = MathF.Max(0, MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) / 2));
        var seg = r > 0 ? Segments(r * MathF.Max(m.ScaleX, m.ScaleY)) : 1;
        var count = r > 0 ? 4 * (seg + 1) : 4;
        Span<Vector2> outer = stackalloc Vector2[count];
        Span<Vector2> inner = stackalloc Vector2[count];
        if (r > 0)
        {
            Contour(outer, x0, y0, x1, y1, r, seg);
            // the inner contour keeps the same corner centres so the band has an even width
            var ri = MathF.Max(0, r - w);
            ReadOnlySpan<float> cx = [x1 - r, x1 - r, x0 + r, x0 + r];
            ReadOnlySpan<float> cy = [y1 - r, y0 + r, y0 + r, y1 - r];
            ReadOnlySpan<float> start = [MathF.PI / 2, 0, -MathF.PI / 2, -MathF.PI];
            var n = 0;
            for (var c = 0; c < 4; c++)
                for (var i = 0; i <= seg; i++)
                {
                    var a = start[c] - MathF.PI / 2 * i / seg;
                    var rr = ri;
                    var px = cx[c] + rr * MathF.Cos(a);
                    var py = cy[c] + rr * MathF.Sin(a);
                    // when the band is wider than the radius, the inner corner is square
                    if (ri <= 0)
                    {
                        px = c is 0 or 1 ? x1 - w : x0 + w;
                        py = c is 0 or 3 ? y1 - w : y0 + w;
                    }
                    inner[n++] = new(px, py);
                }
        }
        else
        {
            Contour(outer, x0, y0, x1, y1, 0, 1);
            Contour(inner, x0 + w, y0 + w, x1 - w, y1 - w, 0, 1);
        }
        Begin(WhiteTexture);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            QuadCount++;
            V(m.Apply(outer[i]), 0, 0, color);
            V(m.Apply(inner[i]), 0, 0, color);
            V(m.Apply(inner[j]), 0, 0, color);
            V(m.Apply(outer[j]), 0, 0, color);
        }
        End();
    }

    /// <summary>A thick polyline in window pixels with round joints.</summary>
    public static void Polyline(ReadOnlySpan<Vector2> points, float width, Color32 color)
    {
        if (points.Length < 2 || width <= 0) return;
        var h = width / 2;
        Begin(WhiteTexture);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-4f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len * h;
            QuadCount++;
            V(a + nrm, 0, 0, color); V(a - nrm, 0, 0, color); V(b - nrm, 0, 0, color); V(b + nrm, 0, 0, color);
        }
        // round joints between segments
        if (h >= 1.5f)
        {
            for (var i = 1; i + 1 < points.Length; i++) Fan(points[i], h, 8, color);
        }
        End();
    }

    /// <summary>A filled circle in window pixels.</summary>
    public static void Circle(Vector2 c, float radius, Color32 color)
    {
        Begin(WhiteTexture);
        Fan(c, radius, Math.Clamp((int)(radius * 1.2f), 12, 48), color);
        End();
    }

    // A disc as a fan of degenerate quads (the batch draws quads), inside an open Begin/End.
    private static void Fan(Vector2 c, float radius, int segments, Color32 color)
    {
        for (var k = 0; k < segments; k++)
        {
            var a0 = MathF.Tau * k / segments;
            var a1 = MathF.Tau * (k + 1) / segments;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            QuadCount++;
            V(c, 0, 0, color);
            V(c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, 0, 0, color);
            V(p0, 0, 0, color);
            V(p0, 0, 0, color);
        }
    }
}
