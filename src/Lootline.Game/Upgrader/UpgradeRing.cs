using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.Upgrader;

/// <summary>
/// The upgrader's ring: a full track, the winning arc from the top clockwise over <see cref="chance"/> of the ring,
/// and the needle at <see cref="needleTurn"/> turns from the top. Redrawn only when either changes.
/// </summary>
public sealed class UpgradeRing : Component
{
    public const int Segments = 120;

    public float radius = 130;
    /// <summary>The winning share of the ring, 0 to 1.</summary>
    public float chance;
    /// <summary>Where the needle points, in turns from the top, clockwise.</summary>
    public float needleTurn;

    public LineDrawer track = null!, arc = null!, needle = null!;

    private float drawnChance = -1, drawnNeedle = float.NaN;

    /// <summary>Builds the ring's three lines under <paramref name="parent"/>.</summary>
    public static UpgradeRing Build(Ui ui, SceneObject parent, Vector2 position, float radius)
    {
        var holder = ui.Box(parent, "UpgradeRing", new Vector2(radius * 2 + 40, radius * 2 + 40), position);
        LineDrawer Line(string name, float width, Color32 color)
        {
            var o = ui.Box(holder, name, holder.Size, Vector2.Zero);
            return o.AddComponent(new LineDrawer { UseWorldSpace = false, Width = width / View.PixelsPerUnit, Color = color });
        }
        var ring = holder.AddComponent(new UpgradeRing { radius = radius });
        ring.track = Line("UpgradeRingTrack", 18, Theme.SurfaceRaised);
        ring.arc = Line("UpgradeRingArc", 18, Theme.Accent);
        ring.needle = Line("UpgradeRingNeedle", 6, Theme.Gold);
        ring.Circle(ring.track, 1);
        return ring;
    }

    protected override void Update(float deltaTime)
    {
        if (chance != drawnChance)
        {
            Circle(arc, Math.Clamp(chance, 0, 1));
            drawnChance = chance;
        }
        if (needleTurn != drawnNeedle)
        {
            var a = needleTurn * MathF.Tau;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            needle.PositionCount = 2;
            needle.SetPosition(0, new Vector3(dir * (radius * 0.74f), 0));
            needle.SetPosition(1, new Vector3(dir * (radius + 20), 0));
            drawnNeedle = needleTurn;
        }
    }

    // the share of the circle from the top clockwise
    private void Circle(LineDrawer line, float share)
    {
        var n = (int)MathF.Ceiling(Segments * share);
        line.PositionCount = n == 0 ? 0 : n + 1;
        for (var i = 0; i <= n && n > 0; i++)
        {
            var a = MathF.Tau * share * i / n;
            line.SetPosition(i, new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0));
        }
    }
}
