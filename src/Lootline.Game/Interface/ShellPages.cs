using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;

namespace Lootline.Game.Interface;

/// <summary>
/// The contents of the main screen's pages, one builder per page. Each builder gets the shared
/// <see cref="MainScreenContext"/>, adds its objects under <c>ctx.Page(index)</c> (origin at the page's
/// centre, <see cref="MainScreenContext.PageSize"/> big) and hands the interface the labels it refreshes.
/// </summary>
public static class ShellPages
{
    // ---- pages of the case screens ----

    /// <summary>
    /// Page 0, the collection browser. The case screens replace this frame with their own builder
    /// (call it from <see cref="MainScreenBuilder"/> in place of this one).
    /// </summary>
    public static void BuildCollectionsPage(MainScreenContext ctx)
    {
        var page = ctx.Page(InterfaceScript.CollectionsPage);
        var card = ctx.Ui.Panel(page, "CollectionsFrame", new Vector2(1240, 540), Vector2.Zero);
        ctx.Ui.IconImage(card, "CollectionsLogo", new Picture("logo", 512, 256), new Vector2(512, 256), Vector2.Zero, Color32.White.WithAlpha(60));
    }

    /// <summary>Page 1, the case opening. The case screens replace this frame with their own builder.</summary>
    public static void BuildCaseOpeningPage(MainScreenContext ctx)
    {
        var page = ctx.Page(InterfaceScript.CaseOpeningPage);
        ctx.Ui.Panel(page, "CaseOpeningFrame", new Vector2(1240, 540), Vector2.Zero);
    }

    // ---- the shell's pages ----

    /// <summary>
    /// Page 2, the inventory: a back button, the sell-all button, the scrolling grid of items
    /// (<see cref="InterfaceScript.inventoryParent"/>, filled by the inventory code) and the single-item sell panel.
    /// </summary>
    public static void BuildInventoryPage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.InventoryPage);

        var back = ui.Button(page, "InventoryBackButton", "", new Vector2(200, 48), new Vector2(-520, 250), () => s.SetPage(0), ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        var sellAll = ui.Button(page, "SellAllButton", "", new Vector2(240, 48), new Vector2(500, 250), s.InventorySellAll, ButtonStyle.Danger, Ui.UiIcon("coin"));

        var list = ui.ScrollList(page, "InventoryList", new Vector2(1240, 480), new Vector2(0, -28), withVerticalLayout: false);
        list.Viewport.GetComponent<Image>()!.Color = Theme.Surface.WithAlpha(120);
        var grid = list.Content;
        grid.Name = "InventoryParent";
        grid.AddComponent(new GridLayout
        {
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 6,
            Spacing = new Vector2(14, 14),
            FitContent = true,
            PaddingTop = 12,
            PaddingBottom = 12,
        });
        grid.AddComponent(new AdjustGridLayoutCellSize { expandingSetting = ExpandSetting.X, aspectTurn = true, aspectRatio = 1.15f });
        s.inventoryParent = grid;

        // the single-item sell panel
        var sell = ui.Panel(page, "SellInterface", new Vector2(540, 280), Vector2.Zero, Theme.SurfaceRaised);
        sell.GetComponent<Image>()!.OutlineColor = Theme.Pink.WithAlpha(160);
        s.sellThisTxt = ui.Label(sell, "SellThisText", "", new Vector2(500, 44), new Vector2(0, 96), Theme.HeadingSize, Theme.Text, bold: true);
        ui.Label(sell, "SellItemPrice", "", new Vector2(500, 60), new Vector2(0, 20), 34, Theme.Gold, bold: true);
        var sellOne = ui.Button(sell, "SellItemButton", "", new Vector2(220, 56), new Vector2(-120, -90), s.SellConfirmItem, ButtonStyle.Danger);
        var cancel = ui.Button(sell, "SellItemCloseButton", "", new Vector2(220, 56), new Vector2(120, -90), s.SellInterface);
        sell.SetActive(false);
        s.sellInterface = sell;

        s.backTxts = [.. s.backTxts, back.Label];
        s.sellAllTxts = [.. s.sellAllTxts, sellAll.Label];
        s.sellTxts = [.. s.sellTxts, sellOne.Label];
        s.closeTxts = [.. s.closeTxts, cancel.Label];
    }

    /// <summary>Page 3, the settings: the two volumes, the language, the cloud account row (at y -50), terms, about and save.</summary>
    public static void BuildSettingsPage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.SettingsPage);
        var card = ui.Panel(page, "SettingsCard", new Vector2(860, 520), Vector2.Zero);

        s.effectsCfgTxt = ui.Label(card, "EffectsLabel", "", new Vector2(320, 44), new Vector2(-230, 190), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);
        ui.Slider(card, "EffectsSlider", new Vector2(400, 24), new Vector2(170, 190));
        s.musicCfgTxt = ui.Label(card, "MusicLabel", "", new Vector2(320, 44), new Vector2(-230, 120), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);
        ui.Slider(card, "MusicSlider", new Vector2(400, 24), new Vector2(170, 120));
        MainScreenBuilder.Localized(
            ui.Label(card, "LanguageLabel", "", new Vector2(320, 44), new Vector2(-230, 50), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true),
            MessageKeys.LanguageLabel);
        ui.Dropdown(card, "LanguageDropdown", new Vector2(400, 48), new Vector2(170, 50));
        ui.Rule(card, "SettingsRule", 780, new Vector2(0, 8));

        var terms = ui.Button(card, "TermsButton", "", new Vector2(250, 58), new Vector2(-270, -128), null, ButtonStyle.Secondary, Ui.UiIcon("lock"));
        var about = ui.Button(card, "AboutButton", "", new Vector2(250, 58), new Vector2(0, -128), null, ButtonStyle.Secondary, Ui.UiIcon("info"));
        var save = ui.Button(card, "SaveButton", "", new Vector2(250, 58), new Vector2(270, -128), null, ButtonStyle.Primary, Ui.UiIcon("check"));
        var back = ui.Button(card, "SettingsBackButton", "", new Vector2(250, 54), new Vector2(0, -208), () => s.SetPage(0), ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        s.termsTxt = terms.Label;
        s.aboutTxt = about.Label;
        s.saveTxt = save.Label;
        s.backTxts = [.. s.backTxts, back.Label];
    }

    /// <summary>Page 4, the sell-all confirmation, shown over the inventory: the total, confirm and close.</summary>
    public static void BuildSellPage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.SellPage);
        page.AddComponent(new Image { Color = Theme.Dimmer });
        var card = ui.Panel(page, "SellAllCard", new Vector2(620, 330), Vector2.Zero, Theme.Surface);
        card.GetComponent<Image>()!.OutlineColor = Theme.Pink.WithAlpha(160);
        ui.IconImage(card, "SellAllCoin", Ui.UiIcon("coin"), new Vector2(72, 72), new Vector2(0, 110), Theme.Gold);
        s.sellTxt = ui.Label(card, "SellAllTotal", "", new Vector2(560, 70), new Vector2(0, 30), 40, Theme.Gold, bold: true);
        var confirm = ui.Button(card, "SellAllConfirmButton", "", new Vector2(250, 58), new Vector2(-140, -100), s.InventorySellAll, ButtonStyle.Danger);
        var close = ui.Button(card, "SellAllCloseButton", "", new Vector2(250, 58), new Vector2(140, -100), s.CloseSellAll);
        s.confirmTxts = [.. s.confirmTxts, confirm.Label];
        s.closeTxts = [.. s.closeTxts, close.Label];
    }

    /// <summary>
    /// Page 5, the mini-game: the clicker on the left (title, the big coin to tap, the two per-tap lines) and
    /// the two idle bots' panels on the right ("OfflineBotPanel", "OnlineBotPanel", filled by the bots).
    /// </summary>
    public static void BuildMinigamePage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.MinigamePage);
        var card = ui.Panel(page, "ClickerCard", new Vector2(610, 540), new Vector2(-315, 0));
        card.GetComponent<Image>()!.GradientBottom = new Color32(22, 20, 30);
        s.clickerTitle = ui.Label(card, "ClickerTitle", "", new Vector2(560, 46), new Vector2(0, 230), Theme.TitleSize, Theme.Gold, bold: true);

        // the tap target: a big round pad with the coin on it
        var pad = ui.Box(card, "ClickerButton", new Vector2(280, 280), new Vector2(0, 30));
        var padImage = pad.AddComponent(new Image
        {
            Color = Theme.SurfaceRaised,
            CornerRadius = 140,
            OutlineWidth = 5,
            OutlineColor = Theme.Gold.WithAlpha(200),
            GradientBottom = new Color32(26, 28, 40),
        });
        var button = pad.AddComponent(new Button { TargetGraphic = padImage, Shortcut = Engine.Input.Key.Space });
        button.HoverTint = new Color32(255, 245, 220);
        var coin = ui.IconImage(pad, "Coin", Ui.UiIcon("coin", 256), new Vector2(200, 200), Vector2.Zero, Theme.Gold).Owner;
        var clicker = pad.AddComponent(new ClickerPad { coin = coin, effectsParent = card, sound = ctx.Effects });
        button.onClick.Add(s.taped);
        s.clickerPad = clicker;

        var line0 = ui.Label(card, "PerClickNormal", "", new Vector2(560, 38), new Vector2(0, -160), Theme.BodySize, Theme.Text, bold: true);
        var line1 = ui.Label(card, "PerClickCritical", "", new Vector2(560, 38), new Vector2(0, -204), Theme.BodySize, Theme.Pink, bold: true);
        s.perClickMg = [line0, line1];

        var bots = ui.Box(page, "BotsArea", new Vector2(610, 540), new Vector2(315, 0));
        ui.Panel(bots, "OfflineBotPanel", new Vector2(610, 262), new Vector2(0, 139));
        ui.Panel(bots, "OnlineBotPanel", new Vector2(610, 262), new Vector2(0, -139));
    }

    /// <summary>Page 6, the tap upgrades: one card per track with its texts and buy button.</summary>
    public static void BuildUpgradePage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.UpgradePage);
        string[] names = ["Tap", "Critical"];
        string[] icons = ["clicker", "star"];
        Color32[] accents = [Theme.Cyan, Theme.Pink];
        for (var type = 0; type < 2; type++)
        {
            var track = type;
            var card = ui.Panel(page, $"Upgrade{names[type]}Card", new Vector2(580, 500), new Vector2(type == 0 ? -305 : 305, 0));
            card.GetComponent<Image>()!.OutlineColor = accents[type].WithAlpha(140);
            ui.IconImage(card, $"Upgrade{names[type]}Icon", Ui.UiIcon(icons[type], 128), new Vector2(96, 96), new Vector2(0, 180), accents[type]);
            s.upTitleTxt[type] = ui.Label(card, $"Upgrade{names[type]}Title", "", new Vector2(530, 44), new Vector2(0, 106), Theme.TitleSize, Theme.Text, bold: true);
            s.upItemLevel[type] = ui.Label(card, $"Upgrade{names[type]}Level", "", new Vector2(530, 34), new Vector2(0, 64), Theme.BodySize, accents[type], bold: true);
            s.upItemLore[type] = ui.Label(card, $"Upgrade{names[type]}Lore", "", new Vector2(530, 76), new Vector2(0, -6), Theme.BodySize, Theme.Text);
            s.upItemDesc[type] = ui.Label(card, $"Upgrade{names[type]}Requirement", "", new Vector2(530, 76), new Vector2(0, -92), Theme.SmallSize + 1, Theme.TextMuted);
            var buy = ui.Button(card, $"Upgrade{names[type]}Button", "", new Vector2(300, 58), new Vector2(0, -190),
                () => ctx.Player.TapUpgrade(track), ButtonStyle.Primary, Ui.UiIcon("upgrade"));
            MainScreenBuilder.Localized(buy.Label, MessageKeys.UpgradeBuy);
            s.upgradeButtons[type] = buy.Button;
        }
    }
}
