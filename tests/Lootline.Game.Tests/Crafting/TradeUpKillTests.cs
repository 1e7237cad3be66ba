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
        var program = StressProgram.CopyInto(programFolder.Path, "Lootline.TradeUpStress", "trading");
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        var random = new Random(2024);
        var lastResults = -1;
        for (var run = 0; run < Kills; run++)
        {
            using (var p = program.Start(folder.Path))
            {
                Assert.Equal("crafting", program.ReadLine(p, TimeSpan.FromSeconds(60)));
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
}
