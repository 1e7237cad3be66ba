/*
 * Builds the fairness widgets in code and connects them to the components that run them. Build
 * creates the overlay, attaches a FairnessPanel partway through so that the remaining buttons can
 * call it, then adds the buttons that open it and the drop ticker. Fixed captions are left empty
 * and attached to a text key, while labels with changing content are handed to the component that
 * writes them. After building, VerifyingNote and DropTicker switch their own widgets on and off
 * from their Update.
 */
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;

namespace Lootline.Game.Fairness;

/// <summary>
/// Builds the fairness panel, its buttons on the settings card and the case page, the case page's "Verifying…"
/// note, and the main screen's ticker of rare drops.
/// </summary>
public static class FairnessScreen
{
    /// <summary>
    /// The order matters: the input and buttons take the panel's methods as handlers, so the
    /// component must exist before them, and the nonce, status and row fields are filled in as
    /// those widgets are made.
    /// </summary>
    public static FairnessPanel Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var game = ctx.Game;
        var (layer, card) = ui.Overlay(ctx.Canvas, "FairnessPanel", new Vector2(1180, 680));
        LocalizedLabel.Attach(ui.Label(card, "FairnessTitle", "", new Vector2(1100, 44), new Vector2(0, 306), Theme.TitleSize, Theme.Gold, bold: true),
            FairnessTexts.Title);
        // Source and commitment get no text key, since the panel rewrites them at each redraw and
        // a fixed caption would compete with it.
        var source = ui.Label(card, "FairnessSource", "", new Vector2(1120, 48), new Vector2(0, 262), Theme.SmallSize, Theme.TextMuted);
        var commitment = ui.Label(card, "FairnessCommitment", "", new Vector2(1120, 30), new Vector2(0, 226), Theme.SmallSize - 1, Theme.Text);

        LocalizedLabel.Attach(ui.Label(card, "FairnessSeedLabel", "", new Vector2(250, 46), new Vector2(-430, 180), Theme.BodySize, Theme.Text,
            TextAlign.Left, bold: true), FairnessTexts.ClientSeed);
        var field = ui.Box(card, "FairnessSeedInput", new Vector2(520, 46), new Vector2(-40, 180));
        field.AddComponent(new Image { Color = Theme.Background, CornerRadius = Theme.SmallRadius, OutlineWidth = 1.5f, OutlineColor = Theme.Border });
        // The limit is the fairness scheme's own maximum, so the field and the rules agree on
        // length; the source may still refuse a seed on submission.
        var input = field.AddComponent(new TextInput
        {
            FontSize = Theme.BodySize, CharacterLimit = Rules.Fairness.FairnessScheme.MaxClientSeedLength, TextColor = Theme.Text,
        });
        // The component sits on the overlay layer and is given that layer as its panel, so Hide
        // takes away the whole overlay and not just the card.
        var panel = layer.AddComponent(new FairnessPanel
        {
            source = game.Fairness, game = game, panel = layer, sourceText = source, commitmentText = commitment, seedInput = input, ui = ui,
        });
        // EndEdit skips an unchanged seed, whereas the button below calls UseSeed directly and so
        // also confirms a seed that was not changed.
        input.onEndEdit.Add(panel.EndEdit);
        var use = ui.Button(card, "FairnessUseSeedButton", "", new Vector2(300, 46), new Vector2(410, 180), panel.UseSeed, ButtonStyle.Secondary,
            Ui.UiIcon("check"), fontSize: Theme.SmallSize);
        LocalizedLabel.Attach(use.Label, FairnessTexts.UseSeed);

        panel.nonceText = ui.Label(card, "FairnessNonce", "", new Vector2(500, 46), new Vector2(-310, 124), Theme.BodySize, Theme.Text, TextAlign.Left);
        var rotate = ui.Button(card, "FairnessRotateButton", "", new Vector2(420, 50), new Vector2(350, 124), panel.Rotate, ButtonStyle.Secondary,
            Ui.UiIcon("upgrade"), fontSize: Theme.SmallSize);
        LocalizedLabel.Attach(rotate.Label, FairnessTexts.Rotate);
        panel.status = ui.Label(card, "FairnessStatus", "", new Vector2(1120, 44), new Vector2(0, 76), Theme.SmallSize, Theme.TextMuted);
        LocalizedLabel.Attach(ui.Label(card, "FairnessRecent", "", new Vector2(1100, 32), new Vector2(0, 38), Theme.HeadingSize - 4, Theme.Text,
            TextAlign.Left, bold: true), FairnessTexts.Recent);
        // Four rows fit the 300 high view: 4 × 66 plus 3 gaps of 8 is 288. The ledger's full 40
        // need 2952, so the list scrolls and the mask clips what lies outside.
        var list = ui.ScrollList(card, "FairnessOpenings", new Vector2(1080, 300), new Vector2(0, -128), spacing: 8);
        list.Viewport.AddComponent(new Mask());
        panel.rows = list.Content;

        var close = ui.Button(card, "FairnessCloseButton", "", new Vector2(220, 48), new Vector2(0, -310), panel.Hide, ButtonStyle.Primary);
        // The close label has no text key of its own and joins the interface's list of close
        // labels. Both assignments replace the array with a longer copy, so code holding the
        // earlier array would not see the new entry.
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, close.Label];
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer];

        AddOpeners(ctx, panel);
        BuildTicker(ctx);
        return panel;
    }

    /// <summary>The ticker of rare drops along the top of the collections page, hidden until the service answers.</summary>
    public static DropTicker BuildTicker(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var page = ctx.Page(InterfaceScript.CollectionsPage);
        var bar = ui.Panel(page, "DropTicker", new Vector2(1180, 38), new Vector2(0, 253), Theme.Bar);
        LocalizedLabel.Attach(ui.Label(bar, "DropTickerTitle", "", new Vector2(170, 32), new Vector2(-495, 0), Theme.SmallSize, Theme.Pink,
            TextAlign.Left, bold: true), FairnessTexts.TickerTitle);
        var text = ui.Label(bar, "DropTickerText", "", new Vector2(980, 32), new Vector2(90, 0), Theme.SmallSize - 1, Theme.Text, TextAlign.Left);
        // The bar has room for a single line, so a long text must not break into a second one.
        text.Wrap = false;
        // The component goes on the page and not on the bar it switches: hiding the bar must not
        // deactivate the object whose Update asks for the drops that bring it back.
        var ticker = page.AddComponent(new DropTicker
        {
            services = ctx.Game.CloudSync, languages = ctx.LanguageManager, bar = bar, text = text,
        });
        // DropTicker turns the bar on with the first list that is not empty.
        bar.SetActive(false);
        return ticker;
    }

    // "Fairness" beside "Back" on the settings card, and right of the open button on the case page, with the
    // open group's "Verifying…" note while an opening waits for its numbers.
    private static void AddOpeners(MainScreenContext ctx, FairnessPanel panel)
    {
        var ui = ctx.Ui;
        // The settings card is found as the parent of the about button; without that button or
        // parent, no opener is added there and the rest is still built.
        if (ctx.AboutButton?.Owner.Parent is { } settingsCard)
        {
            var b = ui.Button(settingsCard, "SettingsFairnessButton", "", new Vector2(250, 54), new Vector2(270, -208), panel.Show, ButtonStyle.Secondary,
                Ui.UiIcon("check"));
            LocalizedLabel.Attach(b.Label, FairnessTexts.Open);
        }
        // Needs both the case screen and its page object; otherwise the button and the note are
        // left out together.
        if (ctx.Game.Cases is { PageObject: { } page } cases)
        {
            var b = ui.Button(page, "CaseFairnessButton", "", new Vector2(200, 52), new Vector2(515, 36), panel.Show, ButtonStyle.Secondary,
                Ui.UiIcon("check"), fontSize: Theme.SmallSize);
            LocalizedLabel.Attach(b.Label, FairnessTexts.Open);
            var note = ui.Label(page, "CaseVerifyingNote", "", new Vector2(300, 30), new Vector2(0, 104), Theme.SmallSize, Theme.Gold, bold: true);
            LocalizedLabel.Attach(note, FairnessTexts.Verifying);
            note.Owner.SetActive(false);
            // Attached to the page for the same reason as the ticker: it has to keep running while
            // the note and the button are inactive.
            page.AddComponent(new VerifyingNote { cases = cases, note = note.Owner, opener = b.Button.Owner });
        }
    }

    /// <summary>Shows the note while the case page's opening waits for its verified numbers.</summary>
    public sealed class VerifyingNote : Component
    {
        /// <summary>
        /// Polled each frame; when null, the note stays hidden and the button stays visible.
        /// </summary>
        public ICaseScreen? cases;
        public SceneObject? note;
        /// <summary>The page's "Fairness" button: it stands where the skip button comes during a roll, so it gives way then.</summary>
        public SceneObject? opener;

        protected override void Update(float deltaTime)
        {
            var show = cases is { Verifying: true };
            // Comparing with ActiveSelf first limits SetActive to real changes, though the state
            // is checked every frame.
            if (note != null && note.ActiveSelf != show) note.SetActive(show);
            // Written as "is not" so that a missing case screen counts as idle, the opposite
            // default to the note's test above.
            var idle = cases is not { Rolling: true };
            if (opener != null && opener.ActiveSelf != idle) opener.SetActive(idle);
        }
    }
}
