using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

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

    /// <summary>Page 3, the settings: the two volumes, the language, the cloud account row (at y -50), terms, about and save.</summary>
    public static void BuildSettingsPage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.SettingsPage);
        var card = ctx.SettingsCard = ui.Panel(page, "SettingsCard", new Vector2(860, 520), Vector2.Zero);

        s.effectsCfgTxt = ui.Label(card, "EffectsLabel", "", new Vector2(320, 44), new Vector2(-230, 190), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);
        ctx.EffectsSlider = ui.Slider(card, "EffectsSlider", new Vector2(400, 24), new Vector2(170, 190));
        s.musicCfgTxt = ui.Label(card, "MusicLabel", "", new Vector2(320, 44), new Vector2(-230, 120), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);
        ctx.MusicSlider = ui.Slider(card, "MusicSlider", new Vector2(400, 24), new Vector2(170, 120));
        LocalizedLabel.Attach(
            ui.Label(card, "LanguageLabel", "", new Vector2(320, 44), new Vector2(-230, 50), Theme.BodySize, Theme.Text, TextAlign.Left, bold: true),
            MessageKeys.LanguageLabel);
        ctx.LanguageList = ui.Dropdown(card, "LanguageDropdown", new Vector2(400, 48), new Vector2(170, 50));
        ui.Rule(card, "SettingsRule", 780, new Vector2(0, 8));

        var terms = ui.Button(card, "TermsButton", "", new Vector2(250, 58), new Vector2(-270, -128), null, ButtonStyle.Secondary, Ui.UiIcon("lock"));
        var about = ui.Button(card, "AboutButton", "", new Vector2(250, 58), new Vector2(0, -128), null, ButtonStyle.Secondary, Ui.UiIcon("info"));
        var save = ui.Button(card, "SaveButton", "", new Vector2(250, 58), new Vector2(270, -128), null, ButtonStyle.Primary, Ui.UiIcon("check"));
        var back = ui.Button(card, "SettingsBackButton", "", new Vector2(250, 54), new Vector2(0, -208), () => s.SetPage(0), ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        ctx.TermsButton = terms.Button;
        ctx.AboutButton = about.Button;
        ctx.SaveButton = save.Button;
        s.termsTxt = terms.Label;
        s.aboutTxt = about.Label;
        s.saveTxt = save.Label;
        s.backTxts = [.. s.backTxts, back.Label];
        // the version, bottom right of the card (the same in every language)
        ui.Label(card, "VersionLabel", $"Lootline {ctx.World.Services.Device.AppVersion}", new Vector2(250, 30), new Vector2(285, -236),
            Theme.SmallSize, Theme.TextMuted, TextAlign.Right);
    }

    /// <summary>
    /// Page 5, the mini-game: the clicker on the left (title, the big coin to tap, the two per-tap lines) and
    /// the two idle bots' panels on the right ("OfflineBotPanel", "OnlineBotPanel"), returned empty for the bots to fill.
    /// </summary>
    public static (SceneObject Offline, SceneObject Online) BuildMinigamePage(MainScreenContext ctx)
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
        var offlinePanel = ui.Panel(bots, "OfflineBotPanel", new Vector2(610, 262), new Vector2(0, 139));
        var onlinePanel = ui.Panel(bots, "OnlineBotPanel", new Vector2(610, 262), new Vector2(0, -139));
        return (offlinePanel, onlinePanel);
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
            ui.IconImage(card, $"Upgrade{names[type]}Icon", Ui.UiIcon(icons[type], 128), new Vector2(80, 80), new Vector2(0, 196), accents[type]);
            s.upTitleTxt[type] = ui.Label(card, $"Upgrade{names[type]}Title", "", new Vector2(530, 42), new Vector2(0, 130), Theme.TitleSize, Theme.Text, bold: true);
            s.upItemLevel[type] = ui.Label(card, $"Upgrade{names[type]}Level", "", new Vector2(530, 32), new Vector2(0, 92), Theme.BodySize, accents[type], bold: true);
            s.upItemLore[type] = ui.Label(card, $"Upgrade{names[type]}Lore", "", new Vector2(530, 58), new Vector2(0, 42), Theme.BodySize, Theme.Text);
            s.upItemPays[type] = ui.Label(card, $"Upgrade{names[type]}Pays", "", new Vector2(530, 30), new Vector2(0, -4), Theme.SmallSize, Theme.Gold, bold: true);
            s.upItemDesc[type] = ui.Label(card, $"Upgrade{names[type]}Requirement", "", new Vector2(530, 58), new Vector2(0, -56), Theme.SmallSize + 1, Theme.TextMuted);
            s.upItemRank[type] = ui.Label(card, $"Upgrade{names[type]}Rank", "", new Vector2(530, 28), new Vector2(0, -106), Theme.SmallSize, Theme.Text);
            var buy = ui.Button(card, $"Upgrade{names[type]}Button", "", new Vector2(300, 58), new Vector2(0, -190),
                () => ctx.Player.TapUpgrade(track), ButtonStyle.Primary, Ui.UiIcon("upgrade"));
            LocalizedLabel.Attach(buy.Label, MessageKeys.UpgradeBuy);
            DisabledLook.Add(buy);
            s.upgradeButtons[type] = buy.Button;
        }
    }
}
