using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Items;

/// <summary>One statistic's bar on the inspect panel: its fill shows <see cref="value"/> out of <see cref="max"/>.</summary>
public sealed class StatBar : Component
{
    public Image? fill;
    /// <summary>The value at which the bar is full (the statistic's range on the panel).</summary>
    public float max = 100;
    public float value { get; private set; }

    public void Set(float v)
    {
        value = v;
        if (fill != null) fill.FillAmount = max > 0 ? Math.Clamp(v / max, 0f, 1f) : 0f;
    }
}
