using Lootline.Rules.Items;

namespace Lootline.Game.Items;

/// <summary>The seven rarities of an item, from the commonest to knives (the rules' <see cref="Rarity"/> values).</summary>
public static class WeaponRarity
{
    public const int GRAY = Rarity.Gray;
    public const int CYAN = Rarity.Cyan;
    public const int BLUE = Rarity.Blue;
    public const int PURPLE = Rarity.Purple;
    public const int PINK = Rarity.Pink;
    /// <summary>The highest weapon rarity; its drops count as arcanes.</summary>
    public const int RED = Rarity.Red;
    /// <summary>Knives: never stattrack.</summary>
    public const int KNIFE = Rarity.Knife;
}
