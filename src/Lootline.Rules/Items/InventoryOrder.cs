using System.Globalization;

namespace Lootline.Rules.Items;

/// <summary>
/// The orders the inventory can be shown in. "all" is the order the items came in (oldest first) and
/// "stattrack" puts stattrack items first; the others sort by newest, by rarity (highest first), by price
/// (dearest first) or by name (A to Z in the player's language). Equal items keep the newest first.
/// </summary>
public static class InventoryOrder
{
    public const string All = "all";
    public const string Stattrack = "stattrack";
    public const string Newest = "newest";
    public const string Rarity = "rarity";
    public const string Price = "price";
    public const string Name = "name";

    /// <summary>The orders in the order their controls stand.</summary>
    public static IReadOnlyList<string> Orders { get; } = [All, Stattrack, Newest, Rarity, Price, Name];

    public static bool IsKnown(string? order) => order != null && Orders.Contains(order);

    /// <summary>
    /// The readable, known item texts of <paramref name="texts"/> (which are oldest first) in
    /// <paramref name="order"/>; an unknown order gives nothing.
    /// </summary>
    public static List<string> Sort(IReadOnlyList<string> texts, string order, IItemCatalogue catalogue, CultureInfo? culture = null)
    {
        // read in place, and each id looked up once: a collector's inventory is read whole at every showing
        var items = new List<(string Text, int At, bool Stattrack, float Price, CatalogueItem Known)>(texts.Count);
        var known = new Dictionary<int, CatalogueItem?>();
        for (var i = 0; i < texts.Count; i++)
        {
            if (!OwnedItem.TryReadFields(texts[i], out var f)) continue;
            if (!known.TryGetValue(f.WeaponId, out var entry)) known[f.WeaponId] = entry = catalogue.Find(f.WeaponId);
            if (entry != null) items.Add((texts[i], i, f.IsStattrack, f.Price, entry));
        }
        var compare = (culture ?? CultureInfo.CurrentCulture).CompareInfo;
        IEnumerable<(string Text, int At, bool Stattrack, float Price, CatalogueItem Known)> sorted = order switch
        {
            All => items,
            Stattrack => items.Where(x => x.Stattrack).Concat(items.Where(x => !x.Stattrack)),
            Newest => items.OrderByDescending(x => x.At),
            Rarity => items.OrderByDescending(x => x.Known.Rarity).ThenByDescending(x => x.At),
            Price => items.OrderByDescending(x => x.Price).ThenByDescending(x => x.At),
            Name => items.OrderBy(x => x.Known.Name, Comparer<string>.Create((a, b) => compare.Compare(a, b, CompareOptions.IgnoreCase)))
                .ThenByDescending(x => x.At),
            _ => [],
        };
        return [.. sorted.Select(x => x.Text)];
    }

    /// <summary>The total price of the readable item texts, summed in 64 bits.</summary>
    public static double TotalValue(IEnumerable<string> texts)
    {
        var total = 0d;
        foreach (var t in texts)
            if (OwnedItem.TryReadFields(t, out var item)) total += item.Price;
        return total;
    }
}
