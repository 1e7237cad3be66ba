/*
 * Assembles the trade-up screen as a tree of scene objects with its components, then links them to
 * each other. Build makes the view first, because the buttons take its methods as handlers, and
 * fills in the view's craft button, result panel and manager as each comes into being. The layer
 * starts hidden, and the returned manager is the way in: its load collects the matching items, has
 * the view lay out the cards and shows the screen. The view copies the template from BuildCard for
 * each card it needs, and its Craft fills and shows the panel from BuildResultPanel.
 * SecondShortcut runs on its own each frame and clicks the keep button on a second key.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;

namespace Lootline.Game.Crafting;

/// <summary>
/// Builds the trade-up screen over the whole window: the title and hint, "SELECT n/10" and "ITEMS: n", the
/// scrolling cards, the craft button, close (Escape), and the result panel with keep (Escape or Enter) and sell.
/// The manager trades in items of every collection that a case can be opened from.
/// </summary>
public static class TradeUpScreen
{
    public const string ScreenName = "CraftingScreen";
    /// <summary>
    /// The template, the wheel step and the view's row arithmetic all use this size. With seven
    /// columns and gaps of 10 a row is 7 * 160 + 6 * 10 = 1180 wide, which fits the list's 1200; a
    /// wider card or an eighth column would not.
    /// </summary>
    public static readonly Vector2 CardSize = new(160, 150);
    public const int CardColumns = 7;

    public static CraftingManager Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var (layer, card) = ui.Overlay(ctx.Canvas, ScreenName, new Vector2(1240, 680));
        card.GetComponent<Image>()!.OutlineColor = Theme.Red.WithAlpha(140);

        var title = ui.Label(card, "CraftTitle", "", new Vector2(560, 44), new Vector2(-320, 300), Theme.TitleSize, Theme.Text, TextAlign.Left, bold: true);
        LocalizedLabel.Attach(title, TradeUpKeys.Title, upper: true);
        var hint = ui.Label(card, "CraftHint", "", new Vector2(760, 44), new Vector2(-220, 258), Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        LocalizedLabel.Attach(hint, TradeUpKeys.Hint);
        var selectedTxt = ui.Label(card, "CraftSelected", "", new Vector2(260, 36), new Vector2(300, 300), Theme.HeadingSize, Theme.Gold, TextAlign.Right, bold: true);
        selectedTxt.Wrap = false;
        var totalItems = ui.Label(card, "CraftItems", "", new Vector2(260, 30), new Vector2(300, 262), Theme.SmallSize, Theme.TextMuted, TextAlign.Right);
        totalItems.Wrap = false;

        // No vertical layout: the view places each card itself through CardCentre and sets the
        // container's height for all rows, although only the cards near the visible rows exist.
        var list = ui.ScrollList(card, "CraftList", new Vector2(1200, 490), new Vector2(0, -8), withVerticalLayout: false);
        list.Viewport.GetComponent<Image>()!.Color = Theme.Background.WithAlpha(160);
        // One wheel notch moves one row: 150 for the card plus 10 for the gap. The 10 must match
        // CraftingSkinView.CardSpacing.Y, or the rows drift against the viewport with each notch.
        list.Scroll.WheelStep = CardSize.Y + 10;
        var container = list.Content;
        container.Name = "CraftContainer";

        var view = layer.AddComponent(new CraftingSkinView
        {
            selectedTxt = selectedTxt,
            totalItems = totalItems,
            container = container,
            scroll = list.Scroll,
            dialogView = ctx.Dialog,
            screen = layer,
            languageManager = ctx.LanguageManager,
            ui = ctx.Interface,
            weapons = ctx.Game.Catalogue,
        });
        // The button stays clickable at any count; Craft itself returns early with fewer than ten
        // cards selected.
        var craft = ui.Button(card, "CraftButton", "", new Vector2(300, 60), new Vector2(-150, -292), view.Craft, ButtonStyle.Secondary, Ui.UiIcon("hammer"));
        craft.Button.HoverTint = new Color32(255, 235, 235);
        craft.Label.Color = Color32.White;
        if (craft.Icon != null) craft.Icon.Color = Color32.White;
        craft.Background.OutlineWidth = 0;
        LocalizedLabel.Attach(craft.Label, TradeUpKeys.Button);
        // updateView recolours this background as the selection grows. Five selected cards give
        // (41 + 83, 41 + 1, 41 + 9) = (124, 42, 50), halfway from grey to red.
        view.craftBtn = craft.Background;
        var close = ui.Button(card, "CraftCloseButton", "", new Vector2(240, 60), new Vector2(150, -292), view.close, ButtonStyle.Secondary, Ui.UiIcon("close"));
        close.Button.Shortcut = Key.Escape;
        // This label gets no LocalizedLabel and joins the interface's close labels instead; the
        // spread keeps those already in the list.
        s.closeTxts = [.. s.closeTxts, close.Label];

        view.craftedView = BuildResultPanel(ctx, card, view);

        // No collectionManager is set here, so the manager reads its collection records from
        // fallbackCollections until a browser that has records is given to it.
        var manager = layer.AddComponent(new CraftingManager
        {
            view = view,
            allowedCollections = [.. ctx.Content.Collections.Select(c => c.id)],
            player = ctx.Player,
            cardTemplate = BuildCard(ctx),
            fallbackCollections = ctx.Content.Collections,
        });
        // The manager needed the view first, so the link back comes last. Without it the view's
        // load makes no cards and Craft returns at once.
        view.craftingManager = manager;
        layer.SetActive(false);
        return manager;
    }

    /// <summary>The result panel, over the cards: the item, its price, keep and sell.</summary>
    private static CraftedView BuildResultPanel(MainScreenContext ctx, SceneObject card, CraftingSkinView view)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        // As large as the screen's card, so it covers the list and both buttons below it. This is
        // the object handed over as dropContainer.
        var shade = ui.Box(card, "CraftResult", new Vector2(1240, 680), Vector2.Zero);
        shade.AddComponent(new Image { Color = Theme.Dimmer, CornerRadius = Theme.Radius });
        var panel = ui.Panel(shade, "CraftResultCard", new Vector2(640, 520), Vector2.Zero, Theme.SurfaceRaised);
        panel.GetComponent<Image>()!.OutlineColor = Theme.Gold.WithAlpha(170);
        var heading = ui.Label(panel, "CraftResultTitle", "", new Vector2(580, 40), new Vector2(0, 222), Theme.HeadingSize, Theme.Gold, bold: true);
        LocalizedLabel.Attach(heading, TradeUpKeys.Result, upper: true);
        var picture = ui.IconImage(panel, "CraftResultImage", WeaponInfoManager.UnknownSkinPicture, new Vector2(400, 300), new Vector2(0, 46));
        var name = ui.Label(panel, "CraftResultName", "", new Vector2(580, 40), new Vector2(0, -124), Theme.BodySize, Theme.Text, bold: true);
        var price = ui.Label(panel, "CraftResultPrice", "", new Vector2(580, 40), new Vector2(0, -164), 30, Theme.Gold, bold: true);
        var badge = ui.Box(panel, "CraftResultStattrack", new Vector2(56, 30), new Vector2(-250, 176));
        badge.AddComponent(new Image { Color = Theme.Red, CornerRadius = 6 });
        ui.Label(badge, "CraftResultStattrackText", "ST", new Vector2(56, 30), Vector2.Zero, Theme.SmallSize, Theme.TextOnAccent, bold: true);
        // Keep has nothing to store, because Craft has already put the result into the inventory;
        // Sell is the one that takes it out again.
        var keep = ui.Button(panel, "CraftKeepButton", "", new Vector2(250, 58), new Vector2(-135, -222), view.Back, ButtonStyle.Secondary, Ui.UiIcon("bag"));
        keep.Button.Shortcut = Key.Escape;
        LocalizedLabel.Attach(keep.Label, TradeUpKeys.Keep);
        var sell = ui.Button(panel, "CraftSellButton", "", new Vector2(250, 58), new Vector2(135, -222), view.Sell, ButtonStyle.Danger, Ui.UiIcon("coin"));
        s.sellTxts = [.. s.sellTxts, sell.Label];
        shade.SetActive(false);
        // Enter keeps too, as on the case page.
        keep.Object.AddComponent(new SecondShortcut { button = keep.Button, key = Key.Enter });
        return new CraftedView
        {
            weaponName = name,
            weaponImage = picture,
            weaponPrice = price,
            sttContainer = badge,
            dropContainer = shade,
            sellButton = sell.Background,
            sellLabel = sell.Label,
        };
    }

    /// <summary>The selectable card template (kept in a hidden holder).</summary>
    private static SceneObject BuildCard(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        // The template itself stays active and is hidden only through this holder. Copies go under
        // the list's container instead.
        var holder = ui.Box(ctx.Canvas, "CraftTemplates", Vector2.One, Vector2.Zero);
        holder.SetActive(false);
        var card = ui.Box(holder, "CraftCard", CardSize, Vector2.Zero);
        var bg = card.AddComponent(new Image
        {
            Color = new Color32(34, 38, 50), GradientBottom = new Color32(22, 24, 32), CornerRadius = 12,
            OutlineWidth = 1.5f, OutlineColor = new Color32(255, 255, 255, 28),
        });
        var item = card.AddComponent(new CraftableItem());
        var button = card.AddComponent(new Button { TargetGraphic = bg, HoverTint = new Color32(215, 240, 255) });
        // The item is passed as an argument, not captured by the lambda. A captured one would be
        // the template's component, whose craftView is null, so a tap on a copy would select
        // nothing.
        button.onClick.Add(item, c => c.toggleUpdate());
        if (ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));

        var highlight = ui.Box(card, "CraftCardSelected", CardSize, Vector2.Zero);
        // The highlight spans the whole card, so it must not be a raycast target; otherwise it
        // would take the tap that deselects the card.
        highlight.AddComponent(new Image { Color = Theme.Accent.WithAlpha(40), CornerRadius = 12, OutlineWidth = 3, OutlineColor = Theme.Accent, RaycastTarget = false });
        var tick = ui.IconImage(highlight, "CraftCardTick", Ui.UiIcon("check"), new Vector2(24, 24), new Vector2(62, 56), Theme.Accent);
        _ = tick;
        highlight.SetActive(false);
        var picture = ui.IconImage(card, "CraftCardImage", WeaponInfoManager.UnknownSkinPicture, new Vector2(140, 84), new Vector2(0, 22));
        var bar = ui.Box(card, "CraftCardBottom", new Vector2(136, 4), new Vector2(0, -70));
        // No colour is given because CraftableItem.load sets it from the item's GetColor.
        var barImage = bar.AddComponent(new Image { CornerRadius = 2, RaycastTarget = false });
        var name = ui.Label(card, "CraftCardName", "", new Vector2(96, 36), new Vector2(-24, -44), 13, Theme.Text, TextAlign.Left);
        name.MinFontSize = 9;
        var gold = ui.Label(card, "CraftCardPrice", "", new Vector2(52, 22), new Vector2(48, -50), 13, Theme.Gold, TextAlign.Right, bold: true);
        gold.MinFontSize = 9;
        gold.Wrap = false;
        // Sits in the top left corner, from x -73 to -43, while the tick takes the top right, from
        // 50 to 74, so a selected stattrack card shows both.
        var st = ui.Box(card, "CraftCardStattrack", new Vector2(30, 18), new Vector2(-58, 58));
        st.AddComponent(new Image { Color = new Color32(255, 138, 36), CornerRadius = 5, RaycastTarget = false });
        ui.Label(st, "CraftCardStattrackText", "ST", new Vector2(30, 18), Vector2.Zero, 12, new Color32(24, 16, 8), bold: true);
        st.SetActive(false);

        // CraftableItem checks these links for null before using them, so a forgotten one raises
        // no error and just leaves that part of the card unfilled.
        item.selectableBg = highlight;
        item.weaponBg = picture;
        item.weaponBottom = barImage;
        item.nameTxt = name;
        item.goldTxt = gold;
        item.stattrackBg = st;
        return card;
    }
}

/// <summary>Gives a button a second keyboard shortcut.</summary>
public sealed class SecondShortcut : Component
{
    public Button? button;
    public Key key;

    protected override void Update(float deltaTime)
    {
        // A hidden or disabled button ignores the key, so Enter does nothing until the result
        // panel is showing. A press that another handler has already consumed is left alone.
        if (button is not { IsActiveAndEnabled: true, IsInteractable: true } || !Input.GetKeyDown(key) || Input.KeyConsumed(key)) return;
        // Consumed before the click, so that code run by the click, or later in the same frame,
        // which checks KeyConsumed does not act on the same press.
        Input.ConsumeKey(key);
        button.Click();
    }
}
