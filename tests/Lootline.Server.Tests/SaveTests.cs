/*
 * Checks the rules for stored saves through the HTTP interface: which upload wins, how versions
 * are numbered and kept, who can read them and how large they may be. An upload carries a save
 * time and may name the version it replaces; either can lead to 409, and each accepted change gets
 * the next version number. Save times are set as offsets from Noon, so a test decides which copy
 * counts as newer. The rules on newest copies and history run on both kinds of store, the others
 * on SQLite.
 */
using Xunit;
using System.Net;
using System.Text;

namespace Lootline.Server.Tests;

public sealed class SaveTests
{
    /// <summary>
    /// A fixed time, so results do not depend on how fast the uploads follow each other.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_newest_copy_wins_and_a_stale_upload_gets_the_stored_copy(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        const string name = "Jogador ñ Игрок";

        var first = await p.Http.PutSave(name, "{\"gold\":1}", Noon.AddMinutes(-10));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(1, (long)(await first.Body())["version"]!);
        // Ten minutes newer than the first copy, so it replaces it and the version goes from 1 to
        // 2.
        Assert.Equal(2, (long)(await (await p.Http.PutSave(name, "{\"gold\":2}", Noon)).Body())["version"]!);

        // saved earlier than the stored copy: refused, with the stored copy to load instead
        var stale = await p.Http.PutSave(name, "{\"gold\":0}", Noon.AddMinutes(-5));
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        var stored = (await stale.Body())["stored"]!;
        Assert.Equal("{\"gold\":2}", (string)stored["data"]!);
        // Still 2: the refused upload neither changed the copy nor used up a version number.
        Assert.Equal(2, (long)stored["version"]!);

        // The name contains spaces and non-ASCII letters, so it must be escaped to form a valid
        // path; the answer has to carry it unescaped.
        var read = await (await p.Http.GetAsync($"/v1/saves/{Uri.EscapeDataString(name)}")).Body();
        Assert.Equal(name, (string)read["name"]!);
        Assert.Equal("{\"gold\":2}", (string)read["data"]!);
        Assert.Equal(Noon, DateTimeOffset.Parse((string)read["savedAt"]!));
    }

    [Theory]
    [InlineData(0L, HttpStatusCode.Conflict)]  // "only if none exists", but one does
    [InlineData(1L, HttpStatusCode.Conflict)]  // another upload replaced version 1 meanwhile
    [InlineData(2L, HttpStatusCode.OK)]
    public async Task An_upload_may_name_the_version_it_replaces(long replaces, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var p = await service.SignInAsync();
        // Version 0 means that no copy may exist yet. After these two uploads the stored copy is
        // version 2.
        await p.Http.PutSave("Player", "a", Noon.AddMinutes(-2), replacesVersion: 0);
        await p.Http.PutSave("Player", "b", Noon.AddMinutes(-1), replacesVersion: 1);
        // This save time is the newest of the three, so a 409 can come only from the version
        // named.
        Assert.Equal(expected, (await p.Http.PutSave("Player", "c", Noon, replacesVersion: replaces)).StatusCode);
    }

    [Fact]
    public async Task The_same_upload_sent_twice_makes_one_version()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var p = await service.SignInAsync();
        await p.Http.PutSave("Player", "same", Noon, replacesVersion: 0);
        // The stored copy is version 1 by now, so naming 0 would normally give 409, as in the test
        // above. The same data with the same save time is recognised as a repeat, which lets a
        // client resend after a lost answer.
        var retry = await p.Http.PutSave("Player", "same", Noon, replacesVersion: 0);
        Assert.Equal(HttpStatusCode.OK, retry.StatusCode);
        Assert.Equal(1, (long)(await retry.Body())["version"]!);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_last_ten_versions_are_kept_and_an_old_one_can_be_restored(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        // Save 1 is dated 11:01 and save 12 is dated 11:12, each newer than the one before, so all
        // twelve are accepted.
        for (var i = 1; i <= 12; i++) await p.Http.PutSave("Player", $"save {i}", Noon.AddMinutes(i - 60));

        var versions = (await (await p.Http.GetAsync("/v1/saves/Player/versions")).Body())["versions"]!.AsArray();
        // Twelve versions with ten kept leaves 12 down to 3, newest first.
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(v => (long)v), versions.Select(v => (long)v!["version"]!));

        var restored = await p.Http.PostAsync("/v1/saves/Player/restore/4", null);
        Assert.Equal(HttpStatusCode.OK, restored.StatusCode);
        var newest = await (await p.Http.GetAsync("/v1/saves/Player")).Body();
        Assert.Equal("save 4", (string)newest["data"]!);
        // Restoring adds the old data as a new version, 13, and does not step back to number 4, so
        // version numbers only rise.
        Assert.Equal(13, (long)newest["version"]!);
        // a device still holding the bad copy cannot overwrite the restored one with its older save time
        Assert.Equal(HttpStatusCode.Conflict, (await p.Http.PutSave("Player", "save 12", Noon.AddMinutes(-48))).StatusCode);

        // Version 1 has already dropped out of the ten that are kept, so there is nothing to
        // restore.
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
        // The same name under another account is a separate save. The newer time would have
        // replaced the owner's copy if the two were shared, which the next check rules out.
        Assert.Equal(HttpStatusCode.OK, (await other.Http.PutSave("Player", "theirs", Noon.AddMinutes(1))).StatusCode);
        Assert.Equal("mine", (string)(await (await owner.Http.GetAsync("/v1/saves/Player")).Body())["data"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await service.Http.GetAsync("/v1/saves/Player")).StatusCode);
    }

    [Fact]
    public async Task A_save_of_a_hundred_thousand_items_fits_and_a_larger_body_is_refused()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["GameService:MaxSaveBytes"] = "4000000",
        });
        var p = await service.SignInAsync();
        // An entry takes at most 17 characters with its comma, so the whole save stays below 1.7
        // million characters and well within the limit set above.
        var items = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"{i % 2}:{i % 300}:{i % 97}.25:{i % 12}\""));
        var save = $"{{\"name\":\"Tester\",\"inventory\":[{items}]}}";
        var big = await p.Http.PutSave("Player", save, Noon);
        Assert.Equal(HttpStatusCode.OK, big.StatusCode);
        // An equal length shows that nothing was cut off on the way in or out.
        Assert.Equal(save.Length, (await (await p.Http.GetAsync("/v1/saves/Player")).Body())["data"]!.ToString().Length);

        // One byte over the limit, since each "x" is a single byte in UTF-8.
        var tooBig = await p.Http.PutSave("Player", new string('x', 4_000_001), Noon.AddMinutes(1));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.StatusCode);
        // This body is not valid JSON, yet 413 is expected and not 400, so the size has to be
        // refused before the content is judged.
        var wayTooBig = new StringContent(new string('x', 9_000_000), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await p.Http.PutAsync("/v1/saves/Player", wayTooBig)).StatusCode);
    }
}
