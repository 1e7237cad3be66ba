using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>A polyline through <see cref="Points"/> (world units when <see cref="UseWorldSpace"/>, else the object's local space).</summary>
public sealed class LineDrawer : Component
{
    public List<Vector3> Points = [];
    public float Width = 0.05f;
    public Color32 Color = Color32.White;
    public bool UseWorldSpace = true;

    internal override bool AffectsDrawnBounds => true;

    public int PositionCount
    {
        get => Points.Count;
        set
        {
            while (Points.Count < value) Points.Add(Vector3.Zero);
            if (Points.Count > value) Points.RemoveRange(value, Points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 p) => Points[index] = p;

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector2> WorldPoints()
    {
        for (var i = 0; i < Points.Count; i++) yield return WorldPoint(i);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector2 WorldPoint(int index)
    {
        var p = Points[index];
        var w = UseWorldSpace ? p : Vector3.Transform(p, Owner.WorldMatrix);
        return new Vector2(w.X, w.Y);
    }
}
