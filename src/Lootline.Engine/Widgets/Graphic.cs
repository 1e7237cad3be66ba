using Lootline.Engine.Media;
using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>Something drawn in an object's rectangle, with a colour and a flag for whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color32 Color = Color32.White;

    /// <summary>Whether pointer presses on this graphic reach controls under it (false lets them pass through).</summary>
    public bool RaycastTarget = true;

    /// <summary>The effective opacity: the colour's alpha times every <see cref="CanvasGroup"/> above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A / 255f;
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }

    /// <summary>Sets only the alpha of <see cref="Color"/> (0..1).</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color.WithAlpha((byte)Math.Clamp(MathF.Round(value * 255f), 0, 255));
    }
}
