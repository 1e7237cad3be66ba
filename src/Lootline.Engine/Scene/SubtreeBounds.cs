using System.Numerics;

namespace Lootline.Engine.Scene;

/// <summary>
/// An axis-aligned rectangle (x0, y0) to (x1, y1) that holds what an object and its subtree draw, or nothing
/// (<see cref="IsEmpty"/>), or everywhere (<see cref="IsUnbounded"/>: a line, whose points are free).
/// </summary>
public readonly record struct SubtreeBounds(float X0, float Y0, float X1, float Y1)
{
    public static readonly SubtreeBounds Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
    public static readonly SubtreeBounds Unbounded = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public bool IsEmpty => X1 < X0 || Y1 < Y0;
    public bool IsUnbounded => float.IsNegativeInfinity(X0) && float.IsPositiveInfinity(X1);

    public SubtreeBounds Union(SubtreeBounds o) =>
        o.IsEmpty ? this : IsEmpty ? o : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>Scaled by <paramref name="k"/> about (cx, cy).</summary>
    public SubtreeBounds ScaledAbout(float cx, float cy, float k)
    {
        if (IsEmpty || IsUnbounded) return this;
        float ax = cx + (X0 - cx) * k, bx = cx + (X1 - cx) * k, ay = cy + (Y0 - cy) * k, by = cy + (Y1 - cy) * k;
        return new(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
    }

    /// <summary>The bounds of the four corners carried through <paramref name="m"/> (x, y only).</summary>
    public SubtreeBounds Transformed(in Matrix4x4 m)
    {
        if (IsEmpty || IsUnbounded) return this;
        var a = Corner(X0, Y0, m);
        var b = Corner(X0, Y1, m);
        var c = Corner(X1, Y0, m);
        var d = Corner(X1, Y1, m);
        return new(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private static Vector2 Corner(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
