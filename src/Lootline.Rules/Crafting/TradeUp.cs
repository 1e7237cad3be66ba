using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Crafting;

/// <summary>
/// The rules of a trade-up: ten owned items of one rarity from one collection become one item of the next rarity
/// of that collection, or of the one after when the collection has none of the next. Red items and knives cannot be
/// traded up, and only the items of the allowed collections can. An item belongs to the first allowed collection
/// (in the browser's order) that lists its id; its stored collection id is not consulted.
/// </summary>
public sealed class TradeUp
{
    public const int ItemsPerTradeUp = 10;

    private readonly Dictionary<int, int> collectionOfId = [];
    private readonly Dictionary<int, CaseCollection> byId = [];

    public TradeUp(IEnumerable<CaseCollection> collections, IEnumerable<int> allowedCollections)
    {
        var allowed = new HashSet<int>(allowedCollections);
        foreach (var c in collections)
        {
            byId.TryAdd(c.Id, c);
            if (!allowed.Contains(c.Id)) continue;
            foreach (var id in c.Drops.AllItems()) collectionOfId.TryAdd(id, c.Id);
        }
    }

    /// <summary>The id of the first allowed collection that lists the item, or −1.</summary>
    public int CollectionOf(int weaponId) => collectionOfId.TryGetValue(weaponId, out var c) ? c : -1;

    /// <summary>The first collection with the id, or null.</summary>
    public CaseCollection? Collection(int id) => byId.GetValueOrDefault(id);

    /// <summary>Whether an item of this rarity and id can start a trade-up.</summary>
    public bool CanTradeUp(int rarity, int weaponId) => rarity <= Rarity.Pink && CollectionOf(weaponId) != -1;

    /// <summary>Whether an owned item may go into the trade-up of <paramref name="collectionId"/> and <paramref name="rarity"/>.</summary>
    public bool Matches(int itemRarity, int weaponId, int rarity, int collectionId) =>
        itemRarity == rarity && CollectionOf(weaponId) == collectionId;

    /// <summary>
    /// The result's id: a uniform item of the next rarity, else of the one after, else −1 (no draw then).
    /// <paramref name="listOf"/> gives a rarity's ids (an empty array outside gray to knife).
    /// </summary>
    public static int DrawResult(int baseRarity, Func<int, int[]> listOf, IRandomSource random)
    {
        var candidates = listOf(baseRarity + 1);
        if (candidates.Length == 0) candidates = listOf(baseRarity + 2);
        if (candidates.Length == 0) return -1;
        return candidates[random.Range(0, candidates.Length)];
    }

    public static int DrawResult(int baseRarity, DropTable drops, IRandomSource random) => DrawResult(baseRarity, drops.ItemsOf, random);

    /// <summary>The result item: what a new item of that catalogue entry draws, from the trade-up's collection.</summary>
    public static OwnedItem? MakeResult(int resultId, int collectionId, IItemCatalogue catalogue, IRandomSource random)
    {
        if (catalogue.Find(resultId) is not { } item) return null;
        var (price, stattrack) = NewItemRoll.Roll(item, random);
        return OwnedItem.Create(stattrack, resultId, price, collectionId);
    }
}
