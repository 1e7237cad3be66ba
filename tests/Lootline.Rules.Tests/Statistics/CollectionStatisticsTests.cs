/*
 * Checks the figures behind the statistics: how complete a collection is, what drops a number of
 * openings should have brought, and where a period begins. Each test builds its input by hand and
 * compares it with a result that can be worked out on paper. The expected drops combine two
 * sources, the openings counted per case in a `DropSummary` and the odds that a lookup returns for
 * each case id.
 */
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Statistics;
using Xunit;

namespace Lootline.Rules.Tests.Statistics;

public class CollectionStatisticsTests
{
    // (collection ids, ids ever had, complete, percent shown)
    public static readonly TheoryData<int[], int[], bool, int> Completions = new()
    {
        { [1, 2, 3], [1, 2, 3], true, 100 },
        { [1, 2, 3], [3, 1, 2, 9], true, 100 },   // items of other collections do not count
        { [1, 2, 3], [1, 2], false, 66 },          // rounded down
        { [1, 1, 2], [1, 2], true, 100 },          // an id listed twice is one item
        { [], [], false, 0 },                      // nothing to collect is never complete
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void A_collection_is_complete_when_every_item_was_had_once(int[] items, int[] had, bool complete, int percent)
    {
        var c = CollectionCompletion.Of(items, new HashSet<int>(had));
        Assert.Equal(complete, c.IsComplete);
        Assert.Equal(percent, c.Percent);
    }

    [Fact]
    public void One_missing_item_of_two_hundred_never_shows_as_a_hundred_percent()
    {
        // 199 of 200 is 99.5 percent. Rounding to the nearest number would show 100 for an
        // incomplete collection, so the share has to be cut down to 99.
        var c = CollectionCompletion.Of(Enumerable.Range(1, 200), new HashSet<int>(Enumerable.Range(1, 199)));
        Assert.False(c.IsComplete);
        Assert.Equal(99, c.Percent);
    }

    [Fact]
    public void Expected_drops_add_each_cases_openings_times_its_odds()
    {
        int[][] lists = [[1], [2], [], [], [5], [], []];
        // Rates add up to inclusive upper bounds for a draw from 0 to 999. Here gray takes 0 to
        // 799, which is 800 draws, cyan 800 to 899 and pink 900 to 999.
        var a = CaseOdds.Of(new DropTable(lists, [799, 100, 0, 0, 100, 0, 0]));   // gray 800, cyan 100, pink 100
        var b = CaseOdds.Of(new DropTable(lists, [499, 0, 0, 0, 500, 0, 0]));     // gray 500, pink 500 (the draw stops at 999)
        var summary = new DropSummary { Paid = 100, ValueReceived = 80 };
        summary.OpeningsByCase[1] = 10;
        summary.OpeningsByCase[2] = 4;
        summary.OpeningsByCase[3] = 6; // a case no longer in the game expects nothing
        // The sums are gray 8 + 2 = 10, cyan 1 and pink 1 + 2 = 3. Together that is 14, the
        // openings of the two known cases; the null odds of case 3 add nothing.
        var expected = summary.Expected(id => id switch { 1 => a, 2 => b, _ => null });
        Assert.Equal(10 * 0.8 + 4 * 0.5, expected[Rarity.Gray], 9);
        Assert.Equal(10 * 0.1, expected[Rarity.Cyan], 9);
        Assert.Equal(10 * 0.1 + 4 * 0.5, expected[Rarity.Pink], 9);
        Assert.Equal(-20, summary.Profit, 9);
    }

    [Theory]
    [InlineData(StatisticsPeriod.Today, 0)]
    [InlineData(StatisticsPeriod.SevenDays, -6)]
    public void A_period_starts_on_its_first_local_day(StatisticsPeriod period, int offset)
    {
        // The last and the first minute of a day must give the same day number. Seven days include
        // today, so that period starts six days back and not seven.
        var today = HistoryDays.Of(new DateTime(2026, 12, 31, 23, 59, 0, DateTimeKind.Local));
        Assert.Equal(today, HistoryDays.Of(new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(today + offset, HistoryDays.FirstDay(period, today));
    }
}
