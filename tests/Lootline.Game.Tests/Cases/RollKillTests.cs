using System.Text.Json.Nodes;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>A game killed during rolls, again and again, loses no opening it was paid for.</summary>
public class RollKillTests
{
    private const int Kills = 20;

    private sealed record Saved(List<string> Inventory, List<string> Pending, int Cases, float Spent);

    private static Saved Read(string path)
    {
        var save = JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(path)))!;
        var pending = save[Player.Player.PendingOpeningsKey]?.AsArray().Select(n => (string)n!["item"]!).ToList() ?? [];
        return new Saved([.. save["inventory"]!.AsArray().Select(n => (string)n!)], pending, (int)save["casescount"]!, (float)save["gasto"]!);
    }

    [Fact]
    public void Every_opening_counted_in_the_save_ends_up_as_an_item_however_often_the_game_is_killed_mid_roll()
    {
        using var programFolder = new TempFolder();
        var program = StressProgram.CopyInto(programFolder.Path, "Lootline.RollStress", "rolling");
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, Player.Player.SaveFileName);
        var random = new Random(2027);
        Saved? last = null;
        var killedMidRoll = 0;
        for (var run = 0; run <= Kills; run++)
        {
            using (var p = program.Start(folder.Path))
            {
                Assert.Equal("rolling", program.ReadLine(p, TimeSpan.FromSeconds(60)));
                Thread.Sleep(run == Kills ? 0 : random.Next(0, 1500));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var now = Read(path);
            // the purchase, its count and its decided drop are saved together: each counted opening is an item or waits
            Assert.True(now.Inventory.Count + now.Pending.Count == now.Cases,
                $"run {run}: {now.Cases} openings counted, {now.Inventory.Count} items kept and {now.Pending.Count} waiting");
            if (now.Pending.Count > 0) killedMidRoll++;
            if (last != null)
            {
                // what waited before the kill was landed by the next start: nothing paid for is ever lost
                var owned = now.Inventory.ToList();
                foreach (var item in last.Inventory.Concat(last.Pending))
                    Assert.True(owned.Remove(item), $"run {run}: {item} of the last save is gone");
                Assert.True(now.Spent >= last.Spent);
            }
            last = now;
        }
        Assert.True(killedMidRoll >= Kills / 3, $"only {killedMidRoll} of {Kills} kills caught a roll");
    }
}
