using Lootline.Rules.Randomness;

namespace Lootline.Rules.Items;

/// <summary>
/// What a new item draws when it first appears: its stattrack flag (51 chances in 1000; never for knives and
/// stickers, never cleared) and then its price from the catalogue price. Owned items keep what they drew.
/// </summary>
public static class NewItemRoll
{
    /// <summary>Draws below or at this value out of 1000 make an item stattrack.</summary>
    public const int StattrackBelowOrAt = 50;

    /// <summary>The stattrack roll: draws only for an item that may be stattrack; a flag already set stays.</summary>
    public static bool RollStattrack(bool current, int rarity, bool isSticker, IRandomSource random)
    {
        if (rarity == Rarity.Knife || isSticker) return current;
        return random.Range(0, 1000) <= StattrackBelowOrAt || current;
    }

    /// <summary>
    /// The price of a new item from <paramref name="price"/>: knives and stickers keep it (and are never
    /// stattrack), a stattrack item multiplies it by the factor, a plain one gets a drawn surcharge and 15% off.
    /// Applies again on every call: give it the catalogue price.
    /// </summary>
    public static (float Price, bool IsStattrack) Price(float price, float factor, int rarity, bool isSticker, bool isStattrack, IRandomSource random)
    {
        if (rarity == Rarity.Knife || isSticker) return (price, false);
        if (isStattrack) return (price * factor, true);
        var r = random.Range(0.05f * factor, 0.25f * factor);
        return ((price + r * factor) * 0.85f, false);
    }

    /// <summary>Both draws for a catalogue entry: the flag, then the price.</summary>
    public static (float Price, bool IsStattrack) Roll(CatalogueItem item, IRandomSource random)
    {
        var stattrack = RollStattrack(false, item.Rarity, item.IsSticker, random);
        return Price(item.Price, item.PriceFactor, item.Rarity, item.IsSticker, stattrack, random);
    }
}
