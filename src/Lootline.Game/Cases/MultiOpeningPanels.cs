/*
 * Puts together the case page's widgets for rolling several cases at once and hands them back in
 * one `MultiOpeningView`; nothing here rolls, prices or sells. `Build` runs three steps, and each
 * fills its own fields of the view. Control goes out through the buttons, which call straight into
 * `CaseScript`, while the view gives that script the texts, lanes and rows to change later. Lanes
 * and summary rows are made up front for `MultiOpening.MaxCount` and start hidden. Positions are
 * offsets from the parent's centre with y upwards, worked out from the sizes, so a changed size
 * has to be followed through its neighbours.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.UiKit;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

/// <summary>
/// Builds the case page's widgets for several openings at once: the ×1 to ×10 choice in the strip's frame, the panel
/// of stacked strips that covers the page while they roll (scrolled for five and ten, every entry's texts at least
/// <see cref="PrizeTile.MinPixels"/> tall), and the summary of the drops with keep all, sell all and sell chosen.
/// </summary>
public static class MultiOpeningPanels
{
    /// <summary>One stacked strip's height on the page (its entries are drawn at <see cref="PrizeTile.Scale"/>).</summary>
    public const float LaneHeight = 120;
    /// <summary>
    /// Decides with `LaneHeight` how many strips fit the 490 px list: three take 3 * 120 + 2 * 6 =
    /// 372 px, four would take 498, five take 624 and ten 1254, so from four on the list has to
    /// scroll.
    /// </summary>
    private const float LaneGap = 6;
    private static readonly Vector2 PanelSize = new(1250, 548);
    private static readonly Vector2 PanelCentre = new(0, 4);
    private const float HeaderHeight = 50;
    /// <summary>
    /// Rows are set `RowHeight` + 2 = 44 px apart. Ten of them just fit between the hint and the
    /// total, so a taller row needs a taller card.
    /// </summary>
    private const float RowHeight = 42;
    /// <summary>The summary's three buttons: width and text size (their labels keep 12 px from each edge).</summary>
    public const float SummaryButtonWidth = 300, SummaryButtonFont = 18;
    /// <summary>Width of the choice's caption and price line, and of the summary's hint, at 18 and 16 px.</summary>
    public const float ChoiceTextWidth = 310, SummaryHintWidth = 800;

    /// <summary>
    /// Expects the page to hold its own strip marker already, because `RollPanel` looks that up by
    /// name. The choice and the roll panel become children of the page, the roll panel after the
    /// choice it has to cover; the summary goes on the canvas instead, so it is not tied to the
    /// page's area.
    /// </summary>
    public static MultiOpeningView Build(MainScreenContext ctx, CaseScript cs, SceneObject page)
    {
        var view = new MultiOpeningView();
        Selector(ctx, cs, page, view);
        RollPanel(ctx, cs, page, view);
        Summary(ctx, cs, view);
        return view;
    }

    // In the strip frame's empty left part: a caption, the five numbers, the price of that many.
    private static void Selector(MainScreenContext ctx, CaseScript cs, SceneObject page, MultiOpeningView view)
    {
        var ui = ctx.Ui;
        var box = ui.Panel(page, "OpenCountChoice", new Vector2(330, 170), CasePages.StripCentre + new Vector2(-448, 0),
            CasePages.StripBack.WithAlpha(235), radius: 14);
        // The `!` relies on `ui.Panel` putting an `Image` on the object it returns; without one
        // this line would throw.
        box.GetComponent<Image>()!.OutlineColor = new Color32(80, 88, 120);
        var caption = ui.Label(box, "OpenCountCaption", "", new Vector2(ChoiceTextWidth, 34), new Vector2(0, 52), Theme.SmallSize, Theme.TextMuted, bold: true);
        // A long translation has to stay on its one line, and shrinking may not take it below the
        // smallest readable size.
        caption.Wrap = false;
        caption.MinFontSize = PrizeTile.MinPixels;
        LocalizedLabel.Attach(caption, "case_multi_caption");
        // The three lists run in step: index i in each belongs to `MultiOpening.Counts[i]`, and
        // whoever marks the chosen count depends on that.
        var buttons = new List<Button>();
        var backgrounds = new List<Image>();
        var labels = new List<Label>();
        for (var i = 0; i < MultiOpening.Counts.Length; i++)
        {
            // Declared inside the loop, so each button's click handler keeps its own number.
            var n = MultiOpening.Counts[i];
            // Buttons 56 px wide at a step of 62 leave 6 px between them. Five have their centres
            // at -124, -62, 0, 62 and 124, which centres the row; another count of numbers needs
            // another start.
            var b = ui.Button(box, "OpenCount" + n.ToString(CultureInfo.InvariantCulture), "×" + n.ToString(CultureInfo.InvariantCulture),
                new Vector2(56, 48), new Vector2(-124 + i * 62, 4), () => cs.ChooseCount(n), ButtonStyle.Secondary, fontSize: 21);
            b.Label.Bold = true;
            b.Label.Wrap = false;
            buttons.Add(b.Button);
            backgrounds.Add(b.Background);
            labels.Add(b.Label);
        }
        // Gets no text and no `LocalizedLabel` here: the amount depends on the case and the count,
        // so it is written later through `view.selectorPrice`.
        var price = ui.Label(box, "OpenCountPrice", "", new Vector2(ChoiceTextWidth, 34), new Vector2(0, -52), Theme.SmallSize, Theme.Gold, bold: true);
        price.Wrap = false;
        price.MinFontSize = PrizeTile.MinPixels;
        view.selector = box;
        view.countButtons = [.. buttons];
        view.countBackgrounds = [.. backgrounds];
        view.countLabels = [.. labels];
        view.selectorPrice = price;
    }

    // Over the strip and the prize list while several roll: a header with the caption and skip, and the strips.
    private static void RollPanel(MainScreenContext ctx, CaseScript cs, SceneObject page, MultiOpeningView view)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel(page, "MultiRollPanel", PanelSize, PanelCentre, CasePages.StripBack, radius: 16);
        panel.GetComponent<Image>()!.OutlineColor = new Color32(80, 88, 120);
        var top = PanelSize.Y / 2;
        var caption = ui.Label(panel, "MultiRollCaption", "", new Vector2(700, 36), new Vector2(-250, top - HeaderHeight / 2), Theme.BodySize,
            Theme.Text, TextAlign.Left, bold: true);
        caption.Wrap = false;
        var skip = ui.Button(panel, "MultiSkipButton", "", new Vector2(190, 40), new Vector2(PanelSize.X / 2 - 110, top - HeaderHeight / 2), cs.skip,
            ButtonStyle.Secondary, fontSize: 20);
        skip.Label.Color = CasePages.MarkerColor;
        LocalizedLabel.Attach(skip.Label, CasePages.SkipKey);
        skip.Button.Shortcut = Key.Space;
        // 548 - 50 - 8 = 490 px. Centred at y = -25, the list runs from 220 down to -270, which
        // leaves 4 px under the header and 4 px above the panel's lower edge.
        var listHeight = PanelSize.Y - HeaderHeight - 8;
        var list = ui.ScrollList(panel, "MultiLanes", new Vector2(PanelSize.X - 16, listHeight), new Vector2(0, -HeaderHeight / 2 + 4 - 4), spacing: LaneGap);
        var lanes = new RollLane[MultiOpening.MaxCount];
        for (var i = 0; i < lanes.Length; i++) lanes[i] = Lane(ui, ctx, list.Content, i);
        panel.SetActive(false);
        view.rollPanel = panel;
        // Found by its name, so renaming the page's marker or building it after this call leaves
        // `pageMarker` null, and the single strip's marker can then no longer be hidden through
        // the view.
        view.pageMarker = page.FindChild("Marker");
        view.scroll = list.Scroll;
        view.lanes = lanes;
        view.caption = caption;
        view.skip = skip.Object;
    }

    /// <summary>
    /// Nests the strip as root, masked viewport, moving box, scale, strip. The moving box sits
    /// outside the scale, so shifting it is in page pixels, while everything inside the strip keeps
    /// the item card's own measurements.
    /// </summary>
    private static RollLane Lane(Ui ui, MainScreenContext ctx, SceneObject parent, int index)
    {
        var width = PanelSize.X - 24;
        var root = ui.Panel(parent, "MultiLane" + index.ToString(CultureInfo.InvariantCulture), new Vector2(width, LaneHeight), Vector2.Zero,
            new Color32(22, 25, 36), radius: 10);
        root.GetComponent<Image>()!.OutlineColor = new Color32(60, 66, 92);
        var viewport = ui.Box(root, root.Name + "Viewport", new Vector2(width - 8, LaneHeight - 6), Vector2.Zero);
        viewport.AddComponent(new Mask());
        var moving = ui.Box(viewport, root.Name + "Panel", Vector2.Zero, Vector2.Zero);
        var scale = moving.CreateChild(root.Name + "Scale");
        scale.LocalScale = new Vector3(PrizeTile.Scale, PrizeTile.Scale, 1);
        var strip = ctx.World.Create(root.Name + "Strip", scale);
        // With the pivot on the left edge, the strip grows only to the right as entries are added,
        // so its start position stays right for any number of entries.
        strip.Pivot = new Vector2(0, 0.5f);
        strip.Size = ItemTemplate.Size;
        // Puts the centre of entry `FirstEntryUnderMarker` at x = 0, under the marker. Index 0
        // would need a shift of half a card, and each further index adds one card and one gap. The
        // sum is in unscaled card pixels because the parent applies `PrizeTile.Scale`.
        strip.LocalPosition = new Vector3(-(CasePages.FirstEntryUnderMarker * (ItemTemplate.Size.X + CasePages.EntrySpacing) + ItemTemplate.Size.X / 2), 0, 0);
        // The spacing has to be the one used in the start position above, or the entries drift
        // away from the marker.
        strip.AddComponent(new HorizontalLayout { Spacing = CasePages.EntrySpacing, FitContent = true });
        // the lane's own marker: a line over the pictures, its tips at the edges
        var line = ui.Box(root, root.Name + "Marker", new Vector2(2.5f, LaneHeight - 44), new Vector2(0, 19));
        // 76 px tall and centred at 19, the line runs from y = -19 to 57 and leaves the lower part
        // of the lane, where the price stands, uncovered.
        line.AddComponent(new Image { Color = CasePages.MarkerColor.WithAlpha(235), CornerRadius = 1.25f, RaycastTarget = false });
        foreach (var (name, y) in new[] { ("Top", LaneHeight / 2 - 2), ("Bottom", -LaneHeight / 2 + 2) })
        {
            var tip = ui.Box(root, root.Name + "Marker" + name, new Vector2(12, 12), new Vector2(0, y));
            tip.LocalEulerAngles = new Vector3(0, 0, 45);
            tip.AddComponent(new Image { Color = CasePages.MarkerColor, CornerRadius = 2, RaycastTarget = false });
        }
        // the lane's number, as the summary lists it, on a dark tab over the entries
        var tab = ui.Panel(root, root.Name + "NumberTab", new Vector2(34, 26), new Vector2(-width / 2 + 21, LaneHeight / 2 - 17),
            CasePages.StripBack.WithAlpha(230), radius: 7);
        var number = ui.Label(tab, root.Name + "Number", (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(30, 24),
            Vector2.Zero, Theme.SmallSize - 2, CasePages.MarkerColor, bold: true);
        number.Wrap = false;
        root.SetActive(false);
        return new RollLane(root, moving, strip);
    }

    // The summary: a row per drop (click or its number chooses it for selling), the total, and the three ways on.
    private static void Summary(MainScreenContext ctx, CaseScript cs, MultiOpeningView view)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, "MultiSummary", new Vector2(960, 650));
        card.GetComponent<Image>()!.GradientBottom = new Color32(14, 16, 24);
        card.AddComponent(new Animator { EntryDuration = 0.3f, EntryScale = 0.9f });
        // Half the card's height of 650, so it must change along with the size given to
        // `ui.Overlay`.
        var top = 325f;
        var title = ui.Label(card, "MultiSummaryTitle", "", new Vector2(800, 40), new Vector2(0, top - 32), Theme.TitleSize, Theme.Text, bold: true);
        title.Wrap = false;
        var hint = ui.Label(card, "MultiSummaryHint", "", new Vector2(SummaryHintWidth, 26), new Vector2(0, top - 64), Theme.SmallSize - 2, Theme.TextMuted);
        hint.Wrap = false;
        hint.MinFontSize = PrizeTile.MinPixels;
        LocalizedLabel.Attach(hint, "case_multi_hint");
        var rows = new SummaryRow[MultiOpening.MaxCount];
        for (var i = 0; i < rows.Length; i++)
        {
            // A `for` loop has one `i` for all its rounds, so a handler using it directly would
            // pass `rows.Length` from every row; the copy keeps each row's own index.
            var index = i;
            // The first row is centred at 225 and the tenth at 225 - 9 * 44 = -171, so its lower
            // edge is at -192, 10 px above the total. An eleventh would run into the total.
            var y = top - 100 - i * (RowHeight + 2);
            var root = ui.Box(card, "MultiSummaryRow" + i.ToString(CultureInfo.InvariantCulture), new Vector2(800, RowHeight), new Vector2(0, y));
            var bg = root.AddComponent(new Image { Color = Theme.SurfaceRaised.WithAlpha(160), CornerRadius = 8 });
            // The whole row is the button and tints its background. The tick and the rarity bar
            // take no raycasts, so that a click on them still reaches the row.
            root.AddComponent(new Button { TargetGraphic = bg, HoverTint = new Color32(230, 230, 240), PressedTint = new Color32(200, 200, 210) })
                .onClick.Add(() => cs.ToggleChosen(index));
            var number = ui.Label(root, root.Name + "Number", "", new Vector2(30, 30), new Vector2(-378, 0), Theme.SmallSize, Theme.TextMuted, bold: true);
            number.Wrap = false;
            var tick = ui.Box(root, root.Name + "Tick", new Vector2(22, 22), new Vector2(-344, 0));
            var tickImage = tick.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = 5, OutlineWidth = 1.5f, OutlineColor = Theme.Border, RaycastTarget = false });
            var bar = ui.Box(root, root.Name + "Rarity", new Vector2(5, 30), new Vector2(-318, 0));
            var barImage = bar.AddComponent(new Image { CornerRadius = 2, RaycastTarget = false });
            var name = ui.Label(root, root.Name + "Name", "", new Vector2(480, 34), new Vector2(-64, 0), Theme.BodySize - 2, Theme.Text, TextAlign.Left, bold: true);
            name.Wrap = false;
            name.MinFontSize = PrizeTile.MinPixels;
            var price = ui.Label(root, root.Name + "Price", "", new Vector2(190, 34), new Vector2(290, 0), Theme.BodySize - 2, Theme.Gold, TextAlign.Right, bold: true);
            price.Wrap = false;
            root.SetActive(false);
            rows[i] = new SummaryRow { root = root, background = bg, tick = tickImage, rarityBar = barImage, name = name, price = price, number = number };
        }
        var total = ui.Label(card, "MultiSummaryTotal", "", new Vector2(800, 34), new Vector2(0, -top + 106), Theme.HeadingSize - 2, Theme.Gold, TextAlign.Right, bold: true);
        total.Wrap = false;

        // Three buttons of 300 px with gaps of 12 are centred at -312, 0 and 312 and reach to 462
        // on both sides, inside the card's half width of 480.
        var keep = ui.Button(card, "MultiKeepAllButton", "", new Vector2(SummaryButtonWidth, 58), new Vector2(-(SummaryButtonWidth + 12), -top + 50), cs.KeepAll,
            ButtonStyle.Primary, fontSize: SummaryButtonFont);
        LocalizedLabel.Attach(keep.Label, "case_multi_keep_all");
        keep.Button.Shortcut = Key.Enter;
        var sellAll = ui.Button(card, "MultiSellAllButton", "", new Vector2(SummaryButtonWidth, 58), new Vector2(0, -top + 50), cs.SellAll,
            ButtonStyle.Danger, fontSize: SummaryButtonFont);
        LocalizedLabel.Attach(sellAll.Label, "case_multi_sell_all");
        sellAll.Button.Shortcut = Key.Delete;
        var sellChosen = ui.Button(card, "MultiSellChosenButton", "", new Vector2(SummaryButtonWidth, 58), new Vector2(SummaryButtonWidth + 12, -top + 50), cs.SellChosen,
            ButtonStyle.Secondary, fontSize: SummaryButtonFont);
        // The label has no fixed text here, so it and the button are both handed on in the view,
        // for its wording and its enabled state to follow the rows chosen.
        sellChosen.Button.Shortcut = Key.Backspace;
        sellChosen.Label.MinFontSize = PrizeTile.MinPixels;
        DisabledLook.Add(sellChosen);
        // Escape keeps them all, as it keeps a single drop: closing never throws a drop away
        var escape = ctx.World.Create("MultiSummaryEscapeKeeps", layer);
        // A button without any graphic, there only to carry the shortcut. A message dialog that is
        // showing takes Escape first and is just closed; the drops are kept only by an Escape
        // pressed with no dialog up.
        escape.AddComponent(new Button { Shortcut = Key.Escape }).onClick.Add(() =>
        {
            if (ctx.Dialog is { } dialog && dialog.IsShowing()) dialog.Show(false);
            else cs.KeepAll();
        });
        // Made after the rows and buttons, so that the light comes over them.
        var burst = CasePages.Burst(ui, card, "MultiSummary");

        view.summary = layer;
        view.rows = rows;
        view.summaryTitle = title;
        view.summaryTotal = total;
        view.sellChosenLabel = sellChosen.Label;
        view.sellChosen = sellChosen.Button;
        view.burst = burst;
    }
}
