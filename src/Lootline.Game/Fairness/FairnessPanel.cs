/*
 * Shows the commitment, nonce, client seed and past openings held by a ledger, and passes the
 * player's seed changes, rotations and checks on to the source and the rules. Show subscribes to
 * the source's Changed event, asks it to refresh and draws at once; later changes set a dirty
 * flag, and Update redraws while the panel is active. Rebuild chooses between the service's
 * figures and the local pair's, then BuildRows replaces the whole list. Check outcomes are kept
 * apart from the rows, since a redraw destroys the row widgets.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Rules.Fairness;

namespace Lootline.Game.Fairness;

/// <summary>
/// The "Fairness" panel: the current commitment, the client seed (editable; Enter takes it), the next nonce, the
/// recent openings with their inputs, "Reveal and new seed", and "Verify" for each opening whose seed is revealed.
/// </summary>
public sealed class FairnessPanel : Component
{
    public const float RowHeight = 66;

    /// <summary>
    /// Fields are assigned from outside; a missing label is skipped when drawing, while a missing
    /// source or game leaves the panel undrawn.
    /// </summary>
    public VerifiedOpenings? source;
    public GameContext? game;
    public SceneObject? panel;
    public Label? sourceText, commitmentText, nonceText, status;
    public TextInput? seedInput;
    public SceneObject? rows;
    public Ui? ui;

    /// <summary>
    /// Starts true so that the first Update with the panel active draws it even if Show was not the
    /// way it was opened.
    /// </summary>
    private bool dirty = true;
    /// <summary>
    /// True from the request until the source's callback, so a second click cannot start another
    /// rotation meanwhile.
    /// </summary>
    private bool rotating;

    /// <summary>What "Verify" said of each opening (by commitment and nonce), kept while the panel lives.</summary>
    private readonly Dictionary<(string, long, bool), VerifyOutcome> outcomes = [];

    /// <summary>
    /// The object that is shown and hidden; without an assigned one it is the component's own.
    /// </summary>
    private SceneObject Panel => panel ?? Owner;

    private Language? Lang => game?.Languages.Actual();

    /// <summary>
    /// Gives an empty string when there is no game, language or text, so callers can chain Replace
    /// without a null check.
    /// </summary>
    private string T(string key) => Lang?.GetText(key) ?? "";

    public void Show()
    {
        if (source != null)
        {
            // Show can run many times without OnDestroy between; removing the handler first keeps
            // it subscribed once. Subscribing comes before Refresh so that a change raised by the
            // refresh already marks the panel dirty.
            source.Changed -= MarkDirty;
            source.Changed += MarkDirty;
            source.Refresh();
        }
        // Loads the seed in force, which drops typed text that was refused or never taken.
        if (seedInput != null) seedInput.Text = source?.Ledger.ClientSeed ?? "";
        SetStatus("", Theme.TextMuted);
        dirty = true;
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
        Rebuild();
    }

    /// <summary>
    /// The Changed subscription stays while hidden; changes then only set the flag, and Show
    /// redraws anyway.
    /// </summary>
    public void Hide() => Panel.SetActive(false);

    private void MarkDirty() => dirty = true;

    protected override void OnDestroy()
    {
        // The source can outlive this component, and a handler left on its event would keep the
        // component referenced.
        if (source != null) source.Changed -= MarkDirty;
    }

    /// <summary>The end of an edit of the seed (Enter, or leaving the field) takes a changed seed.</summary>
    public void EndEdit(string typed)
    {
        // Surrounding spaces do not count as a change: with "abc" in force, leaving the field at "
        // abc " does nothing and the status line stays as it was.
        if (source != null && typed.Trim() != source.Ledger.ClientSeed) UseSeed();
    }

    /// <summary>Takes the typed client seed for the next openings.</summary>
    public void UseSeed()
    {
        if (source == null || seedInput == null) return;
        var seed = seedInput.Text.Trim();
        // SetClientSeed decides whether the seed is accepted; this method only reports its answer.
        if (source.SetClientSeed(seed)) SetStatus(T(FairnessTexts.SeedSaved), Theme.Cyan);
        else SetStatus(T(FairnessTexts.SeedRefused), Theme.Pink);
    }

    /// <summary>Reveals the current seeds and commits new ones.</summary>
    public void Rotate()
    {
        if (source == null || rotating) return;
        rotating = true;
        source.Rotate(ok =>
        {
            // Cleared before the destroyed check and for success and failure alike, so a failed
            // rotation can be tried again. The widgets are touched only after that check, as the
            // answer may come after the panel is gone.
            rotating = false;
            if (IsDestroyed) return;
            SetStatus(T(ok ? FairnessTexts.Rotated : FairnessTexts.RotateFailed), ok ? Theme.Cyan : Theme.Pink);
            dirty = true;
        });
    }

    /// <summary>Verifies one recorded opening with the rules and shows the outcome.</summary>
    public VerifyOutcome? Verify(OpeningRecord opening)
    {
        // Without a revealed seed, or when the content no longer has the collection, there is
        // nothing to compute from: the result is null, and neither the status nor the stored
        // outcomes change.
        if (game == null || opening.RevealedSeed == null) return null;
        var collection = game.Content.FindCollection(opening.Inputs.CollectionId);
        if (collection == null) return null;
        var outcome = OpeningCheck.Verify(opening, collection.ToCaseCollection(), game.Catalogue);
        outcomes[KeyOf(opening)] = outcome;
        var (note, color) = outcome switch
        {
            VerifyOutcome.Match => (opening.Kind switch
            {
                OpeningKind.Multi => FairnessTexts.MatchNoteMulti,
                OpeningKind.Battle => FairnessTexts.MatchNoteBattle,
                OpeningKind.Upgrade => FairnessTexts.MatchNoteUpgrade,
                _ => FairnessTexts.MatchNote,
            }, Theme.Cyan),
            VerifyOutcome.Mismatch => (opening.Kind == OpeningKind.Single ? FairnessTexts.MismatchNote : FairnessTexts.MismatchNoteOther, Theme.Pink),
            _ => (FairnessTexts.NotCommittedNote, Theme.Pink),
        };
        SetStatus(T(note), color);
        // The redraw waits for Update, so the row whose button was clicked is not destroyed inside
        // its own click handler.
        dirty = true;
        return outcome;
    }

    /// <summary>
    /// Nonces count separately for the service and the local pair, so all three parts identify an
    /// opening. One that spans several nonces is keyed by its first.
    /// </summary>
    private static (string, long, bool) KeyOf(OpeningRecord o) => (o.Inputs.Commitment, o.Inputs.Nonce, o.Inputs.Verified);

    private void SetStatus(string text, Engine.Media.Color32 color)
    {
        if (status == null) return;
        status.Text = text;
        status.Color = color;
    }

    protected override void Update(float deltaTime)
    {
        // However many changes arrive between two frames, they cost one redraw.
        if (Panel.ActiveInHierarchy && dirty) Rebuild();
    }

    private void Rebuild()
    {
        // Cleared before the work, so a change raised during the redraw asks for another, and a
        // missing source or game does not cause a retry each frame.
        dirty = false;
        if (source == null || game == null) return;
        var ledger = source.Ledger;
        // The service's figures are used only when it is in use, signed in and has given a
        // commitment; the null test here is what permits the "!" further down. If any condition
        // fails, the local pair is shown.
        var online = source.UsesService && source.services is { IsAuthenticated: true } && ledger.ServiceCommitment != null;
        if (sourceText != null)
        {
            // Three cases: service figures on show, service in use but not available now (local
            // figures), and no service in use at all.
            sourceText.Text = T(online ? FairnessTexts.SourceService : source.UsesService ? FairnessTexts.SourceLocal : FairnessTexts.SourceNone);
            sourceText.Color = online ? Theme.TextMuted : Theme.Gold;
        }
        var commitment = online ? ledger.ServiceCommitment! : ledger.Local.Commitment;
        var nonce = online ? ledger.ServiceNonce : ledger.Local.Nonce;
        if (commitmentText != null) commitmentText.Text = T(FairnessTexts.Commitment).Replace("{value}", commitment, StringComparison.Ordinal);
        if (nonceText != null) nonceText.Text = T(FairnessTexts.Nonce).Replace("{value}", nonce.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
        BuildRows(ledger);
    }

    // One opening's title line: the case (an upgrade's target), the nonce or nonces, and whether the service vouches for it.
    private string RowText(OpeningRecord o, string caseName)
    {
        var p = o.Purpose;
        var key = o.Kind switch
        {
            OpeningKind.Multi => FairnessTexts.RowMulti,
            OpeningKind.Battle => FairnessTexts.RowBattle,
            OpeningKind.Upgrade => FairnessTexts.RowUpgrade,
            _ => FairnessTexts.Row,
        };
        string N(long n) => n.ToString(CultureInfo.CurrentCulture);
        // Replace leaves a text without the placeholder unchanged, so one chain serves every kind
        // of opening and each translation may use the placeholders it needs.
        var text = T(key).Replace("{case}", RichText.Escape(caseName), StringComparison.Ordinal)
            .Replace("{nonce}", N(o.Inputs.Nonce), StringComparison.Ordinal)
            .Replace("{state}", T(o.Inputs.Verified ? FairnessTexts.Verified : FairnessTexts.Unverified), StringComparison.Ordinal);
        if (p == null) return text;
        var item = game?.Catalogue.Find(p.TargetId) is { } target ? Items.WeaponScript.LocalName(target.Name, game.Languages) : "#" + N(p.TargetId);
        // The cast makes this a fractional division: winning draws equal to a quarter of Draws
        // give 0.25.
        var chance = (double)p.WinningDraws / Rules.Upgrades.UpgradeChance.Draws;
        // The last nonce is inclusive: a first nonce of 7 with 5 nonces used runs from 7 to 11,
        // hence the minus one.
        return text.Replace("{count}", N(p.Count), StringComparison.Ordinal)
            .Replace("{first}", N(o.Inputs.Nonce), StringComparison.Ordinal)
            .Replace("{last}", N(o.Inputs.Nonce + p.Nonces - 1), StringComparison.Ordinal)
            .Replace("{rounds}", N(p.Rounds), StringComparison.Ordinal)
            .Replace("{bots}", N(p.Bots), StringComparison.Ordinal)
            .Replace("{item}", RichText.Escape(item), StringComparison.Ordinal)
            .Replace("{chance}", Rules.Upgrades.UpgradeChance.Format(chance, CultureInfo.CurrentCulture), StringComparison.Ordinal);
    }

    private void BuildRows(FairnessLedger ledger)
    {
        if (rows == null || ui == null || game == null) return;
        // Walks a copy, because destroying a child may change the collection being enumerated.
        foreach (var child in rows.Children.ToArray()) World.Destroy(child);
        if (ledger.Openings.Count == 0)
        {
            ui.Label(rows, "FairnessNoOpenings", T(FairnessTexts.NoOpenings), new Vector2(1060, 50), Vector2.Zero, Theme.BodySize, Theme.TextMuted);
            return;
        }
        var lang = Lang;
        for (var i = 0; i < ledger.Openings.Count; i++)
        {
            var o = ledger.Openings[i];
            var row = ui.Panel(rows, "FairnessRow" + i.ToString(CultureInfo.InvariantCulture), new Vector2(1060, RowHeight), Vector2.Zero, Theme.SurfaceRaised);
            // An empty translation counts as missing. The name falls back to the content's own,
            // then to the number, so collection 12 unknown to both reads "#12".
            var caseName = lang?.GetText("collection_names." + o.Inputs.CollectionId.ToString(CultureInfo.InvariantCulture)) is { Length: > 0 } n
                ? n : game.Content.FindCollection(o.Inputs.CollectionId)?.name ?? "#" + o.Inputs.CollectionId.ToString(CultureInfo.InvariantCulture);
            var line = RowText(o, caseName);
            // Offsets count from the row's centre: the 690 wide text ends at 170, the button spans
            // 185 to 355 and the outcome 365 to 525, inside the row's half width of 530. Widening
            // one column means moving the next.
            ui.Label(row, "FairnessRowTitle", line, new Vector2(690, 28), new Vector2(-175, 14), Theme.SmallSize, o.Inputs.Verified ? Theme.Text : Theme.Gold,
                TextAlign.Left, bold: true);
            // Min keeps the slice within a short commitment: 64 characters show the first 16,
            // while 10 show all 10, each followed by the ellipsis.
            var seedLine = T(FairnessTexts.RowSeed).Replace("{seed}", RichText.Escape(o.Inputs.ClientSeed), StringComparison.Ordinal)
                .Replace("{commitment}", o.Inputs.Commitment[..Math.Min(16, o.Inputs.Commitment.Length)] + "…", StringComparison.Ordinal);
            ui.Label(row, "FairnessRowSeed", seedLine, new Vector2(690, 26), new Vector2(-175, -15), Theme.SmallSize - 2, Theme.TextMuted, TextAlign.Left);
            // No seed means no button, matching the null result Verify would give.
            if (o.RevealedSeed == null)
            {
                ui.Label(row, "FairnessRowHidden", T(FairnessTexts.NotRevealed), new Vector2(330, 50), new Vector2(355, 0), Theme.SmallSize, Theme.TextMuted);
                continue;
            }
            // The click handler captures the record, not the index: i is shared by the whole loop,
            // and new openings shift positions in the ledger.
            var opening = o;
            var verify = ui.Button(row, "FairnessVerifyButton" + i.ToString(CultureInfo.InvariantCulture), T(FairnessTexts.Verify),
                new Vector2(170, 46), new Vector2(270, 0), () => Verify(opening), ButtonStyle.Primary, fontSize: Theme.SmallSize);
            verify.Label.MinFontSize = 12;
            if (outcomes.TryGetValue(KeyOf(o), out var outcome))
            {
                var ok = outcome == VerifyOutcome.Match;
                ui.Label(row, "FairnessRowOutcome", T(outcome switch
                {
                    VerifyOutcome.Match => FairnessTexts.Match,
                    VerifyOutcome.Mismatch => FairnessTexts.Mismatch,
                    _ => FairnessTexts.NotCommitted,
                }), new Vector2(160, 50), new Vector2(445, 0), Theme.SmallSize, ok ? Theme.Cyan : Theme.Pink, bold: true);
            }
        }
        // Rows are created at zero offset and get their places here, so this must follow the last
        // one.
        rows.GetComponent<LayoutGroup>()?.Apply();
    }
}
