/*
 * Checks the odds shown to the player against counts from seeded draws made with the same
 * DrawItemId that a collection card offers. Simulate draws the entries of many strips and counts
 * them per item id, and AssertShownOddsMatchTheStrips compares those shares with CaseOdds for
 * rarities, single items and entries without an item. Other tests read the chances off the case
 * page through CaseHost and check the number format, so the calculation, the draw and the text are
 * held together.
 */
using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Rules.Cases;

namespace Lootline.Game.Tests.Cases;

/// <summary>The odds the case page shows, against the strips the roll really builds.</summary>
public sealed class CaseOddsTests
{
    /// <summary>
    /// With 61 entries to a strip this gives 6.1 million draws per case, enough for a share of one
    /// half to be held to about 0.1 percentage points.
    /// </summary>
    private const int Strips = 100_000;

    private static CollectionScript Card(WeaponsData weapons) => new() { weapons = weapons };

    private static CollectionScript Card(CollectionData data) => Card(data.weapons);

    public static TheoryData<string> ShippedCollections()
    {
        var data = new TheoryData<string>();
        foreach (var c in ContentCatalog.Load().Collections) data.Add(c.name);
        return data;
    }

    /// <summary>Entries of <see cref="Strips"/> seeded strips, counted per item id (key -1: no item chosen).</summary>
    private static Dictionary<int, int> Simulate(CollectionScript card, int seed)
    {
        var random = new SeededRandom(seed);
        var counts = new Dictionary<int, int>();
        for (var s = 0; s < Strips; s++)
            for (var i = 0; i < CaseScript.StripLength; i++)
            {
                // A draw may give no item. Those are counted under -1 so that they stay in the
                // total and can be compared with DrawsWithoutItem.
                var id = card.DrawItemId(random) ?? -1;
                counts[id] = counts.GetValueOrDefault(id) + 1;
            }
        return counts;
    }

    private static void AssertShownOddsMatchTheStrips(CollectionScript card, int seed)
    {
        var odds = CaseOdds.Of(card.Drops);
        var counts = Simulate(card, seed);
        double entries = Strips * CaseScript.StripLength;
        var w = card.weapons;
        // The order must follow the WeaponRarity numbers from gray to knife, because the index is
        // passed on as the rarity.
        int[][] lists = [w.gray, w.cyan, w.blue, w.purple, w.pink, w.red, w.knife];
        for (var r = 0; r < lists.Length; r++)
        {
            // An id may stand in a list more than once, but its count already covers its repeats,
            // so it is summed once. The item check goes the other way and multiplies the chance of
            // one list place by the number of places the id holds.
            var seen = lists[r].Distinct().Sum(id => counts.GetValueOrDefault(id)) / entries;
            Within(odds.RarityPercent(r) / 100, seen, $"rarity {r}");
            foreach (var id in lists[r].Distinct())
                Within(odds.ItemPercent(r) / 100 * lists[r].Count(x => x == id), counts.GetValueOrDefault(id) / entries, $"item {id}");
        }
        // DrawsWithoutItem counts draws out of a thousand, not percent, hence the different
        // divisor.
        Within(odds.DrawsWithoutItem / 1000.0, counts.GetValueOrDefault(-1) / entries, "no item");

        // For a shown share of 0.5 the five standard errors come to about 0.001. For a share of 0
        // the 1e-6 keeps the root above zero, but the floor of 0.00005 decides, which lets about
        // 305 of the 6.1 million entries through.
        void Within(double shown, double seen, string what)
        {
            // five standard errors of the simulated share, and never tighter than the shown two decimals
            var tolerance = Math.Max(5 * Math.Sqrt(Math.Max(shown, 1e-6) * (1 - shown) / entries), 0.00005);
            Assert.True(Math.Abs(shown - seen) <= tolerance, $"{what}: shown {shown:P4}, strips gave {seen:P4}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedCollections))]
    public void TheShownOddsOfEveryShippedCaseMatchASeededSimulationOfItsStrips(string name)
    {
        var data = ContentCatalog.Load().Collections.Single(c => c.name == name);
        // The seed depends only on the name's length, so a failing case fails again with the same
        // strips; a string's hash code would differ from run to run.
        AssertShownOddsMatchTheStrips(Card(data), seed: name.Length * 7919);
    }

    [Fact]
    public void AnEmptyRarityPassesItsShareOnAndRatesShortOfTheDrawsLeaveSomeEntriesWithoutAnItem()
    {
        var card = Card(new WeaponsData
        {
            gray = [1, 2], cyan = [], blue = [3], pink = [4],
            rate = new RarityData { gray = 500, cyan = 300, blue = 50, pink = 50 },
        });
        var odds = CaseOdds.Of(card.Drops);
        // Cyan has no items, so its 300 go to blue, which has 50 of its own. 501 + 350 + 50 draws
        // find an item and the other 99 of the thousand find none.
        Assert.Equal([501, 0, 350, 0, 50, 0, 0], odds.DrawsByRarity);
        Assert.Equal(99, odds.DrawsWithoutItem);
        // 501 of 1000 draws are 50.1 percent, shared by two gray items.
        Assert.Equal(25.05, odds.ItemPercent(WeaponRarity.GRAY), 6);
        AssertShownOddsMatchTheStrips(card, seed: 3);
    }

    [Fact]
    public void TheCasePageShowsEachRaritysChanceAndEachPrizesChance()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        host.Step();
        var odds = CaseOdds.Of(cs.collection!.Drops);
        var line = host.TextOf("CaseOddsText");
        for (var r = WeaponRarity.GRAY; r <= WeaponRarity.KNIFE; r++)
            if (odds.DrawsByRarity[r] > 0) Assert.Contains(CaseOdds.Format(odds.RarityPercent(r), CultureInfo.CurrentCulture), line);
        Assert.All(cs.prizesParent!.Children, prize =>
        {
            var weapon = prize.GetComponent<WeaponScript>()!;
            var chance = prize.FindChild(PrizeTile.ChanceName)!.GetComponent<Engine.Widgets.Label>()!;
            // The tile shows the chance of one item, not of its whole rarity, and is formatted in
            // the current culture, so the expected text must be too.
            Assert.Equal(CaseOdds.Format(odds.ItemPercent(weapon.rarity), CultureInfo.CurrentCulture), chance.Text);
        });
    }

    /// <summary>
    /// 0.0099 would round up to 0.01, yet it reads as below it: the limit is tested on the value
    /// before rounding. Only a true zero gives "0.00%".
    /// </summary>
    [Theory]
    [InlineData(12.5, "12.50%")]
    [InlineData(0.01, "0.01%")]
    [InlineData(0.0099, "< 0.01%")]
    [InlineData(0.00001, "< 0.01%")]
    [InlineData(0, "0.00%")]
    public void A_chance_too_small_for_two_decimals_never_reads_as_zero(double percent, string shown) =>
        Assert.Equal(shown, CaseOdds.Format(percent, CultureInfo.InvariantCulture));

    /// <summary>No prize list says "0.00%": a prize the odds never draw is set apart as one that cannot drop.</summary>
    [Fact]
    public void Every_shipped_case_page_shows_a_real_chance_or_says_the_prize_cannot_drop()
    {
        using var host = CaseHost.Create();
        var cs = host.Case();
        // Counts the prizes that cannot drop, so the test fails if that branch is never reached.
        var setApart = 0;
        var browser = host.Browser();
        foreach (var data in ContentCatalog.Load().Collections)
        {
            browser.Spawn(data);
            // Spawn puts the new card after those already on the page, so the last child is the
            // one for this collection.
            var card = browser.parent!.Children[^1].GetComponent<CollectionScript>()!;
            cs.SetCurrentCase(card);
            cs.InspectBtn();
            var odds = CaseOdds.Of(card.Drops);
            foreach (var prize in cs.prizesParent!.Children.Select(o => o.GetComponent<WeaponScript>()!))
            {
                var chance = prize.Owner.FindChild(PrizeTile.ChanceName)!.GetComponent<Lootline.Engine.Widgets.Label>()!.Text;
                Assert.NotEqual("0.00%", chance);
                if (odds.ItemPercent(prize.rarity) > 0) continue;
                Assert.Equal("Cannot drop", chance);
                Assert.False(prize.Owner.FindChild(WeaponScript.PriceContentName)!.ActiveSelf);
                setApart++;
            }
            // The same page serves the next collection, so its prize tiles have to go first or
            // they would be checked against the wrong odds.
            cs.clearLoadedPrizes();
        }
        // the advert cases list knives their odds never reach
        Assert.True(setApart > 0);
    }
}
