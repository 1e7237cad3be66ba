using System.Globalization;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Inventory;
using Lootline.Game.Items;
using Lootline.Game.Localization;

namespace Lootline.Game.Interface;

/// <summary>
/// Selling from the interface: one item from its popover, or everything from the sell-all button. Both flows
/// share one pending sale: the player asks, sees the price, and confirms or cancels.
/// </summary>
/// <remarks>
/// A pending sale remembers what it is for: the one item text, or the entries counted when the total was
/// shown. The confirmation removes exactly those entries and pays for exactly what it removed, so an item
/// that arrives in between stays unpaid in the inventory, and nothing is paid for an item already gone.
/// </remarks>
public sealed partial class InterfaceScript
{
    /// <summary>The single-item sell panel's price and name labels.</summary>
    public Label? sellItemPriceTxt, sellItemNameTxt;

    /// <summary>The item text of a pending single-item sale; null when none.</summary>
    public string? pendingSellEntry { get; private set; }

    /// <summary>The entries a pending sell-all counted; null when none.</summary>
    public IReadOnlyList<string>? pendingSellAll => sellAllEntries;

    private List<string>? sellAllEntries;

    /// <summary>Sell all leaves out items of pink rarity and above while this is on (it is at the start).</summary>
    public bool sellKeepRare = true;

    /// <summary>The sell page's count line, the line of items that stay, and the keep-rare choice's check mark.</summary>
    public Label? sellCountTxt, sellKeptTxt;
    public SceneObject? sellKeepRareMark;
    public Engine.Widgets.Button? sellAllConfirmButton;

    /// <summary>What the sell page offers now (null when it is not open).</summary>
    public Lootline.Rules.Items.SellAllPlan? sellAllPlan { get; private set; }

    /// <summary>Whether the item text is locked against selling.</summary>
    public bool IsLocked(string entry) => player?.State.Inventory.Locks.IsLocked(entry) == true;

    /// <summary>Locks or unlocks an owned item (every item of its text); the grid's marks follow, the save soon after.</summary>
    public void ToggleLock(string entry)
    {
        if (player == null) return;
        player.State.Inventory.Locks.Toggle(entry, player.inventory);
        player.SaveSoon();
        Grid?.UpdateMarks();
    }

    /// <summary>Asks to sell the touched item: its price is shown on the sell panel until the player confirms.</summary>
    public void SellItem()
    {
        if (currentWeaponTouched?.GetComponent<WeaponScript>() is not { } item || !invLoaded || sellConfirm) return;
        // The text as stored: a price written by another device or version may read the same but print differently.
        var entry = Grid?.EntryOf(currentWeaponTouched) ?? item.ToStr();
        if (IsLocked(entry)) return;
        sellConfirm = true;
        sellPrice = item.weaponPrice;
        pendingSellEntry = entry;
        if (sellItemPriceTxt != null) sellItemPriceTxt.Text = item.weaponPrice.ToString("0.00", CultureInfo.CurrentCulture) + Currency();
        if (sellItemNameTxt != null) sellItemNameTxt.Text = ItemTemplate.DisplayName(WeaponScript.LocalName(item.weaponName, langMgr ?? WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>())).Replace("<br>", " ", StringComparison.Ordinal);
        if (sellInterface is { ActiveSelf: false }) sellInterface.SetActive(true);
    }

    /// <summary>Confirms the pending single-item sale: the entry leaves the inventory and its price is paid.</summary>
    public void SellConfirmItem()
    {
        if (!sellConfirm || pendingSellEntry is not { } entry || player == null) return;
        var before = player.inventory.Count;
        RemoveItemFromInventory(entry);
        if (player.inventory.Count < before)
        {
            player.IncreaseGold(sellPrice);
            player.State.ReportSold([entry], sellPrice);
        }
        sellPrice = 0;
        sellConfirm = false;
        pendingSellEntry = null;
        player.SaveSoon();
        SetPage(InventoryPage);
        currentWeaponTouched = null;
    }

    /// <summary>Shows or hides the sell panel; a pending sale is cancelled and the touched item forgotten.</summary>
    public void SellInterface()
    {
        CancelSale();
        currentWeaponTouched = null;
        sellInterface?.SetActive(!sellInterface.ActiveSelf);
    }

    /// <summary>The sell-all button: the first press shows the total on the sell page, the confirmation sells.</summary>
    public void InventorySellAll()
    {
        if (player == null || player.inventory.Count == 0) return;
        if (sellConfirm && sellAllEntries is { } counted)
        {
            if (counted.Count == 0) return;
            var paid = RemoveCounted(counted);
            player.IncreaseGold(paid);
            player.State.ReportSold(counted, (float)paid);
            CancelSale();
            player.SaveSoon();
            SetPage(InventoryPage);
        }
        else if (invLoaded && !sellConfirm)
        {
            sellConfirm = true;
            PlanSellAll();
            SetPage(SellPage);
        }
    }

    /// <summary>The keep-rare choice on the sell page (K): turns it over and counts again what would be sold.</summary>
    public void ToggleSellKeepRare()
    {
        sellKeepRare = !sellKeepRare;
        if (sellConfirm && sellAllEntries != null) PlanSellAll();
    }

    // Counts what sell all would sell now: the grid's items (damaged entries are kept aside, unsold) but the
    // locked ones and, with the keep-rare choice, those of pink rarity and above.
    private void PlanSellAll()
    {
        var plan = Lootline.Rules.Items.SellAllPlan.For(Grid?.Shown ?? [], player!.State.Inventory.Locks, player.State.Catalogue, sellKeepRare);
        sellAllPlan = plan;
        sellAllEntries = [.. plan.Sold];
        sellPrice = (float)plan.Total;
        var lang = Lang();
        if (sellTxt != null) sellTxt.Text = Lootline.Rules.Players.GoldFormat.Balance(plan.Total) + Currency();
        if (sellCountTxt != null)
            sellCountTxt.Text = (lang.GetMessage(InventoryKeys.SellAllCount) ?? "{count}")
                .Replace("{count}", plan.Count.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
        if (sellKeptTxt != null)
            sellKeptTxt.Text = plan.Kept == 0 ? "" : (lang.GetMessage(InventoryKeys.SellAllKept) ?? "{count}")
                .Replace("{count}", plan.Kept.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
        sellKeepRareMark?.SetActive(sellKeepRare);
        if (sellAllConfirmButton != null) sellAllConfirmButton.Interactable = plan.Count > 0;
    }

    /// <summary>Leaves the sell page without selling.</summary>
    public void CloseSellAll()
    {
        SetPage(InventoryPage);
        CancelSale();
    }

    /// <summary>Drops a pending sell-all (the sell page was left some other way than its buttons).</summary>
    public void CancelSellAll()
    {
        if (sellAllEntries != null) CancelSale();
    }

    private void CancelSale()
    {
        sellConfirm = false;
        sellPrice = 0;
        pendingSellEntry = null;
        sellAllEntries = null;
        sellAllPlan = null;
    }

    // Removes the first equal entry for each counted text (one pass) and returns the prices of those removed,
    // added in the order they were counted, so a full removal pays the total that was shown.
    private double RemoveCounted(List<string> counted)
    {
        var wanted = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in counted) wanted[e] = wanted.GetValueOrDefault(e) + 1;
        var kept = new List<string>(Math.Max(0, player!.inventory.Count - counted.Count));
        var removed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in player.inventory)
        {
            if (wanted.TryGetValue(entry, out var n) && n > 0)
            {
                wanted[entry] = n - 1;
                removed[entry] = removed.GetValueOrDefault(entry) + 1;
            }
            else kept.Add(entry);
        }
        player.inventory = kept;
        var paid = 0d;
        foreach (var e in counted)
        {
            if (!removed.TryGetValue(e, out var n) || n == 0) continue;
            removed[e] = n - 1;
            paid += ItemString.Parse(e).Price;
        }
        return paid;
    }

    private string Currency() => Lang().GetMessage(MessageKeys.Currency) ?? "";
}
