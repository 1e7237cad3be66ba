using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Game.Crafting;
using Lootline.Game.Interface;
using Lootline.Game.Items;

namespace Lootline.Game.Interface;

/// <summary>
/// The small menu beside a touched inventory item. Each frame: it goes when its item has gone; a pressed
/// control named "vender" asks to sell the item, "inspect" opens the inspect panel, "craft" the trade-up screen,
/// and the popover closes keeping the item for the sale; otherwise a touch or click outside any item closes it.
/// </summary>
public sealed class PopoverScript : Component
{
    public const string SellAction = "vender";
    public const string InspectAction = "inspect";
    public const string CraftAction = "craft";
    /// <summary>Locks or unlocks the item against selling; L does the same while the popover is open.</summary>
    public const string LockAction = "lock";

    /// <summary>The phase of touch 0 that closes the popover.</summary>
    public TouchPhase touchPhase = TouchPhase.Ended;
    /// <summary>The item display the popover belongs to.</summary>
    public SceneObject? weapon;

    protected override void Update(float deltaTime)
    {
        if (weapon == null || weapon.IsDestroyed)
        {
            World.Destroy(Owner);
        }
        var ui = World.Find("Interface")?.GetComponent<InterfaceScript>();
        if (ui != null && Input.GetKeyDown(Key.L) && !Input.KeyConsumed(Key.L))
        {
            Input.ConsumeKey(Key.L);
            ui.ToggleLockOfPopover();
            return;
        }
        var selected = World.Selection.Current;
        if (selected != null)
        {
            // a greyed-out action does nothing, and the popover stays
            if (selected.GetComponent<Engine.Widgets.Selectable>() is { IsInteractable: false }) return;
            var item = weapon?.GetComponent<WeaponScript>();
            switch (selected.Name.ToLowerInvariant())
            {
                case SellAction:
                    if (ui == null) return;
                    ui.SellItem();
                    break;
                case LockAction:
                    if (ui == null) return;
                    // the popover stays open: its labels show the new state
                    ui.ToggleLockOfPopover();
                    World.Selection.Set(null);
                    return;
                case InspectAction:
                    if (item != null) ui?.InspectItem(item);
                    break;
                case CraftAction:
                    if (World.FindObjectOfType<ITradeUps>() is not { } crafting) return;
                    if (item != null) crafting.load(item);
                    break;
                default:
                    return;
            }
            var p = selected.LocalPosition;
            ui?.closePopover(new System.Numerics.Vector2(p.X, p.Y), 0);
            return;
        }
        if (ui == null) return;
        var input = Input;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == touchPhase) ui.closePopover(input.GetTouch(0).Position, 1);
        if (input.GetMouseButtonDown(MouseButton.Left)) ui.closePopover(input.MousePosition, 1);
    }
}
