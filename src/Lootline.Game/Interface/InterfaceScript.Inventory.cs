using System.Numerics;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Crafting;
using Lootline.Game.Inventory;
using Lootline.Game.Items;

namespace Lootline.Game.Interface;

/// <summary>
/// The inventory page of the interface: the grid of owned items in one of two orders, the turning of items
/// that left the catalogue into gold, and the item popover (sell, inspect, craft).
/// </summary>
/// <remarks>
/// Loading the page, in order: the stored order wins over the one asked for; the old grid goes; every entry
/// is read once: an id the catalogue no longer has is paid out (its price and 5 experience) and leaves the
/// inventory, a damaged text is logged and kept untouched, every other entry joins the grid in the chosen
/// order. The grid then shows the rows in view (<see cref="InventoryGrid"/>); totals and counts come from
/// the inventory list, not from the displays.
/// </remarks>
public sealed partial class InterfaceScript
{
    public const string AllOrder = "all";
    public const string StattrackOrder = "stattrack";
    public const string PopoverCopyName = "popover-menu(Clone)";
    public const float PopoverScale = 1.1f;

    /// <summary>The grid on <see cref="inventoryParent"/> that makes the displays of the rows in view.</summary>
    public InventoryGrid? inventoryGrid;
    /// <summary>The inspect panel's manager on "GameManager" (found when missing).</summary>
    public WeaponInfoManager? weaponInfoManager;
    /// <summary>The trade-up screen's manager (found when missing).</summary>
    public ITradeUps? craftingManager;

    private InventoryGrid? Grid => inventoryGrid ??= inventoryParent?.GetComponent<InventoryGrid>();

    /// <summary>Rebuilds the inventory grid ("all", "stattrack", "newest", "rarity", "price" or "name"; a stored <see cref="invType"/> wins).</summary>
    public void LoadInventory(string type)
    {
        var t = invType ?? type;
        ClearInventory();
        var shown = new List<string>();
        if (Lootline.Rules.Items.InventoryOrder.IsKnown(t) && player != null)
        {
            var deferred = new List<string>();
            var paidOut = false;
            // The walk runs over the entries as they were at the start: paying out a missing item replaces the list.
            foreach (var entry in player.inventory.ToArray())
            {
                if (!ItemString.TryParse(entry, out var fields))
                {
                    Debug.LogWarning($"Inventory: the entry \"{entry}\" is not an item text; it is kept and not shown.");
                    continue;
                }
                if (WeaponManager()?.Knows(fields.WeaponId) != true)
                {
                    player.IncreaseExp(5);
                    player.IncreaseGold(fields.Price);
                    RemoveItemFromInventory(entry);
                    paidOut = true;
                    continue;
                }
                if (t == StattrackOrder && !fields.IsStattrack) deferred.Add(entry);
                else shown.Add(entry);
            }
            shown.AddRange(deferred);
            if (t is not (AllOrder or StattrackOrder))
                shown = Lootline.Rules.Items.InventoryOrder.Sort(shown, t, player.State.Catalogue);
            if (paidOut) player.SaveSoon();
        }
        Grid?.Show(shown);
        invLoaded = true;
    }

    /// <summary>Removes every item display, when a grid is loaded.</summary>
    public void ClearInventory()
    {
        if (!invLoaded) return;
        DismissPopover();
        if (Grid != null) Grid.Clear();
        else if (inventoryParent != null)
            foreach (var child in inventoryParent.Children.ToArray()) World.Destroy(child);
        invLoaded = false;
    }

    /// <summary>
    /// The order controls: 1 stattrack first, 2 newest, 3 rarity, 4 price, 5 name, anything else all. The choice
    /// stays for later visits.
    /// </summary>
    public void Filter(int filter)
    {
        var orders = Lootline.Rules.Items.InventoryOrder.Orders;
        invType = filter >= 1 && filter < orders.Count ? orders[filter] : AllOrder;
        LoadInventory(invType);
    }

    /// <summary>Removes the first entry equal to <paramref name="itemId"/>; later equal entries stay.</summary>
    public void RemoveItemFromInventory(string itemId)
    {
        if (player == null) return;
        var list = new List<string>(player.inventory.Count);
        var removed = false;
        foreach (var entry in player.inventory)
        {
            if (!removed && entry == itemId) { removed = true; continue; }
            list.Add(entry);
        }
        player.inventory = list;
    }

    /// <summary>A click or finished touch at a reference-screen point: opens the popover of the item under it, or closes the open one.</summary>
    public void touchWeapon(Vector2 position)
    {
        var world = World.View.ScreenToWorld(position);
        touchPosWorld = new Vector3(world, 0);
        var hit = World.Physics.OverlapPoint(world)?.Owner;
        if (hit == null || hit.Tag != ItemTemplate.Tag || World.Selection.Current != null) return;
        if (hit == currentWeaponTouched || hit == touchedWeapon) return;
        if (!invLoaded || actualyPage != InventoryPage || sellConfirm || ModalOpen()) return;
        if (popoverObj is { IsDestroyed: false })
        {
            // This touch only closes the open popover; its item is forgotten too, so it can be touched again.
            DismissPopover();
            return;
        }
        if (hit.GetComponent<WeaponScript>() is not { } item || popoverMenu == null || page[InventoryPage] is not { } inventoryPanel) return;
        currentWeaponTouched = hit;
        touchedWeapon = hit;
        var popover = World.Instantiate(popoverMenu, inventoryPanel, new Vector3(world, 0), resetRotation: true);
        popover.LocalScale = new Vector3(PopoverScale, PopoverScale, 1);
        KeepInside(popover, inventoryPanel);
        popover.RequireComponent<PopoverScript>().weapon = hit;
        popoverObj = popover;
        item.ShowPrice();
        // Actions the item cannot take are greyed out: a sticker has nothing to inspect, a red item or a knife no trade-up.
        SetActionEnabled(popover, PopoverScript.InspectAction, weaponInfoManager?.get(item) != null);
        SetActionEnabled(popover, PopoverScript.CraftAction, craftingManager?.CanTradeUp(item) == true);
        ShowLockState(popover, Grid?.EntryOf(hit));
    }

    /// <summary>The popover's lock action (or L): locks or unlocks its item; the popover shows the new state.</summary>
    public void ToggleLockOfPopover()
    {
        if (popoverObj is not { IsDestroyed: false } popover || sellConfirm) return;
        var display = popover.GetComponent<PopoverScript>()?.weapon;
        if (Grid?.EntryOf(display) is not { } entry) return;
        ToggleLock(entry);
        ShowLockState(popover, entry);
    }

    // A locked item cannot be sold: its sell action is greyed, and the lock action offers to unlock it.
    private void ShowLockState(SceneObject popover, string? entry)
    {
        var locked = entry != null && IsLocked(entry);
        SetActionEnabled(popover, PopoverScript.SellAction, !locked);
        if (popover.FindChild(PopoverScript.LockAction)?.GetComponentInChildren<Engine.Widgets.Label>() is { } label)
            label.Text = Lang().GetMessage(locked ? InventoryKeys.Unlock : InventoryKeys.Lock) ?? "";
    }

    private static void SetActionEnabled(SceneObject popover, string action, bool enabled)
    {
        if (popover.FindChild(action)?.GetComponent<Engine.Widgets.Button>() is { } button) button.Interactable = enabled;
    }

    /// <summary>
    /// Closes the open popover unless the point is on an item. Type 1 also forgets the touched item; type 0 keeps
    /// it for the sale the popover has just asked for.
    /// </summary>
    public void closePopover(Vector2 position, int type)
    {
        var world = World.View.ScreenToWorld(position);
        touchPosWorld = new Vector3(world, 0);
        if (World.Physics.OverlapPoint(world) != null) return;
        if (popoverObj is not { IsDestroyed: false })
        {
            var found = World.Find(PopoverCopyName);
            if (found == null) return;
            popoverObj = found;
            currentWeaponTouched = null;
            touchedWeapon = null;
        }
        else
        {
            if (type == 1) currentWeaponTouched = null;
            touchedWeapon = null;
        }
        World.Destroy(popoverObj);
        popoverObj = null;
    }

    /// <summary>Closes the popover without a touch (Escape, a scroll of the grid) and forgets its item.</summary>
    public void DismissPopover()
    {
        if (popoverObj is not { IsDestroyed: false }) return;
        World.Destroy(popoverObj);
        popoverObj = null;
        touchedWeapon = null;
        if (!sellConfirm) currentWeaponTouched = null;
    }

    /// <summary>The popover's inspect action: the inspect panel for the item.</summary>
    public void InspectItem(WeaponScript item)
    {
        weaponInfoManager?.send(item);
    }

    /// <summary>
    /// Whether a panel over the whole screen (the trade-up screen, the inspect panel, the message dialog, terms,
    /// about, patch notes) covers the inventory: the item hit areas under it do not count as touched.
    /// </summary>
    public bool ModalOpen()
    {
        if (craftingManager is { IsOpen: true }) return true;
        if (weaponInfoManager?.inspectBg is { ActiveInHierarchy: true }) return true;
        if (dialog != null && dialog.IsShowing()) return true;
        foreach (var panel in escapePanels)
            if (panel is { ActiveInHierarchy: true } && panel.Size.X >= Engine.Scene.View.ReferenceWidth) return true;
        return false;
    }


    private WeaponManager? WeaponManager() =>
        World.Find(WeaponScript.GameManagerName)?.GetComponent<Items.WeaponManager>();

    // The popover opens below and to the right of the touch, like a context menu, so the touch point is not on one
    // of its actions; near the right or bottom edge of the page it opens to the other side.
    private static void KeepInside(SceneObject popover, SceneObject panel)
    {
        const float gap = 6;
        var half = popover.Size * PopoverScale / 2;
        var limit = panel.Size / 2 - new Vector2(4, 4);
        var p = popover.LocalPosition;
        var x = p.X + gap + half.X <= limit.X - half.X ? p.X + gap + half.X : p.X - gap - half.X;
        var y = p.Y - gap - half.Y >= -limit.Y + half.Y ? p.Y - gap - half.Y : p.Y + gap + half.Y;
        var centre = Vector2.Clamp(new Vector2(x, y), -limit + half, limit - half);
        popover.LocalPosition = new Vector3(centre, 0);
    }
}
