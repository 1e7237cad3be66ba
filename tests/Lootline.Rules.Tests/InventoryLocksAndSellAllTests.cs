using System.Globalization;
using Lootline.Rules.Items;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Locks on owned items, what "sell all" would sell, and the inventory's orders.</summary>
public sealed class InventoryLocksAndSellAllTests
{
    // grey 1, blue 6, purple 7, pink 8, knife 9; 99 is not in the catalogue
    private const string Grey = "1:1:1.5:3", Blue = "1:6:12:3", Purple = "0:7:40:3", Pink = "1:8:200:3", Knife = "1:9:900:3";

    [Theory]
    [InlineData(true, new[] { Grey, Blue, Purple }, 53.5, 2)]
    [InlineData(false, new[] { Grey, Blue, Purple, Pink, Knife }, 1153.5, 0)]
    public void Sell_all_leaves_out_pink_and_above_only_while_the_choice_is_on(bool keepRare, string[] sold, double total, int kept)
    {
        var plan = SellAllPlan.For([Grey, Blue, Purple, Pink, Knife], new ItemLocks(), RulesFixture.Catalogue, keepRare);
        Assert.Equal(sold, plan.Sold);
        Assert.Equal(total, plan.Total, 6);
        Assert.Equal(kept, plan.Kept);
    }

    [Fact]
    public void A_locked_item_is_never_in_a_sell_all_and_a_lock_counts_one_of_equal_items()
    {
        string[] inventory = [Grey, Blue, Grey, Grey, "1:99:5:3", "damaged"];
        var locks = new ItemLocks();
        Assert.True(locks.Lock(Grey, owned: 3));
        Assert.True(locks.Lock(Grey, owned: 3));
        Assert.True(locks.Toggle(Blue, inventory));

        var plan = SellAllPlan.For(inventory, locks, RulesFixture.Catalogue, keepRare: false);
        // two of the three greys are locked, the blue is; an unknown id and a damaged text are never sold here
        Assert.Equal([Grey], plan.Sold);
        Assert.Equal(1.5, plan.Total, 6);
        Assert.Equal(3, plan.Kept);

        // a lock covers at most the items owned; unlocking takes every lock of the text
        Assert.False(new ItemLocks().Lock(Grey, owned: 0));
        Assert.False(locks.Toggle(Grey, inventory));
        Assert.False(locks.IsLocked(Grey));
    }

    [Fact]
    public void Locks_of_items_that_left_are_dropped_and_the_saved_list_reads_back()
    {
        var locks = new ItemLocks();
        locks.Load([Grey, Grey, Pink, "gone"], [Grey, Pink, Pink]);
        // only one grey is owned, and nothing of "gone"
        Assert.Equal(1, locks.CountOf(Grey));
        Assert.False(locks.IsLocked("gone"));
        Assert.Equal([Grey, Pink], locks.ToList().Order(StringComparer.Ordinal));

        locks.Prune([Pink]);
        Assert.Equal([Pink], locks.ToList());
    }

    [Theory]
    [InlineData(InventoryOrder.All, new[] { Blue, Grey, Pink, Knife })]
    [InlineData(InventoryOrder.Stattrack, new[] { Grey, Blue, Pink, Knife })]
    [InlineData(InventoryOrder.Newest, new[] { Knife, Pink, Grey, Blue })]
    [InlineData(InventoryOrder.Rarity, new[] { Knife, Pink, Blue, Grey })]
    [InlineData(InventoryOrder.Price, new[] { Knife, Pink, Blue, Grey })]
    [InlineData("sideways", new string[0])]
    public void The_inventory_orders(string order, string[] expected)
    {
        const string stGrey = "0:1:1.5:3";
        string[] inventory = [Blue, stGrey, Pink, Knife];
        var sorted = InventoryOrder.Sort(inventory, order, RulesFixture.Catalogue, CultureInfo.InvariantCulture);
        Assert.Equal(expected, sorted.Select(t => t == stGrey ? Grey : t));
    }

    [Fact]
    public void By_name_is_alphabetical_with_the_newest_first_among_equal_names_and_the_value_counts_every_item()
    {
        const string dusk1 = "1:1:1:3", dusk2 = "1:1:2:3", moss = "1:3:0.8:3";
        var sorted = InventoryOrder.Sort([moss, dusk1, Blue, dusk2, "damaged"], InventoryOrder.Name, RulesFixture.Catalogue, CultureInfo.InvariantCulture);
        // "Lance | Ember", "Pike | Dusk" (newest first), "Reed | Moss"
        Assert.Equal([Blue, dusk2, dusk1, moss], sorted);
        Assert.Equal(15.8, InventoryOrder.TotalValue([moss, dusk1, Blue, dusk2, "damaged"]), 5);
    }
}
