using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Cases;

/// <summary>
/// The celebration of a rare drop on the result panel: a flash and a widening ring of light in the rarity's
/// colour, for <see cref="Duration"/> seconds. It lies in front of the panel while it plays, so a click on it
/// ends it at once (and presses nothing under it).
/// </summary>
public sealed class RareDropBurst : Component
{
    public const float Duration = 0.8f;

    public Image? flash;
    public Image? ring;
    public SceneObject? ringObject;
    /// <summary>A filled disc of light behind the ring, widening with it.</summary>
    public Image? glow;
    public SceneObject? glowObject;
    public Vector2 ringStart = new(120, 120);
    public Vector2 ringEnd = new(760, 760);

    private float elapsed;
    private Color32 color;

    public bool IsPlaying => Owner.ActiveSelf;

    public void Play(Color32 rarityColor)
    {
        color = rarityColor;
        elapsed = 0;
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
        Apply(0);
    }

    public void Stop() => Owner.SetActive(false);

    protected override void Update(float deltaTime)
    {
        elapsed += deltaTime;
        var t = elapsed / Duration;
        if (t >= 1)
        {
            Stop();
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        // eases out: quick at first, settling as it fades
        var e = 1 - (1 - t) * (1 - t);
        if (flash != null) flash.Color = color.WithAlpha((byte)(170 * (1 - t) * (1 - t)));
        if (glowObject != null && glow != null)
        {
            var size = Vector2.Lerp(ringStart * 0.8f, ringEnd * 0.7f, e);
            glowObject.Size = size;
            glow.CornerRadius = size.X / 2;
            glow.Color = color.WithAlpha((byte)(120 * (1 - t)));
        }
        if (ringObject != null && ring != null)
        {
            var size = Vector2.Lerp(ringStart, ringEnd, e);
            ringObject.Size = size;
            ring.CornerRadius = size.X / 2;
            ring.OutlineWidth = 18 * (1 - t) + 2;
            ring.OutlineColor = color.WithAlpha((byte)(230 * (1 - t)));
        }
    }
}
