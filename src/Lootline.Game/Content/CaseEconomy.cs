using Lootline.Game.Cases;
using Lootline.Game.Items;

namespace Lootline.Game.Content;

/// <summary>What a case opening is worth on average, for tuning case prices.</summary>
public static class CaseEconomy
{
    /// <summary>The chance, out of 1000, that a new weapon item is stattrack.</summary>
    public const int StattrackPerMille = 51;

    /// <summary>
    /// The expected gold value of one opening. The rarity of the drop follows the roll: a draw a in
    /// [0, 1000) picks the first rarity whose list is not empty and whose cumulative rate is at least a,
    /// then a uniform item of that list. Draws above every such threshold pick no id, and the roll then
    /// shows whatever item the catalogue looked up last; here they count as the collection's least
    /// valuable item, a cautious estimate. Ids missing from <paramref name="catalog"/> are an error.
    /// </summary>
    public static double ExpectedValue(CollectionData c, IReadOnlyList<WeaponData> catalog)
    {
        var lists = new[] { c.weapons.gray, c.weapons.cyan, c.weapons.blue, c.weapons.purple, c.weapons.pink, c.weapons.red, c.weapons.knife };
        var rates = new[] { c.weapons.rate.gray, c.weapons.rate.cyan, c.weapons.rate.blue, c.weapons.rate.purple, c.weapons.rate.pink, c.weapons.rate.red, c.weapons.rate.knife };
        var listValue = new double[lists.Length];
        var cheapest = double.PositiveInfinity;
        for (var r = 0; r < lists.Length; r++)
        {
            if (lists[r].Length == 0) continue;
            var sum = 0.0;
            foreach (var id in lists[r])
            {
                var v = ItemValue(Find(catalog, id, c));
                sum += v;
                cheapest = Math.Min(cheapest, v);
            }
            listValue[r] = sum / lists[r].Length;
        }
        if (double.IsPositiveInfinity(cheapest)) return 0;

        var total = 0.0;
        for (var a = 0; a < 1000; a++)
        {
            var value = cheapest;
            var threshold = 0;
            for (var r = 0; r < lists.Length; r++)
            {
                threshold += rates[r];
                if (lists[r].Length > 0 && a <= threshold)
                {
                    value = listValue[r];
                    break;
                }
            }
            total += value;
        }
        return total / 1000;
    }

    /// <summary>
    /// The expected price of a freshly dropped item: knives and stickers keep the catalogue price;
    /// a stattrack weapon is worth price × factor; a plain one (price + r × factor) × 0.85 with r
    /// uniform in [0.05, 0.25] × factor.
    /// </summary>
    public static double ItemValue(WeaponData w)
    {
        double price = w.weaponPrice, factor = w.weaponFloat;
        if (w.rarity == WeaponRarity.KNIFE || w.weapon.Equals("sticker", StringComparison.OrdinalIgnoreCase))
            return price;
        var stattrack = StattrackPerMille / 1000.0;
        var plain = (price + 0.15 * factor * factor) * 0.85;
        return stattrack * price * factor + (1 - stattrack) * plain;
    }

    private static WeaponData Find(IReadOnlyList<WeaponData> catalog, int id, CollectionData c)
    {
        foreach (var w in catalog)
            if (w.weaponId == id) return w;
        throw new ArgumentException($"{c}: item id {id} is not in the catalogue", nameof(catalog));
    }
}
