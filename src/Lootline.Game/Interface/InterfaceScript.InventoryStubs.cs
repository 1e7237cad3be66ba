using System.Numerics;

namespace Lootline.Game.Interface;

// Stand-ins for the inventory and selling operations of the interface, so the page frame, its buttons
// and the per-frame dispatch are wired now. The inventory and selling code replaces this whole file
// with the real operations (same names).
public sealed partial class InterfaceScript
{
    /// <summary>Rebuilds the inventory grid ("all" or "stattrack"; a stored <see cref="invType"/> wins).</summary>
    public void LoadInventory(string type) => invLoaded = true;

    /// <summary>Handles a click or finished touch at a reference-screen point on an item.</summary>
    public void touchWeapon(Vector2 position)
    {
    }

    /// <summary>The order controls: 1 stattrack first, anything else all.</summary>
    public void Filter(int filter)
    {
        invType = filter == 1 ? "stattrack" : "all";
        LoadInventory(invType);
    }

    /// <summary>First call shows the total on the sell page; a second call while pending sells everything.</summary>
    public void InventorySellAll() => SetPage(SellPage);

    /// <summary>Leaves the sell page without selling.</summary>
    public void CloseSellAll()
    {
        sellConfirm = false;
        sellPrice = 0;
        SetPage(InventoryPage);
    }

    /// <summary>Confirms the pending single-item sale.</summary>
    public void SellConfirmItem() => SellInterface();

    /// <summary>Shows or hides the single-item sell panel, cancelling a pending sale.</summary>
    public void SellInterface()
    {
        if (sellInterface != null) sellInterface.SetActive(!sellInterface.ActiveSelf);
        sellConfirm = false;
        sellPrice = 0;
        currentWeaponTouched = null;
    }
}
