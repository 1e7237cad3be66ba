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
        var m = Owner.WorldMatrix;
        foreach (var p in Points)
        {
            var w = UseWorldSpace ? p : Vector3.Transform(p, m);
            yield return new Vector2(w.X, w.Y);
        }
    }
}
