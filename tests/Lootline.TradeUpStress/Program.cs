using System.Globalization;
using Lootline.Engine.Hosting;
using Lootline.Game.Crafting;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Player;
using Lootline.Testing;

// Usage: Lootline.TradeUpStress <data folder>
// Opens the main screen on the save in the folder. Whenever the inventory holds no grey items of the first
// collection it gets ten and the save is written; then ten are traded up (which writes the save) and the result
// kept, forever. Prints "crafting" once the loop runs.
if (!StressConsole.Accepts(args, 1, "Lootline.TradeUpStress <data folder>")) return 2;
using var host = MainScreenStart.Open(new HeadlessOptions { DataPath = args[0] });
var player = host.World.Find("GameManager")!.GetComponent<Player>()!;
var weapons = host.World.Find("GameManager")!.GetComponent<WeaponManager>()!;
var ui = host.World.Find("Interface")!.GetComponent<InterfaceScript>()!;
var crafting = (CraftingManager)ui.craftingManager!;
var view = crafting.view!;
player.terms = 1;
var printed = false;
for (var round = 0; ; round++)
{
    if (!player.inventory.Any(IsGrey))
    {
        for (var i = 0; i < 10; i++)
            player.inventory.Add(ItemString.Format(false, 1 + i % 3, 1 + round % 7 + i * 0.1f, 1, CultureInfo.InvariantCulture));
        player.SavePlayer(false);
    }
    if (!printed)
    {
        StressConsole.Say("crafting");
        printed = true;
    }
    var target = new WeaponScript { weaponManager = weapons };
    target.LoadFromString(player.inventory.First(IsGrey), true);
    crafting.load(target);
    foreach (var card in crafting.view!.container!.Children.Take(10)) card.GetComponent<CraftableItem>()!.toggleUpdate();
    view.Craft();
    view.Back();
    host.Step();
}

static bool IsGrey(string entry) => ItemString.TryParse(entry, out var f) && f.WeaponId is >= 1 and <= 3;
