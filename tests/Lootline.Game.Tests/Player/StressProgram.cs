using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Lootline.Game.Tests;

/// <summary>
/// A stress program of tests/ (one that plays the game in a loop, such as Lootline.SaveStress), run as a process of
/// its own so that a test can kill it at any moment and then look at what it left in its data folder.
/// </summary>
internal sealed class StressProgram
{
    /// <summary>What the program does, for the failure when it never starts ("saving", "trading").</summary>
    private readonly string doing;

    private StressProgram(string dll, string doing)
    {
        Dll = dll;
        this.doing = doing;
    }

    /// <summary>The program's assembly, for the "dotnet" host to run.</summary>
    public string Dll { get; }

    /// <summary>
    /// The program of the project tests/<paramref name="project"/> (built now if the solution build did not),
    /// copied into <paramref name="into"/> beside this test build's game assemblies, so it always runs the game
    /// code under test.
    /// </summary>
    public static StressProgram CopyInto(string into, string project, string doing)
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory); // tests/Lootline.Game.Tests/bin/<configuration>/<framework>/
        var framework = bin.Name;
        var configuration = bin.Parent!.Name;
        var repo = bin;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Lootline.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var folder = Path.Combine(repo!.FullName, "tests", project);
        var dll = Path.Combine(folder, "bin", configuration, framework, project + ".dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo(DotnetHost(), ["build", folder, "-c", configuration, "-v", "q"])
                { UseShellExecute = false, RedirectStandardOutput = true })!;
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            Assert.Equal(0, build.ExitCode);
        }
        foreach (var file in new[] { dll, Path.ChangeExtension(dll, ".runtimeconfig.json") })
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "Lootline.*.dll"))
            if (!Path.GetFileName(file).Contains("Tests", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        return new StressProgram(Path.Combine(into, Path.GetFileName(dll)), doing);
    }

    /// <summary>Starts the program; its standard output is the caller's to read, its errors are drained.</summary>
    public Process Start(params string[] arguments)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var argument in arguments) psi.ArgumentList.Add(argument);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The next line the program prints; a program silent for <paramref name="timeout"/> did not start.</summary>
    public string? ReadLine(Process p, TimeSpan timeout)
    {
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout)) throw new TimeoutException($"The {doing} program did not start.");
        return line.Result;
    }

    /// <summary>The "dotnet" host of the running runtime.</summary>
    private static string DotnetHost()
    {
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var exe = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(exe) ? exe : "dotnet";
    }
}
