/*
 * Builds the service on a loopback port, fills it over HTTP through SignIn and ReplayDouble, and
 * lets Run start a separate Chromium process for every page view. The test looks at the page three
 * ways: its final markup in three languages, its own refresh after a drop arrives late, and
 * screenshots at different sizes. The late drop comes from a small middleware that the test arms.
 * That must happen after the language runs, because the first feed read that follows uses it up.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lootline.Server.Fairness;
using Lootline.Server.Storage;
using Lootline.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Lootline.Server.Tests.Fairness;

/// <summary>
/// The public page in a real browser: headless Chromium loads it from a running service with seeded boards and
/// drops, and the test reads what the page shows after its script ran (and photographs it).
/// </summary>
public sealed class PublicPageBrowserTests
{
    [Fact]
    public async Task The_page_shows_the_boards_and_the_feed_in_the_browsers_language_and_nothing_private()
    {
        // Comes first because it may skip the test; at this point there is no folder or server to
        // clean up.
        var chromium = Chromium();
        var folder = Directory.CreateTempSubdirectory("lootline-page-").FullName;
        var url = $"http://127.0.0.1:{LoopbackPort.Free()}";
        var app = GameServer.Build([], b =>
        {
            b.WebHost.UseUrls(url);
            b.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["GameService:DataFolder"] = folder,
                ["GameService:LogRequests"] = "false",
                ["GameService:RateLimits:WritesPerMinute"] = "1000",
            });
            b.Logging.ClearProviders();
            b.Services.AddSingleton<IOpeningReplayer, ReplayDouble>();
        });
        // once armed, the first read of the feed is followed by a new drop, which the page must show by itself later
        var armed = 0;
        // Set before armed is raised and read only by the request that finds it raised, so the
        // middleware does not see it as null.
        string? lateUser = null;
        // The drop is added only after the request has been answered, so that answer cannot
        // contain it and the page must ask again to show it. The exchange resets the flag in one
        // step, so just one request adds the drop even if several arrive together.
        app.Use(async (http, next) =>
        {
            await next(http);
            if (http.Request.Path == "/v1/public/drops" && Interlocked.Exchange(ref armed, 0) == 1) await AddDrop(app.Services, lateUser!, "Late Arrival");
        });
        await app.StartAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(url) };
            var ana = await SignIn(http, "Ana Lima");
            var boris = await SignIn(http, "Борис");
            var chen = await SignIn(http, "Chen");
            var markup = await SignIn(http, "<i>Eve</i>");
            // Two equal top scores test the ranking: both get rank 1, and Chen with 45 gets rank
            // 3.
            foreach (var (p, score) in new[] { (ana, 1200L), (boris, 1200L), (chen, 45L), (markup, 3L) })
                (await p.Http.PostAsJsonAsync("/v1/leaderboards/lb-gold-peak/scores", new { score })).EnsureSuccessStatusCode();
            var drops = new List<string>();
            foreach (var p in new[] { ana, boris })
            {
                var (report, drop) = await ReplayDouble.OpenUntil(p.Http, rare: true);
                (await p.Http.PostAsJsonAsync("/v1/drops", report)).EnsureSuccessStatusCode();
                drops.Add(drop.ItemName);
            }

            // Lies outside the temporary data folder, so the screenshots are still there after the
            // cleanup.
            var shots = Path.Combine(Path.GetTempPath(), "lootline-public-page");
            Directory.CreateDirectory(shots);
            foreach (var (language, title, board) in new[] { ("en-US", "Leaderboards", "Gold record"), ("pt-BR", "Classificação", "Recorde de ouro"), ("ru", "Рейтинги", "Рекорд золота") })
            {
                var dom = await Run(chromium, language, 3000, "--dump-dom", url + "/");
                // Checked first: without this mark the page's script has not filled in the data,
                // and the checks below would fail for a misleading reason.
                Assert.Contains("data-loaded=\"true\"", dom);
                Assert.Contains($">{title}</h2>", dom);
                Assert.Contains($">{board}</button>", dom);
                // ties ranked alike
                Assert.Contains("<td class=\"rank\">1</td><td class=\"name\">Ana Lima</td>", dom);
                Assert.Contains("<td class=\"rank\">1</td><td class=\"name\">Борис</td>", dom);
                Assert.Contains("<td class=\"rank\">3</td><td class=\"name\">Chen</td>", dom);
                Assert.Contains("<td class=\"name\">&lt;i&gt;Eve&lt;/i&gt;</td>", dom); // a name is text, never markup
                Assert.All(drops, d => Assert.Contains(d, dom));
                Assert.Contains("Ember Case", dom);
                foreach (var secret in new[] { ana.UserId, boris.UserId, chen.UserId, "test-seed" }) Assert.DoesNotContain(secret, dom);
            }
            lateUser = chen.UserId;
            // The volatile write makes lateUser visible to the server's threads before they can
            // see the flag.
            Volatile.Write(ref armed, 1);
            // More page time than the other runs, so that the page reaches its own refresh. The
            // new name can come only from a second read of the feed.
            var refreshed = await Run(chromium, "en-US", 8000, "--dump-dom", url + "/");
            Assert.Contains("Late Arrival", refreshed);

            foreach (var (language, size) in new[] { ("en-US", "1280,900"), ("pt-BR", "1280,900"), ("ru", "390,844") })
            {
                var shot = Path.Combine(shots, $"page-{language}-{size.Replace(',', 'x')}.png");
                // Removes the picture of an earlier run, which could otherwise pass the size check
                // if Chromium wrote nothing.
                File.Delete(shot);
                await Run(chromium, language, 3000, $"--screenshot={shot}", $"--window-size={size}", url + "/");
                Assert.True(new FileInfo(shot).Length > 10_000, shot);
                TestContext.Current.SendDiagnosticMessage("Public page screenshot: " + shot);
            }
        }
        finally
        {
            // The application has to stop before the pools are cleared and the folder is deleted,
            // since both free the database file. A file that is still held only leaves the folder
            // behind and does not fail the test.
            await app.StopAsync();
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes to the store directly instead of posting a report, so the replay check is skipped and
    /// any item name will do. A drop is stored under a commitment and nonce, hence the reservation
    /// first.
    /// </summary>
    private static async Task AddDrop(IServiceProvider services, string userId, string itemName)
    {
        var store = services.GetRequiredService<IFairnessStore>();
        var opening = await store.ReserveOpeningAsync(userId, ReplayDouble.Collection, "late", services.GetRequiredService<SeedVault>().Make(), 1000, 0);
        await store.AddDropAsync(new DropRecord(opening.Seed.Commitment, opening.Nonce, userId, ReplayDouble.Collection, "Ember Case",
            160, itemName, 6, false, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        // The write above bypassed the report call, so the live feed has to be told here that
        // there is a new drop.
        services.GetRequiredService<LiveFeed>().DropAccepted();
    }

    /// <summary>
    /// A new device id for every call gives each name its own account. The token goes on a separate
    /// client, so the shared one stays without a sign-in.
    /// </summary>
    private static async Task<Player> SignIn(HttpClient http, string name)
    {
        var answer = await http.PostAsJsonAsync("/v1/auth/device", new { deviceId = Guid.NewGuid().ToString("N"), displayName = name });
        answer.EnsureSuccessStatusCode();
        var json = await answer.Content.ReadFromJsonAsync<JsonObject>();
        var client = new HttpClient { BaseAddress = http.BaseAddress };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", (string)json!["token"]!);
        return new Player(client, (string)json["userId"]!, "", json);
    }

    /// <summary>Debian's Chromium (LOOTLINE_CHROMIUM names another); outside CI the test skips without one.</summary>
    private static string Chromium()
    {
        // A variable that is set but empty counts as not set and leads to the default path.
        var path = Environment.GetEnvironmentVariable("LOOTLINE_CHROMIUM") is { Length: > 0 } named ? named : "/usr/bin/chromium";
        if (File.Exists(path)) return path;
        // On CI a missing browser is an error, since a skipped test there would go unnoticed.
        if (Environment.GetEnvironmentVariable("CI") is "true" or "1") throw new InvalidOperationException("CI must run the browser test: " + path + " is missing (.ci/run installs chromium).");
        // Skip ends the test by throwing, so the return below is there only to satisfy the
        // compiler.
        Assert.Skip("No Chromium at " + path + ": the browser test needs Debian's chromium package.");
        return "";
    }

    /// <summary>Runs headless Chromium on the page with the browser's language set, giving its script <paramref name="pageMs"/> of page time.</summary>
    private static async Task<string> Run(string chromium, string language, int pageMs, params string[] args)
    {
        // A fresh profile for each run keeps cached pages and language settings of one run out of
        // the next.
        var profile = Directory.CreateTempSubdirectory("lootline-chromium-").FullName;
        var start = new ProcessStartInfo(chromium) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The virtual time budget lets the page's timers run ahead of the real clock, so 8000 ms
        // of page time need not take eight seconds.
        foreach (var a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--disable-extensions",
                     "--hide-scrollbars", $"--user-data-dir={profile}", $"--accept-lang={language}", $"--virtual-time-budget={pageMs}" })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read from the start. If they were read only after the exit, a full pipe
        // would block Chromium and the wait would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // This limit is real time, unlike the page time above, and catches a browser that hangs.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Chromium starts child processes, which could outlive it and hold the error pipe
            // open; killing the whole tree lets the read of that pipe finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish: " + await errors);
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
        Assert.True(process.ExitCode == 0, "Chromium failed: " + await errors);
        // With --dump-dom this is the page's markup after its script ran; the screenshot runs
        // ignore it.
        return await output;
    }
}
