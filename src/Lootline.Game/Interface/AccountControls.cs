/*
 * Builds the widgets for the cloud account and wires what it can on the spot. Build puts four
 * buttons on the settings card, makes the account panel and returns the sign-in, sign-out and
 * leaderboard buttons without click handlers, for its caller to connect. BuildPanel lays out the
 * dialog and gives its widgets to an AccountPanel component, which later fills in the status, code
 * and result; without a remote game service the recovery controls are hidden. BuildLoading
 * separately makes a hidden indicator whose dot is animated by Pulse.
 */
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The cloud account's controls: the settings page's account row (sign in or sign out, the account panel,
/// the leaderboards), the account panel with the recovery code, and the small "syncing" indicator under the
/// title bar shown while the first cloud read runs.
/// </summary>
public static class AccountControls
{
    public const string PanelName = "AccountPanel";

    /// <summary>The row's height on the settings card, centred at <see cref="RowY"/>.</summary>
    public const float RowY = -50;

    public static (UiButton Login, UiButton Logout, UiButton Leaderboards, AccountPanel Panel) Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var card = ctx.SettingsCard ?? ctx.Page(InterfaceScript.SettingsPage);
        var login = ui.Button(card, "LoginButton", "", new Vector2(250, 54), new Vector2(-270, RowY), null, ButtonStyle.Primary, Ui.UiIcon("check"));
        LocalizedLabel.Attach(login.Label, ServiceTexts.SignIn);
        // Shares the sign-in button's exact place, so just one of the two should be active at a
        // time; sign-in is the one left visible here.
        var logout = ui.Button(card, "LogoutButton", "", new Vector2(250, 54), new Vector2(-270, RowY), null, ButtonStyle.Secondary, Ui.UiIcon("close"));
        LocalizedLabel.Attach(logout.Label, ServiceTexts.SignOut);
        logout.Object.SetActive(false);
        var account = ui.Button(card, "AccountButton", "", new Vector2(250, 54), new Vector2(0, RowY), null, ButtonStyle.Secondary, Ui.UiIcon("lock"));
        LocalizedLabel.Attach(account.Label, ServiceTexts.Recovery);
        var boards = ui.Button(card, "LeaderboardButton", "", new Vector2(250, 54), new Vector2(270, RowY), null, ButtonStyle.Secondary, Ui.UiIcon("trophy"),
            iconTint: Theme.Gold);
        LocalizedLabel.Attach(boards.Label, ServiceTexts.Leaderboards);

        var panel = BuildPanel(ctx);
        // Wired last because the handler belongs to the panel, which exists only once BuildPanel
        // has returned.
        account.Button.onClick.Add(panel.Show);
        return (login, logout, boards, panel);
    }

    private static AccountPanel BuildPanel(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, PanelName, new Vector2(820, 520));
        // with the game service this computer runs, progress stays on this computer: the panel says so, and
        // offers no recovery codes (they reach no other computer)
        var shared = ctx.GameSettings.NamesRemoteGameService;
        LocalizedLabel.Attach(ui.Label(card, "AccountTitle", "", new Vector2(740, 46), new Vector2(0, 214), Theme.TitleSize, Theme.Accent, bold: true),
            shared ? ServiceTexts.AccountTitle : ServiceTexts.LocalTitle);
        // The status, code and result labels get no LocalizedLabel: AccountPanel writes their
        // texts itself, depending on the account and the service's answers.
        var status = ui.Label(card, "AccountStatus", "", new Vector2(740, 40), new Vector2(0, 160), Theme.BodySize, Theme.Text, bold: true);
        var code = ui.Label(card, "RecoveryCodeText", "", new Vector2(740, 64), new Vector2(0, 100), Theme.BodySize, Theme.Text);
        var newCode = ui.Button(card, "NewRecoveryCodeButton", "", new Vector2(340, 46), new Vector2(-180, 44), null, ButtonStyle.Secondary, Ui.UiIcon("gear"),
            fontSize: Theme.SmallSize);
        LocalizedLabel.Attach(newCode.Label, ServiceTexts.RecoveryNew);
        var versions = CloudVersionsPanel.Build(ctx);
        var versionsButton = ui.Button(card, "CloudVersionsButton", "", new Vector2(340, 46), new Vector2(180, 44), versions.Show, ButtonStyle.Secondary,
            Ui.UiIcon("upgrade"), fontSize: Theme.SmallSize);
        LocalizedLabel.Attach(versionsButton.Label, ServiceTexts.Versions);
        ui.Rule(card, "AccountRule", 740, new Vector2(0, 8));
        // Both layouts keep the top edge at y = -2, under the rule: -32 + 30 and -77 + 75. The
        // taller local text reaches down to -152, over the place of the code field, which is
        // switched off below.
        LocalizedLabel.Attach(ui.Label(card, "RecoveryHelp", "", new Vector2(740, shared ? 60 : 150), new Vector2(0, shared ? -32 : -77),
            Theme.SmallSize, Theme.TextMuted), shared ? ServiceTexts.RecoveryHelp : ServiceTexts.LocalHelp);

        var field = ui.Box(card, "RecoveryCodeInput", new Vector2(440, 50), new Vector2(-130, -100));
        field.AddComponent(new Image { Color = Theme.Background, CornerRadius = Theme.SmallRadius, OutlineWidth = 1.5f, OutlineColor = Theme.Border });
        var input = field.AddComponent(new TextInput { FontSize = Theme.BodySize, CharacterLimit = 64, TextColor = Theme.Text });
        var use = ui.Button(card, "UseRecoveryCodeButton", "", new Vector2(240, 50), new Vector2(240, -100), null, ButtonStyle.Primary, Ui.UiIcon("arrow_right"));
        LocalizedLabel.Attach(use.Label, ServiceTexts.RecoveryUse);
        var result = ui.Label(card, "RecoveryResult", "", new Vector2(740, 50), new Vector2(0, -156), Theme.SmallSize, Theme.Text);

        // Only the controls for entering a code are hidden here. The new-code button is hidden by
        // AccountPanel.Refresh whenever sharedService is false, so the versions button moves to
        // the middle of their row.
        if (!shared)
        {
            field.SetActive(false);
            use.Button.Owner.SetActive(false);
            versionsButton.Button.Owner.LocalPosition = new System.Numerics.Vector3(0, 44, 0);
        }
        // The fields are set before the component is attached because AccountPanel.Awake hooks up
        // the buttons through null checks: one still missing then would get no handler and raise
        // no error.
        var panel = layer.AddComponent(new AccountPanel
        {
            sharedService = shared,
            services = ctx.Game.CloudSync,
            languages = ctx.LanguageManager,
            panel = layer, status = status, code = code, newCodeButton = newCode.Button, versionsButton = versionsButton.Button, codeInput = input,
            useCodeButton = use.Button, result = result,
        });
        var close = ui.Button(card, "AccountCloseButton", "", new Vector2(240, 54), new Vector2(0, -218), panel.Hide, ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        // Both arrays are rebuilt with one more entry, which keeps whatever was already in them.
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, close.Label];
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer];
        return panel;
    }

    /// <summary>The "syncing with the cloud" pill under the title bar (hidden until a cloud read runs).</summary>
    public static SceneObject BuildLoading(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        // The centre lies 24 below the navigation bar's height and half of the pill is 17, leaving
        // a gap of 7. The radius of 17 makes the ends fully round.
        var pill = ui.Panel(ctx.Canvas, "CloudLoading", new Vector2(250, 34), new Vector2(500, View.ReferenceHeight / 2 - MainScreenContext.NavBarHeight - 24),
            Theme.SurfaceRaised.WithAlpha(235), 17);
        pill.GetComponent<Image>()!.RaycastTarget = false;
        var dot = ui.Box(pill, "CloudLoadingDot", new Vector2(12, 12), new Vector2(-104, 0));
        dot.AddComponent(new Image { Color = Theme.Cyan, CornerRadius = 6, RaycastTarget = false });
        // Must follow the Image: Pulse looks it up once in Awake and does nothing if there is
        // none.
        dot.AddComponent(new Pulse());
        var label = ui.Label(pill, "CloudLoadingText", "", new Vector2(200, 28), new Vector2(12, 0), Theme.SmallSize - 2, Theme.TextMuted);
        LocalizedLabel.Attach(label, ServiceTexts.BoardLoading);
        pill.SetActive(false);
        return pill;
    }

    /// <summary>Makes an image breathe, to show that something is running.</summary>
    public sealed class Pulse : Component
    {
        private Image? image;
        private float t;

        protected override void Awake() => image = Owner.GetComponent<Image>();

        protected override void Update(float deltaTime)
        {
            if (image == null) return;
            t += deltaTime;
            // The alpha swings between 130 and 255, the most a byte holds, so larger factors would
            // no longer fit the cast. |sin(3t)| repeats every pi/3, about 1.05 seconds.
            image.Color = image.Color.WithAlpha((byte)(130 + 125 * MathF.Abs(MathF.Sin(t * 3))));
        }
    }
}
