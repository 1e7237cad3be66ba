/*
 * Runs the history inside the headless game and checks it against what the player sees and what
 * the save holds. Events on the player's state, or records written straight to the store, reach a
 * history that answers on its own thread, so tests flush the store or step frames before they
 * look. The tests cover the order of records beside the autosave, a damaged file at the start, the
 * statistics page, the collection book with its badge, and the texts in three languages.
 */
using Lootline.Engine.Input;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.History;
using Lootline.Game.Interface;
using Lootline.Game.Localization;
using Lootline.Game.Tests.Interface;
using Lootline.Game.UiKit;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Lootline.Rules.Statistics;
using Xunit;

namespace Lootline.Game.Tests.History;

/// <summary>The history in the running game: beside the autosave, at a damaged start, on the statistics page and in the book.</summary>
public sealed class HistoryScreenTests
{
    /// <summary>
    /// Blocks until the query is done and throws its own exception on failure, not one wrapped in
    /// an AggregateException.
    /// </summary>
    private static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    // The history answers on its own thread: frames go on (as in the game) until it has, for at most ten seconds.
    private static void StepUntil(Lootline.Engine.Hosting.HeadlessHost host, Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < end)
        {
            // The short sleep gives the history thread time to work, and the step lets the game
            // pick up its answer. Sleeping alone would never bring the answer to the page.
            Thread.Sleep(5);
            host.Step();
        }
        // Asked again after the loop, so running out of time fails the test here.
        Assert.True(done());
    }

    private static HistoryKeeper Keeper(Lootline.Engine.Hosting.HeadlessHost host) => host.Get("GameManager").GetComponent<HistoryKeeper>()!;

    private static string Text(Lootline.Engine.Hosting.HeadlessHost host, string name) => host.Get(name).GetComponent<Label>()!.Text;

    [Fact]
    public void Records_keep_the_order_of_the_events_while_the_autosave_writes_in_between()
    {
        using var scene = new GameScene();
        var state = scene.Player.State;
        var data = GameScene.Content.Collections[0];
        var random = new SeededRandomSource(9);
        var expected = new List<(HistoryKind, float)>();
        for (var i = 0; i < 30; i++)
        {
            // The price follows from the item's float, which differs for each drop, and the ids
            // repeat in threes. Comparing prices as well as kinds helps to tell one opening from
            // another.
            var drop = state.LandDrop(OwnedItem.Create(false, data.weapons.gray[i % 3], 1 + i, data.id), Rarity.Gray, random);
            expected.Add((HistoryKind.Opening, drop.Price));
            // Sells at i = 0, 4 and so on up to 28, which makes 8 sales, each directly after its
            // own opening.
            if (i % 4 == 0)
            {
                state.SellNewest(drop);
                expected.Add((HistoryKind.Sale, drop.Price));
            }
            // the autosave runs between the events, on its own worker
            scene.Host.RunFor(0.4f, dt: 0.1f);
        }
        var store = Keeper(scene.Host).Store!;
        // Events are written in the background, so the query has to wait for the flush or it could
        // miss the last ones.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        var records = Wait(store.Query(HistoryQueries.All, []));
        // A sale is compared by the gold received and an opening by the price of its item, so each
        // sale must have paid the full price of the drop before it.
        Assert.Equal(expected, records.Select(r => (r.Kind, r.Kind == HistoryKind.Sale ? r.GoldReceived : r.Items[0].Price)));
        // the save has the items and none of the history
        var saved = scene.ReadSaveDocument().ToJsonString();
        Assert.Equal(30 - 8, state.Inventory.Count);
        Assert.DoesNotContain("history", saved, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_damaged_history_at_the_start_is_told_once_in_the_players_language_and_the_save_is_untouched()
    {
        using var folder = new TempFolder();
        string save;
        // The first game ends and is disposed before its files are touched, so it can neither hold
        // the history open nor write over the planted text.
        using (var first = ShellHost.Create(systemLanguage: "pt-BR", dataPath: folder.Path))
        {
            first.Player().gold = 777;
            first.Player().SavePlayer(false);
            first.Player().WaitForSaves();
            first.World.Quit();
        }
        save = File.ReadAllText(Path.Combine(folder.Path, "player.json"));
        File.WriteAllText(Path.Combine(folder.Path, HistoryStore.FileName), "garbage");

        using var host = ShellHost.Create(systemLanguage: "pt-BR", dataPath: folder.Path);
        // The flush waits until the history thread has dealt with the bad file. The frames after
        // it let the game show the message.
        Assert.True(Keeper(host).Store!.Flush(TimeSpan.FromSeconds(10)));
        host.Step(3);
        Assert.Equal(777f, host.Player().gold);
        var message = Text(host, "DialogMessage");
        Assert.StartsWith("Não foi possível ler o seu histórico", message, StringComparison.Ordinal);
        Assert.Contains("history.db.damaged-", message, StringComparison.Ordinal);
        // The damaged file is set aside under a new name, once, and not deleted.
        Assert.Single(Directory.GetFiles(folder.Path, "history.db.damaged-*"));
        Assert.Equal(save, File.ReadAllText(Path.Combine(folder.Path, "player.json")));
    }

    [Fact]
    public void The_statistics_page_shows_the_record_in_the_languages_format_and_answers_its_keys()
    {
        using var host = ShellHost.Create(systemLanguage: "pt-BR");
        var keeper = Keeper(host);
        var data = GameScene.Content.Collections[0];
        var pink = data.weapons.pink[0];
        var now = DateTime.UtcNow;
        // Two openings at 35 each cost 70, and their drops are worth 98.5 and 2, together 100.5,
        // which leaves the profit of 30.50 expected below. The first is 20 days old, so that the
        // period filter has something to leave out.
        keeper.Store!.RecordMany([
            new HistoryRecord(now.AddDays(-20), HistoryKind.Opening, HistoryRecord.Single, data.id, 35, 0, 215,
                [new HistoryItem($"1:{pink}:98.5:{data.id}", pink, Rarity.Pink, 98.5f, data.id, HistoryItemRole.Dropped)]),
            new HistoryRecord(now, HistoryKind.Opening, HistoryRecord.Single, data.id, 35, 0, 180,
                [new HistoryItem($"1:{data.weapons.gray[0]}:2:{data.id}", data.weapons.gray[0], Rarity.Gray, 2, data.id, HistoryItemRole.Dropped)]),
        ]);
        host.Interface().SetPage(StatisticsPage.PageNumber);
        var view = host.Get("StatisticsPage").GetComponent<StatisticsView>()!;
        StepUntil(host, () => !view.Reading && view.Shown != null);

        Assert.Equal("2 aberturas", Text(host, "StatisticsOpenings"));
        Assert.Equal("98,50 G", Text(host, "BestDropPrice0"));   // decimal comma
        Assert.Equal("Gasto 70,00 G", Text(host, "StatisticsTotal0"));
        Assert.Equal("Lucro 30,50 G", Text(host, "StatisticsTotal2"));
        Assert.StartsWith("Mais sortudo que ", Text(host, "StatisticsLuckLine"), StringComparison.Ordinal);

        host.PressKey(Key.Digit1); // today: the older opening leaves the totals
        // The step lets the key start a new read. Without it the page might not be reading yet and
        // the wait below would end at once on the old totals.
        host.Step();
        StepUntil(host, () => !view.Reading);
        Assert.Equal(StatisticsPeriod.Today, view.period);
        Assert.Equal("1 aberturas", Text(host, "StatisticsOpenings"));
        host.PressKey(Key.Right); // the first case on its own
        Assert.Equal(data.name.ToUpperInvariant(), Text(host, "StatisticsCaseName"));

        host.PressKey(Key.B);
        Assert.Equal(CollectionBookPage.PageNumber, host.Interface().actualyPage);
        // Escape returns to the page the book was opened from, and only the second press leads
        // back to page 0.
        host.PressKey(Key.Escape);
        Assert.Equal(StatisticsPage.PageNumber, host.Interface().actualyPage);
        host.PressKey(Key.Escape);
        Assert.Equal(0, host.Interface().actualyPage);
    }

    [Fact]
    public void The_book_shows_had_items_in_colour_and_a_completed_collection_gets_its_badge()
    {
        using var host = ShellHost.Create();
        var keeper = Keeper(host);
        var data = GameScene.Content.Collections[0];
        // The tiles are checked by their place in rarity order: the first id is of the lowest
        // rarity, and the last is the item left out below.
        var ids = CollectionBookView.InRarityOrder(data).Select(e => e.Id).ToList();
        var random = new SeededRandomSource(4);
        // every item but the last dropped once; the first is owned twice
        foreach (var id in ids.SkipLast(1)) host.Player().State.LandDrop(OwnedItem.Create(false, id, 1, data.id), Rarity.Gray, random);
        host.Player().State.Inventory.Add(OwnedItem.Create(false, ids[0], 1, data.id));

        host.Interface().SetPage(CollectionBookPage.PageNumber);
        host.Step();
        Assert.Equal(Theme.Rarity(0), host.Get($"BookItem{ids[0]}").Find("BookTileStripe")!.GetComponent<Image>()!.Color);
        Assert.Equal("×2", host.Get($"BookItem{ids[0]}").Find("BookTileCount")!.GetComponent<Label>()!.Text);
        Assert.Equal(BookTile.Silhouette, host.Get($"BookItem{ids[^1]}").Find("BookTilePicture")!.GetComponent<Image>()!.Color);
        // Integer division rounds down, so 14 of 15 items would read 93%. A collection with one
        // item missing can never show 100% this way.
        Assert.StartsWith($"{(ids.Count - 1) * 100 / ids.Count}% complete", Text(host, "BookCompletion"), StringComparison.Ordinal);
        Assert.False(keeper.CompletionOf(data).IsComplete);

        // the last item comes from a trade-up: the collection is complete, and its card says so
        host.Player().State.Inventory.Add(OwnedItem.Create(false, ids[0], 1, data.id));
        // The missing item is reported as a reward named "daily" and counts at once, without a
        // flush. Completion therefore does not depend on items coming from case openings.
        host.Player().State.ReportReward("daily", 0, OwnedItem.Create(false, ids[^1], 1, data.id));
        Assert.True(keeper.CompletionOf(data).IsComplete);
        host.Interface().SetPage(0);
        host.RunFor(1f);
        // Cards are found by collection id, so their order on the page does not matter.
        var card = host.Get("CollectionsParent").Children.First(c => c.GetComponent<CollectionScript>()!.collectionId == data.id);
        Assert.True(card.Find(CompletedBadge.ObjectName)!.ActiveSelf);
        Assert.Equal("Completed", card.Find(CompletedBadge.ObjectName + "Text")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("pt_BR")]
    [InlineData("ru_RU")]
    public void Every_history_text_is_in_every_language(string prefix)
    {
        // The parser's own verdict is dropped, because a file that could not be read would show up
        // below as missing texts.
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        var language = new Language(prefix, file);
        // Blank text counts as missing too, so a key with an empty translation fails the test.
        Assert.DoesNotContain(HistoryTexts.All, k => string.IsNullOrWhiteSpace(language.GetText(k)));
    }
}
