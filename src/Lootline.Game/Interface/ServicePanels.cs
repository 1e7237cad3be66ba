/*
 * Assembles the service widgets once, while the main screen is being built, and connects them to a
 * GPGSAuthentication component that must already sit on the context's GameManager object. Build
 * creates the widgets first, then hands them to that component, and only then hooks up the clicks
 * and calls ShowLogin. The two private builders append their overlays to the interface's
 * escapePanels array, so that array is replaced with a longer one on each call. After building,
 * clicks go straight to the services, the prompt or the developer script, and only DeveloperToggle
 * does work here per frame.
 */
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The online services' part of the main screen: the account row and panel, the leaderboard page, the
/// partner offer, the rating prompt and (with the "dev" option) the developer panel; and the wiring of the
/// game services on "GameManager" to their buttons, indicator and dialog.
/// </summary>
public static class ServicePanels
{
    /// <summary>
    /// Only the presence of this key in the options matters; its value is not read.
    /// </summary>
    public const string DevOption = "dev";

    public static void Build(MainScreenContext ctx)
    {
        var (login, logout, boardsButton, _) = AccountControls.Build(ctx);
        var loading = AccountControls.BuildLoading(ctx);
        var boards = ctx.Game.Leaderboards = LeaderboardPage.Build(ctx);
        PartnerOffer.Build(ctx);
        var rate = BuildRatePrompt(ctx);

        // The component is looked up, not created: without it on GameManager, the first assignment
        // below fails with a null reference.
        var services = ctx.GameManager.GetComponent<GPGSAuthentication>()!;
        services.loginBtn = login.Button;
        services.logoutBtn = logout.Button;
        services.loading = loading;
        services.dialogView = ctx.Dialog;
        services.languages = ctx.LanguageManager;
        services.settings = ctx.GameSettings;
        services.ids = new GPGSIds(ctx.GameSettings);
        boards.services = services;
        // The page and the services refer to each other. This half must be set before the
        // developer panel is built, because that builder reads services.leaderboards.
        services.leaderboards = boards;
        login.Button.onClick.Add(services.LogIn);
        logout.Button.onClick.Add(services.OnLogOut);
        boardsButton.Button.onClick.Add(services.OnShowLeaderBoard);
        // Called after the buttons, indicator, dialog and ids are assigned, so that it finds them
        // in place.
        services.ShowLogin();

        // The manager joins the prompt on its always active object, not on the overlay that gets
        // hidden.
        rate.Owner.AddComponent(new RateManager { prompt = rate });
        if (ctx.World.Services.Options.ContainsKey(DevOption)) BuildDeveloperPanel(ctx, services);
    }

    /// <summary>The rating prompt: a small card with "rate now", "later" and "never".</summary>
    private static RatePrompt BuildRatePrompt(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, "RatePanel", new Vector2(620, 330));
        ui.IconImage(card, "RateStars", Ui.UiIcon("star"), new Vector2(56, 56), new Vector2(0, 118), Theme.Gold);
        LocalizedLabel.Attach(ui.Label(card, "RateTitle", "", new Vector2(560, 44), new Vector2(0, 62), Theme.TitleSize, Theme.Gold, bold: true), ServiceTexts.RateTitle);
        LocalizedLabel.Attach(ui.Label(card, "RateText", "", new Vector2(560, 70), new Vector2(0, 6), Theme.BodySize, Theme.Text), ServiceTexts.RateText);
        // the prompt waits for its moment every frame, so it lives on an object that is always active
        var prompt = ctx.World.Create("RatePrompt").AddComponent(new RatePrompt { ui = ctx.Interface, panel = layer, storeUrl = ctx.GameSettings.StoreUrl, dialogView = ctx.Dialog });
        // The three buttons are 180 wide with centres 196 apart, which leaves gaps of 16; the row
        // spans 572 of the card's 620.
        var now = ui.Button(card, "RateNowButton", "", new Vector2(180, 54), new Vector2(-196, -106), prompt.RateNow, ButtonStyle.Primary);
        now.Button.Shortcut = Key.Enter;
        LocalizedLabel.Attach(now.Label, ServiceTexts.RateNow);
        var later = ui.Button(card, "RateLaterButton", "", new Vector2(180, 54), new Vector2(0, -106), prompt.Later);
        LocalizedLabel.Attach(later.Label, ServiceTexts.RateLater);
        var never = ui.Button(card, "RateNeverButton", "", new Vector2(180, 54), new Vector2(196, -106), prompt.Never, ButtonStyle.Flat);
        never.Label.Color = Theme.TextMuted;
        LocalizedLabel.Attach(never.Label, ServiceTexts.RateNever);
        // Builds a new array that keeps the earlier panels and their order, with this overlay
        // last.
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer];
        return prompt;
    }

    /// <summary>The developer panel (opened at the start with the "dev" option; F12 shows and hides it).</summary>
    private static void BuildDeveloperPanel(MainScreenContext ctx, GPGSAuthentication services)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, "DeveloperPanel", new Vector2(700, 420));
        layer.GetComponent<Image>()!.Color = Theme.Dimmer.WithAlpha(120);
        LocalizedLabel.Attach(ui.Label(card, "DeveloperTitle", "", new Vector2(640, 44), new Vector2(0, 166), Theme.TitleSize, Theme.Pink, bold: true), ServiceTexts.DevTitle);
        var points = ui.Label(card, "PointsText", "Points: 0", new Vector2(640, 40), new Vector2(0, 112), Theme.HeadingSize, Theme.Gold, bold: true);
        // Created before the buttons because their click handlers are bound to this instance. It
        // takes the leaderboard reference as it is now, so a later change to services.leaderboards
        // does not reach it.
        var script = layer.AddComponent(new GpgsScript { pointsText = points, services = services, leaderboards = services.leaderboards });
        (string Name, string Key, Action Click, string Icon)[] buttons =
        [
            ("DevLoginButton", ServiceTexts.SignIn, script.LogIn, "check"),
            ("DevLeaderboardButton", ServiceTexts.Leaderboards, script.OnShowLeaderBoard, "trophy"),
            ("DevMorePointsButton", ServiceTexts.DevMorePoints, script.morePoints, "upgrade"),
            ("DevSubmitButton", ServiceTexts.DevSubmit, script.addScoreLeaderBoard, "arrow_right"),
            ("DevAchievementButton", ServiceTexts.DevAchievement, script.rewardAchiv, "star"),
            ("DevLogoutButton", ServiceTexts.SignOut, script.OnLogOut, "close"),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Fills two columns row by row: even indexes go left, odd ones right, and the integer
            // division i / 2 gives the row. Index 3 lands at x 160, y 40 - 66 = -26. The third row
            // is at y -92, so a fourth, at -158, would overlap the close button at -170.
            var b = ui.Button(card, buttons[i].Name, "", new Vector2(300, 52), new Vector2(i % 2 == 0 ? -160 : 160, 40 - (i / 2) * 66),
                buttons[i].Click, ButtonStyle.Secondary, Ui.UiIcon(buttons[i].Icon), fontSize: Theme.SmallSize + 1);
            LocalizedLabel.Attach(b.Label, buttons[i].Key);
        }
        var close = ui.Button(card, "DeveloperCloseButton", "", new Vector2(220, 50), new Vector2(0, -170), () => layer.SetActive(false), ButtonStyle.Primary);
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, close.Label];
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer];
        // The toggle has an object of its own: on the layer, it would stop updating once the panel
        // is hidden, and F12 could not bring it back.
        ctx.World.Create("DeveloperToggle").AddComponent(new DeveloperToggle { panel = layer });
        layer.SetActive(true);
    }

    /// <summary>F12 shows and hides the developer panel.</summary>
    public sealed class DeveloperToggle : Component
    {
        public SceneObject? panel;

        protected override void Update(float deltaTime)
        {
            // A press that another handler has already consumed is ignored, so one key press does
            // not act twice.
            if (panel == null || !World.Input.GetKeyDown(Key.F12) || World.Input.KeyConsumed(Key.F12)) return;
            World.Input.ConsumeKey(Key.F12);
            panel.SetActive(!panel.ActiveSelf);
            // Raised only when it has just been shown, since siblings may have moved above it
            // while it was hidden.
            if (panel.ActiveSelf) panel.SetAsLastSibling();
        }
    }
}
