using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Fairness;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Lootline.Rules.Upgrades;

namespace Lootline.Game.Upgrader;

/// <summary>
/// The upgrader page's view over <see cref="Rules.Upgrades.Upgrader"/>: the owned items to offer (1 to 10), the
/// targets worth more than the offer, the chance as a percentage and as the ring's arc (both follow every change at
/// once), and the needle. Upgrade makes the one draw and the exchange at once (saved at once); the needle then spins
/// about three seconds to where the draw points and the result shows. Skip (Space) ends the spin.
/// Keys: A offers the next item, Backspace takes the last one back, Up and Down step through the targets, Enter
/// upgrades, Space skips; Escape clears the result, then leaves the page (not while the needle spins).
/// </summary>
public sealed class UpgraderView : Component
{
    /// <summary>How long the needle spins.</summary>
    public const float SpinSeconds = 3f;

    /// <summary>The offer list shows at most this many items, the most valuable first (an inventory may hold thousands).</summary>
    public const int MaxListed = 150;

    public GameContext game = null!;
    public Ui ui = null!;
    public SceneObject offerList = null!;
    public SceneObject targetList = null!;
    public ScrollView? targetScroll;
    public Label offeredTxt = null!, offerNote = null!, chanceTxt = null!, valuesTxt = null!, messageTxt = null!;
    public UpgradeRing ring = null!;
    public UiButton upgradeButton = null!;
    /// <summary>The draws' source; the game's random source when not set.</summary>
    public IRandomSource? random;

    // the inventory texts offered, in the order offered (equal texts as often as offered)
    private readonly List<string> offered = [];
    private readonly List<(string Text, ItemCard Card)> offerCards = [];
    private readonly List<(UpgradeTarget Target, ItemCard Card)> targetCards = [];
    private IReadOnlyList<UpgradeTarget> allTargets = [];
    private Dictionary<int, WeaponData> weapons = [];
    private UpgradeTarget? target;
    private UpgradeOutcome? spinning;
    private float spinTime;
    private double spinFrom, spinTo;
    private List<string>? listedFrom;
    private int listedCount;
    private bool inventoryChanged;

    /// <summary>The items offered now.</summary>
    public IReadOnlyList<string> Offered => offered;

    /// <summary>The target picked now, or null.</summary>
    public UpgradeTarget? Target => target;

    /// <summary>The needle is spinning.</summary>
    public bool Spinning => spinning != null;

    /// <summary>The last upgrade's outcome (also while its needle spins), or null.</summary>
    public UpgradeOutcome? LastOutcome { get; private set; }

    private Language Lang => game.Language;

    protected override void Start()
    {
        weapons = [];
        foreach (var w in game.Content.Weapons) weapons.TryAdd(w.weaponId, w);
        allTargets = UpgradeTarget.From(game.Content.Collections.Select(c => c.ToCaseCollection()), game.State.Catalogue);
        game.Interface.Refreshed += RefreshTexts;
        game.State.Inventory.Changed += () => inventoryChanged = true;
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (game?.Interface != null) game.Interface.Refreshed -= RefreshTexts;
    }

    protected override void OnEnable()
    {
        if (game != null && allTargets.Count > 0) Rebuild();
    }

    // Leaving the page ends a spin: the result is in already.
    protected override void OnDisable()
    {
        if (spinning != null) EndSpin();
    }

    /// <summary>The item lists again, as the inventory stands; offered items no longer owned leave the offer.</summary>
    public void Rebuild()
    {
        var state = game.State;
        var owned = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in state.Inventory.Texts) owned[t] = owned.GetValueOrDefault(t) + 1;
        offered.RemoveAll(t => owned.GetValueOrDefault(t) == 0 || owned[t]-- <= 0);
        BuildOfferCards();
        listedFrom = state.Inventory.Texts;
        listedCount = listedFrom.Count;
        inventoryChanged = false;
        Changed();
    }

    private void BuildOfferCards()
    {
        foreach (var (_, card) in offerCards) World.Destroy(card.Object);
        offerCards.Clear();
        var state = game.State;
        var listed = state.Inventory.Texts
            .Select(t => state.Inventory.Read(t))
            .Where(i => Rules.Upgrades.Upgrader.CanOffer(i, state.Catalogue))
            .Select(i => i!)
            .OrderByDescending(i => i.Price)
            .ToList();
        // the offered items are always listed, the others up to the limit
        var shown = listed.Take(MaxListed).ToList();
        foreach (var text in offered)
            if (!shown.Any(i => i.Text == text) && state.Inventory.Read(text) is { } extra) shown.Add(extra);
        for (var i = 0; i < shown.Count; i++)
        {
            var item = shown[i];
            var card = ItemCard.Build(ui, offerList, "OfferCard", UpgraderPage.CardSize, Vector2.Zero);
            card.Show(weapons.GetValueOrDefault(item.WeaponId), item.IsStattrack, Price(item.Price), game.Languages);
            var button = card.Object.AddComponent(new Button { TargetGraphic = card.Background, HoverTint = new Engine.Media.Color32(215, 240, 255) });
            var index = i;
            button.onClick.Add(() => ToggleOffer(index));
            if (ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));
            offerCards.Add((item.Text, card));
        }
        offerNote.Text = listed.Count == 0 ? Text(UpgraderKeys.OfferEmpty)
            : listed.Count > MaxListed ? Text(UpgraderKeys.OfferCut).Replace("{n}", MaxListed.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)
            : "";
        MarkOffered();
    }

    // Equal texts are separate cards: the first k cards of a text are marked when it is offered k times.
    private void MarkOffered()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in offered) counts[t] = counts.GetValueOrDefault(t) + 1;
        foreach (var (text, card) in offerCards)
        {
            var on = counts.GetValueOrDefault(text) > 0;
            if (on) counts[text]--;
            card.Selected.SetActive(on);
        }
    }

    /// <summary>Offers the listed item at <paramref name="index"/>, or takes it back when offered.</summary>
    public void ToggleOffer(int index)
    {
        if (Busy || index < 0 || index >= offerCards.Count) return;
        var (text, card) = offerCards[index];
        if (card.Selected.ActiveSelf) offered.Remove(text);
        else if (offered.Count >= Rules.Upgrades.Upgrader.MaxOffered)
        {
            Refuse(UpgradeRefusal.TooManyOffered);
            return;
        }
        else offered.Add(text);
        LastOutcome = null;
        MarkOffered();
        Changed();
    }

    /// <summary>
    /// Offers an owned item of this text not offered yet, listed or not (the list shows only the most valuable);
    /// false when there is none, it is damaged, or the offer is full.
    /// </summary>
    public bool Offer(string text)
    {
        if (Busy || offered.Count >= Rules.Upgrades.Upgrader.MaxOffered) return false;
        var at = offerCards.FindIndex(c => c.Text == text && !c.Card.Selected.ActiveSelf);
        if (at >= 0)
        {
            ToggleOffer(at);
            return true;
        }
        var state = game.State;
        var owned = state.Inventory.Texts.Count(t => t == text);
        if (owned <= offered.Count(t => t == text) || !Rules.Upgrades.Upgrader.CanOffer(state.Inventory.Read(text), state.Catalogue)) return false;
        offered.Add(text);
        LastOutcome = null;
        BuildOfferCards();
        Changed();
        return true;
    }

    /// <summary>Offers the first listed item not offered yet (the A key).</summary>
    public void OfferNext()
    {
        for (var i = 0; i < offerCards.Count; i++)
            if (!offerCards[i].Card.Selected.ActiveSelf)
            {
                ToggleOffer(i);
                return;
            }
    }

    /// <summary>Takes back the item offered last (Backspace).</summary>
    public void TakeBackLast()
    {
        if (Busy || offered.Count == 0) return;
        offered.RemoveAt(offered.Count - 1);
        MarkOffered();
        Changed();
    }

    /// <summary>Picks a target (null: none).</summary>
    public void PickTarget(UpgradeTarget? picked)
    {
        if (Busy) return;
        target = picked;
        LastOutcome = null;
        Changed();
    }

    /// <summary>Steps the target to the next dearer (+1) or cheaper (−1) one of the list (Up and Down).</summary>
    public void StepTarget(int step)
    {
        if (Busy || targetCards.Count == 0) return;
        var at = target == null ? -1 : targetCards.FindIndex(t => t.Target == target);
        var next = at < 0 ? (step > 0 ? 0 : targetCards.Count - 1) : Math.Clamp(at + step, 0, targetCards.Count - 1);
        PickTarget(targetCards[next].Target);
        // keep the picked row in view
        if (targetScroll != null) targetScroll.ScrollTo(Math.Max(0, next - 2) * (UpgraderPage.TargetRowSize.Y + UpgraderPage.TargetSpacing));
    }

    /// <summary>What the offer is worth.</summary>
    public double OfferValue => Rules.Upgrades.Upgrader.ValueOf(game.State, offered);

    /// <summary>The chance of the offer and target as they stand (0 without a target dearer than the offer).</summary>
    public double Chance => target != null && target.Price > OfferValue ? UpgradeChance.Of(OfferValue, target.Price) : 0;

    // The offer or the target changed: the targets, the chance and the ring follow at once.
    private void Changed()
    {
        var value = OfferValue;
        if (target != null && !(target.Price > value)) target = null;
        BuildTargetCards(value);
        RefreshTexts();
    }

    private void BuildTargetCards(double value)
    {
        foreach (var (_, card) in targetCards) World.Destroy(card.Object);
        targetCards.Clear();
        foreach (var t in allTargets)
        {
            if (!(t.Price > value)) continue;
            // with nothing offered a row shows no chance (every one would read 0%)
            var row = UpgraderPage.BuildTargetRow(ui, targetList, t, weapons.GetValueOrDefault(t.Item.Id), Price(t.Price),
                value > 0 ? UpgradeChance.Format(UpgradeChance.Of(value, t.Price), NumberFormat()) : "", game.Languages);
            var button = row.Object.AddComponent(new Button { TargetGraphic = row.Background, HoverTint = new Engine.Media.Color32(215, 240, 255) });
            var picked = t;
            button.onClick.Add(() => PickTarget(picked));
            if (ui.ClickSound is { } sound) button.onClick.Add(() => sound.PlayOneShot(Ui.Click));
            row.Selected.SetActive(t == target);
            targetCards.Add((t, row));
        }
    }

    /// <summary>The texts of the page in the current language, with the numbers as they stand.</summary>
    public void RefreshTexts()
    {
        var value = OfferValue;
        offeredTxt.Text = Text(UpgraderKeys.Offered)
            .Replace("{n}", offered.Count.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)
            .Replace("{value}", Price((float)value), StringComparison.Ordinal);
        var chance = spinning?.Chance ?? LastOutcome?.Chance ?? Chance;
        chanceTxt.Text = UpgradeChance.Format(chance, NumberFormat());
        ring.chance = (float)chance;
        var shownTarget = spinning?.Target ?? LastOutcome?.Target ?? target;
        var shownValue = spinning?.OfferedValue ?? LastOutcome?.OfferedValue ?? value;
        valuesTxt.Text = shownTarget == null ? Text(UpgraderKeys.TargetHint)
            : $"{Price((float)shownValue)}  »  {Price(shownTarget.Price)}";
        foreach (var (t, card) in targetCards) card.Selected.SetActive(t == target);
        upgradeButton.Label.Text = Text(spinning != null ? UpgraderKeys.Skip : UpgraderKeys.Button);
        if (Verifying)
        {
            messageTxt.Text = Text(FairnessTexts.Verifying);
            messageTxt.Color = Theme.Gold;
        }
        else if (LastOutcome is { } o && spinning == null)
        {
            messageTxt.Text = o.Won
                ? Text(UpgraderKeys.Won).Replace("{item}", WeaponScript.LocalName(o.Target.Item.Name, game.Languages), StringComparison.Ordinal)
                : Text(UpgraderKeys.Lost);
            messageTxt.Color = o.Won ? Theme.Gold : Theme.Pink;
        }
        else if (refusal == UpgradeRefusal.None) messageTxt.Text = "";
    }

    private UpgradeRefusal refusal;

    /// <summary>The upgrade button: upgrades, or skips the spin while the needle turns.</summary>
    public void UpgradeOrSkip()
    {
        if (spinning != null)
        {
            EndSpin();
            return;
        }
        if (Verifying) return;
        // an upgrade of the game's own numbers (or of a test's) runs at once; else it draws from a number reserved
        // for this target at this chance, so the draw, once seen, cannot be spent on another offer
        if (random != null || game.Fairness is not { IsActive: true } fairness)
        {
            Run(random ?? game.Random, null);
            return;
        }
        var why = Rules.Upgrades.Upgrader.Check(game.State, offered, target);
        if (why != UpgradeRefusal.None)
        {
            Refuse(why);
            return;
        }
        Verifying = true;
        messageTxt.Text = Text(FairnessTexts.Verifying);
        messageTxt.Color = Theme.Gold;
        fairness.Reserve(OpeningPurpose.Upgrade(target!, Chance), draws =>
        {
            Verifying = false;
            // the page was left meanwhile: nothing is exchanged, and the number goes unused
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
            messageTxt.Text = "";
            Run(draws.First.Draws, draws);
        });
    }

    /// <summary>True while the upgrade waits for the number reserved for it.</summary>
    public bool Verifying { get; private set; }

    private bool Busy => spinning != null || Verifying;

    private void Run(IRandomSource source, ReservedDraws? draws)
    {
        var outcome = Rules.Upgrades.Upgrader.Run(game.State, offered, target, source, out var why);
        if (outcome == null)
        {
            Refuse(why);
            return;
        }
        // the panel verifies the draw and the outcome at the chance the upgrade ran with
        if (draws != null)
            game.Fairness.Record(draws, OpeningOutcomes.Upgrade(outcome.Draw, outcome.Won),
                draws.Purpose with { WinningDraws = UpgradeChance.WinningDraws(outcome.Chance) });
        refusal = UpgradeRefusal.None;
        LastOutcome = outcome;
        spinning = outcome;
        spinTime = 0;
        spinFrom = ring.needleTurn % 1;
        // three whole turns, then to where the draw points
        spinTo = Math.Floor(spinFrom) + 3 + UpgradeChance.NeedleTurn(outcome.Draw);
        offered.Clear();
        target = null;
        messageTxt.Text = "";
        RefreshTexts();
    }

    private void Refuse(UpgradeRefusal why)
    {
        refusal = why;
        var key = why switch
        {
            UpgradeRefusal.NothingOffered => UpgraderKeys.RefuseNothing,
            UpgradeRefusal.TooManyOffered => UpgraderKeys.RefuseTooMany,
            UpgradeRefusal.NotOwned => UpgraderKeys.RefuseNotOwned,
            UpgradeRefusal.Damaged => UpgraderKeys.RefuseDamaged,
            UpgradeRefusal.NoTarget => UpgraderKeys.RefuseNoTarget,
            _ => UpgraderKeys.RefuseNotDearer,
        };
        messageTxt.Text = Text(key).Replace("{value}", Price((float)OfferValue), StringComparison.Ordinal);
        messageTxt.Color = Theme.Pink;
        // an item sold or traded elsewhere leaves the offer
        if (why == UpgradeRefusal.NotOwned) Rebuild();
    }

    private void EndSpin()
    {
        if (spinning == null) return;
        ring.needleTurn = (float)spinTo;
        spinning = null;
        Rebuild();
    }

    /// <summary>Escape on the page: nothing while the needle spins; clears a shown result; else the page is left.</summary>
    public bool Escape()
    {
        if (spinning != null) return true;
        if (LastOutcome != null || refusal != UpgradeRefusal.None)
        {
            LastOutcome = null;
            refusal = UpgradeRefusal.None;
            RefreshTexts();
            return true;
        }
        return false;
    }

    protected override void Update(float deltaTime)
    {
        if (spinning != null)
        {
            spinTime += deltaTime;
            var t = Math.Clamp(spinTime / SpinSeconds, 0, 1);
            var eased = 1 - Math.Pow(1 - t, 3);
            ring.needleTurn = (float)(spinFrom + (spinTo - spinFrom) * eased);
            if (t >= 1) EndSpin();
        }
        // the inventory changed elsewhere (a sale, a drop): the lists follow
        else if (inventoryChanged || !ReferenceEquals(listedFrom, game.State.Inventory.Texts) || listedCount != listedFrom.Count) Rebuild();
        Keys();
    }

    private void Keys()
    {
        if (game.Dialog?.IsShowing() == true) return;
        if (Pressed(Key.A)) OfferNext();
        if (Pressed(Key.Backspace)) TakeBackLast();
        if (Pressed(Key.Up)) StepTarget(-1);
        if (Pressed(Key.Down)) StepTarget(1);
        if (Pressed(Key.Enter) && !Busy) UpgradeOrSkip();
        if (Pressed(Key.Space) && spinning != null) EndSpin();
    }

    private bool Pressed(Key key)
    {
        if (!Input.GetKeyDown(key) || Input.KeyConsumed(key)) return false;
        Input.ConsumeKey(key);
        return true;
    }

    private string Text(string key) => Lang.GetText(key) ?? "";

    private string Price(float price) => WeaponScript.PriceText(price, game.Languages);

    /// <summary>The number format of the current language ("pt_BR" reads as pt-BR), else the device's.</summary>
    public IFormatProvider NumberFormat()
    {
        try
        {
            return CultureInfo.GetCultureInfo(Lang.GetPrefix().Replace('_', '-'));
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.CurrentCulture;
        }
    }
}
