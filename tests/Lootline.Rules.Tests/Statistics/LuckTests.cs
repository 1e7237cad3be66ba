using Lootline.Rules.Cases;
using Lootline.Rules.Statistics;
using Xunit;

namespace Lootline.Rules.Tests.Statistics;

/// <summary>The luck percentile: the chance of fewer rare drops among players who made the same openings, exactly.</summary>
public class LuckTests
{
    // (openings per case as "count@chance" pairs, rare drops, the percentile worked out by hand)
    public static readonly TheoryData<string, long, double> HandComputed = new()
    {
        // 10 openings at 10%: P(0) + P(1) = 0.9^10 + 10 * 0.1 * 0.9^9
        { "10@0.1", 2, 100 * (0.3486784401 + 0.3874204890) },
        // no rare drop: nobody had fewer
        { "10@0.1", 0, 0 },
        // every opening rare: everyone else had fewer
        { "3@0.5", 3, 100 * (1 - 0.125) },
        // two cases of equal odds are one binomial of 2 openings: P(0) = 1/4
        { "1@0.5 1@0.5", 1, 25 },
        // different odds add up: P(0) = 0.5 * 0.9; P(<2) = 1 - 0.5 * 0.1
        { "1@0.5 1@0.1", 1, 45 },
        { "1@0.5 1@0.1", 2, 95 },
        // a case with no rare item adds openings but no chance
        { "5@0 1@0.5", 1, 50 },
    };

    [Theory]
    [MemberData(nameof(HandComputed))]
    public void Matches_the_hand_computed_binomial(string openings, long rare, double expected)
    {
        var groups = openings.Split(' ').Select(g => g.Split('@')).Select(p => (long.Parse(p[0]), double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, Luck.Percentile(groups, rare)!.Value, 9);
    }

    [Fact]
    public void No_openings_have_no_percentile() => Assert.Null(Luck.Percentile([], 0));

    [Fact]
    public void A_million_openings_neither_underflow_nor_lose_mass()
    {
        // a direct product of 0.975^1000000 is 0 in a double: the walk from the likeliest value must not be
        var d = CountDistribution.Binomial(1_000_000, 0.025);
        Assert.Equal(1.0, d.Probabilities.Sum(), 9);
        // the median of a binomial lies at its mean here; the two halves around it are nearly even
        Assert.InRange(Luck.Percentile([(1_000_000, 0.025)], 25_000)!.Value, 48, 50);
        Assert.InRange(Luck.Percentile([(1_000_000, 0.025), (400_000, 0.04)], 41_000)!.Value, 48, 50);
        Assert.Equal(100, Luck.Percentile([(1_000_000, 0.025)], 30_000)!.Value, 6);
    }

    [Fact]
    public void The_rare_chance_counts_pink_red_and_knife_by_the_shown_odds()
    {
        // rates 900 gray, 60 pink, 30 red, 10 knife: the draw never reaches 1000, so the knife has 9 of 1000
        int[][] lists = [[1], [], [], [], [5], [6], [7]];
        var odds = CaseOdds.Of(new DropTable(lists, [900, 0, 0, 0, 60, 30, 10]));
        Assert.Equal((60 + 30 + 9) / 1000.0, Luck.RareChance(odds), 12);
    }
}
