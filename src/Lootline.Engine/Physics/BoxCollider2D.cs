using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Physics;

/// <summary>
/// A rectangular hit area for 2D ray casts and point tests: <see cref="Size"/> in the object's local units,
/// centred on the centre of the object's rectangle plus <see cref="Offset"/>.
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size;
    public Vector2 Offset;

    // the world tells the hit tests when it is removed
    protected internal override void Awake() => World.Physics.Register(this);

    /// <summary>Makes the box the object's rectangle.</summary>
    public void FitToRect()
    {
        Size = Owner.Size;
        Offset = Vector2.Zero;
    }

    /// <summary>The box's corners in local space: min and max.</summary>
    internal (Vector2 Min, Vector2 Max) LocalBox
    {
        get
        {
            var (x, y, w, h) = Owner.LocalRect;
            var c = new Vector2(x + w / 2, y + h / 2) + Offset;
            return (c - Size / 2, c + Size / 2);
        }
    }

    private Rect cachedBounds;
    private (int Version, Vector2 Size, Vector2 Offset, Vector2 RectSize, Vector2 Pivot) cachedFor = (-1, default, default, default, default);

    /// <summary>The axis-aligned world bounds of the box (cached until the box or its placement changes).</summary>
    public Rect WorldBounds
    {
        get
        {
            var key = (Owner.TransformVersion, Size, Offset, Owner.Size, Owner.Pivot);
            if (key == cachedFor) return cachedBounds;
            cachedBounds = ComputeBounds();
            cachedFor = key;
            return cachedBounds;
        }
    }

    protected internal override void OnCopied() => cachedFor = (-1, default, default, default, default);

    private Rect ComputeBounds()
    {
        {
            var (min, max) = LocalBox;
            var m = Owner.WorldMatrix;
            Span<Vector2> pts = [P(min.X, min.Y, m), P(min.X, max.Y, m), P(max.X, max.Y, m), P(max.X, min.Y, m)];
            float x0 = pts[0].X, x1 = x0, y0 = pts[0].Y, y1 = y0;
            foreach (var p in pts)
            {
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    private static Vector2 P(float x, float y, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
