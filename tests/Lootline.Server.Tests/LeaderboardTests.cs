/*
 * Checks leaderboard ranks through the HTTP API, where a player's rank is one more than the number
 * of players with a strictly higher best score. One test reads a small board with ties page by
 * page and around a player, and another compares the board after parallel reports with ranks
 * worked out in memory. The rest cover the limits on reports and the match between the game's
 * board names and the service's.
 */
using Xunit;
using System.Net;
using System.Text.Json.Nodes;
using Lootline.Game.Content;

namespace Lootline.Server.Tests;

public sealed class LeaderboardTests
{
    /// <summary>
    /// Turns a page into rank and score pairs in the order given. A page without entries, such as a
    /// problem answer, throws with its whole JSON, so the failure shows what the service said.
    /// </summary>
    private static IEnumerable<(long Rank, long Score)> Rows(JsonObject page) =>
        (page["entries"] ?? throw new InvalidOperationException(page.ToJsonString())).AsArray().Select(e => ((long)e!["rank"]!, (long)e["score"]!));

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Ties_share_a_rank_across_pages_and_each_player_keeps_their_best(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        // 40,000,001 and 40,000,000 share a bucket of the rank counts; 7 has one of its own
        long[] scores = [50_000_000_000, 40_000_001, 40_000_001, 40_000_001, 40_000_000, 30_000, 30_000, 7];
        // Kept in the order of the scores, so players[0] has the highest and players[4] has
        // 40,000,000.
        var players = new List<Player>();
        foreach (var s in scores)
        {
            var p = await service.SignInAsync();
            await p.Http.Score(s);
            players.Add(p);
        }
        // a lower report does not lower a best score
        var lower = await (await players[0].Http.Score(5)).Body();
        Assert.Equal((50_000_000_000L, 1L), ((long)lower["best"]!, (long)lower["rank"]!));

        // Eight rows in pages of three come as 3, 3 and 2, so the ties at places 2 to 4 and 6 to 7
        // both run over a page break. A missing cursor marks the last page.
        var pages = new List<(long, long)>();
        string? cursor = null;
        do
        {
            var page = await (await players[0].Http.GetAsync($"/v1/leaderboards/{TestService.Board}?limit=3" + (cursor == null ? "" : "&cursor=" + cursor))).Body();
            pages.AddRange(Rows(page));
            cursor = (string?)page["nextCursor"];
        } while (cursor != null);
        // Three players share rank 2, so the next rank is 5, not 3: four players are ahead.
        Assert.Equal([(1, 50_000_000_000), (2, 40_000_001), (2, 40_000_001), (2, 40_000_001), (5, 40_000_000), (6, 30_000), (6, 30_000), (8, 7)], pages);

        // With room for three, a player in the middle gets one row above and one below their own.
        var around = await (await players[4].Http.GetAsync($"/v1/leaderboards/{TestService.Board}/around-me?limit=3")).Body();
        Assert.Equal([(2, 40_000_001), (5, 40_000_000), (6, 30_000)], Rows(around));
        var top = await (await players[0].Http.GetAsync($"/v1/leaderboards/{TestService.Board}/around-me?limit=3")).Body();
        Assert.Equal([(1, 50_000_000_000), (2, 40_000_001), (2, 40_000_001)], Rows(top)); // at the top: the room goes below
        // A player who has reported no score has no place to centre on and gets an empty list, not
        // an error.
        var none = await service.SignInAsync();
        Assert.Empty(Rows(await (await none.Http.GetAsync($"/v1/leaderboards/{TestService.Board}/around-me")).Body()));
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Ranks_stay_exact_while_players_improve_in_any_order(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var players = new List<Player>();
        for (var i = 0; i < 12; i++) players.Add(await service.SignInAsync());
        var best = new long[players.Count];
        // The fixed seed and the lock around each pair of draws give the same 120 reports on each
        // run; only the order in which they reach the service varies. Random is not safe to share
        // between threads without the lock.
        var random = new Random(14);
        // reports from all players at once, scores from a few close values (ties, shared buckets) to large jumps
        await Parallel.ForEachAsync(Enumerable.Range(0, 120), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (n, _) =>
        {
            int who;
            long score;
            lock (random) { who = random.Next(players.Count); score = random.Next(3) == 0 ? random.NextInt64(1, 1L << 40) : 1000 + random.Next(8); }
            var answer = await players[who].Http.Score(score);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // Taking the maximum makes the expected result independent of the order in which the
            // answers come back.
            lock (best) best[who] = Math.Max(best[who], score);
        });
        var board = await (await players[0].Http.GetAsync($"/v1/leaderboards/{TestService.Board}?limit=100")).Body();
        // Players whom no report picked still have 0 and are left out, as reported scores start at
        // 1. Bests of 1007, 1007 and 1003 would give ranks 1, 1 and 3.
        var expected = best.Where(b => b > 0).OrderDescending().Select(b => (1L + best.Count(o => o > b), b));
        Assert.Equal(expected, Rows(board));
    }

    /// <summary>
    /// The cases sit on both sides of the upper bound: 1,000,000,000,000,000 is taken and one more
    /// is refused. The score 1e40 is a valid JSON number but too large for a long.
    /// </summary>
    [Theory]
    [InlineData("lb-cases-opened", "{\"score\":-1}", HttpStatusCode.BadRequest)]
    [InlineData("lb-cases-opened", "{\"score\":1000000000000001}", HttpStatusCode.BadRequest)]
    [InlineData("lb-cases-opened", "{\"score\":1e40}", HttpStatusCode.BadRequest)]
    [InlineData("lb-cases-opened", "{}", HttpStatusCode.BadRequest)]
    [InlineData("no-such-board", "{\"score\":1}", HttpStatusCode.NotFound)]
    [InlineData("lb-cases-opened", "{\"score\":1000000000000000}", HttpStatusCode.OK)]
    public async Task Unknown_boards_and_absurd_scores_are_refused(string board, string body, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var p = await service.SignInAsync();
        var answer = await p.Http.PostAsync($"/v1/leaderboards/{board}/scores", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public void The_service_offers_exactly_the_boards_the_game_reports_to()
    {
        // Both sides are sorted, so only the names count and not their order; a board added on one
        // side alone fails here.
        Assert.Equal(GameSettings.Defaults.Leaderboards.Values.Order(), GameServer.DefaultLeaderboards.Order());
    }
}
