using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Rules.Items;

namespace Lootline.Game.Crafting;

/// <summary>
/// The trade-up screen: a card per owned item that matches, the counters "SELECT n/10" and "ITEMS: n", the craft
/// button that warms from grey to red as the selection fills, and the result panel with keep and sell.
/// </summary>
/// <remarks>
/// A craft, in order: ten cards must be selected and the collection must have an item of a higher rarity; the
/// result is drawn on a copy of the catalogue entry (so nothing drawn for it reaches the catalogue); in one step
/// the ten entries leave the inventory and the result joins it, and the save is written at once, so a game killed
/// at any moment has either the ten items or the result in its save. The result panel then shows it: keep only
/// closes the screen, sell takes the result back out and pays its price, and closing the screen keeps it.
/// </remarks>
public sealed class CraftingSkinView : Component
{
    public static readonly Color32 CraftButtonIdle = new(41, 41, 41, 255);

    public CraftingManager? craftingManager;
    public Label? selectedTxt, totalItems;
    /// <summary>The object that holds the cards.</summary>
    public SceneObject? container;
    public CraftedView? craftedView;
    public Image? craftBtn;
    /// <summary>The result waiting for keep or sell; null otherwise.</summary>
    public WeaponScript? craftedItem;
    public DialogView? dialogView;
    /// <summary>The screen's own object (shown and hidden); the component's object when not set.</summary>
    public SceneObject? screen;
    /// <summary>The label texts of the counters (the language's "SELECT " and "ITEMS: ").</summary>
    public LanguageManager? languageManager;

    private SceneObject Screen => screen ?? Owner;

    public CraftingManager? getManager() => craftingManager;

    /// <summary>Creates one card per item that may be traded in.</summary>
    public void load()
    {
        if (craftingManager?.getCardTemplate() is not { } template || container == null) return;
        var player = craftingManager.getPlayer();
        // First positions of each text, found in one pass.
        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        if (player != null)
            for (var i = 0; i < player.inventory.Count; i++) firstIndex.TryAdd(player.inventory[i], i);
        var records = craftingManager.getAllowedItems();
        var entries = craftingManager.allowedEntries;
        for (var i = 0; i < records.Count; i++)
        {
            var card = World.Instantiate(template, container);
            card.SetActive(true);
            var text = i < entries.Count ? entries[i] : records[i].ToStr();
            var item = card.RequireComponent<CraftableItem>();
            item.load(firstIndex.GetValueOrDefault(text, -1), records[i]);
            item.referenceWeapon = text;
        }
        if (craftBtn != null) craftBtn.Color = CraftButtonIdle;
    }

    /// <summary>Shows the screen with fresh counters.</summary>
    public void show()
    {
        Screen.SetActive(true);
        Screen.SetAsLastSibling();
        updateView();
    }

    /// <summary>The counters and the craft button's colour for the current selection.</summary>
    public void updateView()
    {
        if (craftingManager == null) return;
        var n = craftingManager.getSelectedItems().Count;
        var lang = (languageManager ??= WorldOrNull?.Find("LanguageManager")?.GetComponent<LanguageManager>())?.Actual();
        if (selectedTxt != null) selectedTxt.Text = (lang?.GetMessage(TradeUpKeys.Select) ?? "SELECT ") + n + "/10";
        if (totalItems != null) totalItems.Text = (lang?.GetMessage(TradeUpKeys.Items) ?? "ITEMS: ") + craftingManager.getAllowedItems().Count;
        if (craftBtn != null) craftBtn.Color = CraftButtonColor(n);
    }

    /// <summary>The craft button from grey (41, 41, 41) with nothing selected to red (207, 43, 60) with ten.</summary>
    public static Color32 CraftButtonColor(int selectedCount)
    {
        var c = selectedCount * 0.1f;
        return new Color32((byte)(41 + (int)(c * 166)), (byte)(41 + (int)(c * 2)), (byte)(41 + (int)(c * 19)), 255);
    }

    /// <summary>The craft button: trades the ten selected items for one of a higher rarity.</summary>
    public void Craft()
    {
        var manager = craftingManager;
        var player = manager?.getPlayer();
        if (manager == null || player == null || craftedItem != null) return;
        var selected = manager.getSelectedItems();
        if (selected.Count < CraftingManager.ItemsPerTradeUp)
        {
            CraftingManager.Log("Don't have 10 items selected.");
            return;
        }
        var id = manager.GetRandomWeapon(manager.GetCurrentRarity(), manager.getCollectionFromId(manager.GetCurrentCollection()));
        if (id == -1) return;
        if (!player.State.Inventory.OwnsAll(selected))
        {
            CraftingManager.Log("Trade-up refused: a selected item is no longer in the inventory.");
            return;
        }
        CraftingManager.Log("Weapon: " + id);
        var weapons = World.Find(WeaponScript.GameManagerName)?.GetComponent<WeaponManager>();
        if (weapons?.GetWeapon(id)?.GetComponent<WeaponScript>() is not { } template) return;
        // copied at once: whoever hears of the trade-up may look another item up in the shared template
        var result = CopyOf(template, weapons);
        // One step in the rules: the ten go, the result (with its own draws) comes; the save is written at once
        // and the artisans board hears of it.
        if (player.State.CompleteTradeUp(selected, id, manager.GetCurrentCollection(), Foundation.EngineRandom.For(World.Services.Random)) is not { } owned)
            return;
        result.collectionId = owned.CollectionId;
        result.isStattrack = owned.IsStattrack;
        result.weaponPrice = owned.Price;
        craftedItem = result;
        crafted = owned;
        craftedView?.Show(result, World.Find("LanguageManager")?.GetComponent<LanguageManager>());
    }

    // The result on show as the rules hold it.
    private OwnedItem? crafted;

    /// <summary>The result panel's sell button: the result leaves the inventory again and its price is paid.</summary>
    public void Sell()
    {
        if (craftedItem == null || craftingManager?.getPlayer() is not { } player) return;
        var result = crafted ?? OwnedItem.Create(craftedItem.isStattrack, craftedItem.weaponId, craftedItem.weaponPrice, craftedItem.collectionId);
        player.State.SellNewest(result);
        craftedView?.Hide();
        close();
        player.State.Settle(result);
    }

    /// <summary>The result panel's keep button: the result is already in the inventory; the screen closes.</summary>
    public void Back()
    {
        if (craftedItem == null) return;
        var result = crafted;
        var player = craftingManager?.getPlayer();
        craftedView?.Hide();
        close();
        // the cloud copy hears of it from the rules, as for a kept or sold drop
        if (result != null) player?.State.Settle(result);
    }

    /// <summary>Empties and hides the screen; after a trade-up the inventory page shows the result.</summary>
    public void close()
    {
        craftingManager?.allowedItems.Clear();
        craftingManager?.allowedEntries.Clear();
        craftingManager?.selectedItems.Clear();
        if (container != null)
            foreach (var child in container.Children.ToArray())
                if (child.Name != container.Name) World.Destroy(child);
        if (craftedItem != null)
        {
            craftedView?.Hide();
            World.FindObjectOfType<InterfaceScript>()?.LoadInventory(InterfaceScript.AllOrder);
            craftedItem = null;
            crafted = null;
        }
        Screen.SetActive(false);
    }

    /// <summary>Whether the screen is open.</summary>
    public bool IsOpen => Screen.ActiveSelf;

    // A record of its own, filled from the catalogue template: a stattrack flag or price drawn for it stays here.
    private WeaponScript CopyOf(WeaponScript t, WeaponManager weapons) => new()
    {
        weaponName = t.weaponName,
        weapon = t.weapon,
        weaponId = t.weaponId,
        weaponSkin = t.weaponSkin,
        skin = t.skin,
        weaponInspect = t.weaponInspect,
        rarity = t.rarity,
        weaponPrice = t.weaponPrice,
        weaponFloat = t.weaponFloat,
        weaponManager = weapons,
        random = World.Services.Random,
    };
}
