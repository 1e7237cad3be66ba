/*
 * Tests uploading, reading and restoring saved games through the HTTP API, many of them against
 * both stores. Each test starts its own service and signs in a player, whose HTTP client then
 * calls /v1/saves through PutSave and plain requests. An upload has two orders to respect: the
 * save time, where an older one is refused with a conflict, and the version number, which a caller
 * may name as the one it replaces. The remaining tests cover the ten kept versions, limits on
 * size, count and names, players kept apart, concurrent writes and clocks that run ahead.
 */
using Xunit;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Lootline.Server.Tests;

public sealed class SaveTests
{
    /// <summary>
    /// A fixed time, so the order of saves comes from the offsets in each test and not from when it
    /// runs. The first test reads it back unchanged, which needs the service's clock not to be far
    /// behind it, since the last test shows that stamps far ahead are replaced.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_newest_copy_wins_and_a_stale_upload_gets_the_stored_copy(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        const string name = "Jogador-2.b_c";

        var first = await p.Http.PutSave(name, "{\"gold\":1}", Noon.AddMinutes(-10));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(1, (long)(await first.Body())["version"]!);
        Assert.Equal(2, (long)(await (await p.Http.PutSave(name, "{\"gold\":2}", Noon)).Body())["version"]!);

        // saved earlier than the stored copy: refused, with the stored copy to load instead
        var stale = await p.Http.PutSave(name, "{\"gold\":0}", Noon.AddMinutes(-5));
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        var stored = (await stale.Body())["stored"]!;
        Assert.Equal("{\"gold\":2}", (string)stored["data"]!);
        // Still version 2: a refused upload takes no version number.
        Assert.Equal(2, (long)stored["version"]!);

        var read = await (await p.Http.GetAsync($"/v1/saves/{Uri.EscapeDataString(name)}")).Body();
        Assert.Equal(name, (string)read["name"]!);
        Assert.Equal("{\"gold\":2}", (string)read["data"]!);
        Assert.Equal(Noon, DateTimeOffset.Parse((string)read["savedAt"]!));
    }

    /// <summary>Each store, with the version an upload names and what it is answered (versions 1 and 2 are stored).</summary>
    public static TheoryData<StoreKind, long, HttpStatusCode> ReplacedVersions
    {
        get
        {
            var cases = new TheoryData<StoreKind, long, HttpStatusCode>();
            foreach (var store in new[] { StoreKind.Sqlite, StoreKind.Postgres })
            {
                cases.Add(store, 0L, HttpStatusCode.Conflict); // "only if none exists", but one does
                cases.Add(store, 1L, HttpStatusCode.Conflict); // another upload replaced version 1 meanwhile
                cases.Add(store, 2L, HttpStatusCode.OK);
            }
            return cases;
        }
    }

    [Theory, MemberData(nameof(ReplacedVersions))]
    public async Task An_upload_may_name_the_version_it_replaces(StoreKind store, long replaces, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        // Sets up versions 1 and 2 with the rule under test itself: 0 stands for no save yet, then
        // 1 for the copy just written.
        await p.Http.PutSave("Player", "a", Noon.AddMinutes(-2), replacesVersion: 0);
        await p.Http.PutSave("Player", "b", Noon.AddMinutes(-1), replacesVersion: 1);
        // Noon is later than both stored save times, so a conflict here comes from the version
        // named and not from the save time.
        var answer = await p.Http.PutSave("Player", "c", Noon, replacesVersion: replaces);
        Assert.Equal(expected, answer.StatusCode);
        var body = await answer.Body();
        if (expected == HttpStatusCode.Conflict)
        {
            Assert.Equal("b", (string)body["stored"]!["data"]!);
            Assert.Equal(2, (long)body["stored"]!["version"]!);
        }
        else Assert.Equal(3, (long)body["version"]!);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Replacing_a_save_that_does_not_exist_is_a_conflict_without_a_stored_copy(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        var answer = await p.Http.PutSave("Player", "a", Noon, replacesVersion: 3);
        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        Assert.Contains("no saved game named", (string)(await answer.Body())["detail"]!);
        // The refused upload must leave nothing behind, so the name still reads as not found.
        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.GetAsync("/v1/saves/Player")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_same_upload_sent_twice_makes_one_version(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        await p.Http.PutSave("Player", "mesmo ñ жёлтый", Noon, replacesVersion: 0);
        // Naming version 0 once a copy exists is otherwise a conflict, as ReplacedVersions shows,
        // but an identical upload is taken as a retry: it gets 200 and the version already made,
        // so a client that lost the first answer can send again.
        var retry = await p.Http.PutSave("Player", "mesmo ñ жёлтый", Noon, replacesVersion: 0);
        Assert.Equal(HttpStatusCode.OK, retry.StatusCode);
        Assert.Equal(1, (long)(await retry.Body())["version"]!);
        // the same time, description and length but another text is not a retry: it must name version 1
        Assert.Equal(HttpStatusCode.Conflict, (await p.Http.PutSave("Player", "mesmo ñ жёлтая", Noon, replacesVersion: 0)).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_last_ten_versions_are_kept_and_an_old_one_can_be_restored(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        // Save times run from 59 to 48 minutes before noon, each later than the one before, so all
        // twelve uploads are accepted and numbered 1 to 12.
        for (var i = 1; i <= 12; i++) await p.Http.PutSave("Player", $"save {i}", Noon.AddMinutes(i - 60));

        var versions = (await (await p.Http.GetAsync("/v1/saves/Player/versions")).Body())["versions"]!.AsArray();
        // Range(3, 10) is 3 to 12, reversed because the answer lists the newest first; versions 1
        // and 2 have been dropped.
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(v => (long)v), versions.Select(v => (long)v!["version"]!));

        var restored = await p.Http.PostAsync("/v1/saves/Player/restore/4", null);
        Assert.Equal(HttpStatusCode.OK, restored.StatusCode);
        var newest = await (await p.Http.GetAsync("/v1/saves/Player")).Body();
        Assert.Equal("save 4", (string)newest["data"]!);
        // Restoring writes the old text as a new version, 13, instead of going back to number 4.
        // It also needs a later save time: version 4 was saved 56 minutes before noon, so with
        // that time kept, the upload below, stamped 48 minutes before noon, would win.
        Assert.Equal(13, (long)newest["version"]!);
        // a device still holding the bad copy cannot overwrite the restored one with its older save time
        Assert.Equal(HttpStatusCode.Conflict, (await p.Http.PutSave("Player", "save 12", Noon.AddMinutes(-48))).StatusCode);

        Assert.Equal(HttpStatusCode.NotFound, (await p.Http.PostAsync("/v1/saves/Player/restore/1", null)).StatusCode);
    }

    [Fact]
    public async Task A_player_reaches_only_their_own_saves()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var owner = await service.SignInAsync();
        var other = await service.SignInAsync();
        await owner.Http.PutSave("Player", "mine", Noon);

        Assert.Equal(HttpStatusCode.NotFound, (await other.Http.GetAsync("/v1/saves/Player")).StatusCode);
        // The same name is free for the second player, and this later save must neither conflict
        // with the owner's copy nor replace it.
        Assert.Equal(HttpStatusCode.OK, (await other.Http.PutSave("Player", "theirs", Noon.AddMinutes(1))).StatusCode);
        Assert.Equal("mine", (string)(await (await owner.Http.GetAsync("/v1/saves/Player")).Body())["data"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await service.Http.GetAsync("/v1/saves/Player")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_save_of_a_hundred_thousand_items_fits_and_a_larger_body_is_refused(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?>
        {
            ["GameService:MaxSaveBytes"] = "4000000",
        });
        var p = await service.SignInAsync();
        // Item 100, for example, becomes "0:100:3.25:4". All the items make about 1.6 million
        // characters, well within the 4,000,000 set above, though the quotes inside need escaping
        // in a JSON string, so the request body is larger than save.
        var items = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"{i % 2}:{i % 300}:{i % 97}.25:{i % 12}\""));
        var save = $"{{\"name\":\"Tester\",\"inventory\":[{items}]}}";
        var big = await p.Http.PutSave("Player", save, Noon);
        Assert.Equal(HttpStatusCode.OK, big.StatusCode);
        Assert.Equal(save.Length, (await (await p.Http.GetAsync("/v1/saves/Player")).Body())["data"]!.ToString().Length);

        var tooBig = await p.Http.PutSave("Player", new string('x', 4_000_001), Noon.AddMinutes(1));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.StatusCode);
        // This body is not JSON at all, so 413 instead of 400 means that size is judged before the
        // content is parsed.
        var wayTooBig = new StringContent(new string('x', 9_000_000), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await p.Http.PutAsync("/v1/saves/Player", wayTooBig)).StatusCode);
    }

    [Theory]
    [InlineData("Player", HttpStatusCode.OK)]
    [InlineData("slot-2_b.v1", HttpStatusCode.OK)]
    [InlineData("a%2Fb", HttpStatusCode.BadRequest)] // would be "a/b" once decoded
    [InlineData("%2E%2E", HttpStatusCode.NotFound)] // dot segments collapse before a save is named
    [InlineData(".", HttpStatusCode.NotFound)]
    [InlineData("Jogador%20%C3%B1", HttpStatusCode.BadRequest)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", HttpStatusCode.BadRequest)] // 65
    public async Task Save_names_are_plain_words(string escapedName, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var p = await service.SignInAsync();
        var answer = await p.Http.PutAsync($"/v1/saves/{escapedName}",
            new StringContent($"{{\"data\":\"x\",\"savedAt\":\"{Noon:O}\"}}", Encoding.UTF8, "application/json"));
        Assert.Equal(expected, answer.StatusCode);
        // IsSafeName gets the decoded name and must agree with the answer: true for 200, false for
        // both 400 and 404. So "%2E%2E", decoded to "..", has to be rejected here too, although
        // its request ends in 404.
        Assert.Equal(expected == HttpStatusCode.OK, Endpoints.SaveEndpoints.IsSafeName(Uri.UnescapeDataString(escapedName)));
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_player_keeps_a_few_saves_within_a_byte_quota(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?>
        {
            ["GameService:MaxSavesPerUser"] = "2",
            ["GameService:MaxStoredBytesPerUser"] = "1000",
        });
        var p = await service.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await p.Http.PutSave("a", new string('a', 400), Noon)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await p.Http.PutSave("b", new string('b', 400), Noon)).StatusCode);

        // One more character would fit the byte quota, as 801 is under 1000, so this refusal comes
        // from the number of saves.
        var third = await p.Http.PutSave("c", "c", Noon);
        Assert.Equal(HttpStatusCode.Forbidden, third.StatusCode);
        Assert.Contains("at most 2 saved games", (string)(await third.Body())["detail"]!);
        // a new version counts beside the kept ones: 400 + 400 + 300 is past the quota, 400 + 400 + 150 is not
        var over = await p.Http.PutSave("a", new string('a', 300), Noon.AddMinutes(1));
        Assert.Equal(HttpStatusCode.Forbidden, over.StatusCode);
        Assert.Contains("1000 bytes", (string)(await over.Body())["detail"]!);
        // The sum of 950 fits only if the refused 300 bytes were not counted; with them it would
        // be 1,250.
        Assert.Equal(HttpStatusCode.OK, (await p.Http.PutSave("a", new string('a', 150), Noon.AddMinutes(2))).StatusCode);
        // another player has a quota of their own
        Assert.Equal(HttpStatusCode.OK, (await (await service.SignInAsync()).Http.PutSave("c", "c", Noon)).StatusCode);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Concurrent_uploads_of_one_save_are_each_written_or_refused_never_failed(StoreKind store)
    {
        // Raises the write limit so that 96 uploads at once are not turned away by rate limiting,
        // which would fail the status check below.
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?>
        {
            ["GameService:RateLimits:WritesPerMinute"] = "100000",
        });
        var p = await service.SignInAsync();
        var answers = await Task.WhenAll(Enumerable.Range(0, 96).Select(async i =>
        {
            // The save times are scrambled against i: 0 ms for 0, 95,028 for 12, then 6,947 for
            // 13. As 7919 and 96,000 share no factor, no two uploads have the same time, so there
            // is a single newest copy.
            var answer = await p.Http.PutSave("Player", $"upload {i}", Noon.AddMinutes(-100).AddMilliseconds(i * 7919 % 96_000));
            return (answer.StatusCode, Text: await answer.Content.ReadAsStringAsync());
        }));
        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict, $"{a.StatusCode}: {a.Text}"));

        var versions = (await (await p.Http.GetAsync("/v1/saves/Player/versions")).Body())["versions"]!.AsArray()
            .Select(v => (long)v!["version"]!).ToList();
        var written = answers.Count(a => a.StatusCode == HttpStatusCode.OK);
        // Each accepted upload makes one version, so the number accepted is also the highest
        // version. With 14 written and 10 kept this expects 14 down to 5, so a gap or a number
        // given twice fails.
        Assert.Equal(Enumerable.Range(written - versions.Count + 1, versions.Count).Reverse().Select(v => (long)v), versions);
        // Whatever order the uploads landed in, the copy now stored has to be the accepted one
        // with the latest save time.
        var newest = (JsonObject)JsonNode.Parse(answers.Where(a => a.StatusCode == HttpStatusCode.OK).Select(a => a.Text)
            .MaxBy(t => DateTimeOffset.Parse((string)JsonNode.Parse(t)!["savedAt"]!))!)!;
        Assert.Equal((string)newest["data"]!, (string)(await (await p.Http.GetAsync("/v1/saves/Player")).Body())["data"]!);
    }

    [Fact]
    public async Task A_save_stamped_far_ahead_of_the_service_is_ordered_by_the_service_s_clock()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var p = await service.SignInAsync();
        var now = service.Time.Now;

        var ahead = await (await p.Http.PutSave("Player", "a day ahead", now.AddDays(1))).Body();
        // The answer holds the service's own time in place of the stamp. Exact equality needs that
        // clock to stand still between reading now and the upload.
        Assert.Equal(now, DateTimeOffset.Parse((string)ahead["savedAt"]!));
        // so a copy saved a minute later on a device with the right clock wins, as it should
        Assert.Equal(HttpStatusCode.OK, (await p.Http.PutSave("Player", "right clock", now.AddMinutes(1))).StatusCode);
        // a few minutes ahead is ordinary drift: taken as it is
        var drift = await (await p.Http.PutSave("Player", "drift", now.AddMinutes(4))).Body();
        // Four minutes ahead is stored unchanged while a day ahead was not, so the cut-off lies
        // somewhere between.
        Assert.Equal(now.AddMinutes(4), DateTimeOffset.Parse((string)drift["savedAt"]!));
    }
}
