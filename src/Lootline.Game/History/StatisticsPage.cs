/*
 * Lays out the statistics screen and hands its changing widgets to a StatisticsView component,
 * which does the work afterwards. Build adds that view to the page, then creates the controls and
 * four cards with empty texts and stores them in the view's fields. Clicks go back to the view
 * through SetPeriod and StepCase, which ask for the history again; its Fill later writes the
 * answer into the stored widgets. RefreshLanguage passes an interface refresh on to the view's
 * ShowTexts.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.History;

/// <summary>
/// The statistics page: the period (1 today, 2 seven days, 3 all) and the case (Left and Right, all or one) on top;
/// below, the drops by rarity against the odds, the luck of the rare drops, the gold over time with the spent and
/// received totals, and the ten best drops. B opens the collection book; Escape goes back to the collections.
/// </summary>
public sealed class StatisticsPage : IPage
{
    public const int PageNumber = 9;
    public int Number => PageNumber;
    public string Name => HistoryTexts.StatisticsPage;
    public string ObjectName => "StatisticsPage";
    public MenuEntry Menu { get; } = new(6, HistoryTexts.MenuLabel, "chart", "MenuStatistics");

    /// <summary>
    /// Two cards of 624 centred at x = -318 and 318 span -630 to -6 and 6 to 630, a gutter of 12.
    /// The upper row ends at y = -28 and the lower begins at -38, so a new height needs new card
    /// positions too.
    /// </summary>
    private static readonly Vector2 CardSize = new(624, 244);
    private static readonly Vector2 LowerCardSize = new(624, 232);
    /// <summary>
    /// The tiles fill two rows of five. An eleventh (i = 10) would land on the sixth, since Build
    /// knows only two row heights.
    /// </summary>
    public const int BestTileCount = 10;

    public void Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(Number);
        // The view exists before its widgets, so ShowTexts and Fill have to cope with null fields
        // and empty arrays.
        var view = page.AddComponent(new StatisticsView { game = ctx.Game });
        // every card the collections page makes gets the completed badge of its collection
        if (ctx.Page(InterfaceScript.CollectionsPage).GetComponent<CollectionManager>() is { } browser)
            browser.cardMade += (card, data) => CompletedBadge.Attach(card, data, HistoryKeeper.Of(ctx.Game));

        // ---- the choices ----
        view.periodButtons = new Button[3];
        view.periodBackgrounds = new Image[3];
        view.periodLabels = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            // Each click handler needs its own copy: a for loop has a single i for all rounds, so
            // handlers capturing it would all send 3, which SetPeriod clamps to 2, all time.
            var period = i;
            var b = ui.Button(page, $"StatisticsPeriod{i}", "", new Vector2(150, 44), new Vector2(-555 + i * 158, 250), () => view.SetPeriod(period),
                ButtonStyle.Secondary, fontSize: Theme.SmallSize);
            b.Label.Wrap = false;
            view.periodButtons[i] = b.Button;
            view.periodBackgrounds[i] = b.Background;
            view.periodLabels[i] = b.Label;
        }
        // StepCase wraps around, with all cases as place -1: with five cases, one step back from
        // -1 gives place 4, and one step on from 4 returns to -1.
        var previous = ui.Button(page, "StatisticsCasePrevious", "", new Vector2(44, 44), new Vector2(-70, 250), () => view.StepCase(-1),
            ButtonStyle.Secondary, Ui.UiIcon("arrow_left"), iconOnly: true);
        // The button itself answers the key, so StatisticsView.Update must not handle Left or
        // Right as well, or one press would move two cases.
        previous.Button.Shortcut = Key.Left;
        var caseFrame = ui.Panel(page, "StatisticsCaseFrame", new Vector2(280, 44), new Vector2(100, 250), Theme.SurfaceRaised, radius: 22);
        view.caseName = ui.Label(caseFrame, "StatisticsCaseName", "", new Vector2(264, 40), Vector2.Zero, Theme.SmallSize, Theme.Text, bold: true);
        view.caseName.Wrap = false;
        var next = ui.Button(page, "StatisticsCaseNext", "", new Vector2(44, 44), new Vector2(270, 250), () => view.StepCase(1),
            ButtonStyle.Secondary, Ui.UiIcon("arrow_right"), iconOnly: true);
        next.Button.Shortcut = Key.Right;
        var book = ui.Button(page, "StatisticsBookButton", "", new Vector2(300, 44), new Vector2(478, 250), () => ctx.Interface.SetPage(CollectionBookPage.PageNumber),
            ButtonStyle.Primary, Ui.UiIcon("book"), fontSize: Theme.SmallSize);
        book.Label.Wrap = false;
        view.bookLabel = book.Label;

        // ---- drops by rarity ----
        var drops = Card(ui, page, "StatisticsDropsCard", CardSize, new Vector2(-318, 94));
        view.dropsTitle = Title(ui, drops, "StatisticsDropsTitle", CardSize);
        view.openings = ui.Label(drops, "StatisticsOpenings", "", new Vector2(300, 26), new Vector2(CardSize.X / 2 - 166, CardSize.Y / 2 - 22), Theme.SmallSize - 2, Theme.TextMuted, TextAlign.Right);
        view.openings.Wrap = false;
        // the legend: a solid swatch for the drops got, a hollow one for the expected drops
        var legendY = CardSize.Y / 2 - 50;
        var solid = ui.Box(drops, "StatisticsLegendGotSwatch", new Vector2(14, 14), new Vector2(-CardSize.X / 2 + 26, legendY));
        solid.AddComponent(new Image { Color = Theme.TextMuted, CornerRadius = 3, RaycastTarget = false });
        view.legendGot = ui.Label(drops, "StatisticsLegendGot", "", new Vector2(230, 22), new Vector2(-CardSize.X / 2 + 40 + 115, legendY), 14, Theme.TextMuted, TextAlign.Left);
        view.legendGot.Wrap = false;
        var hollow = ui.Box(drops, "StatisticsLegendExpectedSwatch", new Vector2(14, 14), new Vector2(-CardSize.X / 2 + 286, legendY));
        hollow.AddComponent(new Image { Color = Theme.TextMuted.WithAlpha(40), OutlineColor = Theme.TextMuted, OutlineWidth = 2, CornerRadius = 3, RaycastTarget = false });
        view.legendExpected = ui.Label(drops, "StatisticsLegendExpected", "", new Vector2(300, 22), new Vector2(-CardSize.X / 2 + 300 + 150, legendY), 14, Theme.TextMuted, TextAlign.Left);
        view.legendExpected.Wrap = false;
        view.bars = RarityBars.Build(ui, drops, new Vector2(590, 176), new Vector2(0, -26));

        // ---- luck ----
        var luck = Card(ui, page, "StatisticsLuckCard", CardSize, new Vector2(318, 94));
        view.luckTitle = Title(ui, luck, "StatisticsLuckTitle", CardSize);
        view.luckLine = ui.Label(luck, "StatisticsLuckLine", "", new Vector2(580, 84), new Vector2(0, 36), Theme.HeadingSize, Theme.Pink, bold: true);
        var gauge = ui.Panel(luck, "StatisticsLuckGauge", new Vector2(560, 16), new Vector2(0, -30), Theme.SurfaceRaised, radius: 8, outline: false);
        // The fill is as wide as the gauge and is cut by FillAmount: Fill sets it to percentile /
        // 100, so 73.9 shows 0.739 of the bar, while no percentile leaves it empty.
        var fill = ui.Box(gauge, "StatisticsLuckFill", new Vector2(560, 16), Vector2.Zero);
        view.gaugeFill = fill.AddComponent(new Image { Color = Theme.Pink, CornerRadius = 8, Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });
        view.rareLine = ui.Label(luck, "StatisticsRareLine", "", new Vector2(580, 56), new Vector2(0, -80), Theme.SmallSize, Theme.Text);

        // ---- gold over time, spent and received ----
        var gold = Card(ui, page, "StatisticsGoldCard", LowerCardSize, new Vector2(-318, -154));
        view.goldTitle = Title(ui, gold, "StatisticsGoldTitle", LowerCardSize);
        view.goldLine = GoldLine.Build(ui, gold, new Vector2(596, 134), new Vector2(0, 6));
        view.totals = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            // Fill relies on this order: spent, received, then profit or loss. The third label's
            // gold colour is only a start, since Fill turns it red for a loss.
            var t = ui.Label(gold, $"StatisticsTotal{i}", "", new Vector2(196, 28), new Vector2(-200 + i * 200, -LowerCardSize.Y / 2 + 22), Theme.SmallSize - 1,
                i == 0 ? Theme.Pink : i == 1 ? Theme.Cyan : Theme.Gold, bold: true);
            t.Wrap = false;
            view.totals[i] = t;
        }

        // ---- best drops ----
        var best = Card(ui, page, "StatisticsBestCard", LowerCardSize, new Vector2(318, -154));
        view.bestTitle = Title(ui, best, "StatisticsBestTitle", LowerCardSize);
        // The index is the place in the snapshot's list of best drops; tiles past its end are
        // shown with null.
        view.bestTiles = new BestDropTile[BestTileCount];
        for (var i = 0; i < BestTileCount; i++)
        {
            var x = -236 + (i % 5) * 118f;
            var y = i < 5 ? 30 : -66;
            view.bestTiles[i] = BestDropTile.Build(ui, best, i, new Vector2(x, y));
        }

        // One label serves two messages: loading, before the first answer, and empty, when there
        // are no openings and no gold points. Fill hides it before deciding.
        view.status = ui.Label(page, "StatisticsStatus", "", new Vector2(900, 60), new Vector2(0, -20), Theme.BodySize, Theme.TextMuted);
        view.status.Owner.SetActive(false);
    }

    private static SceneObject Card(Ui ui, SceneObject page, string name, Vector2 size, Vector2 at) => ui.Panel(page, name, size, at);

    private static Label Title(Ui ui, SceneObject card, string name, Vector2 size)
    {
        // The centre is worked out so that the left edge sits 16 inside the card: on a card 624
        // wide the title is 324 wide and centred at -134, so it starts at -296.
        var title = ui.Label(card, name, "", new Vector2(size.X - 300, 30), new Vector2(-size.X / 2 + 16 + (size.X - 300) / 2, size.Y / 2 - 22),
            Theme.SmallSize + 2, Theme.Text, TextAlign.Left, bold: true);
        title.Wrap = false;
        return title;
    }

    // The interface refresh runs at every change of gold or items: a hidden page waits until it is shown.
    public void RefreshLanguage(InterfaceScript ui)
    {
        // Skipping a hidden page loses nothing, because the view's OnEnable calls ShowTexts when
        // it is shown again. ShowTexts also refills the charts from the last snapshot, without a
        // new read.
        if (Number < ui.page.Length && ui.page[Number] is { ActiveInHierarchy: true } page) page.GetComponent<StatisticsView>()?.ShowTexts();
    }
}
