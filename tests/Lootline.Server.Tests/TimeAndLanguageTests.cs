/*
 * Checks the plain-text time answer and the serving of language files. The time test sets a zone
 * and the manual clock, then compares the exact text. The language tests use either a temporary
 * folder, whose file is rewritten while the server runs, or the default files.
 */
using Xunit;
using System.Net;
using System.Net.Http.Headers;

namespace Lootline.Server.Tests;

public sealed class TimeAndLanguageTests
{
    /// <summary>
    /// One instant, 14:00:07 UTC on 5 March, seen from three zones: São Paulo at -3 hours gives
    /// 11:00:07 and Kolkata at +5:30 gives 19:30:07. The day comes before the month.
    /// </summary>
    [Theory]
    [InlineData("UTC", "05-03-2025 14:00:07")]
    [InlineData("America/Sao_Paulo", "05-03-2025 11:00:07")]
    [InlineData("Asia/Kolkata", "05-03-2025 19:30:07")]
    public async Task The_time_answer_is_the_configured_zone_in_the_calendar_format(string zone, string expected)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?> { ["GameService:TimeZone"] = zone });
        // Set after the start, so the answer must read the clock on each request.
        service.Time.Now = new DateTimeOffset(2025, 3, 5, 14, 0, 7, TimeSpan.Zero);
        var answer = await service.Http.GetAsync("/time?action=datetime");
        Assert.Equal("text/plain", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_language_file_is_revalidated_by_its_etag()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-languages-").FullName;
        File.WriteAllText(Path.Combine(folder, "pt_BR.json"), "{\"name\":\"Português\",\"version\":\"1.2\",\"messages\":{}}");
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?> { ["GameService:LanguagesFolder"] = folder });

        var first = await service.Http.GetAsync("/languages/pt_BR.json");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Contains("\"1.2\"", await first.Content.ReadAsStringAsync());
        // With no-cache a client may keep the file but must ask again before using it, which makes
        // the ETag matter.
        Assert.Contains("no-cache", first.Headers.CacheControl!.ToString());
        var etag = first.Headers.ETag!;

        var same = new HttpRequestMessage(HttpMethod.Get, "/languages/pt_BR.json");
        same.Headers.IfNoneMatch.Add(etag);
        Assert.Equal(HttpStatusCode.NotModified, (await service.Http.SendAsync(same)).StatusCode);

        // The new text has the same length as the old, so an ETag built from size alone would not
        // change.
        File.WriteAllText(Path.Combine(folder, "pt_BR.json"), "{\"name\":\"Português\",\"version\":\"1.3\",\"messages\":{}}");
        var changed = new HttpRequestMessage(HttpMethod.Get, "/languages/pt_BR.json");
        // Sends the old tag again: it no longer matches, so the full file comes back with a new
        // one.
        changed.Headers.IfNoneMatch.Add(etag);
        var update = await service.Http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, update.StatusCode);
        Assert.NotEqual(etag, update.Headers.ETag);

        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.GetAsync("/languages/xx_YY.json")).StatusCode);
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task By_default_the_game_s_own_language_files_are_served()
    {
        // No LanguagesFolder is set here, so the files come from the service's default.
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        foreach (var prefix in new[] { "en_US", "pt_BR", "ru_RU" })
            Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync($"/languages/{prefix}.json")).StatusCode);
    }
}
