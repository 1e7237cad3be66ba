/*
 * Writes accounts, sessions and big-board scores straight into the database tables, which must
 * already exist. PostgreSQL is filled by binary COPY, SQLite by prepared inserts inside one
 * transaction, and both get the same rows from the same helper functions. Tokens, ids and scores
 * are computed from the user's number alone, so the load run can sign its requests without asking
 * the database.
 */
using System.Data.Common;
using Lootline.Server.Accounts;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Lootline.LoadRun;

/// <summary>
/// Fills a fresh store in bulk (faster than signing in a million players): accounts "u0000000"..., the first
/// ones with a known session token, and a score for every account on the big board.
/// </summary>
internal static class Seeder
{
    /// <summary>
    /// Only the hash of this text is stored, and requests send the text itself. It is accepted just
    /// for numbers below `withSessions`, the ones given a session row.
    /// </summary>
    public static string Token(int user) => $"load-token-{user:D8}-0123456789abcdef";
    /// <summary>
    /// Zero padding keeps ids equally long up to 9,999,999, so they sort as text in number order:
    /// 42 gives "u0000042".
    /// </summary>
    public static string UserId(int user) => $"u{user:D7}";

    /// <summary>A score spread with many ties (as real counters have).</summary>
    public static long ScoreOf(int user) => (long)user * 7919 % 250_000;

    /// <summary>
    /// A null `postgres` selects SQLite at `sqlitePath`. `accounts` should be at least
    /// `withSessions`, so that each session belongs to an existing account.
    /// </summary>
    public static async Task SeedAsync(string? postgres, string sqlitePath, int accounts, int withSessions, string bigBoard)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var expires = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
        if (postgres != null)
        {
            await using var c = new NpgsqlConnection(postgres);
            await c.OpenAsync();
            await using (var w = await c.BeginBinaryImportAsync("COPY accounts (user_id, display_name, recovery_hash, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < accounts; i++) await w.WriteRowAsync(default, UserId(i), $"Player {i}", Secrets.Hash("recovery", UserId(i)), now);
                // A binary import is kept only once it is completed; disposing the writer without
                // this discards the rows. The block also frees the connection, which can run no
                // other command during a COPY.
                await w.CompleteAsync();
            }
            await using (var w = await c.BeginBinaryImportAsync("COPY sessions (token_hash, user_id, expires_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < withSessions; i++) await w.WriteRowAsync(default, Secrets.Hash(TokenAuthentication.TokenPurpose, Token(i)), UserId(i), expires);
                await w.CompleteAsync();
            }
            await using (var w = await c.BeginBinaryImportAsync("COPY scores (board_id, user_id, score, updated_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < accounts; i++) await w.WriteRowAsync(default, bigBoard, UserId(i), ScoreOf(i), now);
                await w.CompleteAsync();
            }
            // what autovacuum does to a live board: the visibility map lets counts read the index alone
            await using var analyze = new NpgsqlCommand("VACUUM ANALYZE", c);
            await analyze.ExecuteNonQueryAsync();
            return;
        }
        await using var s = new SqliteConnection($"Data Source={sqlitePath}");
        await s.OpenAsync();
        // One transaction around all three fills spares SQLite a commit, with its disk sync, for
        // each inserted row.
        await using var tx = (SqliteTransaction)await s.BeginTransactionAsync();
        await Bulk(s, tx, "INSERT INTO accounts (user_id, display_name, recovery_hash, created_at) VALUES ($a, $b, $c, $d)", accounts,
            i => [UserId(i), $"Player {i}", Secrets.Hash("recovery", UserId(i)), now]);
        await Bulk(s, tx, "INSERT INTO sessions (token_hash, user_id, expires_at) VALUES ($a, $b, $c)", withSessions,
            i => [Secrets.Hash(TokenAuthentication.TokenPurpose, Token(i)), UserId(i), expires]);
        await Bulk(s, tx, "INSERT INTO scores (board_id, user_id, score, updated_at) VALUES ($a, $b, $c, $d)", accounts,
            i => [bigBoard, UserId(i), ScoreOf(i), now]);
        await tx.CommitAsync();
        await using var a = s.CreateCommand();
        // Gathers statistics on the filled tables for SQLite's query planner, so it runs after the
        // commit.
        a.CommandText = "ANALYZE";
        await a.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Runs one prepared insert again and again, changing only the parameter values, so the SQL is
    /// not parsed for each row. `values` must return its items in the order $a, $b, $c, $d, four at
    /// most.
    /// </summary>
    private static async Task Bulk(SqliteConnection c, SqliteTransaction tx, string sql, int rows, Func<int, object[]> values)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        var names = new[] { "$a", "$b", "$c", "$d" };
        // Row 0 is built here just to count the columns and again in the loop: the sessions insert
        // has three values and so binds $a to $c.
        var first = values(0);
        var ps = first.Select((_, k) => cmd.Parameters.Add(new SqliteParameter { ParameterName = names[k] })).ToArray();
        cmd.Prepare();
        for (var i = 0; i < rows; i++)
        {
            var v = values(i);
            for (var k = 0; k < v.Length; k++) ps[k].Value = v[k];
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
