namespace Lootline.Rules.Items;

/// <summary>The seven rarities of an item, from the commonest to knives (the values the save and the content use).</summary>
public static class Rarity
{
    public const int Gray = 0;
    public const int Cyan = 1;
    public const int Blue = 2;
    public const int Purple = 3;
    public const int Pink = 4;
    /// <summary>The highest weapon rarity; its drops count as arcanes.</summary>
    public const int Red = 5;
    /// <summary>Knives: never stattrack.</summary>
    public const int Knife = 6;

    public const int Count = 7;

    public static bool IsValid(int rarity) => rarity is >= Gray and <= Knife;
}
