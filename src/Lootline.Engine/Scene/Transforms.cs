using System.Numerics;

namespace Lootline.Engine.Scene;

/// <summary>Conversions between world points and an object's local plane that stay exact when a z scale is 0.</summary>
public static class Transforms
{
    /// <summary>The local (x, y) of a world point on the object's plane.</summary>
    public static Vector2 WorldToLocal(SceneObject o, Vector2 world)
    {
        var m = o.WorldMatrix;
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-20f) return new Vector2(float.NaN);
        var dx = world.X - m.M41;
        var dy = world.Y - m.M42;
        return new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
    }

    /// <summary>The local position under <paramref name="parent"/> that puts a point at <paramref name="world"/> (z kept as given).</summary>
    public static Vector3 WorldToParentLocal(SceneObject? parent, Vector3 world)
    {
        if (parent == null) return world;
        var xy = WorldToLocal(parent, new Vector2(world.X, world.Y));
        var m = parent.WorldMatrix;
        var z = MathF.Abs(m.M33) > 1e-20f ? (world.Z - m.M43) / m.M33 : 0f;
        return new Vector3(xy, z);
    }
}
