using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Inventory;

/// <summary>
/// Builds page 4, the sell-all confirmation over the inventory: how many items it sells and their total, the
/// choice to keep pink-and-above items (K, on at the start), how many stay, confirm (Enter) and close (Escape).
/// </summary>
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
        var card = ui.Panel(page, "SellAllCard", new Vector2(660, 430), Vector2.Zero, Theme.Surface);
        card.GetComponent<Image>()!.OutlineColor = Theme.Pink.WithAlpha(160);
        ui.IconImage(card, "SellAllCoin", Ui.UiIcon("coin"), new Vector2(60, 60), new Vector2(0, 166), Theme.Gold);
        s.sellCountTxt = ui.Label(card, "SellAllCount", "", new Vector2(600, 36), new Vector2(0, 112), Theme.HeadingSize - 2, Theme.Text, bold: true);
        s.sellCountTxt.Wrap = false;
        s.sellCountTxt.MinFontSize = 14;
        s.sellTxt = ui.Label(card, "SellAllTotal", "", new Vector2(560, 62), new Vector2(0, 62), 40, Theme.Gold, bold: true);
        // the keep-rare choice: a check box and its text; K or a click turns it over
        var keep = ui.Button(card, "SellAllKeepRare", "", new Vector2(560, 46), new Vector2(0, -6), s.ToggleSellKeepRare, ButtonStyle.Secondary, fontSize: Theme.SmallSize + 1);
        keep.Button.Shortcut = Key.K;
        keep.Label.MinFontSize = 12;
        LocalizedLabel.Attach(keep.Label, InventoryKeys.SellAllKeepRare);
        var box = ui.Box(keep.Object, "SellAllKeepRareBox", new Vector2(26, 26), new Vector2(-256, 0));
        box.AddComponent(new Image { Color = Theme.Surface, CornerRadius = 6, OutlineWidth = 2, OutlineColor = Theme.Accent, RaycastTarget = false });
        s.sellKeepRareMark = ui.IconImage(box, "SellAllKeepRareMark", Ui.UiIcon("check"), new Vector2(22, 22), Vector2.Zero, Theme.Accent).Owner;
        s.sellKeptTxt = ui.Label(card, "SellAllKept", "", new Vector2(600, 30), new Vector2(0, -56), Theme.SmallSize, Theme.TextMuted);
        s.sellKeptTxt.Wrap = false;
        s.sellKeptTxt.MinFontSize = 12;
        var confirm = ui.Button(card, "SellAllConfirmButton", "", new Vector2(250, 58), new Vector2(-140, -150), s.InventorySellAll, ButtonStyle.Danger);
        confirm.Button.Shortcut = Key.Enter;
        DisabledLook.Add(confirm);
        s.sellAllConfirmButton = confirm.Button;
        var close = ui.Button(card, "SellAllCloseButton", "", new Vector2(250, 58), new Vector2(140, -150), s.CloseSellAll);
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
