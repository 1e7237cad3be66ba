using Xunit;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Runtime.InteropServices;

namespace Lootline.Desktop.Tests.Window;

/// <summary>Runs the real game (the built Lootline.Desktop.dll next to the tests) as a child process.</summary>
internal sealed class GameProcess : IDisposable
{
    /// <param name="calendarSeenToday">
    /// Starts as a player who already closed today's reward calendar, so it does not pop up over the pages the
    /// test visits (the calendar's own tests leave it false).
    /// </param>
    public GameProcess(bool calendarSeenToday = false)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "lootline-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (calendarSeenToday) File.WriteAllText(PathIn("prefs.json"), new JsonObject { [CalendarClosedKey] = CalendarClosedToday() }.ToJsonString());
    }

    /// <summary>The preference that tells the reward calendar it was closed today.</summary>
    public const string CalendarClosedKey = "notShowReward";

    /// <summary>That preference's stored value for today, as the calendar writes it.</summary>
    public static JsonObject CalendarClosedToday() =>
        new() { ["text"] = DateTime.Now.ToString("dd-MM-yyyy", CultureInfo.GetCultureInfo("pt-BR")) };

    public string DataFolder { get; }

    public string PathIn(string name) => Path.Combine(DataFolder, name);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplay = "No display (DISPLAY is not set): the window tests need one; run them under xvfb-run -a as .ci/run does.";

    public static string GameDll
    {
        get
        {
            var next = Path.Combine(AppContext.BaseDirectory, "Lootline.Desktop.dll");
            if (File.Exists(next)) return next;
            throw new FileNotFoundException("Lootline.Desktop.dll is not next to the tests; build the solution first.", next);
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the game with its data in this fixture's folder and waits for it to end.</summary>
    public Result Run(params string[] args) => RunRaw(["--data", DataFolder, .. args]);

    public static Result RunRaw(IEnumerable<string> args, int timeoutSeconds = 120)
    {
        using var p = Process.Start(StartInfo(args))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s. Errors so far: {errors.Result}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    public static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
