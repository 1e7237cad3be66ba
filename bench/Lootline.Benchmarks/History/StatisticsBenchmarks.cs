using BenchmarkDotNet.Attributes;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.History;
using Lootline.Rules.Cases;
using Lootline.Rules.Statistics;
using Microsoft.Data.Sqlite;

namespace Lootline.Benchmarks.History;

/// <summary>
/// Opening the statistics page on a history of 1,000,000 openings (and a sale for every third, over a year): what
/// the page asks the history for and computes from it (totals by rarity, expected drops, the exact luck percentile,
/// the gold line, the ten best drops), against the plain way of asking the same database for the drops by rarity
/// and the best drops straight from its items. The history is filled once into the temporary folder and kept there
/// for later runs.
/// </summary>
[MemoryDiagnoser]
public class StatisticsBenchmarks
{
    public const int Openings = 1_000_000;
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), $"lootline-bench-history-{Openings}-v1");

    private HistoryStore store = null!;
    private SqliteConnection plain = null!;
    private Func<int, CaseOdds?> odds = null!;
    private int today;

    [GlobalSetup]
    public void Setup()
    {
        var marker = Path.Combine(Folder, "filled");
        if (!File.Exists(marker))
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
            Directory.CreateDirectory(Folder);
            HistoryFill.Fill(Folder, Openings, days: 365, seed: 11);
            File.WriteAllText(marker, "");
        }
        store = new HistoryStore(Folder, new MemoryLog()) { IdleClose = TimeSpan.FromHours(1) };
        store.Flush(TimeSpan.FromMinutes(1));
        plain = new SqliteConnection($"Data Source={Path.Combine(Folder, HistoryStore.FileName)};Mode=ReadOnly;Pooling=False");
        plain.Open();
        var content = ContentCatalog.Load();
        var byId = content.Collections.ToDictionary(c => c.id, c => CaseOdds.Of(c.weapons.ToDropTable()));
        odds = id => byId.GetValueOrDefault(id);
        today = HistoryDays.Of(DateTime.Now);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        plain.Dispose();
    }

    /// <summary>The drops by rarity, the gold paid and the ten best drops, read straight from the items and events.</summary>
    [Benchmark(Baseline = true)]
    public long PlainQueries()
    {
        long total = 0;
        using (var q = plain.CreateCommand())
        {
            q.CommandText = "SELECT rarity, COUNT(*), SUM(price) FROM items WHERE role = 0 GROUP BY rarity";
            using var r = q.ExecuteReader();
            while (r.Read()) total += r.GetInt64(1);
        }
        using (var q = plain.CreateCommand())
        {
            q.CommandText = "SELECT SUM(paid), COUNT(*) FROM events WHERE kind = 1";
            using var r = q.ExecuteReader();
            r.Read();
        }
        using (var q = plain.CreateCommand())
        {
            q.CommandText = "SELECT text, price, at FROM items NOT INDEXED WHERE role = 0 ORDER BY price DESC LIMIT 10";
            using var r = q.ExecuteReader();
            while (r.Read()) total++;
        }
        return total;
    }

    [Benchmark]
    public double? PageAllTimeAllCases() => Page(StatisticsPeriod.All, null);

    [Benchmark]
    public double? PageSevenDaysOneCase() => Page(StatisticsPeriod.SevenDays, 1);

    [Benchmark]
    public int CollectionBookAndBadges() => store.Query(HistoryQueries.Obtained, []).GetAwaiter().GetResult().Count;

    private double? Page(StatisticsPeriod period, int? collection)
    {
        var firstDay = HistoryDays.FirstDay(period, today);
        var snapshot = store.Query(c => HistoryQueries.Snapshot(c, firstDay, collection), HistorySnapshot.Empty).GetAwaiter().GetResult();
        var expected = snapshot.Summary.Expected(odds);
        return snapshot.Summary.LuckPercentile(odds) + expected[0] * 0 + snapshot.Best.Count * 0 + snapshot.Gold.Count * 0;
    }
}
