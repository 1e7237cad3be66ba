/*
 * Tests the upgrader from its arithmetic up to the full exchange. `UpgradeChance` turns the
 * offered and the target value into a chance, and the chance into a number of winning draws out of
 * a million. `Upgrader.Run` checks the offer, takes one draw and swaps the items in the inventory,
 * or returns null with a refusal and leaves everything as it was. The draws are scripted, so a
 * test picks the exact draw on either side of the winning edge.
 */
using System.Globalization;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Lootline.Rules.Upgrades;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>The upgrader's chance, its refusals, and the one-step exchange that one draw decides.</summary>
public sealed class UpgraderTests
{
    /// <summary>Hands out the integer draws it was given, in order.</summary>
    private sealed class Draws(params int[] values) : IRandomSource
    {
        /// <summary>
        /// `Dequeue` throws on an empty queue. A test therefore fails if the upgrader draws more
        /// often than it was given values, and with no values it fails on the first draw.
        /// </summary>
        private readonly Queue<int> queue = new(values);
        public int Range(int min, int max) => queue.Dequeue();
        public float Range(float min, float max) => throw new InvalidOperationException("the upgrader draws no float");
    }

    /// <summary>
    /// The price is free to choose and need not match the catalogue, which lets a test set the
    /// offered value exactly.
    /// </summary>
    private static OwnedItem Item(int id, float price) => OwnedItem.Create(false, id, price, 3, CultureInfo.InvariantCulture);

    /// <summary>
    /// The id must exist in the catalogue. The target's price comes from there, for example 40 for
    /// item 7 and 200 for item 8.
    /// </summary>
    private static UpgradeTarget Target(int id) => new(RulesFixture.Catalogue.Find(id)!, 3);

    private static GameState StateWith(params OwnedItem[] items)
    {
        var state = new GameState(RulesFixture.Catalogue);
        foreach (var item in items) state.Inventory.Add(item);
        return state;
    }

    /// <summary>
    /// The cap is reached at a ratio of 5/6, so 290 of 300, which would give 0.87, stays at 0.75.
    /// An offer of zero, a target of zero and a value that is no number must give 0, never an
    /// infinite or undefined chance.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 0.09)]
    [InlineData(80, 100, 0.72)]
    [InlineData(250, 300, 0.75)] // 0.9 × 250 / 300 = 0.75 exactly
    [InlineData(290, 300, 0.75)] // capped
    [InlineData(0, 100, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(double.NaN, 100, 0)]
    public void The_chance_is_nine_tenths_of_the_value_ratio_capped_at_three_quarters(double offered, double target, double chance) =>
        Assert.Equal(chance, UpgradeChance.Of(offered, target), 12);

    [Theory]
    [InlineData(0.09, "en-US", "9.00%")]
    [InlineData(0.123456, "pt-BR", "12,35%")]
    [InlineData(0.75, "ru-RU", "75,00%")]
    public void The_chance_shows_with_two_decimals_in_the_language_number_format(double chance, string culture, string shown) =>
        Assert.Equal(shown, UpgradeChance.Format(chance, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_draws_below_the_chance_share_win_and_no_other()
    {
        // Draws count from 0, so 750,000 winning draws are 0 to 749,999 and the draw 750,000 is
        // the first to lose. A chance of 0 has no winning draw, not even 0.
        Assert.Equal(750_000, UpgradeChance.WinningDraws(0.75));
        Assert.True(UpgradeChance.Wins(749_999, 0.75));
        Assert.False(UpgradeChance.Wins(750_000, 0.75));
        Assert.False(UpgradeChance.Wins(0, 0));
        // the needle points into the winning arc exactly for winning draws
        Assert.True(UpgradeChance.NeedleTurn(749_999) < 0.75);
        // Dividing the draw by a million would give exactly 0.75 here, right on the edge. The turn
        // must lie beyond it, so that the first losing draw is not shown on the border.
        Assert.True(UpgradeChance.NeedleTurn(750_000) > 0.75);
    }

    /// <summary>
    /// Each text selects an offer in the switch of the test below. A text without its own arm falls
    /// into the last one, the offer worth as much as the target.
    /// </summary>
    public static readonly TheoryData<string, UpgradeRefusal> Refusals = new()
    {
        { "nothing", UpgradeRefusal.NothingOffered },
        { "eleven", UpgradeRefusal.TooManyOffered },
        { "not owned", UpgradeRefusal.NotOwned },
        { "same item twice, owned once", UpgradeRefusal.NotOwned },
        { "unreadable", UpgradeRefusal.Damaged },
        { "unknown item", UpgradeRefusal.Damaged },
        { "price no number", UpgradeRefusal.Damaged },
        { "no target", UpgradeRefusal.NoTarget },
        { "target worth the offer", UpgradeRefusal.TargetNotDearer },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_upgrade_says_why_and_changes_nothing(string what, UpgradeRefusal expected)
    {
        var cheap = Item(1, 2f);
        var state = StateWith(cheap, Item(2, 38f));
        // These texts go straight into the list so that they count as owned. Otherwise the damaged
        // offers would be refused as not owned, and the check for damage would not be reached.
        state.Inventory.Texts.AddRange(["garbage", "1:999:5:3", "1:1:NaN:3"]);
        // All eleven are owned and together worth 1155, far above the target's 200. The expected
        // answer is still "too many", so the count has to be checked before the value.
        var eleven = Enumerable.Range(0, 11).Select(i => Item(3, 100 + i).Text).ToList();
        foreach (var t in eleven) state.Inventory.Texts.Add(t);
        (List<string> offered, UpgradeTarget? target) = what switch
        {
            "nothing" => ([], Target(8)),
            "eleven" => (eleven, Target(8)),
            "not owned" => ([Item(1, 7f).Text], Target(8)),
            "same item twice, owned once" => ([cheap.Text, cheap.Text], Target(8)),
            "unreadable" => (["garbage"], Target(8)),
            "unknown item" => (["1:999:5:3"], Target(8)),
            "price no number" => (["1:1:NaN:3"], Target(8)),
            "no target" => ([cheap.Text], null),
            _ => ([cheap.Text, Item(2, 38f).Text], Target(7)), // 2 + 38 = 40, the target's price
        };
        // A copy is needed, since comparing the live list with itself would hide a change.
        var before = state.Inventory.Texts.ToList();
        var told = 0;
        state.Upgraded += _ => told++;

        // `Draws` is empty here, so a refusal that came only after a draw would throw.
        Assert.Null(Upgrader.Run(state, offered, target, new Draws(), out var refusal));
        Assert.Equal(expected, refusal);
        Assert.Equal(before, state.Inventory.Texts);
        Assert.Equal(0, told);
    }

    [Theory]
    [InlineData(0, true)]        // the lowest draw always wins a chance above 0
    [InlineData(179_999, true)]  // 0.9 × 8 / 40 = 0.18
    [InlineData(180_000, false)]
    [InlineData(999_999, false)]
    public void One_draw_decides_and_the_offered_items_leave_in_the_same_step_as_the_target_comes(int draw, bool wins)
    {
        var a = Item(1, 3f);
        var b = Item(5, 5f);
        var kept = Item(2, 1f);
        var state = StateWith(a, kept, b);
        var changes = 0;
        // Subscribed after the inventory is filled, so the three items added by the setup are not
        // counted.
        state.Inventory.Changed += () => changes++;
        UpgradeOutcome? told = null;
        state.Upgraded += o => told = o;

        var outcome = Upgrader.Run(state, [a.Text, b.Text], Target(7), new Draws(draw), out var refusal);

        Assert.Equal(UpgradeRefusal.None, refusal);
        Assert.Same(outcome, told);
        Assert.Equal(1, changes); // one change: never "items gone" without "result in"
        Assert.Equal(0.18, outcome!.Chance, 12);
        Assert.Equal(draw, outcome.Draw);
        Assert.Equal([a, b], outcome.Paid);
        Assert.Equal(wins, outcome.Won);
        // The kept item lies between the two offered ones and must survive both outcomes. On a win
        // the target is appended with its own price of 40, not the 8 that was paid.
        Assert.Equal(wins ? [kept.Text, "1:7:40:3"] : [kept.Text], state.Inventory.Texts);
    }

    [Fact]
    public void Targets_are_the_items_of_the_cases_once_each_cheapest_first_and_a_sticker_enters_plain()
    {
        var other = new CaseCollection(4, "Other", CaseCollection.GoldCase, 10, 60, 0, RulesFixture.Drops([500, 300, 100, 50, 30, 10, 10]));
        var targets = UpgradeTarget.From([RulesFixture.Case, other], RulesFixture.Catalogue);

        // Both cases hold the same ten items, so each item would appear twice without merging. The
        // first case listed gives the collection id, which is why each target says 3 and none says
        // 4. The order follows the catalogue price, from the sticker at 0.5 to the knife at 900.
        Assert.Equal([10, 3, 1, 2, 4, 5, 6, 7, 8, 9], targets.Select(t => t.Item.Id));
        Assert.All(targets, t => Assert.Equal(3, t.CollectionId));
        var sticker = targets[0].ToOwned();
        Assert.False(sticker.IsStattrack);
        Assert.Equal(0.5f, sticker.Price);
    }
}
