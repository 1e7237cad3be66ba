using System.Globalization;
using Lootline.Desktop.Tests.Window;
using Lootline.Engine.Hosting;
using Lootline.Game.Content;
using Lootline.Game.Player;
using Xunit;
using Lootline.Game.Composition;

namespace Lootline.Desktop.Tests.Inventory;

/// <summary>
/// The inventory in the real window, in each language: keep a drop, browse 60 items, open an item's popover,
/// inspect it, sell one item, trade ten up and keep the result, sell everything. Screenshots of each step are
/// checked for being drawn, and the labels for the texts of the step.
/// </summary>
public class InventoryWindowTests
{
    // Screen points of the reference view: inventory cells are 200 x 170 with gaps of 6 and 12, from (125, 237);
    // trade-up cards 160 x 150 with gaps of 10, from (130, 208). The popover opens below right of the clicked point,
    // its actions 57 pixels apart: sell, lock, inspect, trade up.
    private static string Item(int i) => $"{125 + 206 * (i % 6)} {237 + 182 * (i / 6)}";
    private static string Card(int i) => $"{130 + 170 * (i % 7)} {208 + 160 * (i / 7)}";
    private static string PopoverAction(int item, int action) => $"{125 + 206 * (item % 6) + 113} {237 + 182 * (item / 6) + 46 + 57 * action}";

    public static readonly TheoryData<string, string> Languages = new()
    {
        { "en-US", "Items: " },
        { "pt-BR", "Itens: " },
        { "ru-RU", "Предметов: " },
    };

    /// <summary>
    /// A save of 60 items: twelve grey items of the first collection (ids 1 to 3) first, then a mix; item 0 is a
    /// plain rifle of id 6 for the inspection.
    /// </summary>
    internal static void WriteSave(string folder)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataPath = folder });
        Player? player = null;
        host.Register("Main", w => player = GameManagerSetup.Build(w, ContentCatalog.Load(), GameSettings.Defaults).GetComponent<Player>());
        host.Open("Main");
        host.Step();
        player!.terms = 1;
        player.gold = 500;
        var inventory = new List<string> { "1:6:7.5:1" };
        for (var i = 0; i < 12; i++) inventory.Add($"{(i == 3 ? 0 : 1)}:{1 + i % 3}:{(0.7 + i * 0.05).ToString("0.00", CultureInfo.CurrentCulture)}:1");
        int[] mix = [4, 5, 7, 8, 10, 12, 14, 15, 18, 21, 402, 409];
        for (var i = inventory.Count; i < 60; i++) inventory.Add($"{(i % 7 == 0 ? 0 : 1)}:{mix[i % mix.Length]}:{(2 + i * 1.25).ToString("0.00", CultureInfo.CurrentCulture)}:1");
        player.inventory = inventory;
        player.SavePlayer(false);
    }

    // The screenshots stay in the temporary folder for looking at after the run.
    private static void KeepShots(GameProcess game, string culture)
    {
        var into = Path.Combine(Path.GetTempPath(), "lootline-inventory-shots", culture);
        Directory.CreateDirectory(into);
        if (!Directory.Exists(game.PathIn("shots"))) return;
        foreach (var file in Directory.GetFiles(game.PathIn("shots")))
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)), overwrite: true);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Keep_browse_inspect_sell_and_trade_up_in_the_window(string culture, string countText)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        WriteSave(game.DataFolder);
        string Shot(string name) => game.PathIn($"shots/{name}.png");
        string Labels(string name) => game.PathIn($"labels/{name}.txt");
        var steps = new List<string>
        {
            "wait-screen Main 30", "frames 20",
            // a case opening, and the drop kept
            "click-name CollectionCard(Clone)", "frames 5", "click-name OpenCaseButton", "click-name ConfirmOpenButton", "wait 12", "frames 40",
            "click-name DropPanelKeepButton", "frames 5",
            // the inventory, its popover and the inspection of item 0
            "click-name MenuInventory", "frames 30", $"move-screen {Item(8)}", "frames 5", $"screenshot {Shot("inventory")}", $"dump-labels {Labels("inventory")}",
            $"click-screen {Item(0)}", "frames 10", $"screenshot {Shot("popover")}",
            $"click-screen {PopoverAction(0, 2)}", "frames 20", $"screenshot {Shot("inspect")}", $"dump-labels {Labels("inspect")}",
            "key Escape", "frames 5",
            // sell item 0 with its popover
            $"click-screen {Item(0)}", "frames 5", $"click-screen {PopoverAction(0, 0)}", "frames 10", $"screenshot {Shot("sell-one")}", $"dump-labels {Labels("sell-one")}",
            "key Enter", "frames 10", $"dump-labels {Labels("sold-one")}",
            // trade ten grey items up: the popover of the first of them, then ten cards
            $"click-screen {Item(0)}", "frames 5", $"click-screen {PopoverAction(0, 3)}", "frames 20",
        };
        for (var i = 0; i < 6; i++) steps.AddRange([$"click-screen {Card(i)}", "frames 3"]);
        steps.AddRange([$"screenshot {Shot("trade-up")}", $"dump-labels {Labels("trade-up")}"]);
        for (var i = 6; i < 10; i++) steps.AddRange([$"click-screen {Card(i)}", "frames 3"]);
        steps.AddRange([
            "click-name CraftButton", "frames 20", $"screenshot {Shot("result")}", $"dump-labels {Labels("result")}",
            "click-name CraftKeepButton", "frames 20", $"dump-labels {Labels("kept")}",
            // sell everything
            "click-name SellAllButton", "frames 20", $"screenshot {Shot("sell-all")}", $"dump-labels {Labels("sell-all")}",
            // pink items and above are kept at first: turn that off to sell them too
            "key K", "frames 5",
            "click-name SellAllConfirmButton", "frames 20", $"screenshot {Shot("sold-all")}", $"dump-labels {Labels("sold-all")}",
        ]);
        var r = game.Run("--mute", "--seed", "5", "--lang", culture, "--script-inline", string.Join("; ", steps), "--frames", "1");
        KeepShots(game, culture);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        foreach (var name in new[] { "inventory", "popover", "inspect", "sell-one", "trade-up", "result", "sell-all" })
        {
            var png = new Png(Shot(name));
            Assert.True(png.DistinctColours(0, 80, 1280, 630) >= 40, $"{culture} {name}: hardly anything is drawn");
        }
        string? Text(string file, string label) =>
            File.ReadAllLines(Labels(file)).Select(l => l.Split('\t')).FirstOrDefault(p => p[0] == label)?.ElementAtOrDefault(1);

        // 60 saved items and the kept drop
        Assert.Equal(countText + "61", Text("inventory", "InventoryCount"));
        var category = culture switch { "pt-BR" => "FUZIL", "ru-RU" => "ВИНТОВКА", _ => "RIFLE" };
        Assert.Contains(category, Text("inspect", "InspectTitle") ?? "", StringComparison.Ordinal);
        // the number format is the machine's, whatever the language
        Assert.Matches("^7[.,]50 G$", Text("sell-one", "SellItemPrice") ?? "");
        Assert.Equal(countText + "60", Text("sold-one", "InventoryCount"));
        Assert.EndsWith("6/10", Text("trade-up", "CraftSelected") ?? "");
        Assert.True(int.Parse(Text("trade-up", "CraftItems")!.Split(' ')[^1], CultureInfo.InvariantCulture) >= 12);
        Assert.EndsWith("G", Text("result", "CraftResultPrice") ?? "");
        // ten went in, one came out
        Assert.Equal(countText + "51", Text("kept", "InventoryCount"));
        Assert.Null(Text("kept", "CraftSelected"));
        Assert.EndsWith(" G", Text("sell-all", "SellAllTotal") ?? "");
        Assert.Equal(countText + "0", Text("sold-all", "InventoryCount"));
    }
}
