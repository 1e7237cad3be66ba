/*
 * Opens a full-screen panel from an inventory item's popover, lays a message over it and presses
 * Escape twice. The same steps run for the inspect panel and the trade-up screen, since each must
 * give way to the message.
 */
using Lootline.Engine.Input;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Inventory;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>Escape closes the front-most panel only: a message over a full-screen panel goes first, then the panel.</summary>
public class EscapeOrderTests
{
    [Theory]
    [InlineData("inspect", InspectPanel.PanelName)]
    [InlineData("craft", Game.Crafting.TradeUpScreen.ScreenName)]
    public void A_message_over_a_full_screen_panel_closes_first_then_the_panel(string action, string panel)
    {
        var entry = InventoryHost.Entry(false, 6, 7.5f);
        using var host = InventoryHost.Open([entry, entry]);
        host.ClickScreen(InventoryHost.Cell(0));
        InventoryHost.ClickPopoverAction(host, action);
        Assert.True(host.Get(panel).ActiveSelf);
        var dialog = host.Interface().dialog!;
        dialog.messageTxt!.Text = "A message";
        dialog.Show(true);
        host.Step();

        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(dialog.IsShowing());
        Assert.True(host.Get(panel).ActiveSelf);

        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.Get(panel).ActiveSelf);
        // The second Escape is used up by the panel: the page underneath is still the inventory,
        // not the one Escape would go back to.
        Assert.Equal(Game.Interface.InterfaceScript.InventoryPage, host.Interface().actualyPage);
    }
}
