using System.Numerics;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>
/// A vertical scroll view on a viewport object. The viewport clips its subtree (it carries a <see cref="Mask"/>).
/// <see cref="Content"/> is a child with its pivot on its top edge; its local y is the scroll amount
/// (0 at the top, growing as the player scrolls down), kept between 0 and the content's overflow.
/// The wheel and a drag on the viewport scroll it.
/// </summary>
public sealed class ScrollView : Component
{
    public SceneObject? Content;

    /// <summary>Local units scrolled per wheel notch.</summary>
    public float WheelStep = 90f;

    public float Overflow => Content == null ? 0 : MathF.Max(0, Content.Size.Y * MathF.Abs(Content.LocalScale.Y) - Owner.Size.Y);

    public float Position => Content?.LocalPosition.Y - TopY ?? 0;

    protected internal override void Awake()
    {
        if (Owner.GetComponent<Mask>() == null) Owner.AddComponent<Mask>();
        World.RegisterScroll(this);
    }

    protected internal override void OnDestroy() => World.UnregisterScroll(this);

    /// <summary>The viewport's top edge in its local space, where the content's top sits at scroll 0.</summary>
    private float TopY => Owner.Size.Y * (1 - Owner.Pivot.Y);

    public void ScrollBy(float amount) => ScrollTo(Position + amount);

    public void ScrollTo(float position)
    {
        if (Content == null) return;
        var p = Math.Clamp(position, 0, Overflow);
        Content.LocalPosition = new Vector3(Content.LocalPosition.X, TopY + p, Content.LocalPosition.Z);
    }

    /// <summary>Keeps the content within range (after its size changed).</summary>
    internal void Clamp()
    {
        if (Content == null) return;
        var p = Content.LocalPosition.Y - TopY;
        if (p < 0 || p > Overflow) ScrollTo(p);
    }
}
