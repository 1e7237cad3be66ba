/*
 * Checks how owned items live as colon-separated texts (marker, weapon id, price, collection) and
 * how the inventory reads, removes and exchanges them. The inventory keeps damaged texts in place
 * but leaves them out of its items, so positions in the two lists can differ. The remaining tests
 * cover which items may be traded up, what rarity comes back, and how a new item gets its price
 * and stattrack flag.
 */
using System.Globalization;
using Lootline.Rules.Crafting;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Owned items as texts, the inventory's removals, and the trade-up's result rule.</summary>
public sealed class ItemRulesTests
{
    [Theory]
    [InlineData("1:12:35,7:3")]      // written on a device with a decimal comma
    [InlineData("0:7:12.5:0")]
    [InlineData("2:9:1E+08:-4")]     // a marker of 2 reads as plain; exponent form; a negative collection
    public void An_item_text_is_read_once_and_written_back_as_the_same_text(string text)
    {
        var item = OwnedItem.Parse(text);
        // The text must survive as it was read. Formatting the price again could turn 35,7 into
        // 35.7 or 1E+08 into another spelling, and removals that look for an equal text would then
        // miss the entry.
        Assert.Equal(text, item.Text);
        var inventory = new Inventory([text]);
        Assert.Equal(item, inventory.ItemAt(0));
        Assert.True(inventory.TryFieldsAt(0, out var fields));
        Assert.Equal(item, fields.With(text));
        Assert.Equal([text], inventory.Texts);
        // Only a marker of 0 means stattrack, so both 1 and 2 give false.
        Assert.Equal(text.StartsWith('0'), item.IsStattrack);
    }

    [Fact]
    public void A_new_item_text_uses_the_device_number_format_and_reads_back_equal()
    {
        var item = OwnedItem.Create(true, 7, 12.5f, 0, CultureInfo.GetCultureInfo("pt-BR"));
        Assert.Equal("0:7:12,5:0", item.Text);
        Assert.Equal(item with { }, OwnedItem.Parse(item.Text));
        Assert.Throws<FormatException>(() => OwnedItem.Parse("1:7:12.5"));
        // A text with a bad number gives null through the inventory, while parsing a text with a
        // missing field directly throws.
        Assert.Null(new Inventory(["1:x:2:3"]).ItemAt(0));
    }

    [Fact]
    public void Each_entry_reads_as_its_text_stands_now_whether_damaged_edited_or_added()
    {
        // The same damaged text stands at 0 and 2, so the edit of entry 0 below must not change
        // how entry 2 reads.
        var inventory = new Inventory(["1:x:2:3", "0:7:12.5:0", "1:x:2:3"]);
        Assert.Null(inventory.ItemAt(0));
        Assert.False(inventory.TryFieldsAt(2, out _));
        Assert.Equal([OwnedItem.Parse("0:7:12.5:0")], inventory.Items);

        // a text edited in place is read as it is now, the damaged one that stood there no longer counts
        inventory.Texts[0] = "1:4:3:3";
        // If the read failed, default would be compared and the test would fail, since its weapon
        // id is 0 and not 4.
        Assert.Equal(new ItemFields(false, 4, 3, 3), inventory.TryFieldsAt(0, out var edited) ? edited : default);
        inventory.Add(OwnedItem.Create(true, 9, 0.5f, 2, CultureInfo.InvariantCulture));
        // Entry 2 is still damaged, so four texts give three items, and the added item is third
        // here but at index 3 among the texts.
        Assert.Equal([4, 7, 9], inventory.Items.Select(i => i.WeaponId));
        Assert.Equal("0:9:0.5:2", inventory.ItemAt(3)!.Text);
    }

    [Fact]
    public void Removing_takes_the_first_or_the_last_equal_entry_and_a_trade_up_is_one_step()
    {
        var inventory = new Inventory(["a", "b", "a", "c"]);
        var changes = 0;
        inventory.Changed += () => changes++;
        Assert.True(inventory.RemoveFirst("a"));
        Assert.Equal(["b", "a", "c"], inventory.Texts);
        Assert.True(inventory.RemoveLast("a"));
        Assert.False(inventory.RemoveLast("a"));
        // Duplicates are counted: the single "b" left cannot stand for two.
        Assert.False(inventory.OwnsAll(["b", "b"]));
        var old = inventory.Texts;
        inventory.Exchange(["b", "c"], OwnedItem.Parse("1:4:3:3"));
        Assert.Equal(["1:4:3:3"], inventory.Texts);
        Assert.Equal(["b", "c"], old); // a save being written from the old list never sees half of it
        // One change each for the first removal, the last removal and the exchange. The failed
        // removal raises nothing, and the exchange raises one event although it takes two entries
        // and adds one.
        Assert.Equal(3, changes);
    }

    [Theory]
    [InlineData(Rarity.Purple, new[] { 8 })]   // purple gives pink
    [InlineData(Rarity.Pink, new[] { 9 })]     // no red: a pink trade-up gives a knife
    [InlineData(Rarity.Knife, new int[0])]     // nothing above: no result, no draw
    public void A_trade_up_gives_the_next_rarity_else_the_one_after(int baseRarity, int[] possible)
    {
        var random = new RulesFixture.Recording(2);
        var id = TradeUp.DrawResult(baseRarity, RulesFixture.Case.Drops, random);
        if (possible.Length == 0)
        {
            // Here -1 means no result, and the empty record shows that the random source was not
            // touched.
            Assert.Equal(-1, id);
            Assert.Empty(random.Draws);
        }
        else Assert.Contains(id, possible);
    }

    [Fact]
    public void Only_items_below_red_of_an_allowed_case_can_be_traded_up()
    {
        var tradeUp = new TradeUp([RulesFixture.Case], []);
        // With no case id allowed, even a grey item of a known case is refused.
        Assert.False(tradeUp.CanTradeUp(Rarity.Gray, 1));
        tradeUp = new TradeUp([RulesFixture.Case], [RulesFixture.Case.Id]);
        Assert.True(tradeUp.CanTradeUp(Rarity.Pink, 8));
        Assert.False(tradeUp.CanTradeUp(Rarity.Knife, 9));
        // Grey is a low enough rarity and the case is allowed, so the refusal comes from id 99,
        // which the case does not hold.
        Assert.False(tradeUp.CanTradeUp(Rarity.Gray, 99));
    }

    [Fact]
    public void A_new_knife_or_sticker_keeps_its_catalogue_price_and_is_never_stattrack()
    {
        var random = new SeededRandomSource(11);
        // One random source runs through the loop, so the fixed price and the missing stattrack
        // are tested against many different draws.
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal((900f, false), NewItemRoll.Roll(RulesFixture.Catalogue.Find(9)!, random));
            Assert.Equal((0.5f, false), NewItemRoll.Roll(RulesFixture.Catalogue.Find(10)!, random));
        }
        // a plain item of price 10 and factor 2 costs between (10 + 0.1·2)·0.85 and (10 + 0.5·2)·0.85
        var (price, stattrack) = NewItemRoll.Price(10, 2, Rarity.Blue, false, false, random);
        Assert.False(stattrack);
        Assert.InRange(price, 8.67f, 9.35f);
        // With the last flag set there is no spread: the price is exactly 10 · 1.5 = 15, and the
        // item is stattrack.
        Assert.Equal((15f, true), NewItemRoll.Price(10, 1.5f, Rarity.Blue, false, true, random));
    }
}
