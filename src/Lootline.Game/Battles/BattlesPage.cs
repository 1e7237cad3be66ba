/*
 * Builds the case-battle screen once and leaves its behaviour to a BattleView component. Build
 * lays out a setup panel and an arena, collects the widgets that change during play and passes
 * them to the view, then wires the buttons to the view's methods. The page keeps only a reference
 * to that view, which Escape uses. A separate BattleResume component gets the same view, so both
 * act on one battle state.
 */
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.Battles;

/// <summary>
/// The case-battle page: the setup on the left (case, rounds, bots, cost, start) and the arena on the right, where
/// the sides' strips roll side by side (<see cref="BattleView"/>).
/// </summary>
public sealed class BattlesPage : IPage
{
    public const int PageNumber = 8;
    /// <summary>
    /// Sizes both the arena panel and the box of sides inside it, so the two coincide. Its height
    /// equals the setup panel's literal 548; change both together to keep the columns level.
    /// </summary>
    public static readonly Vector2 ArenaSize = new(880, 548);

    public int Number => PageNumber;
    public string Name => BattleKeys.Page;
    public string ObjectName => "BattlesPage";
    public MenuEntry Menu { get; } = new(5, BattleKeys.Page, "trophy", "MenuBattles");

    /// <summary>
    /// Null until Build has run; a further Build would replace it with the newer view.
    /// </summary>
    private BattleView? view;

    /// <summary>
    /// Before Build there is no view, so the key counts as not handled and false is returned.
    /// </summary>
    public bool Escape(InterfaceScript ui) => view?.Escape() ?? false;

    public void Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(Number);

        // Positions are offsets between centres: 370 wide at -450 spans -635 to -265, and the
        // arena, 880 wide at 190, starts at -250, which leaves a gap of 15.
        var setup = ui.Panel(page, "BattleSetupPanel", new Vector2(370, 548), new Vector2(-450, 0));
        setup.GetComponent<Image>()!.OutlineColor = Theme.Gold.WithAlpha(120);
        var title = ui.Label(setup, "BattleSetupTitle", "", new Vector2(340, 36), new Vector2(0, 248), Theme.HeadingSize, Theme.Text, bold: true);
        LocalizedLabel.Attach(title, BattleKeys.SetupTitle, upper: true);

        // the case: its picture, name and price between two arrows
        var picture = ui.IconImage(setup, "BattleCasePicture", Ui.UiIcon("case", 128), new Vector2(150, 104), new Vector2(0, 168));
        var caseName = ui.Label(setup, "BattleCaseName", "", new Vector2(250, 30), new Vector2(0, 100), Theme.SmallSize, Theme.Text, bold: true);
        var casePrice = ui.Label(setup, "BattleCasePrice", "", new Vector2(200, 26), new Vector2(0, 72), Theme.SmallSize, Theme.Gold, bold: true);
        casePrice.Wrap = false;

        // rounds and bots, each with − and +
        var roundsCaption = ui.Label(setup, "BattleRoundsCaption", "", new Vector2(150, 34), new Vector2(-88, 24), Theme.SmallSize, Theme.TextMuted, TextAlign.Left, bold: true);
        LocalizedLabel.Attach(roundsCaption, BattleKeys.Rounds);
        var rounds = ui.Label(setup, "BattleRounds", "", new Vector2(50, 34), new Vector2(100, 24), Theme.HeadingSize, Theme.Text, bold: true);
        var botsCaption = ui.Label(setup, "BattleBotsCaption", "", new Vector2(150, 34), new Vector2(-88, -30), Theme.SmallSize, Theme.TextMuted, TextAlign.Left, bold: true);
        LocalizedLabel.Attach(botsCaption, BattleKeys.Bots);
        var bots = ui.Label(setup, "BattleBots", "", new Vector2(50, 34), new Vector2(100, -30), Theme.HeadingSize, Theme.Text, bold: true);
        var cost = ui.Label(setup, "BattleCost", "", new Vector2(340, 32), new Vector2(0, -80), Theme.BodySize, Theme.Gold, bold: true);
        cost.Wrap = false;
        var message = ui.Label(setup, "BattleMessage", "", new Vector2(346, 66), new Vector2(0, -192), Theme.SmallSize - 1, Theme.Pink, bold: true);
        var hint = ui.Label(setup, "BattleKeys", "", new Vector2(346, 40), new Vector2(0, -248), 13, Theme.TextMuted);
        hint.MinFontSize = 12;
        LocalizedLabel.Attach(hint, BattleKeys.KeysHint);

        var arena = ui.Panel(page, "BattleArena", ArenaSize, new Vector2(190, 0));
        var round = ui.Label(arena, "BattleRound", "", new Vector2(400, 30), new Vector2(0, 256), Theme.SmallSize, Theme.TextMuted, bold: true);
        round.Wrap = false;
        var waiting = ui.Label(arena, "BattleWaiting", "", new Vector2(700, 80), Vector2.Zero, Theme.BodySize, Theme.TextMuted);
        LocalizedLabel.Attach(waiting, BattleKeys.Waiting);
        // The sides get a box of their own, apart from the round and waiting labels, so the view
        // can fill it without touching those two.
        var arenaContent = ui.Box(arena, "BattleSides", ArenaSize, Vector2.Zero);

        // The initializer runs before AddComponent, so the view already holds these references
        // when it joins the page. Only startButton is still unset then.
        var v = page.AddComponent(new BattleView
        {
            game = ctx.Game,
            ui = ui,
            arena = arenaContent,
            casePicture = picture,
            caseName = caseName,
            casePrice = casePrice,
            roundsTxt = rounds,
            botsTxt = bots,
            costTxt = cost,
            messageTxt = message,
            roundTxt = round,
            waitingTxt = waiting,
        });
        Arrow(ui, setup, "BattleCasePrevious", "arrow_left", new Vector2(-140, 168), () => v.StepCase(-1));
        Arrow(ui, setup, "BattleCaseNext", "arrow_right", new Vector2(140, 168), () => v.StepCase(1));
        // The arrows sit 48 either side of the number at x 100: 44 wide, this one ends at 74, and
        // the 50-wide number begins at 75. A wider number or arrow would overlap.
        Arrow(ui, setup, "BattleRoundsLess", "arrow_left", new Vector2(52, 24), () => v.StepRounds(-1));
        Arrow(ui, setup, "BattleRoundsMore", "arrow_right", new Vector2(148, 24), () => v.StepRounds(1));
        Arrow(ui, setup, "BattleBotsLess", "arrow_left", new Vector2(52, -30), () => v.StepBots(-1));
        Arrow(ui, setup, "BattleBotsMore", "arrow_right", new Vector2(148, -30), () => v.StepBots(1));
        // Made after the view because its click handler is a method of that view, so the reference
        // has to be handed back here.
        v.startButton = ui.Button(setup, "BattleStartButton", "", new Vector2(300, 60), new Vector2(0, -134), v.StartOrSkip, ButtonStyle.Primary, Ui.UiIcon("trophy"));
        view = v;

        // a battle the game closed in is settled at the next start, whichever page shows
        var resume = ui.Box(ctx.Canvas, "BattleResume", Vector2.One, Vector2.Zero);
        // Attached under the canvas rather than the page, so it does not depend on this page being
        // the active one.
        resume.AddComponent(new BattleResume { game = ctx.Game, view = v });
    }

    /// <summary>
    /// The handler passes only a direction, -1 or 1; this page checks no limits on the case, rounds
    /// or bots.
    /// </summary>
    private static void Arrow(Ui ui, SceneObject parent, string name, string icon, Vector2 position, Action onClick) =>
        ui.Button(parent, name, "", new Vector2(44, 44), position, onClick, ButtonStyle.Secondary, Ui.UiIcon(icon), iconOnly: true);
}
