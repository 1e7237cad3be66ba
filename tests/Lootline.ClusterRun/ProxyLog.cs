using System.Globalization;
using System.Text.RegularExpressions;

namespace Lootline.ClusterRun;

/// <summary>
/// The proxy's own view of the run, from its access log: in each phase, how many requests each server answered
/// and how long the proxy waited for them, so a slow or missing server shows beside the players' figures.
/// </summary>
internal static partial class ProxyLog
{
    // $msec $request_method $uri $status "$upstream_addr" "$upstream_status" $request_time
    [GeneratedRegex("""^(?<end>[0-9.]+) \S+ \S+ (?<status>\d+) "(?<addr>[^"]*)" "[^"]*" (?<time>[0-9.]+)$""")]
    private static partial Regex Line();

    /// <summary>Prints the table; <paramref name="runStart"/> is when the measured run began, on the wall clock.</summary>
    public static void Print(string path, DateTimeOffset runStart, Timeline timeline)
    {
        if (!File.Exists(path)) return;
        var rows = new List<(int Phase, string Server, double Ms)>();
        foreach (var line in File.ReadLines(path))
        {
            var m = Line().Match(line);
            if (!m.Success) continue;
            var seconds = double.Parse(m.Groups["time"].Value, CultureInfo.InvariantCulture);
            var end = double.Parse(m.Groups["end"].Value, CultureInfo.InvariantCulture);
            var start = end - seconds - runStart.ToUnixTimeMilliseconds() / 1000.0;
            if (start < 0 || start >= timeline.Seconds) continue;
            var server = m.Groups["addr"].Value.Split(',')[^1].Trim();
            rows.Add((timeline.PhaseAt(start), server, seconds * 1000));
        }
        var servers = rows.Select(r => r.Server).Where(s => s.Contains(':')).Distinct()
            .OrderBy(s => int.Parse(s[(s.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture)).ToList();
        if (servers.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("the proxy's view: requests each server answered, and the proxy's time for them (p50 / p99 ms):");
        Console.WriteLine($"  {"phase",-30}" + string.Concat(servers.Select((_, i) => $" {"server " + (i + 1),24}")));
        for (var p = 0; p < timeline.Phases.Count; p++)
        {
            var cells = servers.Select(s =>
            {
                var times = rows.Where(r => r.Phase == p && r.Server == s).Select(r => r.Ms).Order().ToArray();
                return times.Length == 0 ? "none" : $"{times.Length} x {At(times, 0.5):F1} / {At(times, 0.99):F1}";
            });
            Console.WriteLine($"  {timeline.Phases[p].Name,-30}" + string.Concat(cells.Select(c => $" {c,24}")));
        }
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}
