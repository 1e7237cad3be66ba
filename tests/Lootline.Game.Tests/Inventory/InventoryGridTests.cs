/*
 * Checks how the inventory page turns the player's item texts into a scrolling grid.
 * InventoryHost.Open sets inventory and gold and then opens the page, so loading, payouts and
 * rejected entries have been dealt with when it returns. The grid keeps two views that must agree:
 * Shown, the full ordered list of texts, and Displays, the scene objects for the rows in view,
 * keyed by position in Shown. The tests compare these with player.inventory, which may also hold
 * entries the grid does not show.
 */
using Lootline.Engine.Input;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Inventory;

/// <summary>The inventory grid: its two orders, items that left the catalogue, damaged entries and a large inventory.</summary>
public class InventoryGridTests
{
    /// <summary>
    /// N entries are plain items and S entries are stattrack ones. Their ids and prices differ, so
    /// a text identifies its item in the order checks.
    /// </summary>
    private static readonly string N1 = Entry(false, 1, 1.5f), S1 = Entry(true, 4, 2.5f), N2 = Entry(false, 2, 3.5f), S2 = Entry(true, 5, 4.5f);

    /// <summary>
    /// Filter 1 moves the stattrack items to the front but keeps the inventory order inside both
    /// groups: N1, S1, N2, S2 becomes S1, S2, N1, N2.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(1, new[] { 1, 3, 0, 2 })]
    public void The_orders_show_all_in_inventory_order_or_stattrack_items_first(int filter, int[] order)
    {
        string[] entries = [N1, S1, N2, S2];
        using var host = Open(entries);
        var ui = host.Interface();
        ui.Filter(filter);
        Assert.Equal(order.Select(i => entries[i]), host.Shown());
        Assert.True(ui.invLoaded);
        // the displays carry their entries in the same order
        var shownIds = ui.inventoryGrid!.Displays.OrderBy(d => d.Key).Select(d => d.Value.GetComponent<WeaponScript>()!.ToStr());
        Assert.Equal(order.Select(i => entries[i]), shownIds);
    }

    /// <summary>
    /// Leaving for page 0 and coming back loads the grid again, and that load must use the chosen
    /// order and not fall back to order 0.
    /// </summary>
    [Fact]
    public void The_stored_order_wins_when_the_page_is_opened_again()
    {
        using var host = Open([N1, S1, N2, S2]);
        var ui = host.Interface();
        ui.Filter(1);
        ui.SetPage(0);
        ui.SetPage(InterfaceScript.InventoryPage);
        Assert.Equal([S1, S2, N1, N2], host.Shown());
    }

    [Fact]
    public void An_empty_inventory_gives_an_empty_grid_with_its_hint()
    {
        using var host = Open([]);
        Assert.Empty(host.Shown());
        Assert.True(host.Interface().invLoaded);
        Assert.True(host.Get("InventoryEmpty").ActiveInHierarchy);
        Assert.Equal("Items: 0", host.TextOf("InventoryCount"));
        Assert.False(host.Get("SellAllButton").GetComponent<Engine.Widgets.Button>()!.Interactable);
    }

    /// <summary>
    /// Two entries with the unknown id 9999 pay 12.5 G each, so 100 becomes 125, and 5 experience
    /// each makes 10. The price is written with the culture's own decimal sign while N1 keeps the
    /// point, so both forms must be readable under pt-BR.
    /// </summary>
    [Theory]
    [InlineData("en-US", "12.5")]
    [InlineData("pt-BR", "12,5")]
    public void An_item_that_left_the_catalogue_is_paid_out_with_5_experience(string culture, string price)
    {
        // Open has to run inside the culture, because the entries are read and paid out while it
        // loads the page.
        InCulture(culture, () =>
        {
            var gone = $"1:9999:{price}:1";
            using var host = Open([gone, N1, gone], gold: 100);
            var player = host.Player();
            Assert.Equal(125f, player.gold);
            Assert.Equal(10f, player.exp, 3);
            Assert.Equal([N1], player.inventory);
            Assert.Equal([N1], host.Shown());
        });
    }

    [Fact]
    public void Damaged_entries_stay_in_the_inventory_and_the_save_and_the_rest_loads()
    {
        // prices that are no amount of gold are damage too, even on an item the catalogue no longer has (which
        // would otherwise be paid out at its price)
        string[] damaged = ["garbage", "1:abc:2.5:1", "1:2:3", "1:2:NaN:1", "1:9999:Infinity:1", "1:9999:-1e30:1"];
        // The damaged entries are mixed with good ones, so a load that stopped at the first bad
        // entry would lose S1.
        using var host = Open([damaged[0], N1, damaged[1], S1, damaged[2], damaged[3], damaged[4], damaged[5]], gold: 100);
        var player = host.Player();
        Assert.Equal([N1, S1], host.Shown());
        Assert.Equal([damaged[0], N1, damaged[1], S1, damaged[2], damaged[3], damaged[4], damaged[5]], player.inventory);
        Assert.Equal(100f, player.gold);
        // Exactly one log line may quote each damaged entry, so loading must neither pass over it
        // silently nor report it twice.
        foreach (var d in damaged)
            Assert.Single(host.Log.Lines, l => l.Contains($"\"{d}\"", StringComparison.Ordinal));
        // selling everything leaves them, and they reach the save
        host.Interface().InventorySellAll();
        // Selling takes two calls, one to ask and one to confirm. N1 and S1 go, while the damaged
        // entries remain in their old order.
        host.Interface().InventorySellAll();
        Assert.Equal(damaged, player.inventory);
        player.SavePlayer(false);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(Player.DataEncryptor.Decrypt(File.ReadAllText(player.SavePath)))!;
        Assert.Equal(damaged, doc["inventory"]!.AsArray().Select(n => (string)n!));
    }

    /// <summary>
    /// Equal items have equal texts, so removal by text has to stop after one match. The order
    /// left, S1 then N1, shows that the first copy went and not the last.
    /// </summary>
    [Fact]
    public void Removing_an_item_removes_only_the_first_equal_entry()
    {
        using var host = Open([N1, S1, N1]);
        host.Interface().RemoveItemFromInventory(N1);
        Assert.Equal([S1, N1], host.Player().inventory);
    }

    [Fact]
    public void Ten_thousand_items_make_displays_only_for_the_rows_in_view_and_the_keys_reach_the_end()
    {
        var entries = Enumerable.Range(0, 10_000).Select(i => Entry(i % 9 == 0, 1 + i % 3, 1 + i % 50, 1)).ToList();
        using var host = Open(entries);
        var grid = host.Interface().inventoryGrid!;
        Assert.Equal(10_000, grid.Shown.Count);
        // The grid has six columns, so 36 displays are six rows. The bound holds at the top and at
        // the end, however long the list is.
        Assert.InRange(grid.Displays.Count, 1, 6 * 6);
        Assert.Equal("Items: 10000", host.TextOf("InventoryCount"));

        host.PressKey(Key.End);
        Assert.Contains(9_999, grid.Displays.Keys);
        Assert.InRange(grid.Displays.Count, 1, 6 * 6);
        host.PressKey(Key.Home);
        Assert.Contains(0, grid.Displays.Keys);
        host.PressKey(Key.Down);
        host.PressKey(Key.PageDown);
        Assert.DoesNotContain(0, grid.Displays.Keys);
        // Displays that scrolled out of view must leave the scene as well as the dictionary, or
        // the parent would collect more children with each scroll.
        Assert.Equal(grid.Displays.Count, host.Get("InventoryParent").Children.Count);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_grid_and_close_the_open_popover()
    {
        using var host = Open(Enumerable.Range(0, 60).Select(i => Entry(false, 1 + i % 3, 1)));
        var scroll = host.Interface().inventoryGrid!.scroll!;
        host.ClickScreen(Cell(0));
        Assert.NotNull(host.Popover());
        host.Wheel(Cell(8), -1);
        host.Step();
        Assert.True(scroll.Position > 0);
        Assert.Null(host.Popover());

        // Cell 13 lies at (331, 601) and cell 7 at (331, 419), so the pointer moves up by 182 and
        // the content follows it. The press begins and ends on items, yet a drag must not count as
        // touching one.
        var before = scroll.Position;
        host.MouseDown(Cell(13));
        host.MoveMouse(Cell(7));
        host.Step(2);
        host.MouseUp(Cell(7));
        Assert.True(scroll.Position > before);
        Assert.Null(host.Popover());
        Assert.Null(host.Interface().currentWeaponTouched);
    }
}
