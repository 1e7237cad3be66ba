using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;
using Lootline.Rules.Items;

namespace Lootline.Game.Crafting;

/// <summary>
/// The trade-up screen: a card per owned item that matches (made while it is in view; the selection is kept as
/// positions in the manager's list), the counters "SELECT n/10" and "ITEMS: n", the craft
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
    /// <summary>The main interface, whose inventory shows the crafted item once the screen closes.</summary>
    public InterfaceScript? ui;
    /// <summary>The catalogue the crafted item is looked up in.</summary>
    public WeaponManager? weapons;

    private SceneObject Screen => screen ?? Owner;

    public CraftingManager? getManager() => craftingManager;

    /// <summary>The scrolling list over <see cref="container"/>: only the cards in view exist.</summary>
    public ScrollView? scroll;

    public const int Columns = TradeUpScreen.CardColumns;
    public static readonly Vector2 CardSpacing = new(10, 10);
    public const float Padding = 10;

    // The cards that exist now, by their entry's position in the manager's allowed entries.
    private readonly Dictionary<int, SceneObject> cards = [];
    // The first inventory position of each allowed text, found when the first card needs it.
    private Dictionary<string, int>? firstIndex;
    private float lastScroll = float.NaN;

    /// <summary>The cards that exist now, by their entry's position in the manager's allowed entries.</summary>
    public IReadOnlyDictionary<int, SceneObject> Cards => cards;

    private int Rows => ((craftingManager?.allowedEntries.Count ?? 0) + Columns - 1) / Columns;

    /// <summary>
    /// Lays out a card per item that may be traded in, from the top: the list is as tall as all of them, and the
    /// cards of the rows in view (and one more above and below) are made.
    /// </summary>
    public void load()
    {
        if (craftingManager?.getCardTemplate() == null || container == null) return;
        ClearCards();
        var rows = Rows;
        var size = TradeUpScreen.CardSize;
        container.Size = new Vector2(container.Size.X, 2 * Padding + rows * size.Y + Math.Max(0, rows - 1) * CardSpacing.Y);
        scroll?.ScrollTo(0);
        Refresh();
        if (craftBtn != null) craftBtn.Color = CraftButtonIdle;
    }

    /// <summary>The centre of the card at a position of the allowed entries, in the container's space.</summary>
    public static Vector2 CardCentre(int slot)
    {
        var size = TradeUpScreen.CardSize;
        var col = slot % Columns;
        var row = slot / Columns;
        var rowWidth = Columns * size.X + (Columns - 1) * CardSpacing.X;
        return new Vector2(-rowWidth / 2 + col * (size.X + CardSpacing.X) + size.X / 2,
            -Padding - row * (size.Y + CardSpacing.Y) - size.Y / 2);
    }

    protected override void Update(float deltaTime)
    {
        if (scroll != null && scroll.Position != lastScroll) Refresh();
    }

    /// <summary>Makes the cards of the rows in view and removes the others.</summary>
    public void Refresh()
    {
        if (craftingManager?.getCardTemplate() is not { } template || container == null) return;
        var entries = craftingManager.allowedEntries;
        int from = 0, to = entries.Count;
        if (scroll != null)
        {
            var p = scroll.Position;
            lastScroll = p;
            var rowHeight = TradeUpScreen.CardSize.Y + CardSpacing.Y;
            var first = Math.Max(0, (int)MathF.Floor((p - Padding) / rowHeight) - 1);
            var last = Math.Min(Rows - 1, (int)MathF.Floor((p + scroll.Owner.Size.Y - Padding) / rowHeight) + 1);
            from = first * Columns;
            to = Math.Min(entries.Count, (last + 1) * Columns);
        }
        List<int>? gone = null;
        foreach (var slot in cards.Keys)
            if (slot < from || slot >= to) (gone ??= []).Add(slot);
        if (gone != null)
            foreach (var slot in gone)
            {
                World.Destroy(cards[slot]);
                cards.Remove(slot);
            }
        for (var i = from; i < to; i++)
            if (!cards.ContainsKey(i)) cards[i] = MakeCard(template, i);
    }

    private SceneObject MakeCard(SceneObject template, int slot)
    {
        var manager = craftingManager!;
        var card = World.Instantiate(template, container);
        card.SetActive(true);
        card.LocalPosition = new Vector3(CardCentre(slot), 0);
        var item = card.RequireComponent<CraftableItem>();
        item.craftView = this;
        item.load(FirstIndexOf(slot), manager.allowedItems[slot]);
        item.referenceWeapon = manager.allowedEntries[slot];
        item.slot = slot;
        item.ShowSelected(manager.IsSelected(slot));
        return card;
    }

    // The first inventory position of the entry's text (equal texts all match, so the first one is allowed too).
    private int FirstIndexOf(int slot)
    {
        var manager = craftingManager!;
        if (firstIndex == null)
        {
            firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < manager.allowedEntries.Count; i++) firstIndex.TryAdd(manager.allowedEntries[i], manager.allowedPositions[i]);
        }
        return firstIndex.GetValueOrDefault(manager.allowedEntries[slot], -1);
    }

    private void ClearCards()
    {
        foreach (var card in cards.Values) World.Destroy(card);
        cards.Clear();
        firstIndex = null;
        lastScroll = float.NaN;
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
        craftingManager?.ClearLists();
        if (container != null) ClearCards();
        if (craftedItem != null)
        {
            craftedView?.Hide();
            ui?.LoadInventory(InterfaceScript.AllOrder);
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
