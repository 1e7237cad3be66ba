/*
 * Turns a command line into a history store filled with synthetic records. Run reads the folder
 * and the two optional counts, then hands them to Fill, which draws each opening from a seeded
 * source and passes the records to the store in batches. The draws share one random source, so
 * adding, removing or reordering a draw changes the ones after it.
 */
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.History;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Lootline.Rules.Statistics;

namespace Lootline.Benchmarks.History;

/// <summary>
/// Fills a data folder's history with made-up openings of the shipped cases, drawn by their own odds, spread evenly
/// over the last days, with a sale now and then: for measuring the statistics page and for looking at it.
/// <c>history-fill DIR [OPENINGS] [DAYS]</c>.
/// </summary>
public static class HistoryFill
{
    public static int Run(string[] a)
    {
        if (a.Length < 1)
        {
            Console.Error.WriteLine("history-fill DIR [OPENINGS] [DAYS]");
            return 64;
        }
        var openings = a.Length > 1 ? int.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture) : 5000;
        var days = a.Length > 2 ? int.Parse(a[2], System.Globalization.CultureInfo.InvariantCulture) : 30;
        Directory.CreateDirectory(a[0]);
        // The fixed seed repeats the same draws for the same content and counts, but the
        // timestamps still move with the current time.
        Fill(a[0], openings, days, seed: 7);
        Console.WriteLine($"{openings} openings over {days} days in {Path.Combine(a[0], HistoryStore.FileName)}");
        return 0;
    }

    public static void Fill(string folder, int openings, int days, int seed)
    {
        var content = ContentCatalog.Load();
        var cases = content.Collections.Where(c => c.type == 0).ToArray();
        // Kept in the same order as cases, so one index picks a case and its drop table.
        var tables = cases.Select(c => c.weapons.ToDropTable()).ToArray();
        var random = new SeededRandomSource(seed);
        var end = DateTime.UtcNow;
        var start = end - TimeSpan.FromDays(days);
        var gold = 5000f;
        using var store = new HistoryStore(folder, new MemoryLog());
        var batch = new List<HistoryRecord>(10_000);
        for (var i = 0; i < openings; i++)
        {
            // The cast avoids integer division, which would give 0 for every i. With 5000 openings
            // over 30 days the step is 518.4 seconds; the first falls on start and the last one
            // step before end.
            var at = start + (end - start) * (i / (double)openings);
            var k = random.Range(0, cases.Length);
            var table = tables[k];
            var rarity = table.RarityForDraw(random.Range(0, DropTable.Draws));
            if (rarity < 0) rarity = Rarity.Gray;
            var list = table.ItemsOf(rarity);
            var id = list[random.Range(0, list.Length)];
            var weapon = content.FindWeapon(id);
            // An item missing from the catalogue counts as 1 before the random factor.
            var price = (weapon?.weaponPrice ?? 1) * random.Range(0.9f, 1.6f);
            var item = OwnedItem.Create(random.Range(0, 10) == 0, id, price, cases[k].id);
            gold += -cases[k].price + (random.Range(0, 3) == 0 ? price : 0);
            // Tops up the running balance, so 60 becomes 2060.
            if (gold < 100) gold += 2000;
            batch.Add(new HistoryRecord(at, HistoryKind.Opening, HistoryRecord.Single, cases[k].id, cases[k].price, 0, gold,
                [HistoryItem.Of(item, rarity, HistoryItemRole.Dropped)]));
            if (i % 3 == 0)
                batch.Add(new HistoryRecord(at, HistoryKind.Sale, "one", cases[k].id, 0, price, gold, [HistoryItem.Of(item, rarity, HistoryItemRole.Given)]));
            if (batch.Count >= 10_000)
            {
                // Hands over a copy, because the list is cleared and reused.
                store.RecordMany([.. batch]);
                batch.Clear();
            }
        }
        // Records the remainder that never reached the batch limit.
        store.RecordMany([.. batch]);
        store.Flush(TimeSpan.FromMinutes(10));
    }
}
