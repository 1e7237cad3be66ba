using Lootline.Engine.Media;
using Lootline.Rules.Items;

namespace Lootline.Game.Content;

/// <summary>One entry of the item catalogue: a weapon skin, a knife or a sticker.</summary>
public sealed class WeaponData
{
    /// <summary>Weapon kind, or "sticker" for stickers.</summary>
    public string weapon = "";
    /// <summary>Display name, e.g. "Halberd | Ember Tide".</summary>
    public string weaponName = "";
    public string skin = "";
    /// <summary>Catalogue id; look-ups take the first entry with the id.</summary>
    public int weaponId;
    /// <summary>The item picture (256x192).</summary>
    public Picture? weaponSkin;
    /// <summary>The large inspect picture (512x384).</summary>
    public Picture? weaponInspect;
    /// <summary>A <see cref="WeaponRarity"/> value.</summary>
    public int rarity;
    /// <summary>Catalogue price in gold, the base of every item price.</summary>
    public float weaponPrice;
    /// <summary>Price factor: multiplies a stattrack price and scales a plain item's surcharge.</summary>
    public float weaponFloat;

    /// <summary>The entry as the rules read it.</summary>
    public CatalogueItem ToCatalogueItem() => new(weaponId, weaponName, weapon, skin, rarity, weaponPrice, weaponFloat);

    public override string ToString() => $"{weaponId} {weaponName} (rarity {rarity}, {weaponPrice} gold)";
}
