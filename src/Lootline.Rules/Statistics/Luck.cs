using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Rules.Statistics;

/// <summary>
/// How lucky the player's rare drops (pink and above) were: the share of players who, opening the same cases as
/// often, would have had fewer rare drops, from the exact binomial distribution of each case's odds (cases of equal
/// odds are one binomial; different odds add up as independent counts). "Luckier than 83% of players".
/// </summary>
public static class Luck
{
    /// <summary>The first rarity that counts as a rare drop.</summary>
    public const int FirstRareRarity = Rarity.Pink;

    /// <summary>The chance that one opening of a case with these odds drops a rare item.</summary>
    public static double RareChance(CaseOdds odds)
    {
        var draws = 0;
        for (var r = FirstRareRarity; r < Rarity.Count; r++) draws += odds.DrawsByRarity[r];
        return (double)draws / CaseOdds.Draws;
    }

    /// <summary>
    /// The percentile (0 to 100) of <paramref name="rareDrops"/> among players who made the same openings: 100 times the
    /// chance of fewer rare drops. Null without openings. <paramref name="openings"/> are (count, rare chance) per case.
    /// </summary>
    public static double? Percentile(IEnumerable<(long Openings, double RareChance)> openings, long rareDrops)
    {
        var byChance = new Dictionary<double, long>();
        foreach (var (count, chance) in openings)
            if (count > 0) byChance[chance] = byChance.GetValueOrDefault(chance) + count;
        if (byChance.Count == 0) return null;
        CountDistribution? total = null;
        foreach (var (chance, count) in byChance.OrderBy(p => p.Key))
        {
            var one = CountDistribution.Binomial(count, chance);
            total = total == null ? one : total.Plus(one);
        }
        return Math.Clamp(100 * total!.Below(rareDrops), 0, 100);
    }
}
