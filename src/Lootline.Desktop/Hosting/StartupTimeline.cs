using System.Diagnostics;
using System.Globalization;

namespace Lootline.Desktop.Hosting;

/// <summary>
/// Where the time goes on the way to the first frame: named marks in milliseconds since the process started
/// (the operating system's start time, so the runtime's own start is counted too). Printed by
/// <c>--measure-startup</c> as one line, "Startup steps: main 41 ms, host 63 ms, …".
/// </summary>
public sealed class StartupTimeline
{
    private readonly DateTime processStart;
    private readonly List<(string Name, double Ms)> marks = [];

    public StartupTimeline(DateTime processStart) => this.processStart = processStart;

    /// <summary>The timeline of this process, started when <c>Main</c> begins.</summary>
    public static StartupTimeline Current { get; } = new(ProcessStartTime());

    public IReadOnlyList<(string Name, double Ms)> Marks => marks;

    /// <summary>Milliseconds from the process start to now.</summary>
    public double Elapsed => (DateTime.Now - processStart).TotalMilliseconds;

    public void Mark(string name) => marks.Add((name, Elapsed));

    public string StepsLine() =>
        "Startup steps: " + string.Join(", ", marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.Ms:F0} ms")));

    private static DateTime ProcessStartTime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }
}
