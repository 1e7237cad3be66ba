/*
 * Checks the content built into the game assembly: the item catalogue, the weapon info and the
 * collections. ContentCatalog.Load runs once into a static field, and the facts read that shared
 * instance without changing it, so they don't depend on running order. Expectations about pictures
 * go through ArtRecipe: a picture's Key is a recipe string, so its shape, view or seed can be
 * compared as text. The last fact searches the item, collection and weapon-info names for real
 * designations.
 */
using System.Text.RegularExpressions;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Xunit;

namespace Lootline.Game.Tests.Content;

public class ShippedContentTests
{
    private static readonly ContentCatalog Shipped = ContentCatalog.Load();

    private static bool IsSticker(WeaponData w) => w.weapon == "sticker";

    /// <summary>
    /// An item without a picture fails here with a null reference rather than an assertion message.
    /// </summary>
    private static string Shape(WeaponData w) => ArtRecipe.Parse(w.weaponSkin!.Key).Get("shape");

    [Fact]
    public void Content_files_are_built_in_under_their_resource_names()
    {
        // Resource names are compared exactly, letter case included, so moving or renaming a
        // content file in the project breaks this check.
        var names = typeof(ContentCatalog).Assembly.GetManifestResourceNames();
        Assert.Contains("Lootline.Content.catalog.json", names);
        Assert.Contains("Lootline.Content.weapon_info.json", names);
        Assert.Contains("Lootline.Content.collections.json", names);
    }

    [Fact]
    public void Catalogue_covers_every_rarity_and_the_required_kinds()
    {
        var items = Shipped.Weapons;
        Assert.True(items.Count >= 120, $"only {items.Count} items");
        // Walks the rarity numbers one by one, which relies on them running without a gap from
        // GRAY to KNIFE.
        for (var r = WeaponRarity.GRAY; r <= WeaponRarity.KNIFE; r++)
            Assert.Contains(items, w => w.rarity == r);

        // Single() is a check in itself: it throws when two skins of one weapon are drawn with
        // different shapes. Knives and stickers are left out because they have their own rules
        // below.
        var gunShapes = items.Where(w => w.rarity != WeaponRarity.KNIFE && !IsSticker(w))
            .GroupBy(w => w.weapon).ToDictionary(g => g.Key, g => g.Select(Shape).Distinct().Single());
        Assert.True(gunShapes.Count >= 10, $"only {gunShapes.Count} weapon kinds");
        // Counts weapon kinds, not items: a rifle with twenty skins adds one, and two rifles
        // sharing a shape add two.
        int Count(params string[] shapes) => gunShapes.Values.Count(shapes.Contains);
        Assert.True(Count("rifle_a", "rifle_b", "rifle_bullpup", "rifle_battle") >= 3);
        Assert.Equal(1, Count("rifle_bullpup"));
        // Read with the next check, this allows one or two pistols beside exactly one revolver.
        Assert.InRange(Count("pistol_a", "pistol_b", "revolver"), 2, 3);
        Assert.Equal(1, Count("revolver"));
        Assert.Equal(2, Count("smg_a", "smg_b"));
        Assert.True(Count("sniper") >= 1 && Count("shotgun") >= 1 && Count("lmg") >= 1);

        var knives = items.Where(w => w.rarity == WeaponRarity.KNIFE).ToList();
        Assert.All(knives, k => Assert.StartsWith("knife_", Shape(k)));
        Assert.True(knives.Select(k => k.weapon).Distinct().Count() >= 3);
        Assert.Contains(items, IsSticker);
        Assert.All(items.Where(IsSticker), s => Assert.Equal("sticker", Shape(s)));
    }

    [Fact]
    public void Items_carry_both_pictures_built_from_their_recipe()
    {
        foreach (var w in Shipped.Weapons)
        {
            Assert.Equal((256, 192), (w.weaponSkin!.Width, w.weaponSkin.Height));
            // The inspect picture is twice the small one in both directions, so the two keep the
            // same 4:3 proportions.
            Assert.Equal((512, 384), (w.weaponInspect!.Width, w.weaponInspect.Height));
            var small = ArtRecipe.Parse(w.weaponSkin.Key);
            var inspect = ArtRecipe.Parse(w.weaponInspect.Key);
            Assert.Equal("item", small.Family);
            Assert.Equal(("small", "inspect"), (small.Get("view"), inspect.Get("view")));
            Assert.Equal(w.weaponId, small.GetInt("seed"));
            Assert.Equal(w.rarity, small.GetInt("rarity"));
            // Works both ways: a sticker must have a glyph, and any other item must give an empty
            // string for it.
            Assert.Equal(IsSticker(w), small.Get("glyph") != "");
            // The two recipes must agree in everything but the view, so the seed, rarity and glyph
            // checks made on the small one hold for the inspect one too.
            Assert.Equal(small.Values.Where(v => v.Key != "view"), inspect.Values.Where(v => v.Key != "view"));
        }
    }

    [Fact]
    public void Prices_rise_with_rarity_and_factors_stay_in_range()
    {
        var medians = Enumerable.Range(0, 7).Select(r =>
        {
            var p = Shipped.Weapons.Where(w => w.rarity == r).Select(w => w.weaponPrice).Order().ToList();
            // With an even count this takes the upper of the two middle prices: of four, the third
            // lowest. A rarity without items would throw here.
            return p[p.Count / 2];
        }).ToList();
        // The step must be more than double: after a median of 10, a median of 20 still fails.
        for (var r = 1; r < 7; r++)
            Assert.True(medians[r] > 2 * medians[r - 1], $"rarity {r} median {medians[r]} vs {medians[r - 1]}");
        Assert.All(Shipped.Weapons, w => Assert.InRange(w.weaponFloat, 1.1f, 2.0f));
    }

    [Fact]
    public void Every_weapon_kind_can_be_inspected()
    {
        // The kind is looked up in upper case, so the lookup has to find it whatever casing the
        // catalogue uses.
        foreach (var kind in Shipped.Weapons.Where(w => !IsSticker(w)).Select(w => w.weapon).Distinct())
            Assert.True(Shipped.FindWeaponInfo(kind.ToUpperInvariant()) is not null, $"no weapon info for {kind}");
        Assert.All(Shipped.WeaponInfos, i => Assert.True(i.magazine <= i.magazineMax, i.weapon));
    }

    [Fact]
    public void Collections_offer_gold_cases_advert_cases_a_knife_trade_up_and_stickers()
    {
        var all = Shipped.Collections;
        Assert.True(all.Count >= 10);
        Assert.Equal(all.Count, all.Select(c => c.id).Distinct().Count());

        // Type 1 cases are paid for with adverts, so their price must be exactly zero and they
        // need two or three adverts. Type 0 cases cost gold.
        var adverts = all.Where(c => c.type == 1).ToList();
        Assert.True(adverts.Count >= 2);
        Assert.All(adverts, c => { Assert.Equal(0f, c.price); Assert.InRange(c.adsCount, 2, 3); Assert.True(c.time > 0); });
        Assert.All(all.Where(c => c.type == 0), c => { Assert.True(c.price > 0); Assert.InRange(c.time, 600f, 7200f); });
        Assert.InRange(all.Count(c => c.isNew), 1, 2);

        // A pink trade-up in a collection without red items yields a knife.
        Assert.Contains(all, c => c.weapons.red.Length == 0 && c.weapons.pink.Length > 0 && c.weapons.knife.Length > 0);
        // Any stops at the first sticker, so this doesn't prove that the remaining ids exist. An
        // unknown id met before that makes IsSticker throw on null.
        Assert.Contains(all, c => c.weapons.getAll().Any(id => IsSticker(Shipped.FindWeapon(id)!)));

        foreach (var c in all)
        {
            // The icon recipe repeats the collection's colour and id, so changing either in the
            // content means the icon key must follow.
            var icon = ArtRecipe.Parse(c.icon!.Key);
            Assert.Equal(("case", c.color.ToHexRgba(), c.id), (icon.Family, icon.Get("color"), icon.GetInt("seed")));
            Assert.Equal((256, 256), (c.icon.Width, c.icon.Height));
        }
    }

    // A few real-world weapon designations and makers that must never appear in the game's content.
    private static readonly Regex RealNames = new(
        @"\b(AK|AK-?47|AK-?74|M4|M4A1|M16|AR-?15|AWP|Glock|Deagle|Desert Eagle|USP|P90|MP5|MP7|UMP|FAMAS|Galil|AUG|Negev|" +
        @"Uzi|Kalashnikov|Beretta|Colt|Remington|Winchester|Benelli|Karambit|Bayonet|Asiimov|Doppler|Counter-Strike)\b",
        RegexOptions.IgnoreCase);

    [Fact]
    public void No_content_name_is_a_real_weapon_or_maker()
    {
        // The pattern matches whole words in any letter case: "usp" standing alone is caught,
        // "suspect" is not. The space between weapon and special keeps their words apart for the
        // same reason.
        var names = Shipped.Weapons.SelectMany(w => new[] { w.weaponName, w.weapon, w.skin })
            .Concat(Shipped.Collections.Select(c => c.name))
            .Concat(Shipped.WeaponInfos.Select(i => i.weapon + " " + i.special));
        Assert.DoesNotContain(names, RealNames.IsMatch);
    }
}
