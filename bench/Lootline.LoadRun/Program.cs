/*
 * Starts the game service inside this process on a free loopback port, over a new SQLite folder or
 * a newly created PostgreSQL database, seeds it and measures it over HTTP. Run drives many clients
 * at once and is called for a warm-up, then for the bare endpoint and the mix, paced first and
 * unpaced after. Time then reads the big board one request at a time. Both share the one
 * HttpClient and give RunResult values, whose order in the results list the ratios depend on. At
 * the end the service is stopped before its storage is removed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Lootline.LoadRun;
using Lootline.Server;
using Lootline.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

// A bounded load run of the game service on loopback (not a timed test): a realistic mix from many clients,
// against a bare endpoint of the same server that answers a constant, in the same run; the ratios are the figures.
//
//   dotnet run --project bench/Lootline.LoadRun -c Release -- [--postgres ADMIN-CONNECTION] [--seconds 15]
//       [--clients 200] [--users 10000] [--rate 2000] [--board 1000000] [--keep]
//
// --keep leaves the run's PostgreSQL database for a look afterwards (EXPLAIN of the big board's reads).

var arg = (string name, string fallback) =>
{
    // An option given last without a value falls back too: "--rate" at the end of the line gives
    // 2000.
    var i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
};
var seconds = int.Parse(arg("seconds", "15"), CultureInfo.InvariantCulture);
var clients = int.Parse(arg("clients", "200"), CultureInfo.InvariantCulture);
var users = int.Parse(arg("users", "10000"), CultureInfo.InvariantCulture);
var rate = int.Parse(arg("rate", "2000"), CultureInfo.InvariantCulture);
// The board is never smaller than the number of users: --users 10000 with --board 500 seeds 10,000
// accounts, so the user numbers drawn below stay within the seeded ones.
var boardSize = Math.Max(users, int.Parse(arg("board", "1000000"), CultureInfo.InvariantCulture));
var admin = arg("postgres", "");
var keep = args.Contains("--keep");

string[] boards = ["lb-gold-peak", "lb-cases-opened", "lb-trade-ups", "lb-knives-won", "lb-crimson-drops"];
const string BigBoard = "load-million";
var folder = Path.Combine(Path.GetTempPath(), "lootline-load-" + Guid.NewGuid().ToString("N"));
string? pgDatabase = null, pgConnection = null;
if (admin.Length > 0)
{
    // The random name keeps runs apart. It is put into the SQL as quoted text because a database
    // name cannot be a parameter.
    pgDatabase = "lootline_load_" + Guid.NewGuid().ToString("N");
    await using var c = new NpgsqlConnection(admin);
    await c.OpenAsync();
    await new NpgsqlCommand($"CREATE DATABASE \"{pgDatabase}\"", c).ExecuteNonQueryAsync();
    pgConnection = new NpgsqlConnectionStringBuilder(admin) { Database = pgDatabase, MaxPoolSize = 200 }.ToString();
}
var storeName = pgConnection == null ? "SQLite" : "PostgreSQL";

var port = LoopbackPort.Free();
var app = GameServer.Build(["--urls", $"http://127.0.0.1:{port}"], b =>
{
    b.Configuration["GameService:DataFolder"] = folder;
    b.Configuration["GameService:Database"] = pgConnection ?? "";
    b.Configuration["GameService:LogRequests"] = "false";
    // Keeps the limit clear of the paced load: at 2,000 requests a second, the 30% that write come
    // to 36,000 a minute.
    b.Configuration["GameService:RateLimits:WritesPerMinute"] = "1000000";
    // Numbered keys form a configuration list: the five boards take 0 to 4 and the big board takes
    // the next index, 5.
    for (var i = 0; i < boards.Length; i++) b.Configuration[$"GameService:Leaderboards:{i}"] = boards[i];
    b.Configuration[$"GameService:Leaderboards:{boards.Length}"] = BigBoard;
    b.Logging.ClearProviders();
});
Console.WriteLine($"{storeName}: seeding {boardSize:N0} accounts ({users:N0} with sessions) and a board of {boardSize:N0} scores...");
var seedClock = Stopwatch.StartNew();
await Seeder.SeedAsync(pgConnection, Path.Combine(folder, "lootline-service.db"), boardSize, users, BigBoard);
// The seeder is handed the database and not the store, so the store's score buckets are rebuilt
// once the rows are in and before the service takes requests.
await ((Lootline.Server.Storage.SqlGameStore)app.Services.GetRequiredService<Lootline.Server.Storage.IGameStore>()).RebuildScoreBucketsAsync();
Console.WriteLine($"  seeded in {seedClock.Elapsed.TotalSeconds:F1} s");
await app.StartAsync();

// Each client has one request in flight at a time, so a connection per client means that none
// queues inside the handler, where the wait would count as the service's.
using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
// Entries vary by remainders, so the text is the same in every run: i = 301 gives "1:1:10.25:1".
var save = "{\"inventory\":[" + string.Join(",", Enumerable.Range(0, 1000).Select(i => $"\"{i % 2}:{i % 300}:{i % 97}.25:{i % 12}\"")) + "]}";
var uploadStart = UploadBody.StartOf(save);

// the mix: 70% board reads (top pages and around-me), 20% score reports, 10% uploads of a 1,000-item save
string[] kinds = ["top page", "around-me", "score report", "upload"];
(int Kind, HttpRequestMessage Request) Mixed(Random r, int user)
{
    // The roll is 0 to 99: below 50 is a top page, 50 to 69 around-me, 70 to 89 a score report and
    // 90 to 99 an upload. The kind number returned is the index into kinds, so the two must change
    // together.
    var roll = r.Next(100);
    var board = boards[r.Next(boards.Length)];
    HttpRequestMessage m;
    int kind;
    if (roll < 50) (kind, m) = (0, new(HttpMethod.Get, $"/v1/leaderboards/{board}?limit=20"));
    else if (roll < 70) (kind, m) = (1, new(HttpMethod.Get, $"/v1/leaderboards/{board}/around-me?limit=11"));
    else if (roll < 90)
        (kind, m) = (2, new(HttpMethod.Post, $"/v1/leaderboards/{board}/scores")
        { Content = new StringContent($"{{\"score\":{r.Next(1_000_000)}}}", Encoding.UTF8, "application/json") });
    else
    {
        // each upload is newer than the last one of its player
        (kind, m) = (3, new(HttpMethod.Put, "/v1/saves/Player") { Content = new UploadBody(uploadStart, DateTimeOffset.UtcNow) });
    }
    m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Seeder.Token(user));
    return (kind, m);
}
(int Kind, HttpRequestMessage Request) Bare(Random r, int user) => (0, new(HttpMethod.Get, "/ping"));

// warm up: the first board reads fill the caches, the JIT compiles the endpoints
await Run("warm-up", Mixed, 3, 0, quiet: true);
// The order of these four runs is fixed by the ratios below, which read index 0 and 1 as the paced
// pair and 2 and 3 as the unpaced pair.
var results = new List<RunResult> { await Run("bare endpoint (constant)", Bare, seconds, rate) };
// the paced mix is watched from beside it on PostgreSQL: what its connections wait for
var sampler = pgDatabase == null ? null : new DatabaseSampler(admin, pgDatabase);
if (sampler != null) await sampler.StartAsync();
results.Add(await Run("game mix", Mixed, seconds, rate, kinds));
if (sampler != null)
{
    // Reported before the unpaced runs start, so that their load does not enter the sampled
    // figures.
    await sampler.ReportAsync();
    await sampler.DisposeAsync();
}
results.Add(await Run("bare endpoint, unpaced", Bare, seconds, 0));
results.Add(await Run("game mix, unpaced", Mixed, seconds, 0, kinds));
Console.WriteLine();
Console.WriteLine($"{storeName}, {clients} clients, {users:N0} users, {seconds} s per run:");
Console.WriteLine("  (paced runs count each request from its scheduled send time; unpaced ones from when it was sent)");
Console.WriteLine($"  {"run",-28} {"req/s",9} {"median ms",10} {"p99 ms",8} {"p99.9 ms",9} {"errors",7}");
foreach (var r in results)
{
    Console.WriteLine($"  {r.Name,-28} {r.Rps,9:F0} {r.Median,10:F2} {r.P99,8:F2} {r.P999,9:F2} {r.Errors,7}");
    foreach (var k in r.Kinds) Console.WriteLine($"    {k.Name,-26} {k.Rps,9:F0} {k.Median,10:F2} {k.P99,8:F2} {k.P999,9:F2} {k.Errors,7}");
}
Console.WriteLine("  the service's garbage collector, per run (in the same process as the clients):");
foreach (var r in results) Console.WriteLine($"    {r.Name,-26} {r.Gc}");
// Latency ratios are better when low: a mix p99 of 6 ms over a bare 2 ms prints 3.00x. The
// throughput ratio below reads the other way: 9,000 over 30,000 req/s prints 0.300.
Console.WriteLine($"  ratio, paced (mix / bare): p99.9 {results[1].P999 / results[0].P999:F2}x, p99 {results[1].P99 / results[0].P99:F2}x, median {results[1].Median / results[0].Median:F2}x");
Console.WriteLine($"  ratio, unpaced (mix / bare): throughput {results[3].Rps / results[2].Rps:F3}");

// reads of the big board: the top 100 and around players spread over the whole board
Console.WriteLine();
var top = await Time(i => new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{BigBoard}?limit=100"), 300);
var around = await Time(i => new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{BigBoard}/around-me?limit=11"), 300);
// The bare endpoint is timed by the same single-client method, so the multiples printed below
// compare like with like.
var ping = await Time(i => new HttpRequestMessage(HttpMethod.Get, "/ping"), 300);
Console.WriteLine($"{storeName}, board of {boardSize:N0} scores, one client, 300 reads each:");
Console.WriteLine($"  top-100     median {top.Median:F2} ms, p99 {top.P99:F2} ms ({top.Median / ping.Median:F1}x the bare endpoint)");
Console.WriteLine($"  around-me   median {around.Median:F2} ms, p99 {around.P99:F2} ms ({around.Median / ping.Median:F1}x the bare endpoint)");
Console.WriteLine($"  bare        median {ping.Median:F2} ms, p99 {ping.P99:F2} ms");

await app.StopAsync();
await app.DisposeAsync();
// Pooled connections keep the SQLite file open after the service has stopped, which can block the
// delete on Windows. If the delete still fails with an IOException, the folder stays behind.
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
try { Directory.Delete(folder, true); } catch (IOException) { }
if (pgDatabase != null && keep) Console.WriteLine($"The run's database is kept: {pgDatabase}");
else if (pgDatabase != null)
{
    // Idle pooled connections would otherwise hold the database open; FORCE ends any sessions that
    // are left, since PostgreSQL refuses to drop a database in use.
    NpgsqlConnection.ClearAllPools();
    await using var c = new NpgsqlConnection(admin);
    await c.OpenAsync();
    await new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{pgDatabase}\" WITH (FORCE)", c).ExecuteNonQueryAsync();
}
return;

// one timed run: `clients` loops, paced to `perSecond` in total (0: as fast as they go)
async Task<RunResult> Run(string name, Func<Random, int, (int Kind, HttpRequestMessage Request)> next, int runSeconds, int perSecond,
    string[]? kindNames = null, bool quiet = false)
{
    // Each client writes only its own slot and list, so recording a latency takes no lock; the
    // lists are read after all clients have finished.
    var latencies = new List<(int Kind, double Ms, bool Failed)>[clients];
    var errors = 0;
    var gcBefore = GcFigures.Now();
    var clock = Stopwatch.StartNew();
    var end = TimeSpan.FromSeconds(runSeconds);
    // The time between two requests of one client: 200 clients at 2,000 a second gives 0.1 s, so
    // each sends ten a second.
    var interval = perSecond > 0 ? TimeSpan.FromSeconds((double)clients / perSecond) : TimeSpan.Zero;
    var loops = Enumerable.Range(0, clients).Select(k => Task.Run(async () =>
    {
        // A fixed seed per client repeats the same sequence of draws in each run; client 0 starts
        // from 1, client 1 from 8.
        var r = new Random(k * 7 + 1);
        var mine = latencies[k] = new List<(int, double, bool)>(4096);
        var due = clock.Elapsed + interval * r.NextDouble(); // spread the clients over one interval
        while (clock.Elapsed < end)
        {
            // a paced request counts from when it was due, not from when its client got round to sending it: a
            // stall longer than the interval makes every request queued behind it late, and that lateness is
            // what a player waits too (a client's clock that starts after its delay would hide it)
            var scheduled = clock.Elapsed;
            if (interval > TimeSpan.Zero)
            {
                // With an interval of 0.1 s, a client due at 1.0 s that gets here at 1.25 s sends
                // at once and counts from 1.0. Its next request is due at 1.1, so it catches up
                // without dropping any.
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                scheduled = due;
                due += interval;
            }
            var user = r.Next(users);
            var (kind, made) = next(r, user);
            using var request = made;
            var failed = false;
            try
            {
                // Returns at the headers, so the body is streamed away instead of buffered; the
                // latency is taken after the copy and so includes the body.
                using var answer = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                await answer.Content.CopyToAsync(Stream.Null); // read to the end, kept nowhere
                // A 409 counts as a proper answer: clients draw users at random, so two may write
                // for the same player at once.
                failed = !answer.IsSuccessStatusCode && answer.StatusCode != HttpStatusCode.Conflict;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // HttpClient reports its 30 s timeout as TaskCanceledException. A failed request
                // still adds its time below, so failures stay in the percentiles and the request
                // rate.
                failed = true;
            }
            if (failed) Interlocked.Increment(ref errors);
            mine.Add((kind, (clock.Elapsed - scheduled).TotalMilliseconds, failed));
        }
    })).ToArray();
    await Task.WhenAll(loops);
    // Taken before the sorting below, whose arrays would otherwise be counted as the run's
    // allocations.
    var gc = GcFigures.Now() - gcBefore;
    // Includes the requests still in flight at the deadline: 30,000 requests finished in 15.2 s
    // make 1,974 req/s, not 2,000.
    var elapsed = clock.Elapsed.TotalSeconds;
    var all = latencies.SelectMany(l => l).Select(x => x.Ms).Order().ToArray();
    // A name's position is matched with the kind number that next returned. Without names there
    // are no rows, and each row repeats the garbage figures of the whole run, which cannot be
    // split by kind.
    var perKind = (kindNames ?? []).Select((kindName, kind) =>
    {
        var mine = latencies.SelectMany(l => l).Where(x => x.Kind == kind).ToArray();
        var sorted = mine.Select(x => x.Ms).Order().ToArray();
        return new RunResult(kindName, sorted.Length / elapsed, Percentile(sorted, 0.5), Percentile(sorted, 0.99),
            Percentile(sorted, 0.999), mine.Count(x => x.Failed), [], gc);
    }).ToList();
    var result = new RunResult(name, all.Length / elapsed, Percentile(all, 0.5), Percentile(all, 0.99),
        Percentile(all, 0.999), errors, perKind, gc);
    if (!quiet) Console.WriteLine($"  {name}: {result.Rps:F0} req/s, median {result.Median:F2} ms, p99 {result.P99:F2} ms, p99.9 {result.P999:F2} ms, {errors} errors");
    return result;
}

async Task<RunResult> Time(Func<int, HttpRequestMessage> make, int count)
{
    var times = new double[count];
    for (var i = 0; i < count; i++)
    {
        using var request = make(i);
        // The step of 31 spreads the reads over the users: with 10,000 of them, 300 reads ask for
        // 300 different ones, from 0 to 9269.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Seeder.Token(i * 31 % users));
        var started = Stopwatch.GetTimestamp();
        using var answer = await http.SendAsync(request);
        await answer.Content.ReadAsByteArrayAsync();
        times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // A failed read ends the program instead of being counted, so the figures of this method
        // hold successful answers only.
        if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"{request.RequestUri}: {answer.StatusCode}");
    }
    Array.Sort(times);
    return new RunResult("", 0, Percentile(times, 0.5), Percentile(times, 0.99), Percentile(times, 0.999), 0, [], default);
}

// Expects ascending order and gives 0 for an empty array, such as a kind that was never drawn. For
// 300 times, q = 0.999 gives 299.7, cut to index 299, the largest.
static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

/// <summary>
/// Serves both a whole run and one of its kinds: a run holds its kinds in Kinds, and a kind's own
/// list is empty.
/// </summary>
internal sealed record RunResult(string Name, double Rps, double Median, double P99, double P999, int Errors,
    IReadOnlyList<RunResult> Kinds, GcFigures Gc);
