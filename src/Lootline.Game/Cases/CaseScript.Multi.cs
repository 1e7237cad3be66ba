using System.Globalization;
using Lootline.Engine.Input;
using Lootline.Engine.Media;
using Lootline.Game.Items;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;

namespace Lootline.Game.Cases;

// Several openings at once: the choice of ×1 to ×10, the strips rolling together, and the summary of their drops.
public sealed partial class CaseScript
{
    /// <summary>The widgets of several openings at once (none: the page opens one at a time).</summary>
    public MultiOpeningView? multi;

    private int chosenCount = 1;
    private int openLanes;
    private bool summaryShown;
    private readonly bool[] chosenForSale = new bool[MultiOpening.MaxCount];

    /// <summary>How many openings the open button starts: the player's choice, 1 for an advert case.</summary>
    public int OpenCount => collection == null ? 1 : MultiOpening.CountFor(collection.type, chosenCount);

    /// <summary>Several strips are rolling, or their summary is on show.</summary>
    public bool SeveralOpen => openLanes > 0;

    /// <summary>The strips of the openings under way (the first <see cref="OpenLaneCount"/> of the view's lanes).</summary>
    public IEnumerable<RollLane> OpenLanes => (multi?.lanes ?? []).Take(openLanes);

    public int OpenLaneCount => openLanes;

    /// <summary>The summary of several drops is on show.</summary>
    public bool SummaryShown => summaryShown;

    /// <summary>Chooses how many openings the open button starts (×1, ×2, ×3, ×5 or ×10); nothing while a case is open.</summary>
    public void ChooseCount(int count)
    {
        if (player is { openingCase: true } || Array.IndexOf(MultiOpening.Counts, count) < 0) return;
        chosenCount = count;
        selectorShows = default;
    }

    private static readonly Key[] CountKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit5, Key.Digit0];

    // The digit keys choose as the buttons do (0 for ten), on the page while nothing is open.
    private void HandleCountKeys()
    {
        var input = World.Input;
        for (var i = 0; i < CountKeys.Length; i++)
        {
            if (!input.GetKeyDown(CountKeys[i]) || input.KeyConsumed(CountKeys[i])) continue;
            input.ConsumeKey(CountKeys[i]);
            ChooseCount(MultiOpening.Counts[i]);
        }
    }

    private (int count, bool cooling, float price, CultureInfo? culture, object? language, bool advert) selectorShows;

    // The choice's look: the chosen number lit, the price of that many; hidden for an advert case. Texts are made
    // again only when what they show changes.
    private void RefreshSelector(bool opening)
    {
        if (multi?.selector is not { } selector || collection == null) return;
        var advert = collection.type == CaseCollection.AdvertCase;
        // hidden for an advert case, and while a roll runs (the strip fills the frame)
        if (selector.ActiveSelf == (advert || opening)) selector.SetActive(!advert && !opening);
        if (advert || opening) return;
        var count = OpenCount;
        // whether the free one is ready changes with the timers, looked at twice a second
        if (selectorShows.count == count && World.Time.FrameCount % 30 != 0) return;
        var cooling = collection.HasReceived();
        var shows = (count, cooling, collection.buyPrice, CultureInfo.CurrentCulture, (object?)languageMgr?.Actual(), advert);
        if (shows == selectorShows) return;
        selectorShows = shows;
        for (var i = 0; i < multi.countButtons.Length; i++)
        {
            var on = MultiOpening.Counts[i] == count;
            if (i < multi.countBackgrounds.Length) multi.countBackgrounds[i].Color = on ? Interface.Theme.Accent : Interface.Theme.SurfaceRaised;
            if (i < multi.countLabels.Length) multi.countLabels[i].Color = on ? Interface.Theme.TextOnAccent : Interface.Theme.Text;
        }
        if (multi.selectorPrice != null)
        {
            var total = MultiOpening.TotalPrice(collection.ToCaseCollection(), count, cooling);
            multi.selectorPrice.Text = Msg(count == 1 ? "case_single_price" : "case_multi_price")
                .Replace("{count}", count.ToString(CultureInfo.CurrentCulture))
                .Replace("{price}", total.ToString("0.00", CultureInfo.CurrentCulture) + Msg("currency"));
        }
    }

    // Opens several at once: all are bought (or none), each strip is drawn by the single opening's rule, each drop is
    // decided and saved with the purchase, and the strips roll together. With verified openings the strips wait for
    // their random numbers (one reservation for all); true then: the saves stay held until they come.
    private bool OpenSeveral(int count)
    {
        if (player == null || collection == null || multi == null) return false;
        var bought = player.State.BuyCases(collection.ToCaseCollection(), count, (ICooldowns?)Timers ?? NoCooldowns.Instance, Rng);
        if (bought == 0)
        {
            ShowNoMoney();
            RefusedAt = World.Time.Time;
            ShowConfirm(0);
            return false;
        }
        player.openingCase = true;
        Play(0);
        var lanes = Math.Min(bought, multi.lanes.Length);
        if (Fairness is { IsActive: true } fairness)
        {
            Verifying = true;
            var buyer = player;
            fairness.Reserve(OpeningPurpose.Multi(currentCase, lanes), draws =>
            {
                try
                {
                    Verifying = false;
                    StartLanes(lanes, draws);
                }
                finally
                {
                    buyer.ReleaseSaves();
                }
            });
            return true;
        }
        StartLanes(lanes, null);
        return false;
    }

    /// <summary>The random numbers of the openings rolling together; null when they draw from the screen's source.</summary>
    public Fairness.ReservedDraws? SeveralOpening { get; private set; }

    // The strips drawn (from their own numbers, or the screen's source), their drops decided, the rolling panel shown.
    private void StartLanes(int lanes, Fairness.ReservedDraws? draws)
    {
        if (player == null || multi == null) return;
        SeveralOpening = draws;
        multi.skip?.SetActive(true);
        openLanes = lanes;
        summaryShown = false;
        Array.Clear(chosenForSale);
        BuildLanes(openLanes);
        foreach (var lane in OpenLanes)
        {
            if (lane.Rolled == null || lane.Motion == null) continue;
            var entry = lane.Rolled.Entries[lane.Motion.LandingIndex];
            var rarity = Catalogue?.Find(entry.WeaponId)?.Rarity ?? WeaponRarity.GRAY;
            lane.Decide(player.AddPendingOpening(CaseRoll.DropOf(entry, currentCase), rarity));
        }
        for (var i = openLanes; i < multi.lanes.Length; i++) multi.lanes[i].Root.SetActive(false);
        multi.scroll?.ScrollTo(0);
        if (multi.caption != null)
            multi.caption.Text = Msg("case_multi_rolling").Replace("{count}", openLanes.ToString(CultureInfo.CurrentCulture));
        multi.rollPanel?.SetActive(true);
        multi.pageMarker?.SetActive(false);
        if (_is != null) ShowControlsUsable(false);
    }

    // Several verified (or local-pair) openings are recorded once all have landed, each rare drop reported on its own.
    private void RecordSeveral()
    {
        if (SeveralOpening is not { } draws || Fairness is not { } fairness) return;
        SeveralOpening = null;
        var strips = OpenLanes.Take(draws.Openings.Count).Where(l => l.Rolled != null && l.Motion != null)
            .Select(l => (l.Rolled!, l.Motion!.LandingIndex)).ToList();
        if (strips.Count != draws.Openings.Count) return;
        fairness.Record(draws, OpeningOutcomes.Multi(strips));
        var i = 0;
        foreach (var lane in OpenLanes.Take(draws.Openings.Count))
        {
            var entry = lane.Rolled!.Entries[lane.Motion!.LandingIndex];
            fairness.ReportDrop(draws.Openings[i++].Inputs, entry.WeaponId, entry.IsStattrack, lane.Decided?.Rarity ?? WeaponRarity.GRAY, round: null);
        }
    }

    /// <summary>Strips whose entries are made in one frame: ten are made over five frames, so no frame stalls.</summary>
    public const int LanesFilledPerFrame = 2;

    /// <summary>
    /// Draws the first <paramref name="count"/> lanes' strips, one after the other, exactly as that many single strips
    /// would be drawn (the item looked up last carries on from strip to strip), and plans their travels, paced to come
    /// to rest together (each keeps its own travel and landing). Their entries are made by <see cref="FillLanes"/>.
    /// </summary>
    internal void BuildLanes(int count)
    {
        var catalogue = Catalogue;
        if (multi == null || collection == null || catalogue == null) return;
        var drops = collection.Drops;
        var lastLookedUp = catalogue.Template.weaponId;
        var longest = 0f;
        for (var i = 0; i < count && i < multi.lanes.Length; i++)
        {
            var lane = multi.lanes[i];
            // a verified strip rolls as the service replays it: from its own numbers, nothing looked up before
            var rolled = SeveralOpening is { } draws && i < draws.Openings.Count
                ? CaseRoll.Roll(drops, catalogue, draws.Openings[i].Draws, lastLookedUp: 0)
                : CaseRoll.Roll(drops, catalogue, Rng, lastLookedUp);
            lastLookedUp = rolled.Entries[^1].WeaponId;
            lane.Start(rolled);
            lane.Root.SetActive(true);
            longest = MathF.Max(longest, lane.Motion!.Duration);
        }
        for (var i = 0; i < count && i < multi.lanes.Length; i++)
            if (multi.lanes[i].Playback is { } play && longest > 0) play.Pace = play.Motion.Duration / longest;
        FillLanes(count);
    }

    /// <summary>Makes the entries of up to <see cref="LanesFilledPerFrame"/> drawn lanes that have none yet; true when all have them.</summary>
    internal bool FillLanes(int count)
    {
        if (multi == null) return true;
        var filled = 0;
        for (var i = 0; i < count && i < multi.lanes.Length; i++)
        {
            var lane = multi.lanes[i];
            if (lane.Filled || lane.Rolled == null) continue;
            if (filled == LanesFilledPerFrame) return false;
            FillLane(lane, lane.Rolled);
            filled++;
        }
        return true;
    }

    // Fills a lane with its 61 entries, each restyled to read at the lane's size.
    private void FillLane(RollLane lane, RolledStrip rolled)
    {
        foreach (var child in lane.Strip.Children.ToArray()) World.Destroy(child);
        MakeEntries(lane.Strip, rolled, entry =>
        {
            if (entry.Owner.GetComponent<Engine.Physics.BoxCollider2D>() is { } box) World.Destroy(box);
            PrizeTile.RestyleEntry(entry);
        }, lookUpEvery: true);
        lane.Filled = true;
        lane.Follow();
    }

    // One frame of the strips rolling together: each follows its travel; the first one ticks; each drop joins the
    // inventory the moment its strip rests; when all rest, the summary.
    private void RollSeveral(float deltaTime)
    {
        if (summaryShown || player == null || multi == null) return;
        FillLanes(openLanes);
        var resting = 0;
        for (var i = 0; i < openLanes; i++)
        {
            var lane = multi.lanes[i];
            if (lane.Playback is not { } play) { resting++; continue; }
            if (!lane.Filled) continue;
            play.Advance(deltaTime);
            lane.Follow();
            var under = play.EntryUnderMarker;
            // the first strip ticks for all: one tick per entry passing its marker
            if (i == 0 && !play.Done && under >= 0 && under != lane.UnderMarker)
            {
                Play(1);
                TickCount++;
            }
            lane.UnderMarker = under;
            if (!play.Done) continue;
            resting++;
            if (lane.Landed == null && lane.Decided is { } decided) lane.Land(player.State.LandPending(decided, Rng));
        }
        if (resting == openLanes) ShowSummary();
    }

    private void ShowSummary()
    {
        if (multi == null) return;
        summaryShown = true;
        RecordSeveral();
        multi.skip?.SetActive(false);
        RollLane? best = null;
        var i = 0;
        foreach (var lane in OpenLanes)
        {
            var row = i < multi.rows.Length ? multi.rows[i] : null;
            i++;
            if (row == null || lane.Landed is not { } item) continue;
            var rarity = lane.Decided?.Rarity ?? Catalogue?.Find(item.WeaponId)?.Rarity ?? 0;
            var catalogued = Catalogue?.Find(item.WeaponId);
            if (row.name != null)
            {
                row.name.Text = WeaponScript.LocalName(catalogued?.Name ?? item.Text, languageMgr);
                row.name.Color = WeaponScript.ColorOf(rarity);
            }
            if (row.rarityBar != null) row.rarityBar.Color = WeaponScript.ColorOf(rarity);
            if (row.price != null) row.price.Text = item.Price.ToString("0.00", CultureInfo.CurrentCulture) + Msg("currency");
            if (row.number != null) row.number.Text = (i % 10).ToString(CultureInfo.CurrentCulture);
            row.root?.SetActive(true);
            if (best?.Landed is not { } b || Better(rarity, item.Price, best.Decided?.Rarity ?? 0, b.Price)) best = lane;
        }
        for (var j = i; j < multi.rows.Length; j++) multi.rows[j].root?.SetActive(false);
        RefreshSummary();
        if (multi.summaryTitle != null)
            multi.summaryTitle.Text = Msg("case_multi_summary_title").Replace("{count}", openLanes.ToString(CultureInfo.CurrentCulture));
        multi.summary?.SetActive(true);
        // the best drop is celebrated as a single rare drop is
        var bestRarity = best?.Decided?.Rarity ?? 0;
        Play(bestRarity >= WeaponRarity.PINK ? 3 : 4);
        if (IsCelebrated(bestRarity)) multi.burst?.Play(WeaponScript.ColorOf(bestRarity));
    }

    private static bool Better(int rarity, float price, int thanRarity, float thanPrice) =>
        rarity > thanRarity || (rarity == thanRarity && price > thanPrice);

    /// <summary>The drops on show in the summary, in strip order.</summary>
    public IEnumerable<OwnedItem> SummaryDrops => OpenLanes.Where(l => l.Landed != null).Select(l => l.Landed!);

    /// <summary>Whether the summary's drop <paramref name="index"/> is chosen for selling.</summary>
    public bool IsChosenForSale(int index) => index >= 0 && index < chosenForSale.Length && chosenForSale[index];

    /// <summary>Chooses the summary's drop <paramref name="index"/> for selling, or no longer.</summary>
    public void ToggleChosen(int index)
    {
        if (!summaryShown || index < 0 || index >= openLanes) return;
        chosenForSale[index] = !chosenForSale[index];
        RefreshSummary();
    }

    // The ticks, the total of all drops and of the chosen ones, and whether "sell chosen" can be pressed.
    private void RefreshSummary()
    {
        if (multi == null) return;
        double total = 0, chosen = 0;
        var chosenCount = 0;
        var i = 0;
        foreach (var lane in OpenLanes)
        {
            var price = lane.Landed?.Price ?? 0;
            total += price;
            if (chosenForSale[i]) { chosen += price; chosenCount++; }
            if (i < multi.rows.Length)
            {
                var row = multi.rows[i];
                if (row.tick != null) row.tick.Color = chosenForSale[i] ? Interface.Theme.Pink : Interface.Theme.SurfaceRaised;
                if (row.background != null) row.background.Color = chosenForSale[i] ? new Engine.Media.Color32(70, 26, 52) : Interface.Theme.SurfaceRaised.WithAlpha(160);
            }
            i++;
        }
        var currency = Msg("currency");
        if (multi.summaryTotal != null)
            multi.summaryTotal.Text = Msg("case_multi_total").Replace("{price}", total.ToString("0.00", CultureInfo.CurrentCulture) + currency);
        if (multi.sellChosenLabel != null)
            multi.sellChosenLabel.Text = Msg("case_multi_sell_chosen")
                .Replace("{count}", chosenCount.ToString(CultureInfo.CurrentCulture))
                .Replace("{price}", chosen.ToString("0.00", CultureInfo.CurrentCulture) + currency);
        if (multi.sellChosen != null) multi.sellChosen.Interactable = chosenCount > 0;
    }

    // Up and Down scroll the stacked strips a strip at a time, as the wheel does.
    private void HandleLaneKeys()
    {
        if (multi?.scroll is not { } scroll) return;
        var input = World.Input;
        foreach (var (key, step) in LaneKeys)
        {
            if (!input.GetKeyDown(key) || input.KeyConsumed(key)) continue;
            input.ConsumeKey(key);
            scroll.ScrollBy(step * (MultiOpeningPanels.LaneHeight + 6));
        }
    }

    private static readonly (Key, int)[] LaneKeys = [(Key.Down, 1), (Key.Up, -1)];

    // The summary's digit keys choose drops for selling (1 to 9, and 0 for the tenth).
    private void HandleSummaryKeys()
    {
        var input = World.Input;
        for (var d = 0; d < 10; d++)
        {
            var key = Key.Digit0 + d;
            if (!input.GetKeyDown(key) || input.KeyConsumed(key)) continue;
            input.ConsumeKey(key);
            ToggleChosen(d == 0 ? 9 : d - 1);
        }
    }

    /// <summary>Keeps every drop of the summary: they are in the inventory already, so it just closes.</summary>
    public void KeepAll() => FinishSeveral(sellAll: false);

    /// <summary>Sells every drop of the summary for its price.</summary>
    public void SellAll() => FinishSeveral(sellAll: true);

    /// <summary>Sells the drops chosen in the summary and keeps the others.</summary>
    public void SellChosen()
    {
        if (!chosenForSale.Take(openLanes).Any(c => c)) return;
        FinishSeveral(sellAll: false, sellChosen: true);
    }

    private void FinishSeveral(bool sellAll, bool sellChosen = false)
    {
        if (!summaryShown || player == null || multi == null) return;
        var settled = new List<OwnedItem>(openLanes);
        var i = 0;
        foreach (var lane in OpenLanes)
        {
            if (lane.Landed is { } item)
            {
                if (sellAll || (sellChosen && chosenForSale[i])) player.State.SellNewest(item);
                settled.Add(item);
            }
            i++;
        }
        foreach (var lane in OpenLanes) lane.Clear(World);
        openLanes = 0;
        summaryShown = false;
        Array.Clear(chosenForSale);
        multi.summary?.SetActive(false);
        multi.burst?.Stop();
        multi.rollPanel?.SetActive(false);
        multi.pageMarker?.SetActive(true);
        player.openingCase = false;
        finishedAtFrame = World.Time.FrameCount;
        ShowConfirm(0);
        // the save and the cloud copy hear of each from the rules
        foreach (var item in settled) player.State.Settle(item);
        selectorShows = default;
    }

    /// <summary>Hurries every strip rolling together: each rests within half a second, on its own landing.</summary>
    private void SkipSeveral()
    {
        foreach (var lane in OpenLanes) lane.Playback?.Hurry();
        multi?.skip?.SetActive(false);
    }
}
