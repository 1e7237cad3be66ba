/*
 * Drives the drop feed, the public leaderboards and the cache helper TimedCache, mostly over HTTP
 * against a test service. The feed tests go through Start, which registers ReplayDouble as the
 * service's IOpeningReplayer; the same double produces the reports they post, so both sides agree
 * on what an opening rolled. A report is then posted as it is, altered through With, or sent
 * twice, and the status codes and the feed are read back. The cache test needs no service: it
 * moves a ManualTime by hand and counts loads.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lootline.Server.Fairness;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Lootline.Server.Tests.Fairness;

public sealed class DropFeedTests
{
    /// <summary>
    /// The write limit is raised because reaching a rare or a common drop can take many openings,
    /// and each is a write. Without the double, the service would replay openings by other rules
    /// than the ones the reports come from.
    /// </summary>
    private static Task<TestService> Start(StoreKind store) => TestService.StartAsync(store,
        new Dictionary<string, string?> { ["GameService:RateLimits:WritesPerMinute"] = "1000" },
        s => s.AddSingleton<IOpeningReplayer, ReplayDouble>());

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_rare_drop_rolled_from_the_handed_out_stream_is_taken_and_heads_everyones_feed(StoreKind store)
    {
        await using var service = await Start(store);
        var ana = await service.SignInAsync("Ana");
        var bo = await service.SignInAsync("Bo");
        var (first, _) = await ReplayDouble.OpenUntil(ana.Http, rare: true);
        Assert.Equal(HttpStatusCode.Created, (await ana.Http.PostAsJsonAsync("/v1/drops", first)).StatusCode);
        // Puts Bo's drop later than Ana's on the service clock. The feed is expected newest first,
        // and with equal times nothing here would settle the order.
        service.Time.Now += TimeSpan.FromSeconds(1);
        var (second, drop) = await ReplayDouble.OpenUntil(bo.Http, rare: true);
        var taken = await ana.Http.PostAsJsonAsync("/v1/drops", second);
        Assert.Equal(HttpStatusCode.NotFound, taken.StatusCode); // Bo's opening is not Ana's to report
        taken = await bo.Http.PostAsJsonAsync("/v1/drops", second);
        Assert.Equal(HttpStatusCode.Created, taken.StatusCode);
        var entry = await taken.Body();
        Assert.Equal(("Bo", drop.ItemName, drop.Rarity, true), ((string)entry["name"]!, (string)entry["itemName"]!, (int)entry["rarity"]!, (bool)entry["mine"]!));

        var feed = (await (await ana.Http.GetAsync("/v1/drops")).Body())["drops"]!.AsArray();
        // Ana is the reader, so "mine" is false on Bo's entry and true on her own, while Bo's own
        // answer above had it true. It depends on who asks, not on the drop.
        Assert.Equal([("Bo", false), ("Ana", true)], feed.Select(d => ((string)d!["name"]!, (bool)d["mine"]!)));

        // the public answer shows the same drops with nothing that names an account or an opening
        var open = await service.Http.GetStringAsync("/v1/public/drops?limit=1");
        Assert.Equal("Bo", (string)JsonNode.Parse(open)!["drops"]![0]!["name"]!);
        foreach (var secret in new[] { bo.UserId, (string)second["commitment"]!, "test-seed" }) Assert.DoesNotContain(secret, open);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Forged_and_repeated_reports_are_refused_and_the_refusals_counted(StoreKind store)
    {
        await using var service = await Start(store);
        var p = await service.SignInAsync();
        var (rare, drop) = await ReplayDouble.OpenUntil(p.Http, rare: true);
        var (common, _) = await ReplayDouble.OpenUntil(p.Http, rare: false);
        // Each altered row changes one field of a report that is otherwise valid, so the status
        // belongs to that field. An unknown nonce gives 404 because there is no opening to replay;
        // a known opening whose replay disagrees gives 422. The common drop is reported truthfully
        // and still refused, as the feed takes rare ones only.
        var forged = new (string Why, JsonObject Report, HttpStatusCode Expected)[]
        {
            ("another item", With(rare, "itemId", drop.ItemId + 1), HttpStatusCode.UnprocessableEntity),
            ("stattrack claimed", With(rare, "stattrack", !drop.Stattrack), HttpStatusCode.UnprocessableEntity),
            ("another case", With(rare, "collectionId", ReplayDouble.Collection + 1), HttpStatusCode.UnprocessableEntity),
            ("another client seed", With(rare, "clientSeed", "other-seed"), HttpStatusCode.UnprocessableEntity),
            ("a nonce never handed out", With(rare, "nonce", 999), HttpStatusCode.NotFound),
            ("a common drop", common, HttpStatusCode.UnprocessableEntity),
        };
        var checks = service.Services.GetRequiredService<DropChecks>();
        foreach (var (why, report, expected) in forged)
        {
            var answer = await p.Http.PostAsJsonAsync("/v1/drops", report);
            Assert.True(answer.StatusCode == expected, $"{why}: {answer.StatusCode}");
            Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        }
        // Six rows, six refusals: the 404 counts as well as the 422s. The counter is read before
        // the repeat below, so the total covers the table alone.
        Assert.Equal(forged.Length, checks.Refused);

        // The genuine report still succeeds after the forgeries, so a refused report must not use
        // up its opening. The second post of the same report gets 409 and adds no second entry.
        Assert.Equal(HttpStatusCode.Created, (await p.Http.PostAsJsonAsync("/v1/drops", rare)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await p.Http.PostAsJsonAsync("/v1/drops", rare)).StatusCode);
        Assert.Single((await (await p.Http.GetAsync("/v1/drops")).Body())["drops"]!.AsArray());
    }

    [Fact]
    public async Task The_public_boards_list_the_top_fifty_by_display_name_with_ties_ranked_alike()
    {
        // 52 sign-ins follow in quick succession, so the sign-in limit is raised above that
        // number.
        await using var service = await TestService.StartAsync(StoreKind.Sqlite,
            new Dictionary<string, string?> { ["GameService:RateLimits:SignInsPerMinute"] = "100" });
        var ids = new List<string>();
        for (var i = 0; i < 52; i++)
        {
            var p = await service.SignInAsync("P" + i);
            ids.Add(p.UserId);
            // P0 to P2 score 500, then scores fall by one from P3 with 97 to P51 with 49. P50 and
            // P51 are therefore the two left off a board of fifty.
            await p.Http.Score(i < 3 ? 500 : 100 - i); // three share the top
        }
        var text = await service.Http.GetStringAsync("/v1/public/leaderboards");
        var board = JsonNode.Parse(text)!["boards"]!.AsArray().Single(b => (string)b!["id"]! == TestService.Board)!["entries"]!.AsArray();
        Assert.Equal(LiveFeed.BoardRows, board.Count);
        // A rank is one more than the number of better scores, so three players at 1 are followed
        // by 4, not 2.
        Assert.Equal([1, 1, 1, 4], board.Take(4).Select(r => (long)r!["rank"]!));
        Assert.Equal("P3", (string)board[3]!["name"]!);
        // Searches the whole answer for all 52 ids, including those of the two players who missed
        // the board.
        Assert.All(ids, id => Assert.DoesNotContain(id, text));
    }

    [Fact]
    public async Task Many_readers_within_a_second_cost_one_load_and_a_failed_load_is_not_kept()
    {
        var time = new ManualTime(DateTimeOffset.UnixEpoch);
        var loads = 0;
        var fail = false;
        // The delay keeps the first load running while the other readers arrive, so they have to
        // share it. The counter goes up before the failure check, so a failed load counts too.
        var cache = new TimedCache<int>(time, TimeSpan.FromSeconds(1), async () =>
        {
            Interlocked.Increment(ref loads);
            await Task.Delay(20);
            return fail ? throw new InvalidOperationException("store down") : loads;
        });
        Assert.All(await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Task.Run(cache.GetAsync))), v => Assert.Equal(1, v));
        time.Now += TimeSpan.FromMilliseconds(999);
        Assert.Equal(1, await cache.GetAsync());
        // Together with the 999 ms before, exactly one second has passed: a value is still served
        // at 999 ms and loaded again at 1000 ms.
        time.Now += TimeSpan.FromMilliseconds(1);
        fail = true;
        // This is load 2. The clock stands still afterwards, so the 3 below can only come from a
        // new load, not from a kept exception or the old value 1.
        await Assert.ThrowsAsync<InvalidOperationException>(cache.GetAsync);
        fail = false;
        Assert.Equal(3, await cache.GetAsync()); // the failure was loaded again at once
    }

    /// <summary>
    /// Works on a deep clone because the same report feeds several rows and is posted unaltered at
    /// the end; setting the key in place would spoil them all.
    /// </summary>
    private static JsonObject With(JsonObject report, string key, JsonNode value)
    {
        var copy = report.DeepClone().AsObject();
        copy[key] = value;
        return copy;
    }
}
