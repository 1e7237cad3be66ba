using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Cases;
using Lootline.Game.Items;
using Lootline.Rules.Crafting;
using Lootline.Game.Content;

namespace Lootline.Game.Crafting;

/// <summary>
/// The rules of a trade-up: ten owned items of one rarity from one collection become one item of the next
/// rarity of that collection (or the one after, when the collection has none of the next). Holds the items that
/// may be traded in and the selection; <see cref="CraftingSkinView"/> is the screen.
/// </summary>
public sealed class CraftingManager : Component
{
    public const int ItemsPerTradeUp = TradeUp.ItemsPerTradeUp;

    public CraftingSkinView? view;
    /// <summary>The collections whose items may be traded up.</summary>
    public List<int> allowedCollections = [];
    /// <summary>The browser whose collection records are used (found when missing).</summary>
    public CollectionManager? collectionManager;
    public Player.Player? player;
    /// <summary>The selectable card, copied once per item on the screen.</summary>
    public SceneObject? cardTemplate;
    /// <summary>The item texts of the selected cards (one per selected card: equal texts appear as often as selected).</summary>
    public List<string> selectedItems = [];
    /// <summary>The owned items that may be selected, one per inventory entry, in inventory order (read from <see cref="allowedEntries"/> when asked for).</summary>
    public readonly TradeInRecords allowedItems;
    /// <summary>The inventory texts of <see cref="allowedItems"/>, as stored (a text written elsewhere may differ from a fresh <c>ToStr</c>).</summary>
    public readonly List<string> allowedEntries = [];
    /// <summary>The inventory position of each of <see cref="allowedEntries"/>.</summary>
    public readonly List<int> allowedPositions = [];
    /// <summary>The selected entries, by their position in <see cref="allowedEntries"/> (kept while their cards are out of view).</summary>
    public readonly HashSet<int> selectedSlots = [];
    public int currentCollection = -1;
    public int currentRarity = -1;

    /// <summary>The collection records when the screen has no browser (the content's own list).</summary>
    public IReadOnlyList<CollectionData> fallbackCollections = [];

    public CraftingManager() => allowedItems = new TradeInRecords(allowedEntries, Catalogue);

    private WeaponManager? catalogue;
    private WeaponManager? Catalogue() => catalogue ??= WorldOrNull?.Find(WeaponScript.GameManagerName)?.GetComponent<WeaponManager>();

    private IReadOnlyList<CollectionData> Collections =>
        collectionManager is { collections.Count: > 0 } m ? m.collections : fallbackCollections;

    /// <summary>Opens the trade-up screen for the target item, unless it is red, a knife, or of no allowed collection.</summary>
    public void load(WeaponScript target)
    {
        var rules = Rules();
        currentCollection = rules.CollectionOf(target.weaponId);
        currentRarity = target.rarity;
        if (currentCollection == -1 || currentRarity > WeaponRarity.PINK) return;
        ClearLists();
        var manager = Catalogue();
        if (player == null || manager == null) return;
        var inventory = player.State.Inventory;
        for (var i = 0; i < inventory.Count; i++)
        {
            // A damaged entry or one whose item left the catalogue cannot be traded in.
            if (!inventory.TryFieldsAt(i, out var owned) || manager.RarityOf(owned.WeaponId) is not { } rarity) continue;
            if (!rules.Matches(rarity, owned.WeaponId, currentRarity, currentCollection)) continue;
            allowedEntries.Add(inventory.Texts[i]);
            allowedPositions.Add(i);
        }
        view?.load();
        view?.show();
    }

    /// <summary>The trade-up rules over this screen's collections and allowed collections, as they stand now.</summary>
    public TradeUp Rules() => new(Collections.Select(c => c.ToCaseCollection()), allowedCollections);

    /// <summary>Whether the item can start a trade-up: of an allowed collection and below red.</summary>
    public bool CanTradeUp(WeaponScript item) => Rules().CanTradeUp(item.rarity, item.weaponId);

    /// <summary>The id of the first allowed collection (in the browser's order) that lists the item, or −1.</summary>
    public int getCollectionFromSkin(WeaponScript weaponScript) => Rules().CollectionOf(weaponScript.weaponId);

    /// <summary>The first collection record with the id, or null.</summary>
    public CollectionData? getCollectionFromId(int id)
    {
        foreach (var c in Collections)
            if (c.id == id) return c;
        return null;
    }

    /// <summary>A random id of the next rarity of the collection, else of the one after, else −1.</summary>
    public int GetRandomWeapon(int baseRarity, CollectionData? data)
    {
        if (data == null) return -1;
        return TradeUp.DrawResult(baseRarity, data.weapons.getTypeOf, Foundation.EngineRandom.For(Services.Random));
    }

    /// <summary>Forgets the items that may be traded in and the selection.</summary>
    public void ClearLists()
    {
        allowedEntries.Clear();
        allowedPositions.Clear();
        selectedItems.Clear();
        selectedSlots.Clear();
    }

    /// <summary>Whether the entry at this position of <see cref="allowedEntries"/> is selected.</summary>
    public bool IsSelected(int slot) => selectedSlots.Contains(slot);

    /// <summary>
    /// A tap on the entry at this position of <see cref="allowedEntries"/>: deselects it, or selects it unless ten
    /// are selected already. Returns whether it is selected afterwards.
    /// </summary>
    public bool Toggle(int slot)
    {
        if ((uint)slot >= (uint)allowedEntries.Count) return false;
        var text = allowedEntries[slot];
        if (selectedSlots.Remove(slot))
        {
            removeItem(text);
            if (selectedItems.Count >= ItemsPerTradeUp - 1) Log(text);
            return false;
        }
        if (selectedItems.Count >= ItemsPerTradeUp) return false;
        selectedSlots.Add(slot);
        insertItem(text);
        return true;
    }

    public void insertItem(string item) => selectedItems.Add(item);

    public void removeItem(string item) => selectedItems.Remove(item);

    public List<string> getSelectedItems() => selectedItems;

    public TradeInRecords getAllowedItems() => allowedItems;

    public Player.Player? getPlayer() => player;

    public int GetCurrentCollection() => currentCollection;

    public int GetCurrentRarity() => currentRarity;

    public SceneObject? getCardTemplate() => cardTemplate;

    /// <summary>Writes a line to the game's log.</summary>
    internal static void Log(string line) => Debug.Log(line);
}
