using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Several openings at once: what they cost, the free one, refusals, and that each counts as a single opening.</summary>
public sealed class MultiOpeningTests
{
    private static readonly CaseCollection Advert = RulesFixture.Case with { Id = 4, Type = CaseCollection.AdvertCase, Price = 0 };

    [Theory]
    // gold, cooldown running, wanted, bought, gold after, spent
    [InlineData(350f, true, 10, 10, 0f, 350f)]     // exactly the price of ten
    [InlineData(349.9f, true, 10, 0, 349.9f, 0f)]  // a little short: none at all
    [InlineData(315f, false, 10, 10, 0f, 315f)]    // the free one covers one of the ten
    [InlineData(0f, false, 1, 1, 0f, 0f)]          // a single free one needs no gold
    [InlineData(0f, false, 2, 0, 0f, 0f)]          // but the second of two is paid
    [InlineData(100f, true, 3, 0, 100f, 0f)]       // three of 35 from 100: refused, 105 needed
    [InlineData(105f, true, 3, 3, 0f, 105f)]
    [InlineData(1000f, true, 4, 1, 965f, 35f)]     // a number the page does not offer opens one
    public void The_price_is_paid_for_every_opening_but_the_free_one_all_or_none(float gold, bool cooling, int wanted, int bought, float goldAfter, float spent)
    {
        var state = new GameState(RulesFixture.Catalogue);
        state.Wallet.Gold = gold;
        var cooldowns = new RulesFixture.Cooldowns();
        if (cooling) cooldowns.Running[RulesFixture.Case.Key] = 100;
        var told = 0;
        state.CaseBought += _ => told++;

        Assert.Equal(bought, state.BuyCases(RulesFixture.Case, wanted, cooldowns, new SeededRandomSource(1)));
        Assert.Equal(goldAfter, state.Wallet.Gold);
        Assert.Equal(spent, state.Wallet.Spent);
        Assert.Equal(bought, state.Counters.CasesOpened);
        Assert.Equal(bought, told);
        Assert.Equal(bought > 0 || cooling, cooldowns.IsRunning(RulesFixture.Case.Key));
        if (bought == 0) Assert.Equal(0f, state.Progression.Exp);
    }

    [Fact]
    public void Ten_at_once_give_what_ten_single_openings_give_with_the_same_draws()
    {
        var together = new GameState(RulesFixture.Catalogue) { Wallet = { Gold = 1000 } };
        var apart = new GameState(RulesFixture.Catalogue) { Wallet = { Gold = 1000 } };
        Assert.Equal(10, together.BuyCases(RulesFixture.Case, 10, new RulesFixture.Cooldowns(), new SeededRandomSource(8)));
        var cooldowns = new RulesFixture.Cooldowns();
        var random = new SeededRandomSource(8);
        for (var i = 0; i < 10; i++) Assert.True(apart.BuyCase(RulesFixture.Case, cooldowns, random));
        Assert.Equal(apart.Wallet.Gold, together.Wallet.Gold);
        Assert.Equal(apart.Wallet.Spent, together.Wallet.Spent);
        Assert.Equal(apart.Progression.Exp, together.Progression.Exp);
        Assert.Equal(apart.Progression.Level, together.Progression.Level);
        Assert.Equal(10, together.Counters.CasesOpened);
    }

    [Fact]
    public void An_advert_case_opens_one_at_a_time_and_starts_no_cooldown()
    {
        var state = new GameState(RulesFixture.Catalogue);
        var cooldowns = new RulesFixture.Cooldowns();
        Assert.Equal(1, MultiOpening.CountFor(Advert, 10));
        Assert.Equal(1, state.BuyCases(Advert, 10, cooldowns, new SeededRandomSource(2)));
        Assert.Equal(1, state.Counters.CasesOpened);
        Assert.Empty(cooldowns.Running);
        Assert.Equal(315.0, MultiOpening.TotalPrice(RulesFixture.Case, 10, cooling: false));
        Assert.Equal(350.0, MultiOpening.TotalPrice(RulesFixture.Case, 10, cooling: true));
    }

    [Fact]
    public void A_waiting_drop_lands_once_with_its_rarity_counted_and_every_waiting_one_lands_at_a_start()
    {
        var state = new GameState(RulesFixture.Catalogue);
        var knife = new PendingDrop(CaseRoll.DropOf(new StripEntry(9, false, 900, false), 3), Rarity.Knife);
        var grey = new PendingDrop(CaseRoll.DropOf(new StripEntry(1, false, 1.2f, false), 3), Rarity.Gray);
        state.Pending.Add(knife);
        state.Pending.Add(grey);
        var random = new SeededRandomSource(4);
        state.LandPending(knife, random);
        state.LandPending(knife, random); // the strip's landing after a start already landed it: nothing twice
        Assert.Equal([knife.Item.Text], state.Inventory.Texts);
        Assert.Equal(1, state.Counters.Knives);
        Assert.InRange(state.Progression.Exp, 15f, 50f);
        Assert.Equal([grey], state.LandAllPending(random));
        Assert.Equal([knife.Item.Text, grey.Item.Text], state.Inventory.Texts);
        Assert.Equal(0, state.Pending.Count);
    }
}
