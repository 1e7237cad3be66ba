/*
 * Runs the history store against real SQLite files and reads the results back through its queries.
 * The first test drives a game state whose recorder passes each event to the store; the others
 * hand records to the store directly or first leave an unusable database in its folder. Writes
 * happen on the store's own thread, so the tests call Flush before they check records, files or
 * log lines that depend on them. The temporary folder and the in-memory log belong to the test
 * instance, and xUnit makes a new instance for each test.
 */
using Lootline.Engine.Platform;
using Lootline.Game.History;
using Lootline.Rules;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Lootline.Rules.Statistics;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Lootline.Game.Tests.History;

/// <summary>The history database: what each event leaves in it, and a database that cannot be used.</summary>
public sealed class HistoryStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();
    private static readonly DateTime Noon = new(2026, 12, 31, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => folder.Dispose();

    private string DbPath => Path.Combine(folder.Path, HistoryStore.FileName);

    /// <summary>
    /// The fixed local time ends up in the name of a database set aside, which lets a test expect
    /// that name exactly. The wait for a lock is a parameter so that the locked-database test need
    /// not sit through the default two seconds.
    /// </summary>
    private HistoryStore Open(int busyMilliseconds = 2000) =>
        new(folder.Path, log, () => new DateTime(2026, 12, 31, 13, 14, 15, DateTimeKind.Local), busyMilliseconds);

    /// <summary>
    /// The empty list is the answer the caller gets when the store keeps no history, as with a
    /// database of a later game.
    /// </summary>
    private static IReadOnlyList<HistoryRecord> ReadAll(HistoryStore store) => Wait(store.Query(HistoryQueries.All, []));

    // the writer answers on its own thread; these tests have nothing else to do meanwhile
    private static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// A cooldown that changes only when the test sets Running. Start does nothing, so buying a
    /// case does not set the cooldown going and the test alone decides whether the next case is
    /// paid or free.
    /// </summary>
    private sealed class Cooldowns(bool running) : ICooldowns
    {
        public bool Running = running;
        public bool IsRunning(string key) => Running;
        public void Start(string key, int seconds) { }
    }

    [Fact]
    public void Each_event_kind_is_recorded_in_the_order_it_happened()
    {
        var content = GameScene.Content;
        var catalogue = new ItemCatalogue(content.Weapons.Select(w => w.ToCatalogueItem()));
        var data = content.Collections[0];
        var @case = new CaseCollection(data.id, data.name, 0, 35, 3600, 0, data.weapons.ToDropTable());
        var state = new GameState(catalogue);
        state.Wallet.Gold = 1000;
        var random = new SeededRandomSource(3);
        using (var store = Open())
        {
            // The recorder's clock is fixed at Noon, apart from the clock given to the store, so
            // the time stored with a record can be compared exactly.
            var recorder = new HistoryRecorder(state, store.Record, () => Noon);
            var cooldowns = new Cooldowns(running: true);

            Assert.True(state.BuyCase(@case, cooldowns, random));           // paid
            var drop = state.LandDrop(OwnedItem.Create(false, data.weapons.pink[0], 120, data.id), Rarity.Pink, random);
            cooldowns.Running = false;
            Assert.True(state.BuyCase(@case, cooldowns, random));           // free
            state.LandDrop(OwnedItem.Create(true, data.weapons.gray[0], 2, data.id), Rarity.Gray, random);
            // Ten copies of one weapon that differ in price, 1 to 10, so the order of the given
            // items can be checked later. They are added straight to the inventory, which makes no
            // opening records.
            var gray = Enumerable.Range(0, 10).Select(i => OwnedItem.Create(false, data.weapons.gray[0], 1 + i, data.id)).ToList();
            foreach (var g in gray) state.Inventory.Add(g);
            Assert.NotNull(state.CompleteTradeUp([.. gray.Select(g => g.Text)], data.weapons.cyan[0], data.id, random));
            Assert.True(state.SellNewest(drop));
            state.SellAll(55);
            state.ReportReward("daily", 100, null);
            // Records are only queued until the writer gets to them; without this wait the query
            // could depend on timing.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

            var records = ReadAll(store);
            Assert.Equal([HistoryKind.Opening, HistoryKind.Opening, HistoryKind.TradeUp, HistoryKind.Sale, HistoryKind.Sale, HistoryKind.Reward],
                records.Select(r => r.Kind));
            // The cooldown was running for the first case, which cost 35, and not for the second,
            // which cost nothing.
            Assert.Equal([35f, 0f], records.Take(2).Select(r => r.Paid));
            Assert.Equal(drop.Text, records[0].Items.Single().Text);
            Assert.Equal(Rarity.Pink, records[0].Items.Single().Rarity);
            // The gold after an opening is the balance once the price is taken: 1000 - 35 = 965.
            // The item's worth of 120 is not in it, since gold comes only with the sale.
            Assert.Equal(1000 - 35, records[0].GoldAfter);
            Assert.Equal(Noon, records[0].AtUtc);
            var tradeUp = records[2];
            Assert.Single(tradeUp.Items, i => i.Role == HistoryItemRole.Received && i.WeaponId == data.weapons.cyan[0]);
            Assert.Equal(gray.Select(g => g.Text), tradeUp.Items.Where(i => i.Role == HistoryItemRole.Given).Select(i => i.Text));
            Assert.Equal(120f, records[3].GoldReceived);
            Assert.Equal(drop.Text, records[3].Items.Single(i => i.Role == HistoryItemRole.Given).Text);
            Assert.Equal(55f, records[4].GoldReceived);
            Assert.Equal(2, records[4].Items.Count); // the free drop and the trade-up result were left
            Assert.Equal(("daily", 100f), (records[5].Mode, records[5].GoldReceived));

            // the openings' totals, and every item the player ever had
            var summary = Wait(store.Query(c => HistoryQueries.Summary(c, int.MinValue, null), new DropSummary()));
            // The lowest possible first day and no case mean no narrowing. The value is the two
            // drops, 120 + 2 = 122; the ten items added by hand and the trade-up result are not
            // openings and do not count.
            Assert.Equal((2L, 35.0, 122.0), (summary.Openings, summary.Paid, summary.ValueReceived));
            Assert.Equal(1, summary.DropsByRarity[Rarity.Pink]);
            var obtained = Wait(store.Query(HistoryQueries.Obtained, []))[data.id];
            // The pink and gray weapons come from the openings and the cyan one from the trade-up.
            // The sales before this query take nothing out of the set.
            Assert.Equal(new HashSet<int> { data.weapons.pink[0], data.weapons.gray[0], data.weapons.cyan[0] }, obtained);
            recorder.Flush();
        }
        // Checked after the store is disposed, so a failure logged while closing counts too. The
        // log's lines become the assertion message.
        Assert.False(log.Lines.Any(l => l.Contains("cannot", StringComparison.Ordinal)), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_damaged_database_is_kept_aside_and_a_new_one_is_started()
    {
        File.WriteAllText(DbPath, "this is no database, it only has the name of one");
        using var store = Open();
        store.Record(new HistoryRecord(Noon, HistoryKind.Reward, "daily", -1, 0, 50, 300, []));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        Assert.Single(ReadAll(store));
        // The suffix is the store's local clock from Open, 13:14:15 on the last day of 2026,
        // written as date and time.
        var aside = Path.Combine(folder.Path, "history.db.damaged-20261231-131415");
        Assert.Equal("this is no database, it only has the name of one", File.ReadAllText(aside));
        // The player is given the bare file name, while the log line below must hold the full
        // path.
        Assert.Equal(Path.GetFileName(aside), store.TakeProblem());
        Assert.Null(store.TakeProblem()); // the player is told once
        Assert.Contains(log.Lines, l => l.Contains("cannot be used", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void A_database_another_program_keeps_locked_is_kept_aside_too()
    {
        // A complete first run creates the tables; the INSERT below needs the obtained table to
        // exist.
        using (var first = Open()) Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        // Without pooling, disposing the connection really closes the file. It is declared before
        // the store, so it is disposed after it and the lock lasts through the whole test.
        using var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        using (var lockIt = holder.CreateCommand())
        {
            // The transaction is never committed, and exclusive locking mode keeps the file locked
            // against other connections for as long as this one is open.
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO obtained VALUES (1, 1, 1);";
            lockIt.ExecuteNonQuery();
        }
        using var store = Open(busyMilliseconds: 100);
        store.Record(new HistoryRecord(Noon, HistoryKind.Reward, "daily", -1, 0, 50, 300, []));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        Assert.NotNull(store.TakeProblem());
        Assert.Single(ReadAll(store));
        // SQLite's write-ahead log and shared-memory files may be moved along with the database;
        // they are filtered out so that just the database itself is counted.
        Assert.Single(Directory.GetFiles(folder.Path, "history.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_leaves_the_history_where_it_is_for_the_next_run()
    {
        // One mebibyte is small enough to fill quickly, yet leaves room for the first run's
        // database.
        using var disk = Robustness.SmallDisk.Mount(1024 * 1024);
        var path = Path.Combine(disk.Path, HistoryStore.FileName);
        using (var first = new HistoryStore(disk.Path, log))
        {
            first.Record(new HistoryRecord(Noon, HistoryKind.Reward, "daily", -1, 0, 50, 300, []));
            Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        }
        // Read once the first store is closed, so the bytes are the finished file and not one
        // still being written.
        var before = File.ReadAllBytes(path);
        // A buffer size of 1 turns off the stream's buffering, so the disk-full error comes from
        // Write, inside the try, and not later from Dispose.
        using (var fill = new FileStream(Path.Combine(disk.Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            // The loop has no other way out than the exception from the full disk.
            try { while (true) fill.Write(new byte[4096]); }
            catch (IOException) { }
        }

        using (var store = new HistoryStore(disk.Path, log))
        {
            store.Record(new HistoryRecord(Noon, HistoryKind.Reward, "daily", -1, 0, 50, 300, []));
            // Flush succeeds even though the record cannot be kept: it says the queue was dealt
            // with, not that the data reached the disk.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Null(store.TakeProblem());
        }
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(disk.Path, "history.db.damaged-*"));
        Assert.Contains(log.Lines, l => l.Contains("left as it is and the history is not kept this run", StringComparison.Ordinal));
    }

    [Fact]
    public void A_database_of_a_later_game_is_left_alone()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var v = c.CreateCommand();
            // user_version is an integer SQLite keeps in the file header for the application's own
            // use. Setting it is enough to make the file a real database, with no tables in it.
            v.CommandText = "PRAGMA user_version = 99";
            v.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(DbPath);
        using (var store = Open())
        {
            store.Record(new HistoryRecord(Noon, HistoryKind.Reward, "daily", -1, 0, 50, 300, []));
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Empty(ReadAll(store)); // no history this run
            Assert.Null(store.TakeProblem());
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(folder.Path, "history.db.damaged-*"));
    }

    [Fact]
    public void A_period_and_a_case_narrow_the_totals_and_the_best_drops()
    {
        using var store = Open();
        // The real clock is used here because the periods below are counted back from the current
        // day.
        var today = DateTime.UtcNow;
        // Each opening costs 10 and drops one item, so paid totals show how many openings a query
        // took in, and the distinct prices show which ones.
        HistoryRecord Opening(DateTime at, int collection, float price, int rarity) =>
            new(at, HistoryKind.Opening, HistoryRecord.Single, collection, 10, 0, 100, [new HistoryItem($"1:5:{price}:{collection}", 5, rarity, price, collection, HistoryItemRole.Dropped)]);
        store.RecordMany([
            Opening(today.AddDays(-30), 1, 900, Rarity.Knife),
            Opening(today.AddDays(-3), 1, 50, Rarity.Pink),
            Opening(today, 2, 7, Rarity.Gray),
            Opening(today, 1, 3, Rarity.Gray),
        ]);
        var day = HistoryDays.Of(DateTime.Now);
        // FirstDay turns the period into the earliest day to include, and a null case means all
        // cases. The whole snapshot is read in one query on the store.
        HistorySnapshot Snap(StatisticsPeriod p, int? c) => Wait(store.Query(x => HistoryQueries.Snapshot(x, HistoryDays.FirstDay(p, day), c), HistorySnapshot.Empty));

        Assert.Equal(4, Snap(StatisticsPeriod.All, null).Summary.Openings);
        Assert.Equal([900f, 50f, 7f, 3f], Snap(StatisticsPeriod.All, null).Best.Select(b => b.Item.Price));
        // The 900 drop is 30 days old and the 7 drop belongs to case 2, so both fall out.
        Assert.Equal([50f, 3f], Snap(StatisticsPeriod.SevenDays, 1).Best.Select(b => b.Item.Price));
        var todayOne = Snap(StatisticsPeriod.Today, 1);
        Assert.Equal((1L, 10.0, 3.0), (todayOne.Summary.Openings, todayOne.Summary.Paid, todayOne.Summary.ValueReceived));
        // With no case chosen, today's openings of both cases are in the gold figures.
        Assert.Equal(2, Snap(StatisticsPeriod.Today, null).Gold.Count);
    }
}
