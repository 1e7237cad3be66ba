using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

/// <summary>A game killed in the middle of saving always leaves a save file that loads.</summary>
public class CrashSafetyTests
{
    private const int Items = 20000;
    private const int Kills = 30;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_loadable_file()
    {
        using var programFolder = new TempFolder();
        var program = StressProgram(programFolder.Path);
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        var random = new Random(4711);
        var lastGold = 0f;
        for (var run = 0; run < Kills; run++)
        {
            using (var p = Start(program, folder.Path))
            {
                Assert.Equal("saving", ReadLine(p, TimeSpan.FromSeconds(60)));
                Thread.Sleep(random.Next(0, 120));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var doc = JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(path)))!.AsObject();
            Assert.Equal(Items, (int)doc["itemsCount"]!);
            Assert.Equal(Items, doc["inventory"]!.AsArray().Count);
            var gold = (float)doc["gold"]!;
            Assert.True(gold >= lastGold, $"run {run}: the save went back from {lastGold} to {gold} gold");
            lastGold = gold;
        }
        using var scene = new GameScene(folder.Path);
        Assert.Equal(Items, scene.Player.inventory.Count);
        Assert.Equal(lastGold, scene.Player.gold);
        Assert.DoesNotContain(scene.Host.Log.Lines, l => l.Contains("could not be loaded"));
    }

    internal static Process Start(string program, string folder, int items = Items, string? mode = null)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(items.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (mode != null) psi.ArgumentList.Add(mode);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    internal static string? ReadLine(Process p, TimeSpan timeout)
    {
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout)) throw new TimeoutException("The saving program did not start.");
        return line.Result;
    }

    /// <summary>The "dotnet" host of the running runtime.</summary>
    private static string DotnetHost()
    {
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var exe = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(exe) ? exe : "dotnet";
    }

    /// <summary>
    /// The saving program (built now if the solution build did not), copied into <paramref name="into"/> beside
    /// this test build's game assemblies, so it always runs the game code under test.
    /// </summary>
    internal static string StressProgram(string into)
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory); // tests/Lootline.Game.Tests/bin/<configuration>/<framework>/
        var framework = bin.Name;
        var configuration = bin.Parent!.Name;
        var repo = bin;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Lootline.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var project = Path.Combine(repo!.FullName, "tests", "Lootline.SaveStress");
        var dll = Path.Combine(project, "bin", configuration, framework, "Lootline.SaveStress.dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo(DotnetHost(), ["build", project, "-c", configuration, "-v", "q"])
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
        return Path.Combine(into, Path.GetFileName(dll));
    }
}
