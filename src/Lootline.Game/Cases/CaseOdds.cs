using Lootline.Game.Items;

namespace Lootline.Game.Cases;

/// <summary>
/// The odds a collection's strip entries are drawn with, counted from the roll's own rule
/// (<see cref="CollectionScript.RarityForDraw"/>) over every one of the 1000 draws: a rarity whose list is
/// empty passes its share on to the next one, and the draw never reaches 1000.
/// </summary>
public sealed class CaseOdds
{
    /// <summary>Draws (out of 1000) that give each rarity, GRAY to KNIFE.</summary>
    public int[] DrawsByRarity { get; } = new int[WeaponRarity.KNIFE + 1];

    /// <summary>Draws that choose no rarity (the rates sum to less than the draws).</summary>
    public int DrawsWithoutItem { get; private set; }

    private readonly int[] listLengths = new int[WeaponRarity.KNIFE + 1];

    public const int Draws = 1000;

    public static CaseOdds Of(CollectionScript collection)
    {
        var odds = new CaseOdds();
        for (var a = 0; a < Draws; a++)
        {
            var r = collection.RarityForDraw(a);
            if (r < 0) odds.DrawsWithoutItem++;
            else odds.DrawsByRarity[r]++;
        }
        var w = collection.weapons;
        int[][] lists = [w.gray, w.cyan, w.blue, w.purple, w.pink, w.red, w.knife];
        for (var r = 0; r < lists.Length; r++) odds.listLengths[r] = lists[r].Length;
        return odds;
    }

    /// <summary>The chance of an entry being of the rarity, in percent.</summary>
    public double RarityPercent(int rarity) =>
        rarity is >= 0 and <= WeaponRarity.KNIFE ? DrawsByRarity[rarity] * 100.0 / Draws : 0;

    /// <summary>The chance of an entry being one given item of the rarity, in percent (the items of a rarity are equally likely).</summary>
    public double ItemPercent(int rarity) =>
        rarity is >= 0 and <= WeaponRarity.KNIFE && listLengths[rarity] > 0 ? RarityPercent(rarity) / listLengths[rarity] : 0;

    /// <summary>A chance as the page shows it: two decimals and a percent sign.</summary>
    public static string Format(double percent, IFormatProvider culture) => percent.ToString("0.00", culture) + "%";
}
