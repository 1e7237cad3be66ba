using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Rules.Statistics;

/// <summary>What the history holds of the openings of a period and case: openings per case, drops per rarity, gold paid and value received.</summary>
public sealed class DropSummary
{
    public long[] DropsByRarity { get; } = new long[Rarity.Count];

    public Dictionary<int, long> OpeningsByCase { get; } = [];

    /// <summary>Gold paid for the openings.</summary>
    public double Paid { get; set; }

    /// <summary>The prices of what the openings dropped.</summary>
    public double ValueReceived { get; set; }

    public long Openings => OpeningsByCase.Values.Sum();

    public long RareDrops
    {
        get
        {
            long n = 0;
            for (var r = Luck.FirstRareRarity; r < Rarity.Count; r++) n += DropsByRarity[r];
            return n;
        }
    }

    /// <summary>Profit (positive) or loss of the openings: value received less gold paid.</summary>
    public double Profit => ValueReceived - Paid;

    /// <summary>
    /// The drops of each rarity the shown odds expect for these openings: per case, its openings times the chance of
    /// the rarity. A case <paramref name="oddsOf"/> does not know (no longer in the game) expects nothing.
    /// </summary>
    public double[] Expected(Func<int, CaseOdds?> oddsOf)
    {
        var expected = new double[Rarity.Count];
        foreach (var (id, count) in OpeningsByCase)
        {
            if (oddsOf(id) is not { } odds) continue;
            for (var r = 0; r < Rarity.Count; r++) expected[r] += count * odds.RarityPercent(r) / 100;
        }
        return expected;
    }

    /// <summary>The luck percentile of the rare drops (see <see cref="Luck"/>); null without openings of known cases.</summary>
    public double? LuckPercentile(Func<int, CaseOdds?> oddsOf)
    {
        var groups = new List<(long, double)>();
        foreach (var (id, count) in OpeningsByCase)
            if (oddsOf(id) is { } odds) groups.Add((count, Luck.RareChance(odds)));
        return Luck.Percentile(groups, Math.Min(RareDrops, groups.Sum(g => g.Item1)));
    }
}
