/*
 * Builds the inventory screen once and hands its parts to two owners. Build lays out the top row
 * and the scrolling list, then gives the labels, buttons and order backgrounds to a new
 * InventoryGrid, which does the later updating. The interface script receives the grid, the sell
 * panel, the popover template and the labels it fills with text. BuildSellPanel and BuildPopover
 * run after the grid is in place, and both leave their result hidden until something else shows
 * it. Clicks go back to methods of the interface script, so the page keeps no state of its own.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.UiKit;

namespace Lootline.Game.Inventory;

/// <summary>
/// Builds page 2, the inventory: back, the item count and total value, the order controls ("all", "stattrack",
/// newest, rarity, price, name), sell-all,
/// the scrolling grid (<see cref="InventoryGrid"/>), the single-item sell panel and the item popover template.
/// </summary>
public sealed class InventoryPage : IPage
{
    public int Number => InterfaceScript.InventoryPage;
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "InventoryPage";
    public MenuEntry Menu { get; } = new(1, MessageKeys.Inventory, "bag", "MenuInventory");

    public const string PopoverTemplateName = "popover-menu";
    public static readonly Vector2 PopoverSize = new(214, 228);

    /// <summary>
    /// Meant to run once per interface: each run subscribes another grid to Refreshed and appends
    /// its labels to the shared text arrays again.
    /// </summary>
    public void Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var page = ctx.Page(InterfaceScript.InventoryPage);

        var back = ui.Button(page, "InventoryBackButton", "", new Vector2(190, 48), new Vector2(-525, 250), () => s.SetPage(0), ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        var count = ui.Label(page, "InventoryCount", "", new Vector2(200, 26), new Vector2(-320, 262), Theme.SmallSize + 1, Theme.TextMuted, TextAlign.Left, bold: true);
        count.Wrap = false;
        count.MinFontSize = 11;
        var value = ui.Label(page, "InventoryValue", "", new Vector2(200, 24), new Vector2(-320, 238), Theme.SmallSize, Theme.Gold, TextAlign.Left, bold: true);
        value.Wrap = false;
        value.MinFontSize = 10;
        // the orders: the two the game always had, then newest, rarity, price and name
        (string Name, string Key)[] orders =
        [
            ("OrderAllButton", InventoryKeys.OrderAll), ("OrderStattrackButton", InventoryKeys.OrderStattrack),
            ("OrderNewestButton", InventoryKeys.OrderNewest), ("OrderRarityButton", InventoryKeys.OrderRarity),
            ("OrderPriceButton", InventoryKeys.OrderPrice), ("OrderNameButton", InventoryKeys.OrderName),
        ];
        // Index i here is the same number that button i passes to s.Filter, so the order of the
        // table above decides both what a button asks for and which background belongs to it.
        var orderBackgrounds = new Image?[orders.Length];
        for (var i = 0; i < orders.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // button would pass the final value of i, 6, when clicked.
            var filter = i;
            // Buttons 104 wide at steps of 108 leave gaps of 4. The sixth is centred at -160 + 5 *
            // 108 = 380 and ends at 432, exactly where the sell-all button begins (530 - 98), so a
            // seventh needs a new layout.
            var b = ui.Button(page, orders[i].Name, "", new Vector2(104, 44), new Vector2(-160 + i * 108, 250), () => s.Filter(filter), ButtonStyle.Secondary, fontSize: Theme.SmallSize);
            b.Label.MinFontSize = 10;
            LocalizedLabel.Attach(b.Label, orders[i].Key);
            orderBackgrounds[i] = b.Background;
        }
        // The confirm button of SellPage calls this same handler, so one method serves both the
        // first press and the confirmation.
        var sellAll = ui.Button(page, "SellAllButton", "", new Vector2(196, 48), new Vector2(530, 250), s.InventorySellAll, ButtonStyle.Danger, Ui.UiIcon("coin"));
        DisabledLook.Add(sellAll);

        var list = ui.ScrollList(page, "InventoryList", new Vector2(1240, 480), new Vector2(0, -28), withVerticalLayout: false);
        list.Viewport.GetComponent<Image>()!.Color = Theme.Surface.WithAlpha(120);
        // One wheel step moves by a cell's height plus the gap below it, which is one whole row,
        // so rows keep their alignment while scrolling.
        list.Scroll.WheelStep = InventoryGrid.CellSize.Y + InventoryGrid.Spacing.Y;
        var grid = list.Content;
        grid.Name = "InventoryParent";
        // The hint hangs on the viewport and not on the scrolled content, so it stays out of the
        // grid's children and does not move with them. It starts hidden, and the grid gets it as
        // emptyHint.
        var empty = ui.Label(list.Viewport, "InventoryEmpty", "", new Vector2(900, 80), new Vector2(0, -240), Theme.BodySize, Theme.TextMuted);
        LocalizedLabel.Attach(empty, InventoryKeys.Empty);
        empty.Owner.SetActive(false);
        var inventoryGrid = grid.AddComponent(new InventoryGrid
        {
            sellAllButton = sellAll.Button,
            scroll = list.Scroll,
            ui = s,
            countTxt = count,
            emptyHint = empty.Owner,
            orderBackgrounds = orderBackgrounds,
            valueTxt = value,
            languageManager = ctx.LanguageManager,
        });
        s.inventoryParent = grid;
        s.inventoryGrid = inventoryGrid;
        s.Refreshed += inventoryGrid.UpdateTexts;

        BuildSellPanel(ctx, page);
        s.popoverMenu = BuildPopover(ctx);

        // Appends to the array instead of replacing it, because other pages add their labels to
        // the same arrays and would lose their texts otherwise.
        s.backTxts = [.. s.backTxts, back.Label];
        s.sellAllTxts = [.. s.sellAllTxts, sellAll.Label];
    }

    /// <summary>The single-item sell panel: the item, its price, sell (Enter) and close (Escape).</summary>
    private static void BuildSellPanel(MainScreenContext ctx, SceneObject page)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        var sell = ui.Panel(page, "SellInterface", new Vector2(560, 300), Vector2.Zero, Theme.SurfaceRaised);
        sell.GetComponent<Image>()!.OutlineColor = Theme.Pink.WithAlpha(160);
        s.sellThisTxt = ui.Label(sell, "SellThisText", "", new Vector2(520, 44), new Vector2(0, 106), Theme.HeadingSize, Theme.Text, bold: true);
        s.sellItemNameTxt = ui.Label(sell, "SellItemName", "", new Vector2(520, 40), new Vector2(0, 54), Theme.BodySize, Theme.TextMuted);
        s.sellItemPriceTxt = ui.Label(sell, "SellItemPrice", "", new Vector2(520, 60), new Vector2(0, -4), 36, Theme.Gold, bold: true);
        // The sale runs before the panel is hidden, and the panel closes whatever SellConfirmItem
        // decides. The lambda reads s.sellInterface at click time, which is why it may be written
        // before that field is set below.
        var sellOne = ui.Button(sell, "SellItemButton", "", new Vector2(230, 58), new Vector2(-125, -98), () =>
        {
            s.SellConfirmItem();
            s.sellInterface?.SetActive(false);
        }, ButtonStyle.Danger, Ui.UiIcon("coin"));
        sellOne.Button.Shortcut = Key.Enter;
        var cancel = ui.Button(sell, "SellItemCloseButton", "", new Vector2(230, 58), new Vector2(125, -98), s.SellInterface);
        cancel.Button.Shortcut = Key.Escape;
        sell.SetActive(false);
        s.sellInterface = sell;
        s.sellTxts = [.. s.sellTxts, sellOne.Label];
        s.closeTxts = [.. s.closeTxts, cancel.Label];
    }

    /// <summary>
    /// The popover template (kept in a hidden holder): the actions named "vender", "lock" (L), "inspect" and
    /// "craft", and a small close control that Escape presses.
    /// </summary>
    private static SceneObject BuildPopover(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var s = ctx.Interface;
        // Only the holder is switched off. The popover keeps its own active flag, so it is hidden
        // by its parent alone.
        var holder = ui.Box(ctx.Canvas, "InventoryTemplates", Vector2.One, Vector2.Zero);
        holder.SetActive(false);
        var pop = ui.Panel(holder, PopoverTemplateName, PopoverSize, Vector2.Zero, Theme.SurfaceRaised, Theme.SmallRadius);
        pop.GetComponent<Image>()!.OutlineColor = Theme.Accent.WithAlpha(170);
        // Four buttons at steps of 52 sit at 78, 26, -26 and -78. With a height of 44 they span
        // 100 to -100, leaving 14 above and below within the popover's 228. A fifth action needs a
        // taller PopoverSize.
        var y = 78f;
        (string Name, string Key, string Icon, ButtonStyle Style)[] actions =
        [
            (PopoverScript.SellAction, MessageKeys.Sell, "coin", ButtonStyle.Danger),
            (PopoverScript.LockAction, InventoryKeys.Lock, "lock", ButtonStyle.Secondary),
            (PopoverScript.InspectAction, InventoryKeys.Inspect, "info", ButtonStyle.Secondary),
            (PopoverScript.CraftAction, InventoryKeys.Craft, "hammer", ButtonStyle.Secondary),
        ];
        foreach (var (name, key, icon, style) in actions)
        {
            // Each button is named after its PopoverScript action constant and gets no click
            // handler here. The shift of -10 puts its right edge at 76, just short of the close
            // control, which starts at 78.
            var b = ui.Button(pop, name, "", new Vector2(172, 44), new Vector2(-10, y), null, style, Ui.UiIcon(icon), fontSize: Theme.SmallSize);
            // the lock action's label says what a press does (lock or unlock): set when the popover opens
            if (name != PopoverScript.LockAction) LocalizedLabel.Attach(b.Label, key);
            DisabledLook.Add(b);
            y -= 52;
        }
        var close = ui.Button(pop, "popover-close", "", new Vector2(26, 26), new Vector2(91, 98), s.DismissPopover, ButtonStyle.Flat, Ui.UiIcon("close"), iconOnly: true);
        close.Button.Shortcut = Key.Escape;
        pop.AddComponent(new PopoverScript());
        return pop;
    }
}
