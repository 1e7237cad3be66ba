/*
 * Checks that locks and the keep-rare choice hold items back from a sale, and that locks survive
 * saving. The interface tests open the inventory with 0 gold, so the gold afterwards is exactly
 * what the sale paid. They lock through the popover, then read the sell page's count, total and
 * kept lines and confirm. The last test works without the page: it uses two GameScene objects, one
 * after the other, on the same save folder.
 */
using Lootline.Engine.Input;
using Lootline.Game.Interface;
using Lootline.Game.Inventory;
using Lootline.Game.Tests.Interface;
using Lootline.Game.Tests.PlayerState;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Inventory;

/// <summary>Locking items from the popover, the sell page's count and keep-rare choice, and locks in the save.</summary>
public class LockedItemsTests
{
    // item 1 is grey, 12 pink, 14 red, 401 a knife
    private static readonly string Grey = Entry(false, 1, 2f), Grey2 = Entry(false, 2, 3f), Pink = Entry(false, 12, 40f),
        Red = Entry(false, 14, 90f), Knife = Entry(false, 401, 300f);

    /// <summary>
    /// Follows one lock through every place it matters: the popover's label and sell button, the
    /// mark on the grid display, the sale of a single item and the sale of everything.
    /// </summary>
    [Fact]
    public void A_locked_item_shows_its_mark_cannot_be_sold_alone_and_stays_through_sell_all()
    {
        using var host = Open([Grey, Grey2], gold: 0);
        var ui = host.Interface();
        host.ClickScreen(Cell(0));
        host.ClickPopoverAction(PopoverScript.LockAction);
        Assert.True(ui.IsLocked(Grey));
        // the popover stays, offers to unlock, and its sell action is greyed
        Assert.Equal("Unlock", host.Popover()!.Find(PopoverScript.LockAction)!.GetComponentInChildren<Engine.Widgets.Label>()!.Text);
        Assert.False(host.Popover()!.Find(PopoverScript.SellAction)!.GetComponent<Engine.Widgets.Button>()!.Interactable);
        Assert.True(ui.inventoryGrid!.Displays[0].FindChild(InventoryGrid.LockMarkName)!.ActiveSelf);
        Assert.False(ui.inventoryGrid.Displays[1].FindChild(InventoryGrid.LockMarkName)!.ActiveSelf);
        // The script is called directly because the greyed button would stop a click. The lock has
        // to be checked here too, so no confirmation opens.
        ui.SellItem();
        Assert.False(ui.sellConfirm);

        ui.DismissPopover();
        host.Click("SellAllButton");
        Assert.Equal("Sell 1 items for", host.TextOf("SellAllCount"));
        Assert.Equal("3.0 G", host.TextOf("SellAllTotal"));
        Assert.Equal("1 items stay: locked or kept", host.TextOf("SellAllKept"));
        host.PressKey(Key.Enter);
        Assert.Equal([Grey], host.Player().inventory);
        Assert.Equal(3f, host.Player().gold);
    }

    /// <summary>
    /// The popover stays open between the two presses, so the same key locks and then unlocks its
    /// item, and the grid mark has to follow.
    /// </summary>
    [Fact]
    public void L_unlocks_the_popovers_item_again()
    {
        using var host = Open([Grey], gold: 0);
        var ui = host.Interface();
        host.ClickScreen(Cell(0));
        host.PressKey(Key.L);
        Assert.True(ui.IsLocked(Grey));
        host.PressKey(Key.L);
        Assert.False(ui.IsLocked(Grey));
        Assert.False(ui.inventoryGrid!.Displays[0].FindChild(InventoryGrid.LockMarkName)!.ActiveSelf);
    }

    /// <summary>
    /// With the choice on, the two grey items are sold for 2 + 3 = 5 G. With it off, all five go
    /// for 2 + 40 + 90 + 300 + 3 = 435 G.
    /// </summary>
    [Fact]
    public void Sell_all_keeps_pink_and_above_until_the_choice_is_turned_off()
    {
        using var host = Open([Grey, Pink, Red, Knife, Grey2], gold: 0);
        var ui = host.Interface();
        host.Click("SellAllButton");
        Assert.Equal("Sell 2 items for", host.TextOf("SellAllCount"));
        Assert.Equal("5.0 G", host.TextOf("SellAllTotal"));
        Assert.True(host.Get("SellAllKeepRareMark").ActiveSelf);

        // K changes the choice while the sell page is open, so count, total, mark and kept line
        // must be worked out again at once.
        host.PressKey(Key.K);
        Assert.Equal("Sell 5 items for", host.TextOf("SellAllCount"));
        Assert.Equal("435.0 G", host.TextOf("SellAllTotal"));
        Assert.False(host.Get("SellAllKeepRareMark").ActiveSelf);
        Assert.Equal("", host.TextOf("SellAllKept"));
        host.Click("SellAllConfirmButton");
        Assert.Empty(host.Player().inventory);
        Assert.Equal(435f, host.Player().gold);
        Assert.False(ui.sellConfirm);
    }

    /// <summary>
    /// The disabled button stops a click, and the direct call after it shows that the sale itself
    /// also leaves kept items alone.
    /// </summary>
    [Fact]
    public void With_only_locked_or_kept_items_the_confirmation_sells_nothing()
    {
        using var host = Open([Pink], gold: 0);
        host.Click("SellAllButton");
        Assert.Equal("Sell 0 items for", host.TextOf("SellAllCount"));
        Assert.False(host.Get("SellAllConfirmButton").GetComponent<Engine.Widgets.Button>()!.Interactable);
        host.Interface().InventorySellAll();
        Assert.Equal([Pink], host.Player().inventory);
    }

    /// <summary>
    /// A lock belongs to an item text and a count, not to a position. Grey is owned twice but
    /// locked by one call, so it is listed once in the save and its count is 1 after loading.
    /// </summary>
    [Fact]
    public void Locks_are_kept_beside_the_items_and_a_save_without_them_reads_as_before()
    {
        using var folder = new TempFolder();
        // The first scene is disposed before the second opens the same folder, while the folder
        // itself outlives both.
        using (var first = new GameScene(folder.Path))
        {
            var p = first.Player;
            p.inventory.AddRange([Grey, Grey, Pink]);
            p.State.Inventory.Locks.Lock(Grey, 2);
            p.State.Inventory.Locks.Lock(Pink, 1);
            first.World.Quit();
            var doc = first.ReadSaveDocument();
            // the item texts are written exactly as before; the locks go in a list of their own
            Assert.Equal([Grey, Grey, Pink], doc["inventory"]!.AsArray().Select(n => (string)n!));
            // Both sides are sorted, so the test does not depend on the order in which locks are
            // written.
            Assert.Equal(new[] { Grey, Pink }.Order(StringComparer.Ordinal), doc["lockedItems"]!.AsArray().Select(n => (string)n!).Order(StringComparer.Ordinal));
        }
        using (var second = new GameScene(folder.Path))
        {
            var locks = second.Player.State.Inventory.Locks;
            Assert.Equal((1, 1), (locks.CountOf(Grey), locks.CountOf(Pink)));
            // a save of an older version has no list: nothing is locked, every item is read
            second.Player.LoadPlayer($"{{\"itemsCount\":2,\"inventory\":[\"{Grey}\",\"{Pink}\"]}}");
            // The scene had locks a moment ago, so loading a save without a list has to clear them
            // and not merely add nothing.
            Assert.False(locks.IsLocked(Grey) || locks.IsLocked(Pink));
            Assert.Equal([Grey, Pink], second.Player.inventory);
        }
    }
}
