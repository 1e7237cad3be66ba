using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Engine.Physics;

/// <summary>The result of a ray cast: the collider, the point where the ray met it and the distance from the origin.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D Collider, Vector2 Point, float Distance);

/// <summary>
/// 2D hit tests over the live box colliders of the running screen. Inactive colliders, and colliders whose
/// hit point a <see cref="Mask"/> above them clips away, are never hit.
/// </summary>
public sealed class Physics2D
{
    private readonly List<BoxCollider2D> colliders = [];
    private int removed;

    /// <summary>The colliders on record: the live ones, and those removed since the list was last compacted.</summary>
    public int Count => colliders.Count;

    internal void Register(BoxCollider2D c) => colliders.Add(c);

    /// <summary>
    /// Notes a removed collider. The list drops it at the next hit test, at the end of the frame, or at once
    /// when the removed outnumber the rest, so a removed strip or grid is never kept reachable for long.
    /// </summary>
    internal void Unregister(BoxCollider2D c)
    {
        removed++;
        if (removed > 64 && removed > colliders.Count / 2) Compact();
    }

    internal void Clear()
    {
        colliders.Clear();
        removed = 0;
    }

    internal void Compact()
    {
        if (removed == 0) return;
        colliders.RemoveAll(static c => c.IsDestroyed);
        removed = 0;
    }

    /// <summary>
    /// The first collider met by the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// (any length when <paramref name="maxDistance"/> is infinite); among colliders met at the same distance,
    /// the front-most one. A ray starting inside a box meets it at distance 0.
    /// </summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity)
    {
        Compact();
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        RaycastHit2D? best = null;
        foreach (var c in colliders)
        {
            var b = c.WorldBounds;
            if (!SlabIntersect(origin, direction, b, out var t) || t > maxDistance || !c.IsActiveAndEnabled) continue;
            var p = origin + direction * t;
            if (IsClipped(c.Owner, p)) continue;
            if (best == null || t < best.Value.Distance - 1e-6f
                || (MathF.Abs(t - best.Value.Distance) <= 1e-6f && HierarchyOrder.IsInFront(c.Owner, best.Value.Collider.Owner)))
                best = new RaycastHit2D(c, p, t);
        }
        return best;
    }

    /// <summary>The front-most collider (last in drawing order) containing the world point, or null.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 point)
    {
        Compact();
        BoxCollider2D? best = null;
        foreach (var c in colliders)
        {
            if (!c.WorldBounds.Contains(point) || !c.IsActiveAndEnabled || !ContainsExact(c, point)) continue;
            if (IsClipped(c.Owner, point)) continue;
            if (best == null || HierarchyOrder.IsInFront(c.Owner, best.Owner)) best = c;
        }
        return best;
    }

    private static bool ContainsExact(BoxCollider2D c, Vector2 p)
    {
        var local = Transforms.WorldToLocal(c.Owner, p);
        var (min, max) = c.LocalBox;
        return local.X >= min.X - 1e-5f && local.X <= max.X + 1e-5f && local.Y >= min.Y - 1e-5f && local.Y <= max.Y + 1e-5f;
    }

    /// <summary>True when a mask above <paramref name="o"/> does not contain the world point.</summary>
    public static bool IsClipped(SceneObject o, Vector2 world)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Mask>() is { IsActiveAndEnabled: true } && !p.ContainsWorldPoint(world)) return true;
        return false;
    }

    private static bool SlabIntersect(Vector2 o, Vector2 d, Rect b, out float t)
    {
        var tmin = 0f;
        var tmax = float.PositiveInfinity;
        t = 0;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var da = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? b.X : b.Y;
            var hi = axis == 0 ? b.XMax : b.YMax;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}
