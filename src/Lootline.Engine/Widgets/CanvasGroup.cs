using Lootline.Engine.Scene;

namespace Lootline.Engine.Widgets;

/// <summary>Fades and blocks a whole subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    /// <summary>When false, pointer presses pass through this subtree.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>When false, controls in this subtree ignore the pointer (they still block it).</summary>
    public bool Interactable = true;
}
