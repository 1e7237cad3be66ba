using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.Inventory;

/// <summary>Builds page 4, the sell-all confirmation over the inventory: the total, confirm (Enter) and close.</summary>
public sealed class SellPage : IPage
{
    public int Number => InterfaceScript.SellPage;
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "SellPage";
    // it opens over the inventory, whose menu entry stays marked
    public int MenuPage => InterfaceScript.InventoryPage;
    public bool OpensOver => true;

    /// <summary>Escape leaves the sell-all page without selling.</summary>
    public bool Escape(InterfaceScript ui)
    {
        ui.CloseSellAll();
        return true;
    }

    public void Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.SellPage);
        page.AddComponent(new Image { Color = Theme.Dimmer });
        // Leaving the page by the menu drops the pending sale, so a later sell-all asks again.
        page.AddComponent(new SellPageGuard { ui = s });
        var card = ui.Panel(page, "SellAllCard", new Vector2(620, 330), Vector2.Zero, Theme.Surface);
        card.GetComponent<Image>()!.OutlineColor = Theme.Pink.WithAlpha(160);
        ui.IconImage(card, "SellAllCoin", Ui.UiIcon("coin"), new Vector2(72, 72), new Vector2(0, 110), Theme.Gold);
        s.sellTxt = ui.Label(card, "SellAllTotal", "", new Vector2(560, 70), new Vector2(0, 30), 40, Theme.Gold, bold: true);
        var confirm = ui.Button(card, "SellAllConfirmButton", "", new Vector2(250, 58), new Vector2(-140, -100), s.InventorySellAll, ButtonStyle.Danger);
        confirm.Button.Shortcut = Key.Enter;
        var close = ui.Button(card, "SellAllCloseButton", "", new Vector2(250, 58), new Vector2(140, -100), s.CloseSellAll);
        s.confirmTxts = [.. s.confirmTxts, confirm.Label];
        s.closeTxts = [.. s.closeTxts, close.Label];
    }
}

/// <summary>Drops a pending sell-all when the sell page is hidden without its confirm or close buttons.</summary>
public sealed class SellPageGuard : Component
{
    public InterfaceScript? ui;

    protected override void OnDisable() => ui?.CancelSellAll();
}
