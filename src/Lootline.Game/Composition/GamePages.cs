using Lootline.Game.Bots;
using Lootline.Game.Cases;
using Lootline.Game.Interface;
using Lootline.Game.Inventory;

namespace Lootline.Game.Composition;

/// <summary>The main screen's pages. A new page is one more line here (and its own file, and its language keys).</summary>
public static class GamePages
{
    public static PageRegistry Create() => new(
    [
        new CollectionsPage(),
        new CaseOpeningPage(),
        new InventoryPage(),
        new SettingsPage(),
        new SellPage(),
        new MinigamePage(),
        new UpgradePage(),
        new Upgrader.UpgraderPage(),
        new Battles.BattlesPage(),
        new History.StatisticsPage(),
        new History.CollectionBookPage(),
    ]);

    /// <summary>The names <c>--page</c> takes, in page order.</summary>
    public static IEnumerable<string> Names => Create().Names;

    /// <summary>The option that opens a page at the start: <c>--page NAME</c>.</summary>
    public const string StartPageOption = "page";
}
