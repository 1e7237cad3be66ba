/*
 * Setup builds one SQLite store with two boards over the same accounts, one with scores ten apart
 * and one with a single shared score. The report benchmarks walk through the players by a shared
 * counter and raise one score per call, so they change the boards as they run. The page benchmarks
 * only read, from a cursor in the middle of each board. Reports and pages form separate
 * categories, each with its own baseline.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lootline.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Lootline.Benchmarks.Service;

/// <summary>
/// Score reports and board pages where 300,000 players share one score, against the same calls on a board
/// of 300,000 different scores (the baseline), in one SQLite store. A rank reads counts kept per score and
/// per bucket, so the ratios stay near 1 however many players are tied.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 8, invocationCount: 500)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class CrowdedScoreBenchmarks
{
    private const int Players = 300_000;
    private const long Tie = 1_000_000;
    private const string Spread = "lb-spread", Crowded = "lb-crowded";

    private string folder = "";
    private SqliteGameStore store = null!;
    private int next;
    private BoardCursor insideTheTie = null!, insideTheSpread = null!;

    /// <summary>
    /// Zero-padded to seven digits so that text order equals number order: u0000009 sorts before
    /// u0000010.
    /// </summary>
    private static string User(int i) => $"u{i:D7}";

    [GlobalSetup]
    public async Task Setup()
    {
        folder = Directory.CreateTempSubdirectory("lootline-crowded-").FullName;
        var path = Path.Combine(folder, SqliteGameStore.FileName);
        store = new SqliteGameStore(path);
        await store.MigrateAsync();
        await using (var c = new SqliteConnection($"Data Source={path}"))
        {
            await c.OpenAsync();
            // One transaction spans all 900,000 inserts; without it SQLite would commit each row
            // by itself. The commands are created after it begins because CreateCommand hands them
            // the connection's current transaction.
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
            await using var accounts = c.CreateCommand();
            accounts.CommandText = "INSERT INTO accounts (user_id, display_name, recovery_hash, created_at) VALUES ($u, 'P', $u, 0)";
            await using var scores = c.CreateCommand();
            scores.CommandText = "INSERT INTO scores (board_id, user_id, score, updated_at) VALUES ($b, $u, $s, 0)";
            var u = accounts.Parameters.Add("$u", SqliteType.Text);
            var (b, su, s) = (scores.Parameters.Add("$b", SqliteType.Text), scores.Parameters.Add("$u", SqliteType.Text), scores.Parameters.Add("$s", SqliteType.Integer));
            for (var i = 0; i < Players; i++)
            {
                u.Value = su.Value = User(i);
                await accounts.ExecuteNonQueryAsync();
                (b.Value, s.Value) = (Spread, 10L * i);
                await scores.ExecuteNonQueryAsync();
                (b.Value, s.Value) = (Crowded, Tie);
                await scores.ExecuteNonQueryAsync();
            }
            await tx.CommitAsync();
        }
        // The rows above were inserted directly and not through SubmitScoreAsync, so the buckets
        // are rebuilt before any rank is asked for.
        await store.RebuildScoreBucketsAsync();
        // Both cursors name an existing row, player 150,000, with score 1,000,000 here and
        // 1,500,000 on the spread board.
        insideTheTie = new BoardCursor(Tie, User(Players / 2));
        insideTheSpread = new BoardCursor(10L * (Players / 2), User(Players / 2));
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        // Pooled connections can keep the database file open, which blocks deletion on Windows, so
        // the folder goes last.
        await store.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    /// <summary>A player improves on a board where every score is different.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("report")]
    public async Task<long> ReportOnASpreadBoard()
    {
        // The score must rise on every visit. Player 5 goes from 50 to 51 on the first pass, still
        // below player 6 at 60, and next / Players adds one more on each later pass.
        var i = next++ % Players;
        return (await store.SubmitScoreAsync(Spread, User(i), 10L * i + 1 + next / Players, 0)).Rank;
    }

    /// <summary>A player of the 300,000 tied ones improves and leaves the tie.</summary>
    [Benchmark, BenchmarkCategory("report")]
    public async Task<long> ReportFromInsideATie()
    {
        // The first pass moves players one by one from 1,000,000 to 1,000,001, so after 5,000
        // calls 295,000 are still tied at the old score.
        var i = next++ % Players;
        return (await store.SubmitScoreAsync(Crowded, User(i), Tie + 1 + next / Players, 0)).Rank;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("page")]
    public async Task<int> PageOfASpreadBoard() => (await store.TopAsync(Spread, 100, insideTheSpread)).Count;

    [Benchmark, BenchmarkCategory("page")]
    public async Task<int> PageInsideATie() => (await store.TopAsync(Crowded, 100, insideTheTie)).Count;
}
