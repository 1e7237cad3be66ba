using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Cases;

/// <summary>
/// A collection's item ids by rarity (gray first, knife last) and its drop rates, each a count out of 1000
/// draws. The lists are the collection's own arrays, not copies.
/// </summary>
public sealed class DropTable
{
    /// <summary>Draws run from 0 to 999.</summary>
    public const int Draws = 1000;

    private readonly int[][] lists;
    private readonly int[] rates;

    /// <param name="lists">Seven id lists, gray to knife.</param>
    /// <param name="rates">Seven rates, gray to knife.</param>
    public DropTable(int[][] lists, int[] rates)
    {
        if (lists.Length != Rarity.Count || rates.Length != Rarity.Count)
            throw new ArgumentException($"A drop table has {Rarity.Count} lists and {Rarity.Count} rates.");
        this.lists = lists;
        this.rates = rates;
    }

    /// <summary>The ids of one rarity (the list itself), or an empty array outside gray to knife.</summary>
    public int[] ItemsOf(int rarity) => Rarity.IsValid(rarity) ? lists[rarity] : [];

    /// <summary>The rate of one rarity; 0 outside gray to knife.</summary>
    public int GetDropRate(int rarity) => Rarity.IsValid(rarity) ? rates[rarity] : 0;

    /// <summary>The cumulative threshold: the rates of gray up to and including <paramref name="rarity"/>; 0 outside.</summary>
    public int GetTotalRate(int rarity)
    {
        if (!Rarity.IsValid(rarity)) return 0;
        var total = 0;
        for (var r = Rarity.Gray; r <= rarity; r++) total += rates[r];
        return total;
    }

    /// <summary>
    /// The rarity a draw in [0, 1000) gives: the first rarity whose list is not empty and whose cumulative
    /// threshold is at least the draw; −1 when the draw lies above all of them. A rarity with an empty list passes
    /// its share on to the next one.
    /// </summary>
    public int RarityForDraw(int draw)
    {
        for (var r = Rarity.Gray; r <= Rarity.Knife; r++)
            if (lists[r].Length > 0 && draw <= GetTotalRate(r)) return r;
        return -1;
    }

    /// <summary>The item of one rolled entry: a rarity by the rates, then a uniform id of its list; null when no rarity comes up.</summary>
    public int? DrawItemId(IRandomSource random)
    {
        var rarity = RarityForDraw(random.Range(0, Draws));
        if (rarity < 0) return null;
        var list = lists[rarity];
        return list[random.Range(0, list.Length)];
    }

    /// <summary>Every id, gray first, each list in its order.</summary>
    public IEnumerable<int> AllItems() => lists.SelectMany(l => l);
}
