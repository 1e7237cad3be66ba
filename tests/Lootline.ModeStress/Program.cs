using System.Globalization;
using Lootline.Engine.Hosting;
using Lootline.Game.Battles;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Game.Upgrader;
using Lootline.Testing;

// Usage: Lootline.ModeStress upgrade|battle <data folder>
// Opens the main screen on the save in the folder, then forever:
// upgrade (every draw winning): whenever the inventory holds no grey items of the first collection it gets three, the gold goes up by 1
//   (the count of refills) and the save is written; then the three are offered for the dearest target and upgraded
//   with the needle skipped. Prints "upgrading" once the loop runs.
// battle: whenever the gold is short, 1,000 more and the save is written; then a battle of 2 rounds against 1 bot
//   of the first case starts and, a few frames later, is skipped to its end. Prints "battling".
if (!StressConsole.Accepts(args, 2, "Lootline.ModeStress upgrade|battle <data folder>")) return 2;
using var host = MainScreenStart.Open(new HeadlessOptions { DataPath = args[1], Seed = Environment.ProcessId });
var player = host.World.Find("GameManager")!.GetComponent<Player>()!;
player.terms = 1;
var printed = false;
if (args[0] == "upgrade")
{
    host.World.Find("Interface")!.GetComponent<Lootline.Game.Interface.InterfaceScript>()!.SetPage(UpgraderPage.PageNumber);
    host.Step();
    var view = host.World.Find("UpgraderPage")!.GetComponent<UpgraderView>()!;
    // every upgrade wins, so a save with the greys gone and the result missing shows
    view.random = new AlwaysLowest();
    for (var round = 0; ; round++)
    {
        if (!player.inventory.Any(IsGrey))
        {
            for (var i = 0; i < 3; i++)
                player.inventory.Add(ItemString.Format(false, 1 + i, 5 + i, 1, CultureInfo.InvariantCulture));
            player.State.Inventory.NotifyChanged();
            player.IncreaseGold(1);
            player.SavePlayer(false);
            host.Step();
        }
        if (!printed)
        {
            StressConsole.Say("upgrading");
            printed = true;
        }
        foreach (var grey in player.inventory.Where(IsGrey).ToList()) view.Offer(grey);
        view.StepTarget(1);
        view.UpgradeOrSkip();
        host.Step(1 + round % 5);
        view.UpgradeOrSkip(); // the skip
        host.Step();
    }
}
else
{
    host.World.Find("Interface")!.GetComponent<Lootline.Game.Interface.InterfaceScript>()!.SetPage(BattlesPage.PageNumber);
    host.Step();
    var view = host.World.Find("BattlesPage")!.GetComponent<BattleView>()!;
    view.StepRounds(1);
    for (var round = 0; ; round++)
    {
        if (player.gold < 100)
        {
            player.IncreaseGold(1000);
            player.SavePlayer(false);
        }
        if (!printed)
        {
            StressConsole.Say("battling");
            printed = true;
        }
        view.StartOrSkip();
        host.Step(1 + round % 7);
        view.SkipToEnd();
        host.Step();
    }
}

static bool IsGrey(string entry) => ItemString.TryParse(entry, out var f) && f.WeaponId is >= 1 and <= 3;

/// <summary>Draws the lowest value every time: every upgrade wins.</summary>
internal sealed class AlwaysLowest : Lootline.Rules.Randomness.IRandomSource
{
    public int Range(int min, int max) => min;
    public float Range(float min, float max) => min;
}
