/*
 * Drives trade-ups through a headless game whose inventory is seeded with entry strings. A test
 * usually opens the screen by handing the crafting manager one item, toggles cards to select ten,
 * clicks the craft button, and then compares the player's inventory, the result panel and the
 * manager's selection. Cards exist only for the visible part of the list, so the selection has to
 * live apart from them, and the inventory changes at the craft itself, before the player answers
 * the result panel.
 */
using Lootline.Engine.Hosting;
using Lootline.Game.Cases;
using Lootline.Game.Crafting;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.Crafting;

/// <summary>Trade-ups on the main screen: who may open the screen, the selection, the result and what is saved.</summary>
public class TradeUpTests
{
    // Collection 1 of the shipped content: grey 1-3, cyan 4-6, blue 7-9, purple 10-11, pink 12-13, red 14, knives 409, 402.
    private static List<string> Greys(int count) => [.. Enumerable.Range(0, count).Select(i => Entry(false, 1 + i % 3, 1 + i * 0.25f))];

    private static CraftingManager Manager(HeadlessHost host) => (CraftingManager)host.Interface().craftingManager!;

    /// <summary>
    /// Builds a loose item record from an inventory entry, as the crafting manager's load expects.
    /// The weapon manager is set before the entry is read into the record, and the record is not
    /// one of the inventory's own objects.
    /// </summary>
    private static WeaponScript Record(HeadlessHost host, string entry)
    {
        var record = new WeaponScript { weaponManager = host.Get("GameManager").GetComponent<WeaponManager>() };
        record.LoadFromString(entry, true);
        return record;
    }

    /// <summary>
    /// Takes a snapshot of the cards that exist now. Scrolling removes and creates cards, so a list
    /// taken earlier must not be used for what is in view afterwards.
    /// </summary>
    private static List<CraftableItem> Cards(HeadlessHost host) =>
        [.. host.Get("CraftContainer").Children.Select(c => c.GetComponent<CraftableItem>()!)];

    /// <summary>
    /// The target is the inventory index of the item the screen is opened for; its collection and
    /// rarity decide which entries get cards.
    /// </summary>
    private static HeadlessHost OpenTradeUp(List<string> inventory, int target = 0)
    {
        var host = Open(inventory);
        Manager(host).load(Record(host, inventory[target]));
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(14)]   // red
    [InlineData(409)]  // a knife
    public void Red_items_and_knives_do_not_open_the_screen(int id)
    {
        using var host = Open([Entry(false, id, 5)]);
        Manager(host).load(Record(host, Entry(false, id, 5)));
        Assert.False(host.Get(TradeUpScreen.ScreenName).ActiveSelf);
    }

    [Fact]
    public void An_item_of_no_allowed_collection_does_not_open_the_screen()
    {
        using var host = Open([Entry(false, 1, 5)]);
        // Leaves at most collection 2 allowed, while the grey item 1 belongs to collection 1, so
        // the refusal comes from the collection and not from the rarity.
        Manager(host).allowedCollections.RemoveAll(id => id != 2);
        Manager(host).load(Record(host, Entry(false, 1, 5)));
        Assert.False(host.Get(TradeUpScreen.ScreenName).ActiveSelf);
    }

    [Fact]
    public void The_popover_opens_it_with_a_card_per_matching_item_and_the_counters_at_zero()
    {
        // After both inserts the order is item 15, grey, grey, cyan, grey, grey, so index 1 is a
        // grey of collection 1. Its four matches must appear in inventory order with the two
        // strangers left out.
        var inventory = Greys(4);
        inventory.Insert(2, Entry(false, 4, 9));   // cyan: not listed
        inventory.Insert(0, Entry(false, 15, 9));  // grey of another collection: not listed
        using var host = Open(inventory);
        host.ClickScreen(Cell(1));
        host.ClickPopoverAction("craft");
        Assert.True(host.Get(TradeUpScreen.ScreenName).ActiveSelf);
        Assert.Equal("SELECT 0/10", host.TextOf("CraftSelected"));
        Assert.Equal("ITEMS: 4", host.TextOf("CraftItems"));
        Assert.Equal(Greys(4), Cards(host).Select(c => c.referenceWeapon));
    }

    [Fact]
    public void Ten_selected_block_an_eleventh_and_a_tap_on_a_selected_card_deselects_it()
    {
        using var host = OpenTradeUp(Greys(12));
        var cards = Cards(host);
        foreach (var c in cards.Take(10)) c.toggleUpdate();
        cards[10].toggleUpdate();
        Assert.False(cards[10].selected);
        Assert.Equal(10, Manager(host).selectedItems.Count);
        cards[3].toggleUpdate();
        Assert.Equal("SELECT 9/10", host.TextOf("CraftSelected"));
        Assert.All(cards, c => Assert.Equal(c.selected, c.selectableBg!.ActiveSelf));
    }

    [Fact]
    public void A_long_list_has_cards_only_in_view_and_keeps_the_selection_of_cards_scrolled_away()
    {
        var inventory = Greys(700);
        // The inventory now has 701 entries for 700 cards: slots below 350 equal their inventory
        // index, and slots from 350 on are one behind it.
        inventory.Insert(350, Entry(false, 4, 9));  // cyan: not listed, the entries after it shift by one
        using var host = OpenTradeUp(inventory);
        var view = host.Get(TradeUpScreen.ScreenName).GetComponent<CraftingSkinView>()!;
        Assert.Equal("ITEMS: 700", host.TextOf("CraftItems"));
        Assert.InRange(Cards(host).Count, 1, 5 * TradeUpScreen.CardColumns);
        // Nine are picked at the top so that exactly one place is left for a card at the far end
        // of the list.
        foreach (var c in Cards(host).Take(9)) c.toggleUpdate();

        view.scroll!.ScrollTo(view.scroll.Overflow);
        host.Step();
        // the top cards are gone, the last ones exist and sit in the last row of the grid
        Assert.DoesNotContain(0, view.Cards.Keys);
        // Slot 699 is the last card, and it stands for inventory index 700 because of the cyan
        // entry before it.
        var last = view.Cards[699].GetComponent<CraftableItem>()!;
        Assert.Equal(inventory[700], last.referenceWeapon);
        Assert.Equal(CraftingSkinView.CardCentre(699), new System.Numerics.Vector2(last.Owner.LocalPosition.X, last.Owner.LocalPosition.Y));
        Assert.Equal(inventory.IndexOf(inventory[700]), last.referenceIndex);
        last.toggleUpdate();
        Assert.True(last.selected);
        view.Cards[698].GetComponent<CraftableItem>()!.toggleUpdate();  // an eleventh
        Assert.False(view.Cards[698].GetComponent<CraftableItem>()!.selected);
        Assert.Equal("SELECT 10/10", host.TextOf("CraftSelected"));

        view.scroll.ScrollTo(0);
        host.Step();
        // Sorted by slot because cards made again after scrolling need not be children in grid
        // order. The first nine must come back selected, which only works if the selection
        // outlived their cards.
        var back = Cards(host).Select(c => c.GetComponent<CraftableItem>()!).OrderBy(c => c.slot).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i < 9), back.Take(12).Select(c => c.selected));
        Assert.All(back, c => Assert.Equal(c.selected, c.selectableBg!.ActiveSelf));

        host.Click("CraftButton");
        // 701 entries less ten traded in plus one result make 692. The tenth item was scrolled out
        // of view at the click and must be gone as well.
        Assert.Equal(692, host.Player().inventory.Count);
        Assert.DoesNotContain(inventory[700], host.Player().inventory);
    }

    /// <summary>
    /// Each channel runs linearly from 41, 41, 41 at none to 207, 43, 60 at ten, and fractions are
    /// cut off, not rounded: with one selected, blue is 41 + 19 / 10 = 42.9, giving 42.
    /// </summary>
    [Theory]
    [InlineData(0, 41, 41, 41)]
    [InlineData(1, 57, 41, 42)]
    [InlineData(5, 124, 42, 50)]
    [InlineData(7, 157, 42, 54)]
    [InlineData(10, 207, 43, 60)]
    public void The_craft_button_warms_from_grey_to_red(int selected, byte r, byte g, byte b)
    {
        Assert.Equal(new Engine.Media.Color32(r, g, b, 255), CraftingSkinView.CraftButtonColor(selected));
    }

    [Fact]
    public void Two_equal_items_are_two_cards_that_can_both_be_traded_in()
    {
        // This text also equals the first entry of Greys, so three entries look the same.
        // Selection and removal therefore have to tell entries apart by position, not by text.
        var twin = Entry(false, 1, 1);
        var inventory = Greys(8);
        inventory.AddRange([twin, twin]);
        using var host = OpenTradeUp(inventory);
        var cards = Cards(host);
        Assert.Equal(10, cards.Count);
        cards[8].toggleUpdate();
        cards[9].toggleUpdate();
        Assert.True(cards[8].selected && cards[9].selected);
        cards[9].toggleUpdate();
        Assert.True(cards[8].selected);
        Assert.False(cards[9].selectableBg!.ActiveSelf);
        cards[9].toggleUpdate();
        foreach (var c in cards.Take(8)) c.toggleUpdate();

        host.Click("CraftButton");
        var player = host.Player();
        var result = Assert.Single(player.inventory);
        Assert.Equal(WeaponRarity.CYAN, Record(host, result).rarity);
    }

    /// <summary>
    /// Eleven greys leave one untouched, so the expected inventory shows both that the right ten
    /// left and that the result goes to the end. Keeping adds nothing more, since the result is
    /// already in the inventory and on disk.
    /// </summary>
    [Fact]
    public void A_craft_takes_ten_gives_one_and_saves_at_once_keep_closes_and_sell_pays()
    {
        var inventory = Greys(11);
        using var host = OpenTradeUp(inventory);
        var player = host.Player();
        foreach (var c in Cards(host).Take(10)) c.toggleUpdate();
        host.Click("CraftButton");
        var view = host.Get(TradeUpScreen.ScreenName).GetComponent<CraftingSkinView>()!;
        var result = view.craftedItem!.ToStr();
        Assert.Equal([inventory[10], result], player.inventory);
        Assert.Equal(1, player.crafted);
        Assert.True(host.Get("CraftResult").ActiveSelf);
        // the save on disk already has the result and not the ten
        var saved = System.Text.Json.Nodes.JsonNode.Parse(Player.DataEncryptor.Decrypt(File.ReadAllText(player.SavePath)))!["inventory"]!.AsArray();
        Assert.Equal([inventory[10], result], saved.Select(n => (string)n!));

        host.Click("CraftKeepButton");
        Assert.Equal([inventory[10], result], player.inventory);
        Assert.False(host.Get(TradeUpScreen.ScreenName).ActiveSelf);
        Assert.Contains(result, host.Shown());
        Assert.Empty(Manager(host).selectedItems);
    }

    [Fact]
    public void Selling_the_result_takes_it_back_and_pays_and_closing_keeps_it()
    {
        using var host = OpenTradeUp(Greys(20));
        var player = host.Player();
        var gold = player.gold;
        foreach (var c in Cards(host).Take(10)) c.toggleUpdate();
        host.Click("CraftButton");
        var view = host.Get(TradeUpScreen.ScreenName).GetComponent<CraftingSkinView>()!;
        // Read before the sale, from the crafted item itself, as the amount the gold must rise by.
        var price = view.craftedItem!.weaponPrice;
        host.Click("CraftSellButton");
        Assert.Equal(10, player.inventory.Count);
        Assert.Equal(gold + price, player.gold);

        // The sale left the ten unused greys, so a second trade-up uses them all up and its result
        // is the only entry that remains. Escape must act as keep here, not as a cancel that
        // returns the ten.
        Manager(host).load(Record(host, player.inventory[0]));
        foreach (var c in Cards(host).Take(10)) c.toggleUpdate();
        host.Click("CraftButton");
        var result = view.craftedItem!.ToStr();
        host.PressKey(Engine.Input.Key.Escape);  // the result panel: keep
        Assert.Equal([result], player.inventory);
        Assert.False(host.Get(TradeUpScreen.ScreenName).ActiveSelf);
    }

    [Fact]
    public void A_craft_never_changes_the_catalogue_template()
    {
        using var host = OpenTradeUp(Greys(10));
        var weapons = host.Get("GameManager").GetComponent<WeaponManager>()!;
        foreach (var c in Cards(host)) c.toggleUpdate();
        host.Click("CraftButton");
        var view = host.Get(TradeUpScreen.ScreenName).GetComponent<CraftingSkinView>()!;
        var crafted = view.craftedItem!;
        var template = weapons.GetWeapon(crafted.weaponId)!.GetComponent<WeaponScript>()!;
        Assert.NotSame(template, crafted);
        // The catalogue entry gives the base price to compare with: the template must still match
        // it, while the crafted copy carries a price of its own.
        var entry = weapons.weapons.First(w => w.weaponId == crafted.weaponId);
        Assert.Equal(entry.weaponPrice, template.weaponPrice);
        Assert.NotEqual(entry.weaponPrice, crafted.weaponPrice);
        Assert.Equal(1, crafted.collectionId);
    }

    [Theory]
    [InlineData(WeaponRarity.PINK, new int[0], new[] { 77 }, 77)]          // no red: a knife
    [InlineData(WeaponRarity.PURPLE, new int[0], new[] { 66 }, 66)]        // no pink: a red one
    [InlineData(WeaponRarity.PINK, new int[0], new int[0], -1)]            // neither: nothing
    public void The_result_is_of_the_next_rarity_else_the_one_after(int rarity, int[] next, int[] after, int expected)
    {
        using var host = Open([]);
        var weapons = new WeaponsData();
        // Maps a rarity number to its list: 5 is red, 6 is knife, and the rest goes to pink. For
        // purple (3) the next list is 4 and the one after is 5. Lists hold at most one id, so the
        // random pick has a single possible answer.
        void Put(int r, int[] ids) { if (r == 5) weapons.red = ids; else if (r == 6) weapons.knife = ids; else weapons.pink = ids; }
        Put(rarity + 1, next);
        Put(rarity + 2, after);
        Assert.Equal(expected, Manager(host).GetRandomWeapon(rarity, new CollectionData { id = 99, weapons = weapons }));
    }

    [Fact]
    public void Without_a_higher_rarity_the_craft_does_nothing_and_keeps_the_selection()
    {
        var pinks = Enumerable.Range(0, 10).Select(_ => Entry(false, 12, 40)).ToList();  // pink of collection 1
        using var host = Open(pinks);
        // Emptying red and knife removes both rarities a pink trade-up could give. The craft must
        // then stop before taking anything, so the ten items, the selection and the hidden result
        // panel all stay as they were.
        var collection = host.World.FindObjectOfType<CollectionManager>()!.collections.First(c => c.id == 1);
        collection.weapons.red = [];
        collection.weapons.knife = [];
        Manager(host).load(Record(host, pinks[0]));
        foreach (var c in Cards(host)) c.toggleUpdate();
        host.Click("CraftButton");
        Assert.Equal(10, host.Player().inventory.Count);
        Assert.Equal(10, Manager(host).selectedItems.Count);
        Assert.False(host.Get("CraftResult").ActiveSelf);
    }

    [Fact]
    public void Without_the_game_services_the_craft_stands_and_the_dialog_says_why()
    {
        using var host = OpenTradeUp(Greys(10));
        // Removed before the craft, so the counting fails while the trade itself goes through: ten
        // items have become one, and the result panel shows along with the dialog.
        host.World.Destroy(host.World.FindObjectOfType<Services.GPGSAuthentication>()!);
        foreach (var c in Cards(host)) c.toggleUpdate();
        host.Click("CraftButton");
        Assert.Single(host.Player().inventory);
        Assert.True(host.Get("CraftResult").ActiveSelf);
        Assert.True(host.Interface().dialog!.IsShowing());
        Assert.Equal("Your trade-up is done, but it could not be counted by the game services.", host.TextOf("DialogMessage"));
    }
}
