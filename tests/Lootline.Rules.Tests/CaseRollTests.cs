using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>The roll's draws, their order and what a draw of no rarity gives.</summary>
public sealed class CaseRollTests
{
    [Fact]
    public void The_strip_draws_items_first_then_the_deceleration_then_each_entrys_flag_and_price()
    {
        var random = new RulesFixture.Recording(7);
        var strip = CaseRoll.Roll(RulesFixture.Case.Drops, RulesFixture.Catalogue, random);

        var draws = random.Draws;
        // 61 times: a rarity draw and an item index within that rarity's list
        for (var i = 0; i < CaseRoll.StripLength; i++)
        {
            Assert.Equal("i[0,1000)", draws[2 * i]);
            Assert.StartsWith("i[0,", draws[2 * i + 1]);
        }
        Assert.Equal("f[2.5,3]", draws[2 * CaseRoll.StripLength]);
        // then per entry: knives and stickers draw nothing, a stattrack one only its flag, a plain one flag and surcharge
        var rest = draws.Skip(2 * CaseRoll.StripLength + 1).ToList();
        var expected = new List<string>();
        foreach (var e in strip.Entries)
        {
            var item = RulesFixture.Catalogue.Find(e.WeaponId)!;
            if (item.IsKnife || item.IsSticker) { Assert.False(e.IsStattrack); Assert.Equal(item.Price, e.Price); continue; }
            expected.Add("i[0,1000)");
            if (!e.IsStattrack) expected.Add(FormattableString.Invariant($"f[{0.05f * item.PriceFactor},{0.25f * item.PriceFactor}]"));
            else Assert.Equal(item.Price * item.PriceFactor, e.Price);
        }
        Assert.Equal(expected, rest);
    }

    [Fact]
    public void A_seed_gives_the_same_strip_and_a_draw_of_no_rarity_repeats_the_item_before_it()
    {
        var a = CaseRoll.Roll(RulesFixture.Case.Drops, RulesFixture.Catalogue, new Randomness.SeededRandomSource(5));
        var b = CaseRoll.Roll(RulesFixture.Case.Drops, RulesFixture.Catalogue, new Randomness.SeededRandomSource(5));
        Assert.Equal(a.Entries, b.Entries);
        Assert.Equal(a.Velocity, b.Velocity);

        // rates summing to 100: nine draws in ten choose no rarity and show the item looked up last
        var sparse = RulesFixture.Drops([100, 0, 0, 0, 0, 0, 0]);
        var strip = CaseRoll.Roll(sparse, RulesFixture.Catalogue, new Randomness.SeededRandomSource(3), lastLookedUp: 6);
        var first = strip.Entries.TakeWhile(e => e.FromTemplate).ToList();
        Assert.All(first, e => Assert.Equal(6, e.WeaponId));
        for (var i = 1; i < strip.Entries.Count; i++)
            if (strip.Entries[i].FromTemplate) Assert.Equal(strip.Entries[i - 1].WeaponId, strip.Entries[i].WeaponId);
        Assert.Contains(strip.Entries, e => e.FromTemplate);
    }

    [Theory]
    // draw, rates gray..knife, expected rarity (-1: none)
    [InlineData(0, new[] { 0, 0, 0, 0, 0, 0, 0 }, Rarity.Gray)]          // a rate of 0 still takes draw 0
    [InlineData(700, new[] { 700, 200, 100, 0, 0, 0, 0 }, Rarity.Gray)]   // the test is "at most the threshold"
    [InlineData(701, new[] { 700, 200, 100, 0, 0, 0, 0 }, Rarity.Cyan)]
    [InlineData(999, new[] { 700, 200, 100, 0, 0, 0, 0 }, Rarity.Blue)]
    [InlineData(961, new[] { 500, 300, 100, 50, 10, 30, 0 }, Rarity.Knife)] // red has no items: its share passes on
    [InlineData(991, new[] { 500, 300, 100, 50, 10, 20, 10 }, -1)]          // above every threshold: no item
    public void A_draw_gives_the_first_rarity_with_items_whose_threshold_reaches_it(int draw, int[] rates, int expected)
    {
        Assert.Equal(expected, RulesFixture.Drops(rates).RarityForDraw(draw));
    }

    [Fact]
    public void The_odds_count_every_draw_as_the_roll_does()
    {
        var odds = CaseOdds.Of(RulesFixture.Drops([700, 200, 100, 0, 0, 0, 0]));
        Assert.Equal([701, 200, 99, 0, 0, 0, 0], odds.DrawsByRarity);
        Assert.Equal(0, odds.DrawsWithoutItem);
        Assert.Equal(70.1 / 4, odds.ItemPercent(Rarity.Gray), 9);
        Assert.Equal(0, CaseOdds.Of(RulesFixture.Drops([500, 0, 0, 0, 0, 0, 0])).DrawsByRarity[Rarity.Knife]);
        Assert.Equal(499, CaseOdds.Of(RulesFixture.Drops([500, 0, 0, 0, 0, 0, 0])).DrawsWithoutItem);
    }

    [Theory]
    [InlineData("en-US", 0.1, "0.10%")]
    [InlineData("ru-RU", 12.5, "12,50%")]
    [InlineData("pt-BR", 100, "100,00%")]
    public void Chances_are_shown_with_two_decimals_in_the_languages_number_format(string culture, double percent, string shown) =>
        Assert.Equal(shown, CaseOdds.Format(percent, System.Globalization.CultureInfo.GetCultureInfo(culture)));
}
