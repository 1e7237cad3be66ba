using Lootline.Rules.Items;

namespace Lootline.Rules.Cases;

/// <summary>
/// The odds a collection's strip entries are drawn with, counted from the roll's own rule
/// (<see cref="DropTable.RarityForDraw"/>) over every one of the 1000 draws: a rarity whose list is empty passes
/// its share on to the next one, and the draw never reaches 1000.
/// </summary>
public sealed class CaseOdds
{
    public const int Draws = DropTable.Draws;

    private readonly int[] listLengths = new int[Rarity.Count];

    /// <summary>Draws (out of 1000) that give each rarity, gray to knife.</summary>
    public int[] DrawsByRarity { get; } = new int[Rarity.Count];

    /// <summary>Draws that choose no rarity (the rates sum to less than the draws).</summary>
    public int DrawsWithoutItem { get; private set; }

    public static CaseOdds Of(DropTable table)
    {
        var odds = new CaseOdds();
        for (var a = 0; a < Draws; a++)
        {
            var r = table.RarityForDraw(a);
            if (r < 0) odds.DrawsWithoutItem++;
            else odds.DrawsByRarity[r]++;
        }
        for (var r = 0; r < Rarity.Count; r++) odds.listLengths[r] = table.ItemsOf(r).Length;
        return odds;
    }

    /// <summary>The chance of an entry being of the rarity, in percent.</summary>
    public double RarityPercent(int rarity) => Rarity.IsValid(rarity) ? DrawsByRarity[rarity] * 100.0 / Draws : 0;

    /// <summary>The chance of an entry being one given item of the rarity, in percent (the items of a rarity are equally likely).</summary>
    public double ItemPercent(int rarity) =>
        Rarity.IsValid(rarity) && listLengths[rarity] > 0 ? RarityPercent(rarity) / listLengths[rarity] : 0;

    /// <summary>The smallest chance shown as a figure; a smaller one that can still happen reads "&lt; 0.01%".</summary>
    public const double SmallestShownPercent = 0.01;

    /// <summary>
    /// A chance as the case page shows it: two decimals and a percent sign; a chance above zero but under 0.01%
    /// reads "&lt; 0.01%", never "0.00%" (which would say it cannot happen).
    /// </summary>
    public static string Format(double percent, IFormatProvider culture) =>
        percent > 0 && percent < SmallestShownPercent
            ? "< " + SmallestShownPercent.ToString("0.00", culture) + "%"
            : percent.ToString("0.00", culture) + "%";
}
