using System.Diagnostics;
using System.Globalization;
using Lootline.ClusterRun;
using Npgsql;

// The multi-server run's load and checks. .ci/cluster-run lays out three game servers behind nginx on one
// PostgreSQL (and the delay line on server 3's database link), then runs:
//
//   Lootline.ClusterRun --url PROXY-URL --db CONNECTION --control SCRIPT --delay-socket SOCKET
//       --delayed-db CONNECTION [--proxy-log NGINX-ACCESS-LOG] [--players 200] [--game-players 10] [--seconds 60] [--rate 800] [--data DIR]
//
// and, where network namespaces cannot be made, the stand-in for the slow link:
//
//   Lootline.ClusterRun delay-proxy LISTEN-PORT TARGET-HOST TARGET-PORT SOCKET [LIFETIME-SECONDS]
//
// Exit code 0: every check held; 1: a check failed; 2: the run itself could not be carried out.

if (args is ["delay-proxy", var listen, var host, var port, var socket, ..])
{
    var lifetime = TimeSpan.FromSeconds(args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 900);
    await new DelayProxy(int.Parse(listen, CultureInfo.InvariantCulture), host, int.Parse(port, CultureInfo.InvariantCulture), socket).RunAsync(lifetime);
    return 0;
}

string Arg(string name, string? fallback = null)
{
    var i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback ?? throw new ArgumentException($"--{name} is missing");
}
int Number(string name, int fallback) => int.Parse(Arg(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

var url = Arg("url");
var players = Number("players", 200);
var gamePlayers = Math.Min(players, Number("game-players", 10));
var seconds = Number("seconds", 60);
var rate = Number("rate", 800);
var data = Arg("data", Path.Combine(Path.GetTempPath(), "lootline-cluster-players-" + Environment.ProcessId));
var control = new ClusterControl(Arg("control"), Arg("delay-socket"));
var delayedDb = Arg("delayed-db");
var proxyLog = Arg("proxy-log", "");
const int DelayMs = 50;
var warmUpSeconds = Number("warm-up", 5);

var timeline = new Timeline(seconds);
using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
using var http = new HttpClient(handler) { BaseAddress = new Uri(url), Timeout = Timeout.InfiniteTimeSpan };
await using var db = NpgsqlDataSource.Create(Arg("db"));

// the players: most over plain HTTP, some through the game's own client, each its own device and account
var clock = new RunClock();
var roster = new List<(Player Player, Tallies Tallies, IServiceLink Link)>();
for (var i = 0; i < players; i++)
{
    var tallies = new Tallies(timeline.Phases.Count);
    IServiceLink link;
    string name, device;
    if (i < gamePlayers)
    {
        var game = new GameLink(url, Path.Combine(data, $"game-{i:D3}"), tallies);
        (link, name, device) = (game, $"Game player {i:D3}", game.DeviceId);
    }
    else
    {
        device = $"cluster-run-{Guid.NewGuid():N}";
        (link, name) = (new HttpLink(http, device, tallies), $"Player {i:D3}");
    }
    roster.Add((new Player(new Ledger(name, device), link, tallies, clock, timeline, 1000 + i), tallies, link));
}

Console.WriteLine($"cluster run: {players} players ({gamePlayers} through the game's client), {rate} actions/s for {seconds} s, through {url}");
var interval = (double)players / rate;
var exitCode = 2;
try
{
    // sign-ins and first steps, then a paced warm-up; the measured run starts when both are over
    await Everyone(p => p.StartAsync());
    clock.BeginIn(warmUpSeconds);
    var run = Everyone(async p =>
    {
        await p.RunAsync(-warmUpSeconds, 0, interval);
        await p.RunAsync(0, seconds, interval);
    });
    var faults = Faults(clock);
    await Task.WhenAll(run, faults);

    Report(roster.Select(r => r.Tallies).ToList());
    if (proxyLog.Length > 0) ProxyLog.Print(proxyLog, DateTimeOffset.UtcNow - TimeSpan.FromSeconds(clock.Now), timeline);
    var all = new PhaseTally();
    foreach (var (_, t, _) in roster) for (var p = -1; p < timeline.Phases.Count; p++) all.Add(t.Of(p));
    var checks = new Checks(db, http, roster.Select(r => r.Player.Ledger).ToList(), all, roster.SelectMany(r => r.Tallies.Surprises).ToList());
    await checks.RunAsync();
    checks.Print();
    exitCode = checks.Passed ? 0 : 1;
    Console.WriteLine(checks.Passed ? "cluster run: every check held" : "cluster run: a check FAILED");
}
catch (Exception e)
{
    Console.Error.WriteLine($"cluster run: the run could not be carried out: {e}");
}
finally
{
    foreach (var (_, _, link) in roster) link.Dispose();
    try { Directory.Delete(data, true); } catch (IOException) { }
}
return exitCode;

// raw players on the thread pool; each game player on a thread of its own (its answers arrive through its frame loop)
Task Everyone(Func<Player, Task> work) => Task.WhenAll(roster.Select(r => r.Link is GameLink
    ? Task.Factory.StartNew(() => work(r.Player).GetAwaiter().GetResult(), TaskCreationOptions.LongRunning)
    : Task.Run(() => work(r.Player))));

async Task Faults(RunClock run)
{
    void Say(string what) => Console.WriteLine($"  {run.Now,6:F1} s  {what}");
    await Task.Delay(run.Until(timeline.KillServer));
    await control.RunAsync("kill-server", "2");
    Say("server 2 killed");
    await Task.Delay(run.Until(timeline.StartServer));
    await control.RunAsync("start-server", "2");
    Say("server 2 started again and healthy");
    await Task.Delay(run.Until(timeline.StopDatabase));
    await control.RunAsync("stop-db");
    Say("PostgreSQL stopped");
    await Task.Delay(TimeSpan.FromSeconds(Timeline.DatabaseDownSeconds));
    await control.RunAsync("start-db");
    Say("PostgreSQL started again");
    await Task.Delay(run.Until(timeline.DelayOn));
    var before = await RoundTrip();
    await control.SetDelayAsync(DelayMs);
    Say($"{DelayMs} ms each way on server 3's database link (a query's round trip there: {before:F1} ms before, {await RoundTrip():F1} ms now)");
    await Task.Delay(run.Until(timeline.DelayOff));
    await control.SetDelayAsync(0);
    Say("the link's delay removed");
}

// the time of one query on the delayed link (server 3's path to the database), on a connection opened for it
async Task<double> RoundTrip()
{
    await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(delayedDb) { Pooling = false }.ToString());
    await c.OpenAsync();
    var times = new List<double>();
    for (var i = 0; i < 5; i++)
    {
        await using var q = new NpgsqlCommand("SELECT 1", c);
        var started = Stopwatch.GetTimestamp();
        await q.ExecuteScalarAsync();
        times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
    return times.Order().ElementAt(2);
}

void Report(IReadOnlyList<Tallies> tallies)
{
    var phases = timeline.Phases.Select((_, i) =>
    {
        var t = new PhaseTally();
        foreach (var x in tallies) t.Add(x.Of(i));
        return t;
    }).ToList();
    var baseline = Percentile(phases[0].Latencies.Order().ToArray(), 0.99);
    Console.WriteLine();
    Console.WriteLine($"latency of each action from its scheduled send time, retries included ({players} players, {rate} actions/s):");
    Console.WriteLine($"  {"phase",-30} {"seconds",9} {"actions",8} {"p50 ms",8} {"p99 ms",8} {"p99.9 ms",9} {"p99 x undist.",13} {"retried",8} {"gave up",8} {"502",5} {"503",5} {"504",5} {"none",5} {"500",5}");
    for (var i = 0; i < phases.Count; i++)
    {
        var (p, t) = (timeline.Phases[i], phases[i]);
        var sorted = t.Latencies.Order().ToArray();
        var p99 = Percentile(sorted, 0.99);
        Console.WriteLine($"  {p.Name,-30} {$"{p.Start:F0}-{p.End:F0}",9} {sorted.Length,8} {Percentile(sorted, 0.5),8:F1} {p99,8:F1} {Percentile(sorted, 0.999),9:F1} {p99 / baseline,12:F1}x {t.Retried,8} {t.GaveUp,8} {t.AnswersOf(502),5} {t.AnswersOf(503),5} {t.AnswersOf(504),5} {t.AnswersOf(0),5} {t.AnswersOf(500),5}");
    }
}

static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
