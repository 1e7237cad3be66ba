/*
 * Lays out the leaderboard panel once and hands its controls to a LeaderboardView, which is
 * returned to the caller. Widgets are placed by fixed offsets from the card's centre, y up, so
 * sizes and positions have to be changed together. The view comes after the tabs, list, templates
 * and status it refers to, and before the close button, whose click calls it. Finally the panel
 * joins the interface's lists of close labels and escape panels.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// Builds the leaderboard page, a full panel over the pages: the title, five board tabs, the column heads,
/// the scrolling rows and a status line; a close button (Escape closes it too).
/// </summary>
public static class LeaderboardPage
{
    public const string PanelName = "LeaderboardPanel";

    public static LeaderboardView Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        // The card holds the visible widgets; the layer around it is what the view takes as its
        // panel and what Escape handling is given.
        var (layer, card) = ui.Overlay(ctx.Canvas, PanelName, new Vector2(1040, 660));
        ui.IconImage(card, "LeaderboardIcon", Ui.UiIcon("trophy"), new Vector2(44, 44), new Vector2(-160, 290), Theme.Gold);
        LocalizedLabel.Attach(ui.Label(card, "LeaderboardTitle", "", new Vector2(260, 50), new Vector2(10, 290), Theme.TitleSize, Theme.Gold, bold: true),
            ServiceTexts.BoardTitle);

        // the boards of the game service this computer runs hold this computer's players only
        if (!ctx.GameSettings.NamesRemoteGameService)
            LocalizedLabel.Attach(ui.Label(card, "LeaderboardLocalNote", "", new Vector2(340, 56), new Vector2(330, 290), Theme.SmallSize,
                Theme.TextMuted, TextAlign.Right), ServiceTexts.BoardLocal);

        // One tab per board name, with buttons and backgrounds kept under the same index.
        // ServiceTexts.BoardTabs is read by that index too, so it needs at least as many entries
        // as BoardNames.
        var tabs = new Button[GPGSIds.BoardNames.Length];
        var backgrounds = new Image[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Centres are 200 apart and tabs 192 wide, leaving gaps of 8: five tabs run from -400
            // to 400 and span 992 of the card's 1040. A sixth would be centred at 600, outside the
            // card. No click handler is given here; the view receives the buttons.
            var tab = ui.Button(card, $"LeaderboardTab{i}", "", new Vector2(192, 52), new Vector2(-400 + i * 200, 226), null,
                ButtonStyle.Secondary, fontSize: Theme.SmallSize + 1);
            LocalizedLabel.Attach(tab.Label, ServiceTexts.BoardTabs[i]);
            tabs[i] = tab.Button;
            backgrounds[i] = tab.Background;
        }

        // column heads
        var heads = ui.Box(card, "LeaderboardHeads", new Vector2(960, 30), new Vector2(0, 178));
        // The three heads use the same x offsets and widths as the labels of the row template
        // below (120 at -400, 520 at -50, 220 at 360), which keeps titles over their columns; move
        // both together.
        LocalizedLabel.Attach(ui.Label(heads, "HeadRank", "", new Vector2(120, 28), new Vector2(-400, 0), Theme.SmallSize, Theme.TextMuted, TextAlign.Left, bold: true), ServiceTexts.BoardRank);
        LocalizedLabel.Attach(ui.Label(heads, "HeadName", "", new Vector2(520, 28), new Vector2(-50, 0), Theme.SmallSize, Theme.TextMuted, TextAlign.Left, bold: true), ServiceTexts.BoardName);
        LocalizedLabel.Attach(ui.Label(heads, "HeadScore", "", new Vector2(220, 28), new Vector2(360, 0), Theme.SmallSize, Theme.TextMuted, TextAlign.Right, bold: true), ServiceTexts.BoardScore);
        ui.Rule(card, "LeaderboardRule", 960, new Vector2(0, 160));

        // Centred at -42 and 396 high, the list reaches from 156, just under the rule at 160, down
        // to -240, clear of the close button's top edge at -263.
        var list = ui.ScrollList(card, "LeaderboardList", new Vector2(980, 396), new Vector2(0, -42), spacing: 6);
        list.Content.GetComponent<VerticalLayout>()!.PaddingTop = 4;

        // Lies within the list's area (40 down to -80), so a message appears where the rows would
        // be.
        var status = ui.Label(card, "LeaderboardStatus", "", new Vector2(900, 120), new Vector2(0, -20), Theme.BodySize, Theme.TextMuted);

        // the row and separator templates, kept hidden outside the list
        var templates = ui.Box(card, "LeaderboardTemplates", Vector2.One, Vector2.Zero);
        var row = ui.Panel(templates, "LeaderboardRow", new Vector2(960, 44), Vector2.Zero, Theme.SurfaceRaised, Theme.SmallRadius, outline: false);
        var rowScript = row.AddComponent(new LeaderboardRow
        {
            background = row.GetComponent<Image>(),
            rank = ui.Label(row, "RowRank", "", new Vector2(120, 36), new Vector2(-400, 0), Theme.BodySize, Theme.TextMuted, TextAlign.Left, bold: true),
            playerName = ui.Label(row, "RowName", "", new Vector2(520, 36), new Vector2(-50, 0), Theme.BodySize, Theme.Text, TextAlign.Left),
            score = ui.Label(row, "RowScore", "", new Vector2(220, 36), new Vector2(360, 0), Theme.BodySize, Theme.Gold, TextAlign.Right, bold: true),
        });
        rowScript.playerName!.Wrap = false;
        var separator = ui.Box(templates, "LeaderboardAround", new Vector2(960, 40), Vector2.Zero);
        LocalizedLabel.Attach(ui.Label(separator, "AroundText", "", new Vector2(960, 34), Vector2.Zero, Theme.SmallSize, Theme.Cyan, bold: true), ServiceTexts.BoardAround);
        // After these four calls the holder is active while the row and the separator are each
        // inactive themselves, so their own flags hide them, not their parent's.
        templates.SetActive(false);
        row.SetActive(false);
        separator.SetActive(false);
        templates.SetActive(true);

        var view = layer.AddComponent(new LeaderboardView
        {
            languages = ctx.LanguageManager,
            panel = layer,
            tabs = tabs,
            tabBackgrounds = backgrounds,
            rows = list.Content,
            scroll = list.Scroll,
            rowTemplate = rowScript,
            separatorTemplate = separator,
            status = status,
        });
        var close = ui.Button(card, "LeaderboardCloseButton", "", new Vector2(240, 54), new Vector2(0, -290), view.Hide, ButtonStyle.Primary, Ui.UiIcon("close"));
        // Each assignment builds a new collection from the old entries plus this panel's, so what
        // other panels registered is kept.
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, close.Label];
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer];
        return view;
    }
}
