using System.Globalization;

namespace Lootline.Game.Items;

/// <summary>The language keys of the rarity names the player reads: "rarity_0" (gray) to "rarity_6" (knives).</summary>
public static class RarityNames
{
    public static string Key(int rarity) => "rarity_" + Math.Clamp(rarity, 0, 6).ToString(CultureInfo.InvariantCulture);
}
