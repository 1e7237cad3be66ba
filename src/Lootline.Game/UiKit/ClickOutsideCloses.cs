using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;

namespace Lootline.Game.UiKit;

/// <summary>
/// Hides a small pop-up panel when the player presses anywhere outside it (a mouse press or a touch), except
/// on the control that opens it, which toggles the panel by itself.
/// </summary>
public sealed class ClickOutsideCloses : Component
{
    /// <summary>The control that opens and closes the panel.</summary>
    public SceneObject? opener;

    protected override void Update(float deltaTime)
    {
        if (!Owner.ActiveInHierarchy) return;
        var input = Input;
        Vector2? at = null;
        if (input.GetMouseButtonDown(MouseButton.Left)) at = input.MousePosition;
        else if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) at = input.GetTouch(0).Position;
        if (at is not { } screen) return;
        var world = World.View.ScreenToWorld(screen);
        if (Owner.WorldBounds.Contains(world)) return;
        if (opener != null && opener.WorldBounds.Contains(world)) return;
        Owner.SetActive(false);
    }
}
