/*
 * Checks both ways of selling, which take two steps each and share the sellConfirm flag. A single
 * item goes from its popover's "vender" action to the sell panel and is sold by Enter or
 * SellConfirmItem. For the whole inventory, the first InventorySellAll opens the sell page with
 * the total and the second pays. The tests compare gold and inventory afterwards, also when a sale
 * is cancelled, left or mixed with the other kind.
 */
using Lootline.Game.Interface;
using Lootline.Game.Tests.Interface;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Inventory;

/// <summary>Selling one item from its popover, or everything from the sell page.</summary>
public class SellingTests
{
    [Fact]
    public void Selling_one_item_pays_its_price_removes_the_first_equal_entry_and_rebuilds_the_grid()
    {
        var item = Entry(false, 1, 12.5f);
        var other = Entry(true, 4, 3f);
        // Equal entries stand first and last, so removing the wrong one would leave item, other in
        // place of other, item. The gold goes from 100 to 100 + 12.5 = 112.5.
        using var host = Open([item, other, item], gold: 100);
        var ui = host.Interface();
        host.ClickScreen(Cell(0));
        host.ClickPopoverAction("vender");
        Assert.True(host.Get("SellInterface").ActiveSelf);
        // The panel prints two decimals although the entry stores 12.5.
        Assert.Equal("12.50 G", host.TextOf("SellItemPrice"));

        host.PressKey(Engine.Input.Key.Enter);
        var player = host.Player();
        Assert.Equal(112.5f, player.gold);
        Assert.Equal([other, item], player.inventory);
        Assert.Equal([other, item], host.Shown());
        Assert.False(ui.sellConfirm);
        Assert.Null(ui.currentWeaponTouched);
        Assert.False(host.Get("SellInterface").ActiveSelf);
    }

    [Theory]
    [InlineData("en-US", "Sticker")]
    [InlineData("pt-BR", "Adesivo")]
    [InlineData("ru-RU", "Наклейка")]
    public void The_sell_panel_names_a_sticker_in_the_players_language(string language, string kind)
    {
        using var host = Open([Entry(false, 601, 1.34f)], language: language);
        host.ClickScreen(Cell(0));
        host.ClickPopoverAction("vender");
        Assert.StartsWith($"<color=#A0A6B8FF>{kind}</color> <b>Smiling Sun</b>", host.TextOf("SellItemName"));
    }

    [Fact]
    public void The_sale_is_of_the_entry_as_stored_even_when_its_price_prints_differently()
    {
        // Formatting this item again would give 1:1:12.5:1, which does not equal the stored text.
        // A sale that searched for the reprinted form would find nothing to remove.
        var stored = "1:1:12.50:1";
        using var host = Open([stored], gold: 0);
        host.ClickScreen(Cell(0));
        host.ClickPopoverAction("vender");
        host.Interface().SellConfirmItem();
        Assert.Empty(host.Player().inventory);
        Assert.Equal(12.5f, host.Player().gold);
    }

    [Theory]
    [InlineData("en-US", "6.7 G")]
    [InlineData("pt-BR", "6,7 G")]
    public void Sell_all_shows_the_total_then_pays_it_and_empties_the_inventory(string culture, string total)
    {
        InCulture(culture, () =>
        {
            // The entries use a decimal point under both cultures, while the total is shown with
            // the decimal sign of the player's culture: 1.2 + 2.5 + 3 = 6.7.
            using var host = Open([Entry(false, 1, 1.2f), Entry(false, 2, 2.5f), Entry(true, 4, 3f)], gold: 10);
            var ui = host.Interface();
            host.Click("SellAllButton");
            Assert.Equal(InterfaceScript.SellPage, ui.actualyPage);
            // The inventory page stays active behind the sell page.
            Assert.True(ui.page[InterfaceScript.InventoryPage]!.ActiveSelf);
            Assert.Equal(total, host.TextOf("SellAllTotal"));

            host.Click("SellAllConfirmButton");
            // Compared to four decimals, because adding float prices is not exact.
            Assert.Equal(16.7f, host.Player().gold, 4);
            Assert.Empty(host.Player().inventory);
            Assert.Equal(InterfaceScript.InventoryPage, ui.actualyPage);
            Assert.False(ui.sellConfirm);
        });
    }

    [Fact]
    public void Sell_all_removes_and_pays_only_what_it_counted()
    {
        var a = Entry(false, 1, 2f);
        using var host = Open([a, a], gold: 0);
        var ui = host.Interface();
        // Counts the two entries worth 2 each; this count is what the second call may sell.
        ui.InventorySellAll();
        var arrived = Entry(false, 2, 50f);
        host.Player().inventory.Add(arrived);
        // This copy equals the counted ones. The sale may take two of the three, so the gold is 4
        // and the last copy stays behind the new item.
        host.Player().inventory.Add(a);
        ui.InventorySellAll();
        Assert.Equal(4f, host.Player().gold);
        Assert.Equal([arrived, a], host.Player().inventory);
    }

    [Fact]
    public void Closing_or_leaving_the_sell_page_sells_nothing_and_an_empty_inventory_does_nothing()
    {
        using var host = Open([Entry(false, 1, 2f)], gold: 0);
        var ui = host.Interface();
        ui.InventorySellAll();
        ui.CloseSellAll();
        Assert.Equal(InterfaceScript.InventoryPage, ui.actualyPage);
        Assert.False(ui.sellConfirm);

        // leaving by the menu drops the pending sale: the next press asks again instead of selling
        ui.InventorySellAll();
        host.Click("MenuHome");
        ui.SetPage(InterfaceScript.InventoryPage);
        Assert.False(ui.sellConfirm);
        ui.InventorySellAll();
        Assert.Equal(InterfaceScript.SellPage, ui.actualyPage);
        // Had the pending sale survived the change of page, the call above would have sold the
        // item and paid 2 gold.
        Assert.Single(host.Player().inventory);
        Assert.Equal(0f, host.Player().gold);

        ui.CloseSellAll();
        host.Player().inventory.Clear();
        // Opening the page again loads the emptied inventory. With nothing to sell, the call below
        // neither changes the page nor leaves a sale pending.
        ui.SetPage(InterfaceScript.InventoryPage);
        ui.InventorySellAll();
        Assert.False(ui.sellConfirm);
        Assert.Equal(InterfaceScript.InventoryPage, ui.actualyPage);
    }

    [Fact]
    public void The_two_sales_do_not_confirm_each_other()
    {
        var a = Entry(false, 1, 2f);
        using var host = Open([a, a], gold: 0);
        var ui = host.Interface();
        host.ClickScreen(Cell(0));
        host.ClickPopoverAction("vender");
        // An item sale is pending here, so this call must not be taken as the second press that
        // confirms selling everything.
        ui.InventorySellAll();
        Assert.Equal(2, host.Player().inventory.Count);
        ui.SellInterface();

        ui.InventorySellAll();
        // The reverse case: selling everything is pending, and confirming a single item must not
        // sell anything.
        ui.SellConfirmItem();
        Assert.Equal(2, host.Player().inventory.Count);
        Assert.Equal(0f, host.Player().gold);
    }
}
