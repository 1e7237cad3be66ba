namespace Lootline.Rules.Items;

/// <summary>One entry of the item catalogue as plain data: what an item is before anyone owns it.</summary>
/// <param name="Kind">Weapon kind; "sticker" (any letter case) marks a sticker.</param>
/// <param name="Price">Catalogue price in gold, the base of every item price.</param>
/// <param name="PriceFactor">Multiplies a stattrack price and scales a plain item's surcharge.</param>
public sealed record CatalogueItem(int Id, string Name, string Kind, string Skin, int Rarity, float Price, float PriceFactor)
{
    public bool IsSticker => string.Equals(Kind, "sticker", StringComparison.OrdinalIgnoreCase);

    public bool IsKnife => Rarity == Items.Rarity.Knife;
}
