using System.Globalization;
using Lootline.Engine.Input;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.UiKit;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Statistics;

namespace Lootline.Game.History;

/// <summary>
/// The statistics page's behaviour: the chosen period and case, the read of the history for them (on the history's
/// writer thread; the page shows "loading" until it is in, and never waits for it), and the charts and texts of the
/// answer in the current language's format.
/// </summary>
public sealed class StatisticsView : Component
{
    public GameContext? game;
    public Button[] periodButtons = [];
    public Image[] periodBackgrounds = [];
    public Label[] periodLabels = [];
    public Label? caseName, bookLabel, openings, legendGot, legendExpected, dropsTitle, luckTitle, luckLine, rareLine, goldTitle, bestTitle, status;
    public Label[] totals = [];
    public Image? gaugeFill;
    public RarityBars? bars;
    public GoldLine? goldLine;
    public BestDropTile[] bestTiles = [];

    public StatisticsPeriod period = StatisticsPeriod.All;
    /// <summary>The chosen case's place in <see cref="Cases"/>; −1 for all cases.</summary>
    public int caseIndex = -1;

    private Task<HistorySnapshot>? reading;
    private bool readAgain;
    private HistorySnapshot? shown;
    private readonly Dictionary<int, CaseOdds?> odds = [];

    /// <summary>The cases the page offers, in the browser's order.</summary>
    public IReadOnlyList<CollectionData> Cases =>
        (IReadOnlyList<CollectionData>?)game?.Browser?.Collections ?? game?.Content.Collections ?? [];

    /// <summary>The snapshot on show, null before the first read is in.</summary>
    public HistorySnapshot? Shown => shown;

    /// <summary>Whether a read of the history is under way.</summary>
    public bool Reading => reading != null;

    // the read waits for the first frame the page is shown (the page is built active, then hidden)
    private bool readWanted;

    protected override void OnEnable()
    {
        ShowTexts();
        readWanted = true;
    }

    public void SetPeriod(int value)
    {
        period = (StatisticsPeriod)Math.Clamp(value, 0, 2);
        ShowTexts();
        Read();
    }

    /// <summary>The next or previous case, all cases lying before the first.</summary>
    public void StepCase(int step)
    {
        var count = Cases.Count + 1;
        caseIndex = ((caseIndex + 1 + step) % count + count) % count - 1;
        ShowTexts();
        Read();
    }

    private int? ChosenCase => caseIndex >= 0 && caseIndex < Cases.Count ? Cases[caseIndex].id : null;

    /// <summary>Asks the history for the chosen period and case; an answer still under way is followed by another.</summary>
    public void Read()
    {
        if (HistoryKeeper.Of(game)?.Store is not { } store)
        {
            Fill(HistorySnapshot.Empty);
            return;
        }
        if (reading != null)
        {
            readAgain = true;
            return;
        }
        var today = HistoryDays.Of(World.Services.Clock.Now);
        try
        {
            reading = Ask(store, HistoryDays.FirstDay(period, today), ChosenCase);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or TypeLoadException)
        {
            // the database engine is missing from this installation: the page shows an empty record
            World.Log.Error($"The history cannot be read: {e.Message}");
            Fill(HistorySnapshot.Empty);
            return;
        }
        if (shown == null && status != null)
        {
            status.Text = Text(HistoryTexts.Loading);
            status.Owner.SetActive(true);
        }
    }

    // Apart from Read, so that a missing database engine fails where Read can catch it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Task<HistorySnapshot> Ask(HistoryStore store, int firstDay, int? collection) =>
        store.Query(c => HistoryQueries.Snapshot(c, firstDay, collection), HistorySnapshot.Empty);

    protected override void Update(float deltaTime)
    {
        if (readWanted)
        {
            readWanted = false;
            Read();
        }
        // the keys beside the buttons' own shortcuts (Left, Right): 1, 2, 3 choose the period, B opens the book
        var input = World.Input;
        for (var i = 0; i < 3; i++)
            if (input.GetKeyDown(Key.Digit1 + i)) SetPeriod(i);
        if (input.GetKeyDown(Key.B)) game?.Interface.SetPage(CollectionBookPage.PageNumber);

        if (reading is not { IsCompleted: true } done) return;
        reading = null;
        var snapshot = done.IsCompletedSuccessfully ? done.Result : HistorySnapshot.Empty;
        if (readAgain)
        {
            readAgain = false;
            Read();
            return;
        }
        Fill(snapshot);
    }

    private string Text(string key) => HistoryTexts.Text(game?.Language, key);

    private CultureInfo Culture => HistoryFormat.CultureOf(game?.Language);

    private string Currency => game?.Language.GetMessage("currency") ?? " G";

    private CaseOdds? OddsOf(int id)
    {
        if (!odds.TryGetValue(id, out var o))
        {
            var data = Cases.FirstOrDefault(c => c.id == id) ?? game?.Content.FindCollection(id);
            odds[id] = o = data == null ? null : CaseOdds.Of(data.weapons.ToDropTable());
        }
        return o;
    }

    /// <summary>The texts that do not depend on the answer: choices, titles, the case's name.</summary>
    public void ShowTexts()
    {
        string[] periodKeys = [HistoryTexts.Today, HistoryTexts.SevenDays, HistoryTexts.AllTime];
        for (var i = 0; i < periodLabels.Length; i++)
        {
            periodLabels[i].Text = Text(periodKeys[i]);
            var chosen = i == (int)period;
            periodBackgrounds[i].Color = chosen ? Theme.Accent : Theme.SurfaceRaised;
            periodLabels[i].Color = chosen ? Theme.TextOnAccent : Theme.Text;
        }
        if (caseName != null) caseName.Text = ChosenCase is { } ? Cases[caseIndex].name.ToUpper(Culture) : Text(HistoryTexts.AllCases);
        if (bookLabel != null) bookLabel.Text = Text(HistoryTexts.BookButton);
        if (dropsTitle != null) dropsTitle.Text = Text(HistoryTexts.DropsTitle);
        if (legendGot != null) legendGot.Text = Text(HistoryTexts.DropsGot);
        if (legendExpected != null) legendExpected.Text = Text(HistoryTexts.DropsExpected);
        if (luckTitle != null) luckTitle.Text = Text(HistoryTexts.LuckTitle);
        if (goldTitle != null) goldTitle.Text = Text(HistoryTexts.GoldTitle);
        if (bestTitle != null) bestTitle.Text = Text(HistoryTexts.BestTitle);
        if (shown != null) Fill(shown);
    }

    private void Fill(HistorySnapshot snapshot)
    {
        shown = snapshot;
        var culture = Culture;
        var summary = snapshot.Summary;
        if (status != null) status.Owner.SetActive(false);

        var expected = summary.Expected(OddsOf);
        bars?.Show(summary.DropsByRarity, expected, [.. HistoryTexts.RarityNames.Select(Text)], culture);
        if (openings != null) openings.Text = Text(HistoryTexts.Openings).Replace("{count}", HistoryFormat.Count(summary.Openings, culture), StringComparison.Ordinal);

        var percentile = summary.LuckPercentile(OddsOf);
        if (luckLine != null)
            luckLine.Text = percentile is { } p
                ? Text(HistoryTexts.LuckLine).Replace("{percent}", (Math.Floor(p) / 100).ToString("P0", culture), StringComparison.Ordinal)
                    .Replace("{count}", HistoryFormat.Count(summary.Openings, culture), StringComparison.Ordinal)
                : Text(HistoryTexts.LuckNone);
        if (gaugeFill != null) gaugeFill.FillAmount = (float)((percentile ?? 0) / 100);
        var rareExpected = 0.0;
        for (var r = Luck.FirstRareRarity; r < Rarity.Count; r++) rareExpected += expected[r];
        if (rareLine != null)
            rareLine.Text = Text(HistoryTexts.LuckRare).Replace("{got}", HistoryFormat.Count(summary.RareDrops, culture), StringComparison.Ordinal)
                .Replace("{expected}", HistoryFormat.Expected(rareExpected, culture), StringComparison.Ordinal);

        var points = new List<GoldPoint>(snapshot.Gold);
        if (game?.Player != null && points.Count > 0) points.Add(new GoldPoint(World.Services.Clock.UtcNow, game.State.Wallet.Gold));
        goldLine?.Show(points, culture);
        if (totals.Length == 3)
        {
            totals[0].Text = Text(HistoryTexts.Spent).Replace("{gold}", HistoryFormat.Gold(summary.Paid, culture) + Currency, StringComparison.Ordinal);
            totals[1].Text = Text(HistoryTexts.Received).Replace("{gold}", HistoryFormat.Gold(summary.ValueReceived, culture) + Currency, StringComparison.Ordinal);
            var profit = summary.Profit;
            totals[2].Text = Text(profit >= 0 ? HistoryTexts.Profit : HistoryTexts.Loss)
                .Replace("{gold}", HistoryFormat.Gold(Math.Abs(profit), culture) + Currency, StringComparison.Ordinal);
            totals[2].Color = profit >= 0 ? Theme.Gold : Theme.Red;
        }

        for (var i = 0; i < bestTiles.Length; i++)
            bestTiles[i].Show(i < snapshot.Best.Count ? snapshot.Best[i] : null, game, culture, Currency);

        if (summary.Openings == 0 && snapshot.Gold.Count == 0 && status != null)
        {
            status.Text = Text(HistoryTexts.Empty);
            status.Owner.SetActive(true);
        }
    }
}
