using System.Text.Json.Nodes;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Game.Tests.Interface;
using Lootline.Rules.Battles;
using Xunit;

namespace Lootline.Game.Tests.Upgrader;

/// <summary>
/// The game killed at any moment of an upgrade or a case battle: the save never holds the offered items gone
/// without the result in, nor a battle's price without its draws, and a battle left running is settled at the next
/// start without giving the price back.
/// </summary>
public class ModeKillTests
{
    private const int Kills = 12;

    private static JsonNode ReadSave(string folder) =>
        JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(Path.Combine(folder, "player.json"))))!;

    private static void KillRepeatedly(string mode, string said, Action<int, string> check)
    {
        using var programFolder = new TempFolder();
        var program = StressProgram.CopyInto(programFolder.Path, "Lootline.ModeStress", mode);
        using var folder = new TempFolder();
        var random = new Random(2027);
        for (var run = 0; run < Kills; run++)
        {
            using (var p = program.Start(mode, folder.Path))
            {
                Assert.Equal(said, program.ReadLine(p, TimeSpan.FromSeconds(60)));
                Thread.Sleep(random.Next(0, 300));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            check(run, folder.Path);
        }
    }

    [Fact]
    public void An_upgrade_killed_at_any_moment_has_the_offered_items_or_the_result_in_its_save()
    {
        var lastResults = -1;
        KillRepeatedly("upgrade", "upgrading", (run, folder) =>
        {
            var save = ReadSave(folder);
            var inventory = save["inventory"]!.AsArray().Select(n => ItemString.Parse((string)n!)).ToList();
            var refills = (int)Math.Round((float)save["gold"]! - 250);
            var greys = inventory.Count(f => f.WeaponId is >= 1 and <= 3);
            var results = inventory.Count - greys;
            // every upgrade of the program wins: three greys waiting, or their result in
            Assert.True(greys is 0 or 3, $"run {run}: {greys} grey items in the save");
            Assert.True(results == (greys == 3 ? refills - 1 : refills), $"run {run}: {refills} refills, {greys} greys, {results} results");
            Assert.True(results >= lastResults, $"run {run}: the save went back from {lastResults} to {results} results");
            lastResults = results;
        });
    }

    [Fact]
    public void A_battle_killed_at_any_moment_is_paid_with_its_draws_saved_and_settled_at_the_next_start()
    {
        var pending = 0;
        KillRepeatedly("battle", "battling", (run, folder) =>
        {
            var save = ReadSave(folder);
            var cases = (int)save["casescount"]!;
            var spent = (float)save["gasto"]!;
            var inventory = save["inventory"]!.AsArray().Select(n => (string)n!).ToList();
            // the price and the openings were saved in the same step (two rounds of the first case each)
            var price = Game.Content.ContentCatalog.Load().Collections[0].price;
            Assert.Equal(price * cases, spent, 1);
            Assert.Equal(0, inventory.Count % 4);
            if (save["battle"] is not { } record) return;
            pending++;
            var battle = Battle.FromJson((string)record!);
            var gold = (float)save["gold"]!;

            using (var host = ShellHost.Create(dataPath: folder))
            {
                host.Step(2);
                var player = host.Player();
                Assert.Null(player.State.Battle);
                Assert.Equal([.. inventory, .. battle.PlayerWon ? battle.Drops.Select(d => d.Text) : []], player.inventory);
                Assert.Equal(gold, player.gold);
                Assert.Equal(cases, player.casesCount);
            }
            Assert.Null(ReadSave(folder)["battle"]);
        });
        Assert.True(pending > 0, "no kill landed inside a battle");
    }
}
