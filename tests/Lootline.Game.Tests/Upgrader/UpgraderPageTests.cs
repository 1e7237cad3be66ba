using System.Globalization;
using System.Text.Json.Nodes;
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Game.Player;
using Lootline.Game.Tests.Interface;
using Lootline.Game.Upgrader;
using Lootline.Rules.Upgrades;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Upgrader;

/// <summary>The upgrader page on the main screen: the offer, the target, the chance on show, the spin and the save.</summary>
public class UpgraderPageTests
{
    private static HeadlessHost OpenUpgrader(IEnumerable<string> inventory, string language = "en-US", string? dataPath = null)
    {
        var host = Open(inventory, dataPath: dataPath, language: language);
        host.Click("MenuUpgrader");
        host.Step(2);
        return host;
    }

    private static UpgraderView View(HeadlessHost host) => host.Get("UpgraderPage").GetComponent<UpgraderView>()!;

    private static JsonNode Save(HeadlessHost host) =>
        JsonNode.Parse(DataEncryptor.Decrypt(File.ReadAllText(host.Player().SavePath)))!;

    [Fact]
    public void The_keys_offer_and_aim_the_chance_follows_at_once_and_the_upgrade_is_saved_before_the_needle_stops()
    {
        using var folder = new TempFolder();
        string[] items = [Entry(false, 12, 40f), Entry(true, 7, 6.5f), Entry(false, 1, 0.9f)];
        using var host = OpenUpgrader(items, dataPath: folder.Path);
        var view = View(host);
        Assert.Equal(7, host.Interface().actualyPage);

        // the most valuable item is listed first and A offers it; a second A the next
        host.PressKey(Key.A);
        host.PressKey(Key.A);
        Assert.Equal([items[0], items[1]], view.Offered);
        Assert.Equal("Offered 2/10 · 46.50 G", host.TextOf("UpgraderOffered"));
        Assert.Equal("0.00%", host.TextOf("UpgraderChance"));

        // Down picks the cheapest target worth more than the offer; the chance shows with it
        host.PressKey(Key.Down);
        var target = view.Target!;
        Assert.True(target.Price > 46.5f);
        var chance = UpgradeChance.Of(46.5, target.Price);
        Assert.Equal(UpgradeChance.Format(chance, CultureInfo.GetCultureInfo("en-US")), host.TextOf("UpgraderChance"));
        Assert.Equal((float)chance, host.Get("UpgradeRing").GetComponent<UpgradeRing>()!.chance);
        // taking an item back changes it at once too, and drops a target no longer dearer than the offer
        host.PressKey(Key.Backspace);
        Assert.Equal(UpgradeChance.Format(UpgradeChance.Of(40, target.Price), CultureInfo.GetCultureInfo("en-US")), host.TextOf("UpgraderChance"));
        host.PressKey(Key.A);

        host.PressKey(Key.Enter);
        Assert.True(view.Spinning);
        var outcome = view.LastOutcome!;
        // the exchange is in the save file already, while the needle still turns
        var saved = Save(host)["inventory"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Equal(outcome.Won ? [items[2], outcome.Received!.Text] : [items[2]], saved);
        Assert.Equal(saved, host.Player().inventory);
        // Escape does nothing while it turns
        host.PressKey(Key.Escape);
        Assert.Equal(7, host.Interface().actualyPage);
        Assert.True(view.Spinning);

        host.PressKey(Key.Space);
        Assert.False(view.Spinning);
        Assert.Equal(outcome.Won ? $"Upgraded! {outcome.Target.Item.Name} is yours." : "No luck: the offered items are gone.", host.TextOf("UpgraderMessage"));
        Assert.Equal((float)(3 + UpgradeChance.NeedleTurn(outcome.Draw)), host.Get("UpgradeRing").GetComponent<UpgradeRing>()!.needleTurn, 3);
        // Escape clears the result, then leaves the page
        host.PressKey(Key.Escape);
        Assert.Equal("", host.TextOf("UpgraderMessage"));
        host.PressKey(Key.Escape);
        Assert.Equal(0, host.Interface().actualyPage);
    }

    [Fact]
    public void The_needle_spins_about_three_seconds_by_itself()
    {
        using var host = OpenUpgrader([Entry(false, 12, 40f)]);
        var view = View(host);
        view.ToggleOffer(0);
        view.StepTarget(1);
        view.UpgradeOrSkip();
        host.RunFor(2.8f);
        Assert.True(view.Spinning);
        host.RunFor(0.4f);
        Assert.False(view.Spinning);
    }

    [Theory]
    [InlineData("en-US", "Offer at least one item.", "0.00%")]
    [InlineData("pt-BR", "Ofereça pelo menos um item.", "0,00%")]
    [InlineData("ru-RU", "Поставьте хотя бы один предмет.", "0,00%")]
    public void A_refusal_says_why_in_the_player_language(string language, string refusal, string noChance)
    {
        using var host = OpenUpgrader([Entry(false, 12, 40f)], language);
        host.Click("UpgradeButton");
        Assert.Equal(refusal, host.TextOf("UpgraderMessage"));
        Assert.Equal(noChance, host.TextOf("UpgraderChance"));
        Assert.Single(host.Player().inventory);
    }

    [Fact]
    public void Damaged_entries_are_not_offered_and_an_item_sold_meanwhile_leaves_the_offer()
    {
        string[] items = [Entry(false, 12, 40f), "garbage", Entry(false, 99999, 5f), "1:1:NaN:1", Entry(false, 7, 6.5f)];
        using var host = OpenUpgrader(items);
        var view = View(host);
        Assert.Equal(2, host.Get("UpgraderOfferListContent").Children.Count());
        view.OfferNext();
        view.OfferNext();
        Assert.Equal(2, view.Offered.Count);

        // the offered item is sold on another page: it leaves the offer, nothing else changes
        host.Player().State.Sell(Rules.Items.OwnedItem.Parse(items[0]));
        host.Step();
        Assert.Equal([items[4]], view.Offered);
    }
}
