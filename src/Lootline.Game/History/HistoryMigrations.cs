using Lootline.Game.Content;
using Lootline.Game.Interface;
using Microsoft.Data.Sqlite;

namespace Lootline.Game.History;

/// <summary>
/// The history database's schema, one migration per version (the database's <c>user_version</c> says which ran).
/// A migration is never changed once shipped: a change of the schema is a new entry at the end.
/// </summary>
public static class HistoryMigrations
{
    /// <summary>The migrations in order; the database's version is the number that ran.</summary>
    public static readonly string[] Steps =
    [
        // 1: events, their items, daily totals of the openings per case, and the items ever had per collection
        """
        CREATE TABLE events(
            id INTEGER PRIMARY KEY,
            at INTEGER NOT NULL,            -- milliseconds since 1970, UTC
            day INTEGER NOT NULL,           -- the player's local calendar day
            kind INTEGER NOT NULL,
            mode TEXT NOT NULL,
            collection INTEGER NOT NULL,
            paid REAL NOT NULL,
            received_gold REAL NOT NULL,
            gold_after REAL NOT NULL,
            seed TEXT);
        CREATE INDEX events_day ON events(day);
        CREATE TABLE items(
            event INTEGER NOT NULL REFERENCES events(id),
            role INTEGER NOT NULL,          -- 0 dropped, 1 received otherwise, 2 given
            text TEXT NOT NULL,
            weapon INTEGER NOT NULL,
            rarity INTEGER NOT NULL,
            price REAL NOT NULL,
            collection INTEGER NOT NULL,
            day INTEGER NOT NULL,
            at INTEGER NOT NULL);
        CREATE INDEX items_event ON items(event);
        CREATE INDEX items_price ON items(role, price DESC);
        CREATE INDEX items_collection_price ON items(collection, role, price DESC);
        CREATE INDEX items_day ON items(role, day);
        CREATE TABLE daily(
            day INTEGER NOT NULL,
            collection INTEGER NOT NULL,
            openings INTEGER NOT NULL,
            paid REAL NOT NULL,
            value REAL NOT NULL,
            r0 INTEGER NOT NULL, r1 INTEGER NOT NULL, r2 INTEGER NOT NULL, r3 INTEGER NOT NULL,
            r4 INTEGER NOT NULL, r5 INTEGER NOT NULL, r6 INTEGER NOT NULL,
            PRIMARY KEY(day, collection)) WITHOUT ROWID;
        CREATE TABLE obtained(
            collection INTEGER NOT NULL,
            weapon INTEGER NOT NULL,
            times INTEGER NOT NULL,
            PRIMARY KEY(collection, weapon)) WITHOUT ROWID;
        """,
    ];

    public static int Latest => Steps.Length;

    /// <summary>
    /// Runs the migrations the database has not had, each in its own transaction with its version. A database of a
    /// newer version than this game knows is refused (it was written by a later game; it is not changed).
    /// </summary>
    public static void Apply(SqliteConnection connection)
    {
        var version = RefuseNewer(connection);
        for (var v = version; v < Latest; v++)
        {
            using var tx = connection.BeginTransaction();
            using (var step = connection.CreateCommand())
            {
                step.Transaction = tx;
                step.CommandText = Steps[v] + $"\nPRAGMA user_version = {v + 1};";
                step.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    /// <summary>The database's version; <see cref="InvalidDataException"/> when it is newer than this game knows.</summary>
    public static int RefuseNewer(SqliteConnection connection)
    {
        var version = Version(connection);
        if (version > Latest)
            throw new InvalidDataException($"The history database is of version {version}; this game knows versions up to {Latest}.");
        return version;
    }

    public static int Version(SqliteConnection connection)
    {
        using var c = connection.CreateCommand();
        c.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
