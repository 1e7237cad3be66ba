/*
 * Samples a curve from the anchors' world positions into a list and copies that list to a line
 * drawer. Update redraws the quadratic form; the linear form is drawn only when called.
 */
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.UiKit;

/// <summary>Draws a smooth line through three anchors (start, control point, end) every frame, following them as they move.</summary>
public sealed class CurveManager : Component
{
    public const int Samples = 50;

    public LineDrawer? line;
    /// <summary>
    /// The end anchor is point3; there is no point2.
    /// </summary>
    public SceneObject? point0, point1, point3;
    public List<Vector3> positions = [];

    protected override void Awake()
    {
        line ??= Owner.GetComponent<LineDrawer>();
        positions = [];
    }

    protected override void Update(float deltaTime) => DrawQuadraticCurve();

    public void DrawQuadraticCurve()
    {
        // With an anchor or the line missing, the points drawn last stay.
        if (line == null || point0 == null || point1 == null || point3 == null) return;
        positions.Clear();
        var (p0, p1, p2) = (point0.WorldPosition, point1.WorldPosition, point3.WorldPosition);
        // k runs from 1 to 50, so t goes from 0.02 to exactly 1, the end anchor. The float cast
        // prevents integer division, which would give 0 until the last step.
        for (var k = 1; k <= Samples; k++)
            positions.Add(CalculateQuadraticBezierPoint(k / (float)Samples, p0, p1, p2));
        Apply();
    }

    public void DrawLinearCurve()
    {
        if (line == null || point0 == null || point1 == null) return;
        positions.Clear();
        var (p0, p1) = (point0.WorldPosition, point1.WorldPosition);
        for (var k = 1; k <= Samples; k++)
            positions.Add(CalculateLinearBezierPoint(k / (float)Samples, p0, p1));
        Apply();
    }

    private void Apply()
    {
        line!.UseWorldSpace = true;
        // The count is set before the points, so that each index written below is within it.
        line.PositionCount = positions.Count;
        for (var i = 0; i < positions.Count; i++) line.SetPosition(i, positions[i]);
    }

    public static Vector3 CalculateLinearBezierPoint(float t, Vector3 p0, Vector3 p1) => p0 + t * (p1 - p0);

    public static Vector3 CalculateQuadraticBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        // The weights add up to 1: at t = 0.5 they are 0.25, 0.5 and 0.25, so the curve is pulled
        // towards p1 without reaching it.
        var u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
