namespace Lootline.Game.Items;

/// <summary>The seven rarities of an item, from the commonest to knives.</summary>
public static class WeaponRarity
{
    public const int GRAY = 0;
    public const int CYAN = 1;
    public const int BLUE = 2;
    public const int PURPLE = 3;
    public const int PINK = 4;
    /// <summary>The highest weapon rarity; its drops count as arcanes.</summary>
    public const int RED = 5;
    /// <summary>Knives: never stattrack.</summary>
    public const int KNIFE = 6;
}
