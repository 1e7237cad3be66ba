/*
 * Breaks the store under a running TestService and checks the HTTP answers during the fault and
 * after it. For PostgreSQL the service connects through a FaultyLink, which a test cuts, freezes
 * and mends; for SQLite the files are made unwritable for the length of a using block. Players
 * sign in before the fault, because a sign-in needs the store too. AssertUnavailable checks the
 * answers during an outage and AssertRecovers polls after it. The last test sets a fault inside
 * the service, a 500, apart from an unreachable store, a 503.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Lootline.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Xunit;

namespace Lootline.Server.Tests;

/// <summary>
/// A store that cannot be reached, hangs or cannot be written: every call answers 503 with Retry-After
/// within the time-outs, /healthz says so, and all is well again once the store is, without a restart.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreOutageTests
{
    /// <summary>
    /// One second each keeps the tests short and gives the hung-database test a bound to measure
    /// against. TestService lays these over its own settings.
    /// </summary>
    private static readonly Dictionary<string, string?> QuickTimeouts = new()
    {
        ["GameService:DatabaseConnectTimeout"] = "00:00:01",
        ["GameService:DatabaseCommandTimeout"] = "00:00:01",
    };

    /// <summary>
    /// The call is already running when it is passed in; the second argument names it in the
    /// failure message. The value "health" also skips the Retry-After check, so it has to be
    /// spelled exactly so.
    /// </summary>
    private static async Task AssertUnavailable(Task<HttpResponseMessage> call, string what)
    {
        var answer = await call;
        Assert.True(answer.StatusCode == HttpStatusCode.ServiceUnavailable, $"{what}: {answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        Assert.False(string.IsNullOrWhiteSpace((string?)(await answer.Body())["detail"]));
        if (what != "health") Assert.NotNull(answer.Headers.RetryAfter);
    }

    /// <summary>Waits (the health answer is kept a second) until the service answers 200 again.</summary>
    private static async Task AssertRecovers(Func<Task<HttpResponseMessage>> call)
    {
        // This is real time, not the service's hand-moved clock. The call is passed as a function
        // because each round needs a new request: one every 300 ms, for about 15 seconds at most.
        // The last status is asserted after the loop, so running out of time fails the test.
        var until = Stopwatch.StartNew();
        HttpStatusCode last;
        do
        {
            await Task.Delay(300);
            last = (await call()).StatusCode;
        } while (last != HttpStatusCode.OK && until.Elapsed < TimeSpan.FromSeconds(15));
        Assert.Equal(HttpStatusCode.OK, last);
    }

    /// <summary>
    /// Only the service goes through the link. TestService creates and drops the database with the
    /// admin connection string, which leads straight to the server, so a cut or frozen link does
    /// not get in the way of the clean-up.
    /// </summary>
    private static async Task<(FaultyLink, TestService)> StartBehindLink()
    {
        var admin = new NpgsqlConnectionStringBuilder(TestService.PostgresAdmin());
        var link = new FaultyLink(admin.Host ?? "127.0.0.1", admin.Port);
        var service = await TestService.StartRoutedAsync(
            cs => new NpgsqlConnectionStringBuilder(cs) { Host = "127.0.0.1", Port = link.Port }.ToString(), QuickTimeouts);
        return (link, service);
    }

    [Fact]
    public async Task A_stopped_PostgreSQL_is_503_and_the_service_recovers_when_it_is_back()
    {
        var (link, service) = await StartBehindLink();
        // Disposal runs in reverse order, so the service stops while the link still exists.
        await using var _ = link;
        await using var __ = service;
        var p = await service.SignInAsync();
        // Written before the cut and read back at the end, to show that the data outlived the
        // outage.
        Assert.Equal(HttpStatusCode.OK, (await p.Http.PutSave("Player", "before", service.Time.Now)).StatusCode);

        link.Cut();
        await AssertUnavailable(p.Http.Score(5), "score");
        await AssertUnavailable(p.Http.GetAsync("/v1/saves/Player"), "read");
        await AssertUnavailable(service.Http.PostAsJsonAsync("/v1/auth/device", new { deviceId = Guid.NewGuid().ToString("N") }), "sign-in");
        await AssertUnavailable(service.Http.GetAsync("/healthz"), "health");

        link.Mend();
        // A score and the health check are waited for separately, since either may recover before
        // the other.
        await AssertRecovers(() => p.Http.Score(6));
        await AssertRecovers(() => service.Http.GetAsync("/healthz"));
        Assert.Equal("before", (string)(await (await p.Http.GetAsync("/v1/saves/Player")).Body())["data"]!);
    }

    [Fact]
    public async Task A_hung_PostgreSQL_fails_calls_within_the_time_outs()
    {
        var (link, service) = await StartBehindLink();
        await using var _ = link;
        await using var __ = service;
        var p = await service.SignInAsync();

        link.Freeze();
        // A hung server sends no error, so only the service's own time-outs can end the call. The
        // bounds of 6 and 4 seconds leave room above the one-second settings but still catch a
        // call that waits for much longer defaults.
        var clock = Stopwatch.StartNew();
        await AssertUnavailable(p.Http.Score(5), "score");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"a score report waited {clock.Elapsed}");
        clock.Restart();
        await AssertUnavailable(service.Http.GetAsync("/healthz"), "health");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"the health check waited {clock.Elapsed}");

        link.Mend();
        await AssertRecovers(() => p.Http.Score(7));
    }

    [Fact]
    public async Task An_unwritable_SQLite_file_is_503_for_writes_and_health_while_reads_go_on()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, QuickTimeouts);
        var p = await service.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await p.Http.PutSave("Player", "kept", service.Time.Now)).StatusCode);
        var db = Path.Combine(service.DataFolder, SqliteGameStore.FileName);
        // other tests clear every SQLite pool of the process at will; a connection of our own keeps the write-ahead
        // log in place, as a server's own connections do on a full disk, so readers can still open the file
        using var keeper = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db}");
        keeper.Open();
        // SQLite reads the file only when a statement needs it, so opening alone is not enough:
        // the query makes this connection take part in the write-ahead log.
        using (var look = keeper.CreateCommand())
        {
            look.CommandText = "SELECT count(*) FROM sqlite_master";
            look.ExecuteScalar();
        }

        using (new Unwritable(db, db + "-wal", service.DataFolder)) // not the shared-memory index, which SQLite maps
        {
            await AssertUnavailable(p.Http.Score(5), "score");
            // Dated a minute after the stored save, so it is not turned down as older; the refusal
            // must come from the file. The read below then shows that "kept" was not replaced.
            await AssertUnavailable(p.Http.PutSave("Player", "lost?", service.Time.Now.AddMinutes(1)), "upload");
            await AssertUnavailable(service.Http.GetAsync("/healthz"), "health");
            Assert.Equal("kept", (string)(await (await p.Http.GetAsync("/v1/saves/Player")).Body())["data"]!);
        }
        // The block has ended, so the files can be written again and the same running service must
        // take the score.
        await AssertRecovers(() => p.Http.Score(6));
        await AssertRecovers(() => service.Http.GetAsync("/healthz"));
    }

    [Fact]
    public async Task A_fault_of_the_service_itself_is_a_500_problem_with_a_detail()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var p = await service.SignInAsync();
        // Done after the sign-in, which still needed a working store. The container hands out the
        // same instance the service writes through, so the next score report hits a disposed
        // store.
        await service.Services.GetRequiredService<IGameStore>().DisposeAsync(); // writes now fail inside the service

        var answer = await p.Http.Score(5);
        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        var text = await answer.Content.ReadAsStringAsync();
        // The body can be read a second time here because HttpClient has already buffered it.
        Assert.False(string.IsNullOrWhiteSpace((string?)(await answer.Body())["detail"]), text);
        // The detail is meant for the caller, so the name of an exception type must not show up
        // anywhere in the body.
        Assert.DoesNotContain("Exception", text);
    }
}
