/*
 * Shows the game service's copies of the player's progress in ten fixed rows and lets the player
 * restore an older one. Build creates the widgets once; Show makes the panel visible and calls
 * Load, which asks the service and hands its answer to Fill. Fill alone writes the rows, from
 * three shared fields: the list, the row awaiting confirmation and the busy flag, so a change to
 * any of them is followed by a Fill. Press runs the two-step restore and calls Load again when it
 * succeeds.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Contracts;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.Services;
using Lootline.Game.UiKit;

namespace Lootline.Game.Interface;

/// <summary>
/// The cloud copies the game service keeps of the player's progress (the last ten), each with the date its
/// progress was made; any but the current one can be restored. A restore asks once more ("Sure?") before it
/// replaces the progress on this computer, which is kept aside and stays among the copies.
/// </summary>
public sealed class CloudVersionsPanel : Component
{
    public const string PanelName = "CloudVersionsPanel";
    /// <summary>
    /// Build makes exactly this many rows, and Fill stops here too, so a longer answer shows only
    /// its first ten copies.
    /// </summary>
    public const int Rows = 10;

    public SceneObject? panel;
    public Label? result;
    /// <summary>
    /// Index i here, in rowButtons and in versions means the same copy. Entries are null until
    /// Build fills them.
    /// </summary>
    public readonly Label?[] rowTexts = new Label?[Rows];
    public readonly UiButton?[] rowButtons = new UiButton?[Rows];
    public GPGSAuthentication? services;
    public LanguageManager? languages;

    /// <summary>
    /// Replaced whole, never edited in place. Index 0 is treated as the current copy, so it gets no
    /// restore button.
    /// </summary>
    private IReadOnlyList<CloudSaveVersion> versions = [];
    /// <summary>
    /// The row whose button now reads "Sure?", or -1 for none.
    /// </summary>
    private int confirming = -1;
    /// <summary>
    /// True from the confirmed press until the service answers; it greys the buttons and makes
    /// Press return at once.
    /// </summary>
    private bool busy;

    public void Show()
    {
        if (panel == null) return;
        panel.SetActive(true);
        panel.SetAsLastSibling();
        Load();
    }

    public void Hide() => panel?.SetActive(false);

    /// <summary>Asks the service for its copies and fills the rows.</summary>
    public void Load()
    {
        // Emptying the list and the pending confirmation before asking keeps old rows from being
        // pressed while the answer is on its way.
        versions = [];
        confirming = -1;
        Fill();
        SetResult(Text(ServiceTexts.BoardLoading, "Loading…"), Theme.TextMuted);
        if (services == null) return;
        services.ListCloudVersions(r =>
        {
            // The answer may arrive after the component is gone, when its labels must not be
            // touched.
            if (IsDestroyed) return;
            if (!r.Ok)
            {
                // The service's own error text is added only when Status is 0; any other status
                // shows the fixed sentence alone.
                SetResult(Text(ServiceTexts.VersionsFailed, "The copies could not be loaded.") + (r.Status == 0 ? " " + r.Error : ""), Theme.Red);
                return;
            }
            versions = r.Value ?? [];
            Fill();
            SetResult(versions.Count == 0 ? Text(ServiceTexts.VersionsEmpty, "The game service keeps no copy of your progress yet.") : "", Theme.TextMuted);
        });
    }

    private void Fill()
    {
        // Every row is visited, even those past the end of the list, so rows left from a longer
        // list are hidden.
        for (var i = 0; i < Rows; i++)
        {
            var shown = i < versions.Count;
            rowTexts[i]?.Owner.SetActive(shown);
            rowButtons[i]?.Object.SetActive(shown && i > 0);
            if (!shown) continue;
            var v = versions[i];
            // The date is shown in this computer's time zone and the culture's format. Length is
            // divided by 1024, so 1536 becomes 1.5 KB.
            var date = v.SavedAt.LocalDateTime.ToString("G", CultureInfo.CurrentCulture);
            var size = (v.Length / 1024.0).ToString("0.0", CultureInfo.CurrentCulture) + " KB";
            if (rowTexts[i] is { } label)
                label.Text = i == 0
                    ? $"<color={Theme.Hex(Theme.Accent)}>{date}</color>   {size}   <color={Theme.Hex(Theme.TextMuted)}>({Text(ServiceTexts.VersionsCurrent, "current")})</color>"
                    : $"{date}   <color={Theme.Hex(Theme.TextMuted)}>{size}</color>";
            if (rowButtons[i] is { } button)
            {
                button.Label.Text = i == confirming ? Text(ServiceTexts.RestoreConfirm, "Sure?") : Text(ServiceTexts.Restore, "Restore");
                button.Button.Interactable = !busy;
            }
        }
    }

    /// <summary>A row's restore button: the first press asks to be sure, the second restores.</summary>
    public void Press(int row)
    {
        // Row 0 is refused here as well as hidden in Fill, so the current copy cannot be restored
        // over itself.
        if (busy || row <= 0 || row >= versions.Count || services == null) return;
        // Only one row can be waiting: with row 2 asking, a press on row 4 moves the question
        // there and row 2 reads "Restore" again.
        if (confirming != row)
        {
            confirming = row;
            Fill();
            return;
        }
        // Taken out of the list now, because the callback still needs its date and versions may be
        // replaced by then.
        var version = versions[row];
        busy = true;
        // Cleared before the request, so after a failure the player must again press twice.
        confirming = -1;
        Fill();
        SetResult(Text(ServiceTexts.BoardLoading, "Loading…"), Theme.TextMuted);
        services.RestoreCloudVersion(version.Version, ok =>
        {
            // Cleared first, whatever the outcome, or the panel would refuse further presses.
            busy = false;
            if (IsDestroyed) return;
            if (!ok)
            {
                // The list is unchanged after a failure; this only makes the buttons usable again.
                Fill();
                SetResult(Text(ServiceTexts.RestoreFailed, "That copy could not be restored."), Theme.Red);
                return;
            }
            var date = version.SavedAt.LocalDateTime.ToString("G", CultureInfo.CurrentCulture);
            Load();
            SetResult(Text(ServiceTexts.Restored, "The copy of {date} is restored.").Replace("{date}", date, StringComparison.Ordinal), new Engine.Media.Color32(155, 225, 93));
        });
    }

    private void SetResult(string text, Engine.Media.Color32 color)
    {
        if (result == null) return;
        result.Text = text;
        result.Color = color;
    }

    private string Text(string key, string fallback) => ServiceTexts.Get(languages, key, fallback);

    /// <summary>Builds the panel (hidden) with its ten rows.</summary>
    public static CloudVersionsPanel Build(MainScreenContext ctx)
    {
        var ui = ctx.Ui;
        var (layer, card) = ui.Overlay(ctx.Canvas, PanelName, new Vector2(860, 640));
        LocalizedLabel.Attach(ui.Label(card, "CloudVersionsTitle", "", new Vector2(780, 46), new Vector2(0, 280), Theme.TitleSize, Theme.Accent, bold: true),
            ServiceTexts.Versions);
        LocalizedLabel.Attach(ui.Label(card, "CloudVersionsHelp", "", new Vector2(780, 56), new Vector2(0, 228), Theme.SmallSize, Theme.TextMuted),
            ServiceTexts.VersionsHelp);
        // The component sits on the layer it shows and hides. It is made before the rows because
        // their buttons call it.
        var view = layer.AddComponent(new CloudVersionsPanel { panel = layer, services = ctx.Game.CloudSync, languages = ctx.LanguageManager });
        for (var i = 0; i < Rows; i++)
        {
            // Rows step down by 38, from 176 for row 0 to -166 for row 9, above the result line at
            // -216.
            var y = 176 - i * 38;
            var label = ui.Label(card, $"CloudVersion{i}Text", "", new Vector2(560, 34), new Vector2(-110, y), Theme.SmallSize + 1, Theme.Text, TextAlign.Left);
            label.Wrap = false;
            view.rowTexts[i] = label;
            // A copy for the lambda: it would otherwise capture the loop variable, and each button
            // would pass 10 to Press.
            var row = i;
            var button = ui.Button(card, $"CloudVersion{i}Restore", "", new Vector2(210, 32), new Vector2(275, y), () => view.Press(row),
                ButtonStyle.Secondary, fontSize: Theme.SmallSize);
            view.rowButtons[i] = button;
            label.Owner.SetActive(false);
            button.Object.SetActive(false);
        }
        view.result = ui.Label(card, "CloudVersionsResult", "", new Vector2(780, 44), new Vector2(0, -216), Theme.SmallSize, Theme.TextMuted);
        var close = ui.Button(card, "CloudVersionsCloseButton", "", new Vector2(240, 54), new Vector2(0, -272), view.Hide, ButtonStyle.Secondary, Ui.UiIcon("arrow_left"));
        ctx.Interface.closeTxts = [.. ctx.Interface.closeTxts, close.Label];
        // Besides Escape, ModalOpen in InterfaceScript reads this list, so a layer as wide as the
        // reference screen blocks touches on inventory items while active.
        ctx.Interface.escapePanels = [.. ctx.Interface.escapePanels, layer];
        return view;
    }
}
