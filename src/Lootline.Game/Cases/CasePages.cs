using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;

namespace Lootline.Game.Cases;

/// <summary>
/// Builds the two case pages of the main screen: the collections page (page 0) with its row of case cards,
/// arrows and page indicator, and the case page (page 1) with the rolling strip under its marker, the
/// buttons, the prize list and the two result panels.
/// </summary>
public static class CasePages
{
    public static readonly Vector2 CardSize = new(270, 400);
    /// <summary>The "new" badge of a card, and the room kept between its edge and its text.</summary>
    public static readonly Vector2 BadgeSize = new(118, 30);
    public static readonly Vector2 BadgePadding = new(12, 3);
    /// <summary>Distance from one strip entry to the next (an entry is 200 wide).</summary>
    public const float EntrySpacing = 10;
    /// <summary>The strip entry that stands under the marker when a roll starts.</summary>
    public const int FirstEntryUnderMarker = 3;
    /// <summary>Centre of the strip on the case page (page pixels).</summary>
    public static readonly Vector2 StripCentre = new(0, 175);
    public const float StripHeight = 190;
    private const float PrizeListHeight = 236;
    private const float PrizeListTop = -28;
    private const float ButtonsY = 36;
    private const float HeadingY = -10;
    /// <summary>Where the texts of a strip entry begin, below its picture (entry pixels from its centre): the marker line stops above.</summary>
    private const float EntryTextTop = -30;

    public static readonly SoundClip CaseOpen = new("case_open", 0.8f);
    public static readonly SoundClip Tick = new("tick", 0.03f);
    public static readonly SoundClip DropRare = new("drop_rare", 1.5f);
    public static readonly SoundClip DropCommon = new("drop_common", 0.6f);

    internal static readonly Color32 MarkerColor = new(255, 214, 92);
    internal static readonly Color32 StripBack = new(16, 18, 26);

    // ---- page 0 ----

    /// <summary>The collections page: cards of the current page, the arrows and the indicator.</summary>
    public static CollectionManager BuildCollectionsPage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(InterfaceScript.CollectionsPage);

        var cards = ui.Box(page, "CollectionsParent", new Vector2(1240, CardSize.Y + 20), new Vector2(0, 26));
        cards.AddComponent(new GridLayout
        {
            CellSize = CardSize,
            Spacing = new Vector2(24, 0),
            Constraint = GridConstraint.FixedRowCount,
            ConstraintCount = 1,
            CenterHorizontally = true,
            PaddingTop = 10,
        });

        var manager = page.AddComponent(new CollectionManager
        {
            parent = cards,
            collectionPrefab = CardTemplate(),
            collections = [.. ctx.Content.Collections],
            languageManager = ctx.LanguageManager,
        });

        var previous = ui.Button(page, "PreviousPageButton", "", new Vector2(64, 52), new Vector2(-130, -236), manager.previousPage,
            ButtonStyle.Secondary, Ui.UiIcon("arrow_left"), iconOnly: true);
        var next = ui.Button(page, "NextPageButton", "", new Vector2(64, 52), new Vector2(130, -236), manager.nextPage,
            ButtonStyle.Secondary, Ui.UiIcon("arrow_right"), iconOnly: true);
        // the arrow keys page as the arrows do; an arrow that leads nowhere is greyed
        previous.Button.Shortcut = Engine.Input.Key.Left;
        next.Button.Shortcut = Engine.Input.Key.Right;
        page.AddComponent(new PageArrows { browser = manager, previous = previous.Button, next = next.Button, shell = ctx.Interface });
        DisabledLook.Add(previous);
        DisabledLook.Add(next);
        var info = ui.Panel(page, "PageInfoFrame", new Vector2(150, 46), new Vector2(0, -236), Theme.SurfaceRaised, radius: 23);
        manager.pageInfo = ui.Label(info, "PageInfo", "1 - 1", new Vector2(140, 40), Vector2.Zero, Theme.BodySize, Theme.Text, bold: true);
        manager.pageInfo.Wrap = false;
        return manager;
    }

    /// <summary>The collection card: picture, name, price, timer line, the accent and the "new" badge.</summary>
    public static SceneObject CardTemplate()
    {
        var card = new SceneObject("CollectionCard") { Size = CardSize };
        var bg = card.AddComponent(new Image
        {
            Color = new Color32(34, 39, 56), GradientBottom = new Color32(20, 23, 33), CornerRadius = 18,
            OutlineWidth = 1.5f, OutlineColor = Theme.Border,
        });
        card.AddComponent(new Button { TargetGraphic = bg, HoverTint = new Color32(255, 255, 255), PressedTint = new Color32(200, 200, 210) });
        card.AddComponent(new Animator { EntryDuration = 0.45f, EntryScale = 0.8f });
        card.AddComponent(new CardHover());

        var accent = Child(card, "accent", new Vector2(CardSize.X - 36, 5), new Vector2(0, CardSize.Y / 2 - 10));
        accent.Tag = CollectionScript.ChangeColorTag;
        accent.AddComponent(new Image { CornerRadius = 2.5f, RaycastTarget = false });

        var holder = Child(card, "IconHolder", new Vector2(256, 256), new Vector2(0, 64));
        var icon = Child(holder, "icon", new Vector2(256, 256), Vector2.Zero);
        icon.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });

        var name = Child(card, "name", new Vector2(CardSize.X - 24, 34), new Vector2(0, -92));
        name.Tag = CollectionScript.ChangeColorTag;
        var nameLabel = name.AddComponent(new Label { FontSize = 22, MinFontSize = 13, Bold = true, Wrap = false, ShadowColor = new Color32(0, 0, 0, 160) });

        var rule = Child(card, "rule", new Vector2(CardSize.X - 80, 1.5f), new Vector2(0, -114));
        rule.AddComponent(new Image { Color = Theme.Border, RaycastTarget = false });

        var price = Child(card, "price", new Vector2(CardSize.X - 24, 32), new Vector2(0, -136));
        var priceLabel = price.AddComponent(new Label { FontSize = 24, MinFontSize = 14, Bold = true, Wrap = false, Color = Theme.Gold });

        var timer = Child(card, "timer", new Vector2(CardSize.X - 24, 28), new Vector2(0, -170));
        var timerLabel = timer.AddComponent(new Label { FontSize = 16, MinFontSize = 11, Wrap = false, Color = Theme.TextMuted });

        // wide enough for the longest word of the three languages with room on both sides
        var badge = Child(card, "badge", new Vector2(BadgeSize.X, BadgeSize.Y), new Vector2(CardSize.X / 2 - BadgeSize.X / 2 - 14, CardSize.Y / 2 - 30));
        badge.Tag = CollectionScript.BadgeTag;
        badge.AddComponent(new Image { Color = Theme.Pink, CornerRadius = BadgeSize.Y / 2, RaycastTarget = false });
        var badgeText = Child(badge, "newTxt", BadgeSize - 2 * BadgePadding, Vector2.Zero);
        var newLabel = badgeText.AddComponent(new Label { FontSize = 15, MinFontSize = 12, Bold = true, Wrap = false, Color = Color32.White });
        badge.SetActive(false);

        var script = card.AddComponent(new CollectionScript
        {
            nameTxt = nameLabel,
            priceTxt = priceLabel,
            timer = timerLabel,
            newTxt = newLabel,
            iconParent = icon,
        });
        card.GetComponent<Button>()!.onClick.Add(script, c => c.Inspect());
        return card;
    }

    // ---- page 1 ----

    /// <summary>The case page: the strip under its marker, the buttons, the prize list and the result panels.</summary>
    public static CaseScript BuildCaseOpeningPage(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.CaseOpeningPage);

        // The controller lives beside the pages, so it keeps watching while another page is shown.
        var holder = ui.Box(ctx.Canvas, "CaseScreen", Vector2.Zero, Vector2.Zero);
        var audio = holder.AddComponent(new AudioSource());
        var cs = holder.AddComponent(new CaseScript
        {
            player = ctx.Player,
            _is = s,
            _as = audio,
            ac = [CaseOpen, Tick, null, DropRare, DropCommon],
            languageMgr = ctx.LanguageManager,
            gameManager = ctx.GameManager,
            timerMgr = ctx.GameManager.GetComponent<CollectionTimers>(),
            dialogView = ctx.Dialog,
            PageObject = page,
        });
        s.cs = cs;
        if (ctx.Page(InterfaceScript.CollectionsPage).GetComponent<CollectionManager>() is { } browser) browser.cs = cs;

        // the strip, in its frame, under the marker
        var frame = ui.Panel(page, "StripFrame", new Vector2(1250, StripHeight + 16), StripCentre, StripBack, radius: 16);
        frame.GetComponent<Image>()!.OutlineColor = new Color32(80, 88, 120);
        var viewport = ui.Box(frame, "StripViewport", new Vector2(1234, StripHeight), Vector2.Zero);
        viewport.AddComponent(new Mask());
        var lane = ui.Box(viewport, "StripLane", new Vector2(1234, 180), Vector2.Zero);
        lane.AddComponent(new Image { Color = new Color32(255, 255, 255, 8), RaycastTarget = false });
        // before the first opening the empty lane shows the case itself
        var hint = ui.Box(viewport, "StripHint", new Vector2(1234, StripHeight), Vector2.Zero);
        var hintIcon = ui.IconImage(hint, "StripHintIcon", Ui.UiIcon("case"), new Vector2(190, 190), new Vector2(-170, 0), Color32.White.WithAlpha(150));
        var hintName = ui.Label(hint, "StripHintName", "", new Vector2(560, 60), new Vector2(320, 14), Theme.TitleSize + 4, Theme.Text, TextAlign.Left, bold: true);
        hintName.Wrap = false;
        var hintLine = ui.Label(hint, "StripHintLine", "", new Vector2(560, 34), new Vector2(320, -34), Theme.BodySize, Theme.TextMuted, TextAlign.Left);
        hintLine.Wrap = false;
        // The moving panel has no rectangle of its own, so nothing takes it for off screen when it has travelled.
        var panel = ui.Box(viewport, "ScrollPanel", Vector2.Zero, Vector2.Zero);
        var strip = ctx.World.Create("Strip", panel);
        strip.Pivot = new Vector2(0, 0.5f);
        strip.Size = new Vector2(ItemTemplate.Size.X, ItemTemplate.Size.Y);
        strip.LocalPosition = new Vector3(-(FirstEntryUnderMarker * (ItemTemplate.Size.X + EntrySpacing) + ItemTemplate.Size.X / 2), 0, 0);
        strip.AddComponent(new HorizontalLayout { Spacing = EntrySpacing, FitContent = true });
        panel.AddComponent(new ScrollScript { cs = cs, player = ctx.Player });
        cs.sp = strip;
        Fade(ui, viewport, "StripFadeLeft", left: true);
        Fade(ui, viewport, "StripFadeRight", left: false);
        Marker(ui, page);
        page.AddComponent(new StripFocus { cs = cs });

        // the buttons: open, or confirm and cancel; back; skip
        var back = ui.Button(page, "CaseBackButton", "", new Vector2(190, 52), new Vector2(-525, ButtonsY), cs.LeavePage,
            ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        var openGroup = ui.Box(page, "OpenGroup", new Vector2(600, 56), new Vector2(0, ButtonsY));
        var open = ui.Button(openGroup, "OpenCaseButton", "", new Vector2(320, 56), Vector2.Zero, cs.AskToOpen,
            ButtonStyle.Primary, Ui.UiIcon("case"), fontSize: 24);
        var confirmGroup = ui.Box(page, "ConfirmGroup", new Vector2(600, 56), new Vector2(0, ButtonsY));
        var confirm = ui.Button(confirmGroup, "ConfirmOpenButton", "", new Vector2(310, 56), new Vector2(-125, 0), cs.OpenCase,
            ButtonStyle.Primary, Ui.UiIcon("check"), fontSize: 24);
        var cancel = ui.Button(confirmGroup, "CancelOpenButton", "", new Vector2(220, 56), new Vector2(160, 0), () => cs.ShowConfirm(0),
            ButtonStyle.Secondary, Ui.UiIcon("close"));
        confirmGroup.SetActive(false);
        // confirm says what it will take: the price, or free
        confirm.Label.BestFit = true;
        confirm.Label.MinFontSize = 14;
        page.AddComponent(new ConfirmPriceLabel { cs = cs, label = confirm.Label, languageMgr = ctx.LanguageManager });
        cs.buttons = [openGroup, confirmGroup];
        foreach (var b in new[] { back, open, confirm, cancel }) DisabledLook.Add(b);
        var skip = ui.Button(page, "SkipButton", "", new Vector2(190, 52), new Vector2(525, ButtonsY), cs.skip, ButtonStyle.Secondary, fontSize: 22);
        skip.Label.Color = MarkerColor;
        LocalizedLabel.Attach(skip.Label, SkipKey);
        skip.Object.SetActive(false);
        // Space hurries the roll, as the button does
        skip.Button.Shortcut = Engine.Input.Key.Space;
        cs.skipBtn = skip.Object;
        // while a case rolls the ways off the page do nothing, and look it
        var menu = MenuButtons(ctx).ToArray();
        foreach (var b in menu) DisabledLook.Add(b);
        cs.pageExits = [back.Button, .. menu];

        // a refused purchase: why, and where gold comes from, beside the open button
        var note = ui.Panel(page, "RefusalNote", new Vector2(430, 56), new Vector2(405, ButtonsY), new Color32(58, 16, 28, 240), radius: 14);
        note.GetComponent<Image>()!.OutlineColor = new Color32(255, 90, 105);
        ui.IconImage(note, "RefusalNoteCoin", Ui.UiIcon("coin"), new Vector2(30, 30), new Vector2(-190, 0), Theme.Gold);
        var noteText = ui.Label(note, "RefusalNoteText", "", new Vector2(360, 50), new Vector2(20, 0), 16, Theme.Text, TextAlign.Left);
        noteText.MinFontSize = 12;
        note.SetActive(false);
        page.AddComponent(new RefusalNote { cs = cs, note = note, text = noteText, languageMgr = ctx.LanguageManager });

        // the prize list: its heading, the chance of each rarity, the price line
        var heading = ui.Label(page, "CaseContainText", "", new Vector2(300, 30), new Vector2(-470, HeadingY), Theme.HeadingSize - 4, Theme.Text,
            TextAlign.Left, bold: true);
        heading.Wrap = false;
        var odds = ui.Label(page, "CaseOddsText", "", new Vector2(600, 30), new Vector2(-20, HeadingY), Theme.SmallSize - 1, Theme.Text);
        odds.Wrap = false;
        odds.MinFontSize = 13;
        page.AddComponent(new OddsLine { cs = cs, label = odds });
        var cost = ui.Label(page, "CaseCostText", "", new Vector2(330, 30), new Vector2(455, HeadingY), Theme.SmallSize, Theme.TextMuted, TextAlign.Right);
        cost.Wrap = false;
        cost.MinFontSize = 13;
        page.AddComponent(new CaseCostLine
        {
            cs = cs, label = cost, languageMgr = ctx.LanguageManager,
            hint = hint, hintIcon = hintIcon, hintName = hintName, hintLine = hintLine,
        });
        var list = ui.ScrollList(page, "PrizeList", new Vector2(1240, PrizeListHeight), new Vector2(0, PrizeListTop - PrizeListHeight / 2), withVerticalLayout: false);
        list.Viewport.GetComponent<Image>()!.Color = Theme.Surface.WithAlpha(110);
        var prizes = list.Content;
        prizes.Name = "PrizesParent";
        // two rows of nine small cards, laid out for reading (see PrizeTile)
        prizes.LocalScale = new Vector3(PrizeTile.Scale, PrizeTile.Scale, 1);
        prizes.Size = new Vector2(1240 / PrizeTile.Scale, PrizeListHeight / PrizeTile.Scale);
        prizes.AddComponent(new GridLayout
        {
            CellSize = ItemTemplate.Size,
            Spacing = new Vector2(12, 12),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 9,
            CenterHorizontally = true,
            FitContent = true,
            PaddingTop = 10,
            PaddingBottom = 10,
        });
        cs.prizesParent = prizes;

        // the no-money marker
        cs.noMoney = NoMoneyTemplate();

        // the two result panels: a large inspect picture, or the item picture for stickers and items without one
        cs.dropInterfaces = [DropPanel(ctx, cs, "DropPanel", 0), DropPanel(ctx, cs, "DropPanelSmall", 1)];

        // several at once: the choice by the strip, the stacked strips, the summary
        cs.multi = MultiOpeningPanels.Build(ctx, cs, page);

        s.abrirCxTxt = open.Label;
        s.backTxts = [.. s.backTxts, back.Label];
        s.closeTxts = [.. s.closeTxts, cancel.Label];
        s.caseContainTxt = heading;
        return cs;
    }

    /// <summary>Language key of the skip button's label.</summary>
    public const string SkipKey = "case_skip";

    // The bottom menu's entries and the settings button: they lead off the page.
    private static IEnumerable<Button> MenuButtons(MainScreenContext ctx)
    {
        foreach (var name in new[] { "MenuHome", "MenuInventory", "MenuUpgrade", "MenuMinigame", "SettingsButton" })
            if (ctx.Canvas.Find(name) is { } o && o.GetComponent<Button>() is { } b)
                yield return b;
    }

    private static void Fade(Ui ui, SceneObject viewport, string name, bool left)
    {
        // A vertical gradient turned a quarter: opaque at the viewport's edge, clear toward the marker.
        var width = 170f;
        var x = (viewport.Size.X / 2 - width / 2) * (left ? -1 : 1);
        var o = ui.Box(viewport, name, new Vector2(viewport.Size.Y, width), new Vector2(x, 0));
        o.LocalEulerAngles = new Vector3(0, 0, left ? 90 : -90);
        o.AddComponent(new Image { Color = StripBack, GradientBottom = StripBack.WithAlpha(0), RaycastTarget = false });
    }

    // The marker: a thin line over the entries' pictures, stopping above their names and prices, with its glow
    // and tips above and below the entries, so the entry it points at can always be read.
    private static void Marker(Ui ui, SceneObject page)
    {
        var marker = ui.Box(page, "Marker", new Vector2(40, StripHeight + 30), StripCentre);
        var top = StripHeight / 2;
        var lineLength = top - EntryTextTop;
        var lineY = (top + EntryTextTop) / 2;
        var glow = ui.Box(marker, "MarkerGlow", new Vector2(12, lineLength), new Vector2(0, lineY));
        glow.AddComponent(new Image { Color = MarkerColor.WithAlpha(45), CornerRadius = 6, RaycastTarget = false });
        var line = ui.Box(marker, "MarkerLine", new Vector2(2.5f, lineLength), new Vector2(0, lineY));
        line.AddComponent(new Image { Color = MarkerColor.WithAlpha(235), CornerRadius = 1.25f, RaycastTarget = false });
        // below the entries' texts: a short glowing stub under the bottom tip
        var below = ItemTemplate.Size.Y / 2 + 2;
        var stubLength = StripHeight / 2 - below;
        var stubGlow = ui.Box(marker, "MarkerStubGlow", new Vector2(12, stubLength), new Vector2(0, -(below + stubLength / 2)));
        stubGlow.AddComponent(new Image { Color = MarkerColor.WithAlpha(60), CornerRadius = 6, RaycastTarget = false });
        foreach (var (name, y) in new[] { ("MarkerTop", StripHeight / 2 + 6), ("MarkerBottom", -StripHeight / 2 - 6) })
        {
            var tip = ui.Box(marker, name, new Vector2(20, 20), new Vector2(0, y));
            tip.LocalEulerAngles = new Vector3(0, 0, 45);
            tip.AddComponent(new Image { Color = MarkerColor, CornerRadius = 3, RaycastTarget = false });
        }
    }

    /// <summary>The marker shown where the player tapped when the gold is not enough: a struck-out coin.</summary>
    public static SceneObject NoMoneyTemplate()
    {
        var root = new SceneObject("NoMoney") { Size = new Vector2(116, 56) };
        root.AddComponent(new Image { Color = new Color32(58, 12, 24, 235), CornerRadius = 28, OutlineWidth = 2, OutlineColor = new Color32(255, 70, 90), RaycastTarget = false });
        var coin = root.CreateChild("NoMoneyCoin");
        coin.Size = new Vector2(36, 36);
        coin.LocalPosition = new Vector3(-22, 0, 0);
        coin.AddComponent(new Image { Picture = Ui.UiIcon("coin"), PreserveAspect = true, Color = Theme.Gold, RaycastTarget = false });
        var cross = root.CreateChild("NoMoneyCross");
        cross.Size = new Vector2(30, 30);
        cross.LocalPosition = new Vector3(24, 0, 0);
        cross.AddComponent(new Image { Picture = Ui.UiIcon("close"), PreserveAspect = true, Color = new Color32(255, 90, 105), RaycastTarget = false });
        return root;
    }

    private static DropInterface DropPanel(MainScreenContext ctx, CaseScript cs, string name, int index)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, name, new Vector2(700, 560));
        card.GetComponent<Image>()!.GradientBottom = new Color32(14, 16, 24);
        // a light of the rarity colour from above, and the rarity line under the name
        card.AddComponent(new Animator { EntryDuration = 0.3f, EntryScale = 0.85f });
        var glow = ui.Box(card, name + "Glow", new Vector2(640, 330), new Vector2(0, 22));
        var glowImage = glow.AddComponent(new Image { Color = Color32.White, GradientBottom = Color32.Clear, CornerRadius = 40, RaycastTarget = false });
        var line = ui.Box(card, name + "RarityLine", new Vector2(420, 4), new Vector2(0, 206));
        var lineImage = line.AddComponent(new Image { Color = Color32.White, CornerRadius = 2, RaycastTarget = false });
        var title = ui.Label(card, name + "Name", "", new Vector2(640, 44), new Vector2(0, 236), Theme.TitleSize, Theme.Text, bold: true);
        title.Wrap = false;
        title.ShadowColor = new Color32(0, 0, 0, 160);
        var picture = ui.Box(card, name + "Image", new Vector2(512, 384), new Vector2(0, 48));
        var image = picture.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        var price = ui.Label(card, name + "Price", "", new Vector2(400, 50), new Vector2(0, -150), 36, Theme.Gold, bold: true);
        price.Wrap = false;
        var badge = ui.Box(card, name + "Stattrack", new Vector2(64, 32), new Vector2(-300, 236));
        badge.AddComponent(new Image { CornerRadius = 8, RaycastTarget = false });
        var badgeText = ui.Label(badge, name + "StattrackText", "ST", new Vector2(60, 30), Vector2.Zero, 18, Theme.TextOnAccent, bold: true);
        badgeText.Wrap = false;
        badge.SetActive(false);

        var keep = ui.Button(card, name + "KeepButton", "", new Vector2(280, 62), new Vector2(-155, -226), cs.back,
            ButtonStyle.Primary, Ui.UiIcon("bag"), fontSize: 24);
        keep.Label.Owner.AddComponent(new LocalizedLabel { key = "inventory" });
        // Enter keeps, and so does Escape: closing the panel never throws the drop away
        keep.Button.Shortcut = Engine.Input.Key.Enter;
        var escape = ctx.World.Create(name + "EscapeKeeps", layer);
        escape.AddComponent(new Button { Shortcut = Engine.Input.Key.Escape }).onClick.Add(() =>
        {
            // a message in front of the panel closes first
            if (ctx.Dialog is { } dialog && dialog.IsShowing()) dialog.Show(false);
            else cs.back();
        });
        var sell = ui.Button(card, name + "SellButton", "", new Vector2(280, 62), new Vector2(155, -226), cs.SellDrop,
            ButtonStyle.Danger, Ui.UiIcon("coin"), fontSize: 24);
        ctx.Interface.sellTxts = [.. ctx.Interface.sellTxts, sell.Label];

        var burst = Burst(ui, card, name);
        var rarity = ui.Label(card, name + "Rarity", "", new Vector2(420, 28), new Vector2(0, 188), Theme.BodySize, Theme.Text, bold: true);
        rarity.Wrap = false;
        rarity.ShadowColor = new Color32(0, 0, 0, 160);
        var reveal = Reveal(ui, card, name, cs, burst);

        layer.AddComponent(new DropGlow
        {
            glow = glowImage, line = lineImage, source = sell.Background, sellLabel = sell.Label, sellIcon = sell.Icon,
            card = card.GetComponent<Animator>(),
        });
        return new DropInterface
        {
            weaponName = title,
            weaponImage = image,
            resizeImage = true,
            weaponPrice = price,
            sttContainer = badge,
            dropContainer = layer,
            sellButton = sell.Background,
            burst = burst,
            rarityName = rarity,
            reveal = reveal,
            langMgr = ctx.LanguageManager,
        };
    }

    // The reveal from purple up: a light behind the picture, particles, and a banner with the rarity's name
    // across the card; a click on it ends it.
    private static DropReveal Reveal(Ui ui, SceneObject card, string name, CaseScript cs, RareDropBurst burst)
    {
        var o = ui.Box(card, name + "Reveal", card.Size, Vector2.Zero);
        var catcher = o.AddComponent(new Image { Color = Color32.Clear });
        o.AddComponent(new Button { TargetGraphic = catcher, HoverTint = Color32.White, PressedTint = Color32.White });
        // the light glows behind the picture (just after the card's own glow), not over it
        var light = ui.Box(card, name + "RevealLight", new Vector2(300, 300), new Vector2(0, 48));
        light.SetSiblingIndex(1);
        var lightImage = light.AddComponent(new Image { Color = Color32.Clear, RaycastTarget = false });
        var particles = ui.Box(o, name + "RevealParticles", Vector2.One, Vector2.Zero);
        var banner = ui.Box(o, name + "RevealBanner", new Vector2(760, 70), new Vector2(0, -84));
        var bannerImage = banner.AddComponent(new Image { Color = Color32.Clear, CornerRadius = 10, RaycastTarget = false });
        var text = ui.Label(banner, name + "RevealBannerText", "", new Vector2(720, 62), Vector2.Zero, 44, Color32.White, bold: true);
        text.Wrap = false;
        text.MinFontSize = 20;
        var reveal = o.AddComponent(new DropReveal
        {
            banner = banner, bannerImage = bannerImage, bannerText = text, light = lightImage, lightObject = light,
            particleLayer = particles, cs = cs,
        });
        // one click skips the whole reveal, the burst of light with it
        o.GetComponent<Button>()!.onClick.Add(() =>
        {
            reveal.Stop();
            burst.Stop();
        });
        o.SetActive(false);
        return reveal;
    }

    // The rare drop's burst: a flash over the card and a widening ring; while it plays a click on it ends it.
    internal static RareDropBurst Burst(Ui ui, SceneObject card, string name)
    {
        var o = ui.Box(card, name + "Burst", card.Size, Vector2.Zero);
        var flash = o.AddComponent(new Image { Color = Color32.Clear, CornerRadius = Theme.Radius });
        o.AddComponent(new Button { TargetGraphic = flash, HoverTint = Color32.White, PressedTint = Color32.White });
        var glow = ui.Box(o, name + "BurstGlow", new Vector2(100, 100), new Vector2(0, 48));
        var glowImage = glow.AddComponent(new Image { Color = Color32.Clear, RaycastTarget = false });
        var ring = ui.Box(o, name + "BurstRing", new Vector2(120, 120), new Vector2(0, 48));
        var ringImage = ring.AddComponent(new Image { Color = Color32.Clear, RaycastTarget = false });
        var burst = o.AddComponent(new RareDropBurst { flash = flash, ring = ringImage, ringObject = ring, glow = glowImage, glowObject = glow });
        o.GetComponent<Button>()!.onClick.Add(burst.Stop);
        o.SetActive(false);
        return burst;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var o = parent.CreateChild(name);
        o.Size = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }
}
