/*
 * Checks how the inspect panel finds the facts of a weapon kind and shows them. Most tests open a
 * headless shell, take the WeaponInfoManager, often swap its weapons for a one-entry list, call
 * send with a bare item and read the labels and bars through manager.inspect. The translation test
 * instead compares the shipped content with the built-in language files directly, and the last
 * test reaches the panel as a player does, from the inventory popover.
 */
using Lootline.Engine.Hosting;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.Items;

/// <summary>The inspect panel: which weapon facts an item gets, and how the panel shows them.</summary>
public class WeaponInspectTests
{
    private static WeaponInfoManager Manager(HeadlessHost host) => host.Get("GameManager").GetComponent<WeaponInfoManager>()!;

    /// <summary>
    /// Builds a bare item without a scene object, which is enough for get and send. The picture is
    /// there by default, so a test of the missing picture has to clear it afterwards.
    /// </summary>
    private static WeaponScript Item(string kind, int rarity = WeaponRarity.BLUE, string skin = "Tidal Ash") =>
        new() { weapon = kind, rarity = rarity, skin = skin, weaponInspect = new Engine.Media.Picture("inspect-test", 8, 8) };

    [Fact]
    public void Every_weapon_kind_of_the_catalogue_has_facts_and_stickers_need_none()
    {
        using var host = ShellHost.Create();
        var manager = Manager(host);
        var catalogue = host.Get("GameManager").GetComponent<WeaponManager>()!.weapons;
        // Stickers are left out of the check because they have no facts. For other kinds get
        // returns null when no entry matches, so a weapon added to the catalogue without its facts
        // fails here.
        Assert.All(catalogue.Where(w => !w.weapon.Equals("sticker", StringComparison.OrdinalIgnoreCase)),
            w => Assert.NotNull(manager.get(new WeaponScript { weapon = w.weapon })));
    }

    [Fact]
    public void The_kind_matches_in_any_letter_case_the_first_of_two_wins_and_an_unknown_kind_opens_nothing()
    {
        using var host = ShellHost.Create();
        var manager = Manager(host);
        var first = new WeaponInfo { weapon = "Gullwing", category = "First" };
        // The two entries differ only in letter case, so both match the third spelling used below.
        // Assert.Same then shows that list order decides.
        manager.weapons = [first, new WeaponInfo { weapon = "GULLWING", category = "Second" }];
        Assert.Same(first, manager.get(Item("gullWING")));

        // The unknown kind is sent first, while the panel is still closed. After a successful send
        // the panel would already be active and this check could not tell the cases apart.
        manager.send(Item("sticker"));
        Assert.False(host.Get(InspectPanel.PanelName).ActiveSelf);
        manager.send(Item("Gullwing"));
        Assert.True(host.Get(InspectPanel.PanelName).ActiveSelf);
    }

    [Fact]
    public void The_panel_shows_the_title_facts_and_statistics_with_the_damage_bar_capped()
    {
        using var host = ShellHost.Create();
        var manager = Manager(host);
        manager.weapons = [new WeaponInfo
        {
            // The damage of 140 lies above the 100 at which the damage bar stops, while the fire
            // rate of 700 has to reach its own bar unchanged.
            weapon = "Gullwing", category = "Rifle", price = 2500, magazine = 25, magazineMax = 75, penetrationPower = 60,
            killAward = 300, special = "Folds in half", damage = 140, fireRate = 700, recoilControl = 55, accurateRange = 30,
            mobility = 220, armorPenetration = 65,
        }];
        manager.send(Item("Gullwing", WeaponRarity.PINK));
        var inspect = manager.inspect!;
        // The category is shown in capitals although the entry says Rifle, and the colour tag
        // wraps just the skin and is not closed.
        Assert.Equal("<b>RIFLE</b><br>Gullwing | <color=#D42DCB>Tidal Ash", inspect.categoryTxt!.Text);
        Assert.Contains("Price: 2500", inspect.infoValuesTxt!.Text);
        Assert.Contains("Magazine: 25/75", inspect.infoValuesTxt.Text);
        Assert.Contains("Special: Folds in half", inspect.infoValuesTxt.Text);
        Assert.Equal("140", inspect.damageValueTxt!.Text);
        // Only the bar is capped: the label beside it still reads 140, so the player sees the real
        // figure.
        Assert.Equal(100, inspect.damageBar!.value);
        Assert.Equal(["700 RPM", "55%", "30m", "220", "65%"],
            new[] { inspect.firerateValueTxt, inspect.recoilValueTxt, inspect.rangeValueTxt, inspect.mobilityValueTxt, inspect.armorPeValueTxt }.Select(l => l!.Text));
        Assert.Equal(700, inspect.firerateBar!.value);
        Assert.Equal("Damage", inspect.damageTxt!.Text);
    }

    [Theory]
    [InlineData("en-US", "<b>SNIPER RIFLE</b>", "Special: Two zoom levels; one chest hit drops the target")]
    [InlineData("pt-BR", "<b>FUZIL DE PRECISÃO</b>", "Dois níveis de zoom; um tiro no peito derruba o alvo")]
    [InlineData("ru-RU", "<b>СНАЙПЕРСКАЯ ВИНТОВКА</b>", "Два уровня приближения; одно попадание в грудь валит цель")]
    public void The_category_and_special_text_are_in_the_players_language(string language, string category, string special)
    {
        using var host = ShellHost.Create(language);
        var manager = Manager(host);
        // Longreach comes from the shipped weapon facts, as the list is not replaced here.
        // Changing its category or special text in the content or language files means changing
        // these rows too.
        manager.send(Item("Longreach"));
        Assert.StartsWith(category, manager.inspect!.categoryTxt!.Text);
        Assert.Contains(special, manager.inspect.infoValuesTxt!.Text);
    }

    [Fact]
    public void Every_shipped_category_and_special_is_translated_and_english_keeps_the_content_files_text()
    {
        // The files are read straight from the game's resources, keyed by prefix, so neither a
        // language folder nor a LanguageManager takes part.
        var files = Game.Localization.BuiltInLanguages.Prefixes.ToDictionary(p => p,
            p => System.Text.Json.Nodes.JsonNode.Parse(Game.Localization.BuiltInLanguages.Read(p))!["messages"]!);
        foreach (var info in Game.Content.ContentCatalog.Load().WeaponInfos)
        {
            // A category text is keyed by the category itself and shared by its weapons, while a
            // special text is keyed by the weapon kind. A missing section or key becomes null
            // here, so the assertions below report it instead of an exception.
            var texts = files.ToDictionary(f => f.Key, f => (
                Category: f.Value[WeaponInspect.CategoriesSection]?[WeaponInspect.TextKey(info.category)]?.GetValue<string>(),
                Special: f.Value[WeaponInspect.SpecialsSection]?[WeaponInspect.TextKey(info.weapon)]?.GetValue<string>()));
            // English exists in both places and must match exactly, so an edit to a category or
            // special in the content has to be repeated in the en_US file.
            Assert.Equal((info.category, info.special), texts["en_US"]);
            foreach (var translation in new[] { "pt_BR", "ru_RU" })
            {
                Assert.False(string.IsNullOrWhiteSpace(texts[translation].Category), $"{translation}: no category text for {info.category}");
                Assert.False(string.IsNullOrWhiteSpace(texts[translation].Special), $"{translation}: no special text for {info.weapon}");
                // A special text equal to the English one counts as an untranslated copy.
                // Categories are not held to this, since a category name may be the same word in
                // two languages.
                Assert.NotEqual(info.special, texts[translation].Special);
            }
        }
    }

    [Fact]
    public void A_weapon_model_the_language_files_do_not_know_shows_its_english_texts()
    {
        using var host = ShellHost.Create("ru-RU");
        var manager = Manager(host);
        // Neither the category Harpoon nor a special for Gullwing is in the language files, so the
        // panel has to take both texts from the entry itself, still putting the category in
        // capitals.
        manager.weapons = [new WeaponInfo { weapon = "Gullwing", category = "Harpoon", special = "Folds in half" }];
        manager.send(Item("Gullwing"));
        Assert.StartsWith("<b>HARPOON</b>", manager.inspect!.categoryTxt!.Text);
        Assert.Contains("Folds in half", manager.inspect.infoValuesTxt!.Text);
    }

    [Fact]
    public void An_item_without_an_inspect_picture_shows_the_unknown_one_and_rarity_7_gets_no_colour()
    {
        using var host = ShellHost.Create();
        var manager = Manager(host);
        manager.weapons = [new WeaponInfo { weapon = "Gullwing", category = "Rifle" }];
        var item = Item("Gullwing", rarity: 7);
        item.weaponInspect = null;
        manager.send(item);
        // With no picture of its own the item must show the manager's unknownSkin, not keep an
        // earlier picture or go blank.
        Assert.Equal(manager.unknownSkin, manager.inspect!.skin!.Picture);
        // Rarity 7 has no colour, so the title carries no colour tag at all, in contrast to the
        // pink item above.
        Assert.Equal("<b>RIFLE</b><br>Gullwing | Tidal Ash", manager.inspect.categoryTxt!.Text);
    }

    [Fact]
    public void Inspecting_from_the_popover_and_escape_close_in_order()
    {
        var entry = Inventory.InventoryHost.Entry(false, 6, 7.5f);
        using var host = Inventory.InventoryHost.Open([entry]);
        var ui = host.Interface();
        host.ClickScreen(Inventory.InventoryHost.Cell(0));
        Inventory.InventoryHost.ClickPopoverAction(host, "inspect");
        Assert.True(host.Get(InspectPanel.PanelName).ActiveSelf);
        Assert.Contains("Basalt Grid", host.TextOf("InspectTitle"));

        // One press of Escape must close the panel and clear the touched weapon, yet leave the
        // player on the inventory page.
        host.PressKey(Engine.Input.Key.Escape);
        Assert.False(host.Get(InspectPanel.PanelName).ActiveSelf);
        Assert.Null(ui.currentWeaponTouched);
        Assert.Equal(InterfaceScript.InventoryPage, ui.actualyPage);
    }
}
