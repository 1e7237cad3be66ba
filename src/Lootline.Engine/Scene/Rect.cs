/*
 * Derives the edges from the stored corner and size on each call and builds the point, overlap and
 * intersection results on them.
 */
using System.Numerics;

namespace Lootline.Engine.Scene;

/// <summary>An axis-aligned rectangle: x, y of the bottom-left corner, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Touching edges count, so Intersect can still have zero area.
    /// </summary>
    public bool Overlaps(Rect o) => X <= o.XMax && o.X <= XMax && Y <= o.YMax && o.Y <= YMax;

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X); var y = MathF.Max(Y, o.Y);
        var xm = MathF.Min(XMax, o.XMax); var ym = MathF.Min(YMax, o.YMax);
        // Disjoint spans 0..2 and 5..8 give x 5, xm 2, so the width clamps to 0.
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }
}
