using System.Globalization;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Rules.Items;
using Lootline.Rules.Statistics;
using Microsoft.Data.Sqlite;

namespace Lootline.Game.History;

/// <summary>What the statistics page shows for a period and case, read in one go.</summary>
public sealed record HistorySnapshot(DropSummary Summary, IReadOnlyList<GoldPoint> Gold, IReadOnlyList<BestDrop> Best)
{
    public static HistorySnapshot Empty { get; } = new(new DropSummary(), [], []);
}

/// <summary>
/// The reads of the history. They touch only the small tables (daily totals, items ever had) or walk an index a
/// short way, so a history of a million openings answers in milliseconds.
/// </summary>
public static class HistoryQueries
{
    /// <summary>Points of the gold line at most.</summary>
    public const int GoldPointCount = 160;

    public const int BestDropCount = 10;

    /// <summary>Everything the statistics page shows, from <paramref name="firstDay"/> on, for one case or (null) all.</summary>
    public static HistorySnapshot Snapshot(SqliteConnection c, int firstDay, int? collection) =>
        new(Summary(c, firstDay, collection), Gold(c, firstDay), Best(c, firstDay, collection));

    public static DropSummary Summary(SqliteConnection c, int firstDay, int? collection)
    {
        using var q = c.CreateCommand();
        q.CommandText = """
            SELECT collection, SUM(openings), SUM(paid), SUM(value), SUM(r0), SUM(r1), SUM(r2), SUM(r3), SUM(r4), SUM(r5), SUM(r6)
            FROM daily WHERE day >= $day AND ($collection IS NULL OR collection = $collection) GROUP BY collection
            """;
        q.Parameters.AddWithValue("$day", firstDay);
        q.Parameters.AddWithValue("$collection", (object?)collection ?? DBNull.Value);
        var summary = new DropSummary();
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            summary.OpeningsByCase[r.GetInt32(0)] = r.GetInt64(1);
            summary.Paid += r.GetDouble(2);
            summary.ValueReceived += r.GetDouble(3);
            for (var k = 0; k < Rarity.Count; k++) summary.DropsByRarity[k] += r.GetInt64(4 + k);
        }
        return summary;
    }

    /// <summary>The gold balance after the events from <paramref name="firstDay"/> on, at most <see cref="GoldPointCount"/> of them spread evenly.</summary>
    public static IReadOnlyList<GoldPoint> Gold(SqliteConnection c, int firstDay)
    {
        long first, last;
        using (var range = c.CreateCommand())
        {
            // the period's first event from the day index, the last one from the end of the table: no scan of the rows between
            range.CommandText =
                "SELECT (SELECT id FROM events INDEXED BY events_day WHERE day >= $day ORDER BY day, id LIMIT 1), (SELECT MAX(id) FROM events)";
            range.Parameters.AddWithValue("$day", firstDay);
            using var r = range.ExecuteReader();
            if (!r.Read() || r.IsDBNull(0)) return [];
            first = r.GetInt64(0);
            last = r.GetInt64(1);
        }
        using var at = c.CreateCommand();
        at.CommandText = "SELECT id, at, gold_after FROM events WHERE id >= $id ORDER BY id LIMIT 1";
        var id = at.Parameters.Add("$id", SqliteType.Integer);
        var points = new List<GoldPoint>();
        var steps = Math.Min(GoldPointCount, last - first + 1);
        long previous = -1;
        for (var i = 0; i < steps; i++)
        {
            id.Value = steps == 1 ? first : first + (last - first) * i / (steps - 1);
            using var r = at.ExecuteReader();
            if (!r.Read() || r.GetInt64(0) == previous) continue;
            previous = r.GetInt64(0);
            points.Add(new GoldPoint(DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)).UtcDateTime, (float)r.GetDouble(2)));
        }
        return points;
    }

    /// <summary>The most valuable drops from <paramref name="firstDay"/> on, dearest first.</summary>
    public static IReadOnlyList<BestDrop> Best(SqliteConnection c, int firstDay, int? collection)
    {
        using var q = c.CreateCommand();
        // all time walks the price index from the top; a period takes its own days' drops and sorts those
        var where = collection == null ? "role = 0" : "collection = $collection AND role = 0";
        q.CommandText = firstDay == int.MinValue
            ? $"SELECT text, weapon, rarity, price, collection, at FROM items INDEXED BY {(collection == null ? "items_price" : "items_collection_price")} WHERE {where} ORDER BY price DESC LIMIT {BestDropCount}"
            : $"SELECT text, weapon, rarity, price, collection, at FROM items INDEXED BY items_day WHERE role = 0 AND day >= $day {(collection == null ? "" : "AND collection = $collection")} ORDER BY price DESC LIMIT {BestDropCount}";
        q.Parameters.AddWithValue("$day", firstDay);
        if (collection != null) q.Parameters.AddWithValue("$collection", collection.Value);
        var best = new List<BestDrop>();
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            var item = new HistoryItem(r.GetString(0), r.GetInt32(1), r.GetInt32(2), (float)r.GetDouble(3), r.GetInt32(4), HistoryItemRole.Dropped);
            best.Add(new BestDrop(item, item.CollectionId, DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)).UtcDateTime));
        }
        return best;
    }

    /// <summary>The item ids ever had, by collection.</summary>
    public static Dictionary<int, HashSet<int>> Obtained(SqliteConnection c)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT collection, weapon FROM obtained";
        var obtained = new Dictionary<int, HashSet<int>>();
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            var id = r.GetInt32(0);
            if (!obtained.TryGetValue(id, out var set)) obtained[id] = set = [];
            set.Add(r.GetInt32(1));
        }
        return obtained;
    }

    /// <summary>Every record in the order written, with its items (for checking what was kept).</summary>
    public static IReadOnlyList<HistoryRecord> All(SqliteConnection c)
    {
        var items = new Dictionary<long, List<HistoryItem>>();
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT event, text, weapon, rarity, price, collection, role FROM items ORDER BY rowid";
            using var r = q.ExecuteReader();
            while (r.Read())
            {
                var e = r.GetInt64(0);
                if (!items.TryGetValue(e, out var list)) items[e] = list = [];
                list.Add(new HistoryItem(r.GetString(1), r.GetInt32(2), r.GetInt32(3), (float)r.GetDouble(4), r.GetInt32(5), (HistoryItemRole)r.GetInt32(6)));
            }
        }
        var records = new List<HistoryRecord>();
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT id, at, kind, mode, collection, paid, received_gold, gold_after, seed FROM events ORDER BY id";
            using var r = q.ExecuteReader();
            while (r.Read())
                records.Add(new HistoryRecord(DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)).UtcDateTime, (HistoryKind)r.GetInt32(2), r.GetString(3),
                    r.GetInt32(4), (float)r.GetDouble(5), (float)r.GetDouble(6), (float)r.GetDouble(7),
                    items.GetValueOrDefault(r.GetInt64(0)) ?? [], r.IsDBNull(8) ? null : r.GetString(8)));
        }
        return records;
    }

}
