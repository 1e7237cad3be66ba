using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.History;

/// <summary>
/// The collection book, opened from the statistics page: one collection at a time (Left and Right turn the pages),
/// its completion, and every item in rarity order, those ever had in colour with how many are owned, the others as
/// dark silhouettes. Escape (or the back button) goes back to the statistics.
/// </summary>
public sealed class CollectionBookPage : IPage
{
    public const int PageNumber = 10;
    public int Number => PageNumber;
    public string Name => HistoryTexts.BookPage;
    public string ObjectName => "CollectionBookPage";
    public int MenuPage => StatisticsPage.PageNumber;

    public const int Columns = 8;
    public static readonly Vector2 TileSize = new(146, 168);

    public void Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(Number);
        var view = page.AddComponent(new CollectionBookView { game = ctx.Game });

        var header = ui.Panel(page, "BookHeader", new Vector2(1240, 96), new Vector2(0, 226));
        view.collectionName = ui.Label(header, "BookCollectionName", "", new Vector2(600, 40), new Vector2(-300, 18), Theme.TitleSize - 2, Theme.Text, TextAlign.Left, bold: true);
        view.collectionName.Wrap = false;
        view.completion = ui.Label(header, "BookCompletion", "", new Vector2(560, 30), new Vector2(320, 18), Theme.SmallSize + 1, Theme.Gold, TextAlign.Right, bold: true);
        view.completion.Wrap = false;
        var bar = ui.Panel(header, "BookProgress", new Vector2(1200, 14), new Vector2(0, -26), Theme.SurfaceRaised, radius: 7, outline: false);
        var fill = ui.Box(bar, "BookProgressFill", new Vector2(1200, 14), Vector2.Zero);
        view.progress = fill.AddComponent(new Image { Color = Theme.Gold, CornerRadius = 7, Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });

        var list = ui.ScrollList(page, "BookItems", new Vector2(1240, 364), new Vector2(0, -10), withVerticalLayout: false);
        list.Viewport.GetComponent<Image>()!.Color = Theme.Surface.WithAlpha(110);
        view.items = list.Content;
        list.Content.Size = new Vector2(1240, 364);
        list.Content.AddComponent(new GridLayout
        {
            CellSize = TileSize,
            Spacing = new Vector2(8, 10),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = Columns,
            CenterHorizontally = true,
            PaddingTop = 8,
        });
        view.tileTemplate = BookTile.Template(ui, page);

        var back = ui.Button(page, "BookBackButton", "", new Vector2(220, 50), new Vector2(-510, -240), () => ctx.Interface.SetPage(StatisticsPage.PageNumber),
            ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        ctx.Interface.backTxts = [.. ctx.Interface.backTxts, back.Label];
        var previous = ui.Button(page, "BookPreviousButton", "", new Vector2(64, 50), new Vector2(-110, -240), () => view.Step(-1),
            ButtonStyle.Secondary, Ui.UiIcon("arrow_left"), iconOnly: true);
        previous.Button.Shortcut = Key.Left;
        var next = ui.Button(page, "BookNextButton", "", new Vector2(64, 50), new Vector2(110, -240), () => view.Step(1),
            ButtonStyle.Secondary, Ui.UiIcon("arrow_right"), iconOnly: true);
        next.Button.Shortcut = Key.Right;
        var info = ui.Panel(page, "BookPageFrame", new Vector2(130, 44), new Vector2(0, -240), Theme.SurfaceRaised, radius: 22);
        view.pageInfo = ui.Label(info, "BookPageInfo", "", new Vector2(120, 40), Vector2.Zero, Theme.BodySize, Theme.Text, bold: true);
        view.pageInfo.Wrap = false;
    }

    /// <summary>Escape goes back to the statistics page.</summary>
    public bool Escape(InterfaceScript ui)
    {
        ui.SetPage(StatisticsPage.PageNumber);
        return true;
    }

    // The interface refresh runs at every change of gold or items: only a book on show is laid out again.
    public void RefreshLanguage(InterfaceScript ui)
    {
        if (Number < ui.page.Length && ui.page[Number] is { ActiveInHierarchy: true } page) page.GetComponent<CollectionBookView>()?.ShowSoon();
    }
}
