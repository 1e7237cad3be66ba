/*
 * Plays the opening, trade-up and sale rules in sequence on one `GameState`, then checks a refused
 * purchase on a fresh one. The first test carries gold, inventory and counters from step to step,
 * so its later numbers depend on the earlier ones and the steps cannot be reordered. Event
 * handlers write into one list, which at the end proves which events were raised and in what
 * order. The second test uses the recording random source to show that a refusal consumes no draw.
 */
using System.Globalization;
using Lootline.Rules.Cases;
using Lootline.Rules.Crafting;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>A player's day through the rules alone: no world, no engine, no page.</summary>
public sealed class RulesOnlyPlayTests
{
    [Fact]
    public void A_case_is_opened_ten_items_are_traded_up_and_the_result_is_sold()
    {
        // The fixed seed makes each run draw the same values. Steps share this source, so an added
        // or removed draw changes what the later ones produce.
        var random = new SeededRandomSource(99);
        var state = new GameState(RulesFixture.Catalogue);
        var cooldowns = new RulesFixture.Cooldowns();
        var told = new List<string>();
        state.CaseBought += c => told.Add("bought " + c.Id);
        state.DropLanded += (d, r) => told.Add($"landed {d.WeaponId} rarity {r}");
        state.TradedUp += r => told.Add("traded up " + r.WeaponId);
        state.Wallet.MaxGoldRaised += g => told.Add("highest gold");

        // the first opening is free and starts the cooldown; the second is paid
        Assert.True(state.BuyCase(RulesFixture.Case, cooldowns, random));
        // The timer key is "CID#" and the case id. The gold of 250 is still untouched here,
        // because this opening was free.
        Assert.Equal(3600, cooldowns.Running["CID#3"]);
        Assert.Equal(250f, state.Wallet.Gold);
        Assert.InRange(state.Progression.Exp, 5f, 45f);
        var strip = CaseRoll.Roll(RulesFixture.Case.Drops, RulesFixture.Catalogue, random);
        Assert.Equal(CaseRoll.StripLength, strip.Entries.Count);
        Assert.InRange(strip.Velocity, 2.5f, 3.0f);
        // With a pitch of 1.6 and a width of 1.5, neighbouring entries leave a gap of 0.1. The
        // geometry decides which entry ends at the marker, so the index is asked for and not
        // assumed.
        var at = strip.LandingIndex(new StripGeometry(Pitch: 1.6f, EntryWidth: 1.5f, MarkerFromStart: 0.7f));
        var entry = strip.Entries[at];
        var drop = state.LandDrop(CaseRoll.DropOf(entry, RulesFixture.Case.Id), RulesFixture.Catalogue.Find(entry.WeaponId)!.Rarity, random);
        Assert.Equal([drop.Text], state.Inventory.Texts);
        Assert.EndsWith(":3", drop.Text);

        // The timer still runs, so this opening costs 35: 250 - 35 = 215. It must not start the
        // timer again, or the map's `Add` would throw.
        Assert.True(state.BuyCase(RulesFixture.Case, cooldowns, random));
        Assert.Equal(215f, state.Wallet.Gold);
        Assert.Equal(35f, state.Wallet.Spent);
        Assert.Equal(2, state.Counters.CasesOpened);

        // ten greys of the case become one cyan of it
        var tradeUp = new TradeUp([RulesFixture.Case], [RulesFixture.Case.Id]);
        // Ids cycle through the greys 1, 2, 3 and prices climb from 1 to 3.25 in steps of 0.25,
        // which gives ten different texts, all of collection 3.
        var greys = Enumerable.Range(0, 10).Select(i => OwnedItem.Create(false, 1 + i % 3, 1 + i * 0.25f, 3, CultureInfo.InvariantCulture)).ToList();
        foreach (var g in greys) state.Inventory.Add(g);
        Assert.All(greys, g => Assert.True(tradeUp.Matches(RulesFixture.Catalogue.Find(g.WeaponId)!.Rarity, g.WeaponId, Rarity.Gray, 3)));
        var id = TradeUp.DrawResult(Rarity.Gray, RulesFixture.Case.Drops, random);
        Assert.Contains(id, new[] { 4, 5 });
        var result = state.CompleteTradeUp([.. greys.Select(g => g.Text)], id, 3, random)!;
        // The ten texts are gone and the result stands behind the earlier drop, which was not
        // offered and stays.
        Assert.Equal([drop.Text, result.Text], state.Inventory.Texts);
        Assert.Equal(1, state.Counters.TradeUps);

        // selling the result pays its price and takes it out
        var before = state.Wallet.Gold;
        Assert.True(state.SellNewest(result));
        Assert.Equal(before + result.Price, state.Wallet.Gold);
        Assert.Equal([drop.Text], state.Inventory.Texts);
        Assert.False(state.SellNewest(result)); // sold once only: nothing is paid for an item no longer owned
        Assert.Equal(before + result.Price, state.Wallet.Gold);

        // "highest gold" is expected only if the sale lifts gold above the 250 held at the start.
        // From 215 that takes a price above 35.
        Assert.Equal(["bought 3", $"landed {drop.WeaponId} rarity {RulesFixture.Catalogue.Find(drop.WeaponId)!.Rarity}", "bought 3", "traded up " + id,
            .. before + result.Price > 250f ? new[] { "highest gold" } : []], told);
    }

    [Fact]
    public void A_refused_opening_changes_nothing_and_draws_nothing()
    {
        var random = new RulesFixture.Recording(1);
        var state = new GameState(RulesFixture.Catalogue);
        var cooldowns = new RulesFixture.Cooldowns();
        cooldowns.Start("CID#3", 100);
        // One cent below the price of 35 while the timer runs: the opening is neither free nor
        // affordable.
        state.Wallet.Gold = 34.99f;
        var bought = 0;
        state.CaseBought += _ => bought++;
        Assert.False(state.BuyCase(RulesFixture.Case, cooldowns, random));
        Assert.Equal((34.99f, 0f, 0, 0f), (state.Wallet.Gold, state.Progression.Exp, state.Counters.CasesOpened, state.Wallet.Spent));
        Assert.Empty(random.Draws);
        Assert.Equal(0, bought);
    }
}
