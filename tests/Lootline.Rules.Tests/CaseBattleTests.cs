/*
 * Exercises a battle's life on an in-memory game state: Start takes the gold, makes the draws and
 * leaves the battle on the state; Settle hands out the drops and clears it. Between the two, a
 * battle can go through ToJson and FromJson, which is how one cut short by a quit is finished.
 * Seeded random sources make each run repeatable, so the tests loop over seeds to reach wins,
 * losses and ties.
 */
using System.Globalization;
using Lootline.Rules.Battles;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Case battles: the price, who wins, ties, and a battle settled from its saved record after a quit.</summary>
public sealed class CaseBattleTests
{
    /// <summary>
    /// With a price of 0 the gold can't be what refuses this case, so the refusal must come from
    /// its type.
    /// </summary>
    private static readonly CaseCollection Advert = RulesFixture.Case with { Type = CaseCollection.AdvertCase, Price = 0 };

    // every entry is the one sticker (its price is never drawn), so every side's total is the same
    private static readonly CaseCollection AllTie = RulesFixture.Case with
    {
        Drops = new DropTable([[10], [], [], [], [], [], []], [1000, 0, 0, 0, 0, 0, 0]),
    };

    private static GameState State(float gold)
    {
        var state = new GameState(RulesFixture.Catalogue);
        state.Wallet.Gold = gold;
        return state;
    }

    /// <summary>
    /// The case costs 35, so 3 rounds cost 3 × 35 = 105 however many bots join: 104.99 is refused
    /// and 105 leaves exactly 0. The BadSetup rows have plenty of gold, so only the rounds or bots
    /// can be at fault. They sit just outside the limits, as 5 rounds with 3 bots is accepted
    /// further down.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1000f, BattleRefusal.BadSetup)]
    [InlineData(6, 1, 1000f, BattleRefusal.BadSetup)]
    [InlineData(1, 0, 1000f, BattleRefusal.BadSetup)]
    [InlineData(1, 4, 1000f, BattleRefusal.BadSetup)]
    [InlineData(3, 2, 104.99f, BattleRefusal.NotEnoughGold)]
    [InlineData(3, 2, 105f, BattleRefusal.None)]
    public void A_battle_costs_the_price_times_the_rounds(int rounds, int bots, float gold, BattleRefusal expected)
    {
        var state = State(gold);
        var battle = CaseBattles.Start(state, RulesFixture.Case, rounds, bots, new SeededRandomSource(1), out var refusal);
        Assert.Equal(expected, refusal);
        if (expected == BattleRefusal.None)
        {
            Assert.Equal(0f, state.Wallet.Gold);
            Assert.Equal(105f, state.Wallet.Spent);
            Assert.Equal(105f, battle!.Paid);
        }
        else
        {
            // A refused start must leave no trace: no gold taken, no battle left on the state and
            // no opening counted.
            Assert.Null(battle);
            Assert.Equal(gold, state.Wallet.Gold);
            Assert.Null(state.Battle);
            Assert.Equal(0, state.Counters.CasesOpened);
        }
    }

    [Fact]
    public void An_advert_case_and_a_second_battle_are_refused()
    {
        var state = State(1000);
        Assert.Null(CaseBattles.Start(state, Advert, 1, 1, new SeededRandomSource(1), out var refusal));
        Assert.Equal(BattleRefusal.NotAGoldCase, refusal);
        // This start succeeds on the same state, which shows that the refused advert case left no
        // battle behind. It costs 35 of the 1000 gold, so the next refusal is due to the running
        // battle and not to a lack of gold.
        Assert.NotNull(CaseBattles.Start(state, RulesFixture.Case, 1, 1, new SeededRandomSource(1), out _));
        Assert.Null(CaseBattles.Start(state, RulesFixture.Case, 1, 1, new SeededRandomSource(2), out refusal));
        Assert.Equal(BattleRefusal.BattleRunning, refusal);
    }

    [Fact]
    public void Every_draw_is_made_at_the_start_and_the_highest_total_takes_every_drop()
    {
        var wins = 0;
        var losses = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            var state = State(1000);
            var battle = CaseBattles.Start(state, RulesFixture.Case, 4, 2, new SeededRandomSource(seed), out _)!;
            Assert.Same(battle, state.Battle);
            // the player's openings count at once, like ordinary ones
            Assert.Equal(4, state.Counters.CasesOpened);
            Assert.InRange(state.Progression.Exp, 4 * 5f, 250f);
            Assert.Equal(3, battle.Bots.Distinct().Count() + 1);
            // each drop is where its strip lands on the case page's layout
            for (var i = 0; i < battle.Drops.Count; i++)
            {
                // Strips and Drops run in parallel: the strip at index i must land on the weapon
                // recorded as drop i, or the animation would stop on a different item from the one
                // awarded.
                var (strip, landing) = battle.Strips![i];
                Assert.Equal(strip.LandingIndex(OpeningReplay.Geometry), landing);
                Assert.Equal(strip.Entries[landing].WeaponId, battle.Drops[i].WeaponId);
            }
            var best = Enumerable.Range(0, 3).Max(s => battle.TotalOf(s));
            Assert.Equal(best, battle.TotalOf(battle.Winner));

            var outcome = CaseBattles.Settle(state)!;
            Assert.Null(state.Battle);
            // The winner takes the drops of all three sides, so a winning player receives the
            // bots' drops too, in battle order; a losing player's inventory stays empty.
            Assert.Equal(battle.PlayerWon ? battle.Drops.Select(d => d.Text) : [], state.Inventory.Texts);
            Assert.Equal(state.Inventory.Texts, outcome.Received.Select(d => d.Text));
            if (battle.PlayerWon) wins++; else losses++;
        }
        // Without both results among the 40 seeds, one arm of the inventory check above would go
        // untested.
        Assert.True(wins > 0 && losses > 0, $"{wins} wins, {losses} losses in 40 battles");
    }

    [Fact]
    public void The_same_draws_give_the_same_battle()
    {
        // Each start needs its own state, since a second one on the same state would be refused as
        // already running. Comparing the JSON covers all that the save keeps in one go.
        var a = CaseBattles.Start(State(1000), RulesFixture.Case, 5, 3, new SeededRandomSource(77), out _)!;
        var b = CaseBattles.Start(State(1000), RulesFixture.Case, 5, 3, new SeededRandomSource(77), out _)!;
        Assert.Equal(a.ToJson(), b.ToJson());
    }

    [Fact]
    public void A_tie_is_decided_by_one_more_draw_among_the_tied_sides()
    {
        var winners = new HashSet<int>();
        for (var seed = 0; seed < 30; seed++)
        {
            var battle = CaseBattles.Start(State(1000), AllTie, 2, 3, new SeededRandomSource(seed), out _)!;
            Assert.Equal([0, 1, 2, 3], battle.TiedSides);
            Assert.NotNull(battle.TieDraw);
            // TieDraw is an index into TiedSides, not a side number. The two coincide here because
            // all four sides tie.
            Assert.Equal(battle.TiedSides[battle.TieDraw!.Value], battle.Winner);
            winners.Add(battle.Winner);
        }
        // Over 30 seeds each of the four sides must win at least once, so a tie can't favour a
        // fixed side.
        Assert.Equal(4, winners.Count);
        // no tie, no extra draw
        Assert.All(Enumerable.Range(0, 10), seed =>
        {
            var battle = CaseBattles.Start(State(1000), RulesFixture.Case, 3, 1, new SeededRandomSource(seed), out _)!;
            Assert.Equal(battle.TiedSides.Count > 1, battle.TieDraw != null);
        });
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    public void A_battle_quit_before_its_end_is_settled_from_its_saved_record_as_it_would_have_ended(string culture)
    {
        // The culture is switched because ru-RU writes decimals with a comma, which would break a
        // record written or read in the current culture. The finally block puts the old one back
        // so that later tests don't inherit it.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            for (var seed = 0; seed < 12; seed++)
            {
                var played = State(500);
                var battle = CaseBattles.Start(played, RulesFixture.Case, 3, 2, new SeededRandomSource(seed), out _)!;
                // The record is taken before Settle, as a save made mid-battle would be; settling
                // the played state then gives the result that the restarted one must match.
                var saved = battle.ToJson();
                CaseBattles.Settle(played);

                // the game was closed mid-battle: the next start holds only what the save kept
                var restarted = State(played.Wallet.Gold);
                restarted.Battle = Battle.FromJson(saved);
                // Strips are not part of the record, so settling after a quit has to work from the
                // saved drops and winner alone.
                Assert.Null(restarted.Battle.Strips);
                var outcome = CaseBattles.Settle(restarted, afterQuit: true)!;
                Assert.True(outcome.AfterQuit);
                Assert.Equal(played.Inventory.Texts, restarted.Inventory.Texts);
                Assert.Equal(battle.Winner, outcome.Battle.Winner);
                // nothing paid comes back: a lost battle stays lost
                Assert.Equal(played.Wallet.Gold, restarted.Wallet.Gold);
                // Settling again returns null, so the same drops can't be paid out twice.
                Assert.Null(CaseBattles.Settle(restarted));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly FormatException, so a JSON parser's own exception must not
    /// escape. Among the rows are a winner of 2 when the sides are 0 and 1, a bot number of 99 and
    /// a NaN price; one bad field is enough to refuse the whole record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"collection\":3}")]
    [InlineData("{\"collection\":3,\"rounds\":1,\"paid\":35,\"bots\":[1],\"drops\":[\"1:1:2:3\"],\"winner\":0}")] // two sides, one drop
    [InlineData("{\"collection\":3,\"rounds\":1,\"paid\":35,\"bots\":[1],\"drops\":[\"1:1:2:3\",\"1:2:2:3\"],\"winner\":2}")]
    [InlineData("{\"collection\":3,\"rounds\":1,\"paid\":35,\"bots\":[99],\"drops\":[\"1:1:2:3\",\"1:2:2:3\"],\"winner\":0}")]
    [InlineData("{\"collection\":3,\"rounds\":1,\"paid\":35,\"bots\":[1],\"drops\":[\"1:1:NaN:3\",\"1:2:2:3\"],\"winner\":0}")]
    public void A_damaged_battle_record_is_refused_whole(string json) =>
        Assert.Throws<FormatException>(() => Battle.FromJson(json));
}
