using System.Globalization;
using System.Numerics;
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;

namespace Lootline.Game.Tests.Inventory;

/// <summary>The main screen with a given inventory, opened on the inventory page.</summary>
internal static class InventoryHost
{
    public static HeadlessHost Open(IEnumerable<string> inventory, float gold = 100, string? dataPath = null, string language = "en-US")
    {
        var host = ShellHost.Create(language, dataPath: dataPath);
        var player = host.Player();
        player.inventory = [.. inventory];
        player.gold = gold;
        host.Interface().SetPage(InterfaceScript.InventoryPage);
        host.Step(2);
        return host;
    }

    /// <summary>An item text in the invariant format ("." as decimal point).</summary>
    public static string Entry(bool stattrack, int id, float price, int collection = 1) =>
        ItemString.Format(stattrack, id, price, collection, CultureInfo.InvariantCulture);

    /// <summary>The screen point of the grid cell at a position of the shown order (top rows, unscrolled).</summary>
    public static Vector2 Cell(int index) => new(125 + 206 * (index % 6), 237 + 182 * (index / 6));

    public static IReadOnlyList<string> Shown(this HeadlessHost host) => host.Interface().inventoryGrid!.Shown;

    public static SceneObject? Popover(this HeadlessHost host) => host.Find(InterfaceScript.PopoverCopyName);

    /// <summary>Clicks one of the open popover's actions ("vender", "inspect", "craft") as a player would.</summary>
    public static void ClickPopoverAction(this HeadlessHost host, string action) =>
        host.Click(host.Popover()?.Find(action) ?? throw new InvalidOperationException("No popover is open."));

    /// <summary>Runs code under a culture and puts the old one back.</summary>
    public static void InCulture(string culture, Action action)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { action(); }
        finally { CultureInfo.CurrentCulture = old; }
    }
}
