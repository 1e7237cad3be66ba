using Lootline.Engine.Hosting;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Items;

/// <summary>The inspect panel: which weapon facts an item gets, and how the panel shows them.</summary>
public class WeaponInspectTests
{
    private static WeaponInfoManager Manager(HeadlessHost host) => host.Get("GameManager").GetComponent<WeaponInfoManager>()!;

    private static WeaponScript Item(string kind, int rarity = WeaponRarity.BLUE, string skin = "Tidal Ash") =>
        new() { weapon = kind, rarity = rarity, skin = skin, weaponInspect = new Engine.Media.Picture("inspect-test", 8, 8) };

    [Fact]
    public void Every_weapon_kind_of_the_catalogue_has_facts_and_stickers_need_none()
    {
        using var host = ShellHost.Create();
        var manager = Manager(host);
        var catalogue = host.Get("GameManager").GetComponent<WeaponManager>()!.weapons;
        Assert.All(catalogue.Where(w => !w.weapon.Equals("sticker", StringComparison.OrdinalIgnoreCase)),
            w => Assert.NotNull(manager.get(new WeaponScript { weapon = w.weapon })));
    }

    [Fact]
    public void The_kind_matches_in_any_letter_case_the_first_of_two_wins_and_an_unknown_kind_opens_nothing()
    {
        using var host = ShellHost.Create();
        var manager = Manager(host);
        var first = new WeaponInfo { weapon = "Gullwing", category = "First" };
        manager.weapons = [first, new WeaponInfo { weapon = "GULLWING", category = "Second" }];
        Assert.Same(first, manager.get(Item("gullWING")));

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
            weapon = "Gullwing", category = "Rifle", price = 2500, magazine = 25, magazineMax = 75, penetrationPower = 60,
            killAward = 300, special = "Folds in half", damage = 140, fireRate = 700, recoilControl = 55, accurateRange = 30,
            mobility = 220, armorPenetration = 65,
        }];
        manager.send(Item("Gullwing", WeaponRarity.PINK));
        var inspect = manager.inspect!;
        Assert.Equal("<b>RIFLE</b><br>Gullwing | <color=#D42DCB>Tidal Ash", inspect.categoryTxt!.Text);
        Assert.Contains("Price: 2500", inspect.infoValuesTxt!.Text);
        Assert.Contains("Magazine: 25/75", inspect.infoValuesTxt.Text);
        Assert.Contains("Special: Folds in half", inspect.infoValuesTxt.Text);
        Assert.Equal("140", inspect.damageValueTxt!.Text);
        Assert.Equal(100, inspect.damageBar!.value);
        Assert.Equal(["700 RPM", "55%", "30m", "220", "65%"],
            new[] { inspect.firerateValueTxt, inspect.recoilValueTxt, inspect.rangeValueTxt, inspect.mobilityValueTxt, inspect.armorPeValueTxt }.Select(l => l!.Text));
        Assert.Equal(700, inspect.firerateBar!.value);
        Assert.Equal("Damage", inspect.damageTxt!.Text);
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
        Assert.Equal(manager.unknownSkin, manager.inspect!.skin!.Picture);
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

        host.PressKey(Engine.Input.Key.Escape);
        Assert.False(host.Get(InspectPanel.PanelName).ActiveSelf);
        Assert.Null(ui.currentWeaponTouched);
        Assert.Equal(InterfaceScript.InventoryPage, ui.actualyPage);
    }
}
