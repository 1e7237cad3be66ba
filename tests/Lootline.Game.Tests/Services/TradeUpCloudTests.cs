/*
 * Plays a whole trade-up on a signed-in host and then reads the save back from the service. Ten
 * seeded items are loaded into the crafting screen, selected and crafted, and the result is kept
 * or sold. The service's copy must then hold the result alone, or nothing.
 */
using System.Text.Json.Nodes;
using Lootline.Game.Crafting;
using Lootline.Game.Interface;
using Lootline.Game.Tests.Interface;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.GameServices;

/// <summary>A trade-up's result reaches the cloud copy as soon as it is kept or sold, as a case drop does.</summary>
public class TradeUpCloudTests(LoopbackGameService service) : IClassFixture<LoopbackGameService>
{
    [Theory]
    [InlineData("CraftKeepButton", 1)]
    [InlineData("CraftSellButton", 0)]
    public void A_kept_or_sold_result_writes_the_cloud_copy_at_once(string button, int resultsInTheCloud)
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        host.WaitSignedIn();
        // Lets calls begun by the sign-in finish, so they do not mix with the write under test.
        host.Settle();
        var player = host.Player();
        player.inventory = [.. Enumerable.Range(0, 10).Select(i => Entry(false, 1 + i % 3, 1 + i * 0.25f))];
        host.Interface().SetPage(InterfaceScript.InventoryPage);
        host.Step(2);
        var manager = host.Interface().craftingManager!;
        manager.load(host.Get("InventoryParent").Children.Select(c => c.GetComponent<Game.Items.WeaponScript>()).First(w => w != null)!);
        host.Step();
        foreach (var card in host.Get("CraftContainer").Children.Select(c => c.GetComponent<CraftableItem>()!).Take(10)) card.toggleUpdate();
        host.Click("CraftButton");
        // The result is noted while its screen is still open, to be compared with the cloud entry
        // as text.
        var result = host.Get(TradeUpScreen.ScreenName).GetComponent<CraftingSkinView>()!.craftedItem!.ToStr();

        host.Click(button);
        // A missing save gives null, which does not match the pattern, so the polling goes on.
        Assert.True(host.RunUntil(() => Inventory(service.ReadSave(folder.Path)) is { Count: < 10 }, 10), "the cloud copy was not written");
        var cloud = Inventory(service.ReadSave(folder.Path))!;
        Assert.Equal(resultsInTheCloud, cloud.Count(e => e == result));
        Assert.Equal(resultsInTheCloud, cloud.Count);
    }

    /// <summary>
    /// The save's data field is itself JSON held in a string, so it needs a second parse.
    /// </summary>
    private static List<string>? Inventory(JsonObject? save) =>
        save == null ? null : [.. JsonNode.Parse((string)save["data"]!)!["inventory"]!.AsArray().Select(n => (string)n!)];
}
