/*
 * Spreads each record over four tables: a row in events, a row in items for each item, a count in
 * obtained for items gained, and daily totals for openings. The constructor builds the four
 * commands once; each call of the public Write ties them to a new transaction, fills their
 * parameters by position and runs them. Those parameters are shared state, so only one thread may
 * write at a time, which HistoryStore ensures with its writer thread.
 */
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Rules.Items;
using Lootline.Rules.Statistics;
using Microsoft.Data.Sqlite;

namespace Lootline.Game.History;

/// <summary>Writes records into the history's tables with prepared commands: each call is one transaction.</summary>
internal sealed class HistoryWriter : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand addEvent, addItem, addDay, addObtained;

    public HistoryWriter(SqliteConnection connection)
    {
        this.connection = connection;
        addEvent = Command("""
            INSERT INTO events(at, day, kind, mode, collection, paid, received_gold, gold_after, seed)
            VALUES ($at, $day, $kind, $mode, $collection, $paid, $gold, $after, $seed) RETURNING id
            """, "$at", "$day", "$kind", "$mode", "$collection", "$paid", "$gold", "$after", "$seed");
        addItem = Command("""
            INSERT INTO items(event, role, text, weapon, rarity, price, collection, day, at)
            VALUES ($event, $role, $text, $weapon, $rarity, $price, $collection, $day, $at)
            """, "$event", "$role", "$text", "$weapon", "$rarity", "$price", "$collection", "$day", "$at");
        // One row per day and collection: the first opening inserts it, later ones add to it. With
        // openings at 3, a record that brings 1 leaves 4; "excluded" is the row that could not be
        // inserted.
        addDay = Command("""
            INSERT INTO daily(day, collection, openings, paid, value, r0, r1, r2, r3, r4, r5, r6)
            VALUES ($day, $collection, $openings, $paid, $value, $r0, $r1, $r2, $r3, $r4, $r5, $r6)
            ON CONFLICT(day, collection) DO UPDATE SET
                openings = openings + excluded.openings, paid = paid + excluded.paid, value = value + excluded.value,
                r0 = r0 + excluded.r0, r1 = r1 + excluded.r1, r2 = r2 + excluded.r2, r3 = r3 + excluded.r3,
                r4 = r4 + excluded.r4, r5 = r5 + excluded.r5, r6 = r6 + excluded.r6
            """, "$day", "$collection", "$openings", "$paid", "$value", "$r0", "$r1", "$r2", "$r3", "$r4", "$r5", "$r6");
        addObtained = Command("""
            INSERT INTO obtained(collection, weapon, times) VALUES ($collection, $weapon, 1)
            ON CONFLICT(collection, weapon) DO UPDATE SET times = times + 1
            """, "$collection", "$weapon");
    }

    /// <summary>
    /// The order of the names is the order in which Set expects the values, so a parameter added
    /// here must be added at the same place in the call of Set.
    /// </summary>
    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var c = connection.CreateCommand();
        c.CommandText = sql;
        foreach (var p in parameters) c.Parameters.Add(new SqliteParameter { ParameterName = p });
        return c;
    }

    public void Write(IReadOnlyList<HistoryRecord> records)
    {
        // Leaving before Commit rolls everything back, so a failed list leaves no part behind and
        // HistoryStore can hand the whole list in again.
        using var tx = connection.BeginTransaction();
        // The commands outlive the transaction, and SQLite's provider refuses a command that does
        // not carry the connection's current one.
        foreach (var c in new[] { addEvent, addItem, addDay, addObtained }) c.Transaction = tx;
        foreach (var r in records) Write(r);
        tx.Commit();
    }

    private void Write(HistoryRecord r)
    {
        // SpecifyKind only labels the time as UTC; an unlabelled time would be taken as local and
        // shifted.
        var at = new DateTimeOffset(DateTime.SpecifyKind(r.AtUtc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        // The day follows the player's clock: 23:30 UTC, two hours ahead, counts as 01:30 of the
        // next day.
        var day = HistoryDays.Of(DateTime.SpecifyKind(r.AtUtc, DateTimeKind.Utc).ToLocalTime());
        // A missing seed goes in as DBNull, since the provider rejects a parameter whose value is
        // null.
        Set(addEvent, at, day, (int)r.Kind, r.Mode, r.CollectionId, r.Paid, r.GoldReceived, r.GoldAfter, (object?)r.Seed ?? DBNull.Value);
        var id = (long)addEvent.ExecuteScalar()!;
        var dropped = 0;
        var value = 0.0;
        var byRarity = new long[Rarity.Count];
        foreach (var item in r.Items)
        {
            Set(addItem, id, (int)item.Role, item.Text, item.WeaponId, item.Rarity, item.Price, item.CollectionId, day, at);
            addItem.ExecuteNonQuery();
            // Items given away are kept in items but not counted as obtained. A trade-up of ten
            // for one writes eleven item rows, one obtained count and no daily row.
            if (item.Role == HistoryItemRole.Given) continue;
            Set(addObtained, item.CollectionId, item.WeaponId);
            addObtained.ExecuteNonQuery();
            if (item.Role != HistoryItemRole.Dropped) continue;
            dropped++;
            value += item.Price;
            // An unknown rarity (-1) still counts as a drop and in the value, so r0 to r6 may add
            // up to less than openings.
            if (Rarity.IsValid(item.Rarity)) byRarity[item.Rarity]++;
        }
        // a battle's drops are every side's: they do not go into the totals weighed against one player's odds
        if (r.Kind != HistoryKind.Opening || r.Mode == HistoryRecord.Battle) return;
        // an opening whose drop never landed still counts as an opening that was paid for
        Set(addDay, day, r.CollectionId, Math.Max(1, dropped), r.Paid, value,
            byRarity[0], byRarity[1], byRarity[2], byRarity[3], byRarity[4], byRarity[5], byRarity[6]);
        addDay.ExecuteNonQuery();
    }

    /// <summary>
    /// Passing too few values would silently leave those of the row before in the remaining
    /// parameters.
    /// </summary>
    private static void Set(SqliteCommand c, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i];
    }

    /// <summary>
    /// The connection stays open: HistoryStore owns it and closes it after this.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in new[] { addEvent, addItem, addDay, addObtained }) c.Dispose();
    }
}
