using System.Globalization;
using Lootline.Engine.Hosting;
using Lootline.Game.Composition;
using Lootline.Game.Content;
using Lootline.Game.Player;
using Lootline.Testing;

// Usage: Lootline.SaveStress <data folder> <items> [autosave]
// Loads the save in the folder (writing a first one if there is none), fills the inventory up to <items>
// entries, then saves forever, one more gold each time. Prints "saving" once the loop runs.
// With "autosave": plays frames in real time instead, and in about a third of them the player gains one
// gold and asks for the autosave (Player.SaveSoon), printing "gold N" after each change.
if (!StressConsole.Accepts(args, 2, "Lootline.SaveStress <data folder> <items> [autosave]")) return 2;
var folder = args[0];
var items = int.Parse(args[1], CultureInfo.InvariantCulture);
var autosave = args.Length > 2 && args[2] == "autosave";

using var host = new HeadlessHost(new HeadlessOptions { DataPath = folder });
Player? player = null;
host.Register("Main", w =>
    player = GameManagerSetup.Build(w, ContentCatalog.Load(), GameSettings.Load(w.Services.Files, w.Log)).GetComponent<Player>());
host.Open("Main");
host.Step();
if (player == null) return 1;
for (var i = player.inventory.Count; i < items; i++)
    player.inventory.Add(string.Create(CultureInfo.InvariantCulture, $"{i % 20}:{i % 300 + 1}:{i * 0.37f}:{i % 12}"));
player.SavePlayer(false);
StressConsole.Say("saving");
if (autosave)
{
    var random = new Random();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var last = clock.Elapsed;
    while (true)
    {
        Thread.Sleep(4);
        var now = clock.Elapsed;
        host.Step(1, (float)(now - last).TotalSeconds);
        last = now;
        if (random.Next(3) != 0) continue;
        player.IncreaseGold(1);
        player.SaveSoon();
        StressConsole.Say(string.Create(CultureInfo.InvariantCulture, $"gold {player.gold}"));
    }
}
while (true)
{
    player.gold += 1;
    player.SavePlayer(false);
}
