/*
 * Starts a separate saving process, kills it after a short random wait and decrypts the file it
 * leaves, over and over in the same folder. Each round must find a whole document with no less
 * gold than the round before, and a game scene then loads the last one. SavingProgram and Start
 * also serve AutosaveTests, which runs the same program in its autosave mode.
 */
using System.Diagnostics;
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
        var program = SavingProgram(programFolder.Path);
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        // The fixed seed repeats the same waits in each test run, though the point of a save that
        // a kill hits still varies.
        var random = new Random(4711);
        var lastGold = 0f;
        for (var run = 0; run < Kills; run++)
        {
            using (var p = Start(program, folder.Path))
            {
                // The random wait counts from this line, so the time the process needs to start
                // does not eat into it.
                Assert.Equal("saving", program.ReadLine(p, TimeSpan.FromSeconds(60)));
                Thread.Sleep(random.Next(0, 120));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var doc = JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(path)))!.AsObject();
            Assert.Equal(Items, (int)doc["itemsCount"]!);
            Assert.Equal(Items, doc["inventory"]!.AsArray().Count);
            var gold = (float)doc["gold"]!;
            // Equal gold passes, because a kill can come before the round has saved anything new.
            Assert.True(gold >= lastGold, $"run {run}: the save went back from {lastGold} to {gold} gold");
            lastGold = gold;
        }
        using var scene = new GameScene(folder.Path);
        Assert.Equal(Items, scene.Player.inventory.Count);
        Assert.Equal(lastGold, scene.Player.gold);
        Assert.DoesNotContain(scene.Host.Log.Lines, l => l.Contains("could not be loaded"));
    }

    /// <summary>The saving program, Lootline.SaveStress.</summary>
    internal static StressProgram SavingProgram(string into) => StressProgram.CopyInto(into, "Lootline.SaveStress", "saving");

    /// <summary>Saves <paramref name="items"/> items in <paramref name="folder"/> over and over ("autosave": through the autosave).</summary>
    internal static Process Start(StressProgram program, string folder, int items = Items, string? mode = null)
    {
        var count = items.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return mode == null ? program.Start(folder, count) : program.Start(folder, count, mode);
    }
}
