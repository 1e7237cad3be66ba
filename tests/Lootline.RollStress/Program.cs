using System.Globalization;
using Lootline.Engine.Hosting;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Lootline.Game.UiKit;
using Lootline.Testing;

// Usage: Lootline.RollStress <data folder>
// Opens the main screen on the save in the folder, then opens the first case over and over, each roll played in
// real time at a tenth of a second a frame, and keeps every drop. Whenever the gold runs short it gets 500 and the
// save is written. Prints "rolling" once the first roll runs.
if (!StressConsole.Accepts(args, 1, "Lootline.RollStress <data folder>")) return 2;
using var host = MainScreenStart.Open(new HeadlessOptions { DataPath = args[0] });
var player = host.World.Find("GameManager")!.GetComponent<Player>()!;
var ui = host.World.Find("Interface")!.GetComponent<InterfaceScript>()!;
var cs = (Lootline.Game.Cases.CaseScript)ui.cs!;
var browser = host.World.Find("CollectionsParent")!;
player.terms = 1;
host.World.Find("DialogView")?.GetComponent<DialogView>()?.Show(false);
var printed = false;
while (true)
{
    if (player.gold < 100)
    {
        player.gold += 500;
        player.SavePlayer(false);
    }
    cs.collection = browser.Children[0].GetComponent<Lootline.Game.Cases.CollectionScript>();
    cs.InspectBtn();
    cs.OpenCase();
    if (!player.openingCase) throw new InvalidOperationException("the case did not open");
    if (!printed)
    {
        StressConsole.Say("rolling");
        printed = true;
    }
    while (cs.weaponDroped == null)
    {
        Thread.Sleep(2);
        host.Step(1, 0.1f);
    }
    StressConsole.Say(string.Create(CultureInfo.InvariantCulture, $"landed {cs.DroppedItem}"));
    cs.back();
    host.Step();
}
