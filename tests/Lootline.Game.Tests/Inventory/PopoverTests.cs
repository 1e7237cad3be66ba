/*
 * Checks when the item popover opens and closes and what keeps it from opening. Touches go through
 * screen points from InventoryHost.Cell, so they pass the same hit testing as a player's. Two
 * pieces of state are followed together: the popover object in the scene, and
 * currentWeaponTouched, the grid display it belongs to. They may part, since a pending sale closes
 * the popover but still needs the touched item.
 */
using Lootline.Game.Interface;
using Lootline.Game.Tests.Interface;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Inventory;

/// <summary>The item popover: opening, closing and what a pending sale blocks.</summary>
public class PopoverTests
{
    private static readonly string A = Entry(false, 1, 1.5f), B = Entry(false, 2, 2.5f);

    /// <summary>
    /// Touching the open item again must keep the same popover object, not replace it with an equal
    /// one.
    /// </summary>
    [Fact]
    public void A_touch_opens_the_popover_a_second_touch_does_nothing_another_item_only_closes_it()
    {
        using var host = Open([A, B]);
        var ui = host.Interface();
        host.ClickScreen(Cell(0));
        var popover = host.Popover();
        Assert.NotNull(popover);
        Assert.Same(ui.inventoryGrid!.Displays[0], ui.currentWeaponTouched);
        Assert.True(ui.currentWeaponTouched!.Find("priceContent")!.ActiveSelf);

        host.ClickScreen(Cell(0));
        Assert.Same(popover, host.Popover());

        // This touch is spent on closing, so item B does not open. The check is repeated after a
        // step to catch a popover that would open a frame late.
        host.ClickScreen(Cell(1));
        Assert.Null(host.Popover());
        Assert.Empty(host.World.FindAll(InterfaceScript.PopoverCopyName));
        host.Step();
        Assert.Null(host.Popover());
        // the first item can be opened again at once
        host.ClickScreen(Cell(0));
        Assert.NotNull(host.Popover());
    }

    /// <summary>
    /// The sell action closes the popover but must keep currentWeaponTouched, which tells the sale
    /// its item. A tap on empty space ends the choice, so there both are cleared.
    /// </summary>
    [Fact]
    public void The_sell_action_keeps_the_touched_item_and_a_tap_on_empty_space_forgets_it()
    {
        using var host = Open([A, B]);
        var ui = host.Interface();
        host.ClickScreen(Cell(0));
        host.ClickPopoverAction("vender");
        Assert.Null(host.Popover());
        Assert.NotNull(ui.currentWeaponTouched);
        Assert.True(ui.sellConfirm);

        // while the sale is pending, touching an item opens nothing
        host.ClickScreen(Cell(1));
        Assert.Null(host.Popover());

        // Once this call has ended the pending sale, the touched item is forgotten and a touch
        // opens a popover again.
        ui.SellInterface();
        Assert.Null(ui.currentWeaponTouched);
        host.ClickScreen(Cell(1));
        Assert.NotNull(host.Popover());
        host.ClickScreen(new(640, 560)); // below the items, above the menu
        Assert.Null(host.Popover());
        Assert.Null(ui.currentWeaponTouched);
    }

    /// <summary>
    /// One press of Escape closes one layer: the popover goes and the page stays, so leaving would
    /// take another press.
    /// </summary>
    [Fact]
    public void Escape_closes_the_popover_before_leaving_the_page()
    {
        using var host = Open([A]);
        host.ClickScreen(Cell(0));
        host.PressKey(Engine.Input.Key.Escape);
        Assert.Null(host.Popover());
        Assert.Equal(InterfaceScript.InventoryPage, host.Interface().actualyPage);
    }

    [Theory]
    [InlineData(601, false, true)]   // a sticker: nothing to inspect
    [InlineData(14, true, false)]    // a red item: no trade-up
    [InlineData(1, true, true)]
    public void Actions_the_item_cannot_take_are_greyed_out_and_do_nothing(int id, bool inspect, bool craft)
    {
        using var host = Open([Entry(false, id, 3f)]);
        host.ClickScreen(Cell(0));
        var popover = host.Popover()!;
        Assert.Equal(inspect, popover.Find("inspect")!.GetComponent<Engine.Widgets.Button>()!.Interactable);
        Assert.Equal(craft, popover.Find("craft")!.GetComponent<Engine.Widgets.Button>()!.Interactable);
        // Clicking the greyed action must leave the popover open, because an accepted action would
        // have closed it.
        if (!inspect)
        {
            host.ClickPopoverAction("inspect");
            Assert.NotNull(host.Popover());
        }
    }

    /// <summary>
    /// The inspect panel and the trade-up screen cover the grid, whose items are still there below.
    /// A touch on the covering layer must not fall through to them.
    /// </summary>
    [Fact]
    public void Items_under_the_trade_up_screen_or_the_inspect_panel_cannot_be_touched()
    {
        using var host = Open([Entry(false, 1, 1f), Entry(false, 6, 2f)]);
        host.ClickScreen(Cell(1));
        host.ClickPopoverAction("inspect");
        host.ClickScreen(Cell(0));
        Assert.Null(host.Popover());
        // Escape closes the inspect panel, so that the next touch reaches the grid and can open
        // the popover for the trade-up.
        host.PressKey(Engine.Input.Key.Escape);

        host.ClickScreen(Cell(0));
        host.ClickPopoverAction("craft");
        Assert.True(host.Get(Game.Crafting.TradeUpScreen.ScreenName).ActiveSelf);
        host.ClickScreen(new(640, 560));
        host.ClickScreen(Cell(5));
        Assert.Null(host.Popover());
    }
}
