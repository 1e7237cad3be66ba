using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.Crafting;

/// <summary>A game killed at any moment of a trade-up has, in its save, either the ten items or the result.</summary>
public class TradeUpKillTests
{
    private const int Kills = 15;

    [Fact]
    public void A_trade_up_killed_at_any_moment_loses_neither_the_ten_items_nor_the_result()
    {
        using var programFolder = new TempFolder();
        var program = StressProgram(programFolder.Path);
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        var random = new Random(2024);
        var lastResults = -1;
        for (var run = 0; run < Kills; run++)
        {
            using (var p = Start(program, folder.Path))
            {
                Assert.Equal("crafting", ReadLine(p, TimeSpan.FromSeconds(60)));
                Thread.Sleep(random.Next(0, 250));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var save = JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(path)))!;
            var inventory = save["inventory"]!.AsArray().Select(n => ItemString.Parse((string)n!)).ToList();
            var crafted = (int)save["crafted"]!;
            var greys = inventory.Count(f => f.WeaponId is >= 1 and <= 3);
            var results = inventory.Count - greys;
            // ten greys waiting for their trade-up, or none because their result is in
            Assert.True(greys is 0 or 10, $"run {run}: {greys} grey items in the save");
            Assert.All(inventory.Where(f => f.WeaponId > 3), f => Assert.InRange(f.WeaponId, 4, 6));
            Assert.True(results >= lastResults, $"run {run}: the save went back from {lastResults} to {results} results");
            // every trade-up counted in the save has its result there: none lost between the ten leaving and the result arriving
            Assert.True(results == crafted, $"run {run}: {crafted} trade-ups counted, {results} results kept");
            lastResults = results;
        }
    }

    private static Process Start(string program, string folder)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        psi.ArgumentList.Add(folder);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static string? ReadLine(Process p, TimeSpan timeout)
    {
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout)) throw new TimeoutException("The trading program did not start.");
        return line.Result;
    }

    private static string DotnetHost()
    {
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var exe = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(exe) ? exe : "dotnet";
    }

    /// <summary>The trading program (built now if the solution build did not), beside this build's game assemblies.</summary>
    private static string StressProgram(string into)
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = bin.Name;
        var configuration = bin.Parent!.Name;
        var repo = bin;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Lootline.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var project = Path.Combine(repo!.FullName, "tests", "Lootline.TradeUpStress");
        var dll = Path.Combine(project, "bin", configuration, framework, "Lootline.TradeUpStress.dll");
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
