using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Rules.Upgrades;

/// <summary>An item the upgrader offers as a target: a catalogue item, with the first case that holds it.</summary>
public sealed record UpgradeTarget(CatalogueItem Item, int CollectionId)
{
    /// <summary>What the target is worth, and the price it enters the inventory with: its catalogue price.</summary>
    public float Price => Item.Price;

    /// <summary>The item a won upgrade gives: never stattrack (the player wins what the list shows).</summary>
    public OwnedItem ToOwned() => OwnedItem.Create(false, Item.Id, Item.Price, CollectionId);

    /// <summary>
    /// Every item some case holds, once, with the first case that holds it, cheapest first (equal prices by id).
    /// Items of no finite, positive price are left out.
    /// </summary>
    public static IReadOnlyList<UpgradeTarget> From(IEnumerable<CaseCollection> collections, IItemCatalogue catalogue)
    {
        var seen = new HashSet<int>();
        var targets = new List<UpgradeTarget>();
        foreach (var c in collections)
            foreach (var id in c.Drops.AllItems())
                if (seen.Add(id) && catalogue.Find(id) is { } item && float.IsFinite(item.Price) && item.Price > 0)
                    targets.Add(new UpgradeTarget(item, c.Id));
        targets.Sort((a, b) => a.Price != b.Price ? a.Price.CompareTo(b.Price) : a.Item.Id.CompareTo(b.Item.Id));
        return targets;
    }
}
