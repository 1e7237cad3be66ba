namespace Lootline.Rules.Items;

/// <summary>
/// What "sell all" would sell: every owned item that is not locked, and, when <c>keepRare</c> is on, none of
/// rarity <see cref="Rarity.Pink"/> or above. Texts that cannot be read or whose item the catalogue no longer
/// has are never sold here. <see cref="Total"/> is summed in 64 bits (a float running sum of many prices drifts).
/// </summary>
public sealed record SellAllPlan(IReadOnlyList<string> Sold, double Total, int Kept)
{
    /// <summary>The first rarity that the "keep rare items" choice leaves out of a sell-all.</summary>
    public const int RareFrom = Rarity.Pink;

    public int Count => Sold.Count;

    /// <summary>The plan for these texts, in their order.</summary>
    public static SellAllPlan For(IEnumerable<string> texts, ItemLocks locks, IItemCatalogue catalogue, bool keepRare)
    {
        var lockedLeft = new Dictionary<string, int>(StringComparer.Ordinal);
        var catalogued = new Dictionary<int, CatalogueItem?>();
        var sold = new List<string>();
        var total = 0d;
        var kept = 0;
        foreach (var text in texts)
        {
            if (!OwnedItem.TryReadFields(text, out var item)) continue;
            if (!catalogued.TryGetValue(item.WeaponId, out var entry)) catalogued[item.WeaponId] = entry = catalogue.Find(item.WeaponId);
            if (entry is not { } known) continue;
            var locked = lockedLeft.TryGetValue(text, out var left) ? left : locks.CountOf(text);
            if (locked > 0)
            {
                lockedLeft[text] = locked - 1;
                kept++;
                continue;
            }
            lockedLeft[text] = 0;
            if (keepRare && known.Rarity >= RareFrom)
            {
                kept++;
                continue;
            }
            sold.Add(text);
            total += item.Price;
        }
        return new SellAllPlan(sold, total, kept);
    }
}
