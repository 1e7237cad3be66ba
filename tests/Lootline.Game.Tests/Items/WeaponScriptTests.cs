/*
 * Follows an item from its catalogue entry to the copy on screen. GetWeapon fills one shared
 * template, Instantiate copies it, and the copy rolls its price and stattrack flag on its first
 * frame unless LoadFromString has already filled it from an item text. As the template is reused,
 * a copy has to be made before the next GetWeapon call. Tests of the display use a scene with a
 * small catalogue, while tests of the rolls use bare records.
 */
using System.Numerics;
using Lootline.Engine.Media;
using Lootline.Engine.Physics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Items;
using Xunit;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.Items;

public class WeaponScriptTests
{
    /// <summary>
    /// RifleCopy repeats the id of Rifle on purpose, so that the catalogue holds a duplicate. The
    /// ids 1 to 3 also match the positions in Catalogue, which is indexed by id - 1 throughout.
    /// </summary>
    private const int Rifle = 1, Knife = 2, Sticker = 3, RifleCopy = 1;

    /// <summary>
    /// Keep the order: the entry for id n must stand at index n - 1, and the duplicate must come
    /// after them so that a lookup which took the last match would return Decoy and fail.
    /// </summary>
    private static readonly WeaponData[] Catalogue =
    [
        new() { weaponId = Rifle, weapon = "Halberd", weaponName = "Halberd | Ember Tide", skin = "Ember Tide", rarity = WeaponRarity.PURPLE,
                weaponPrice = 10, weaponFloat = 1.5f, weaponSkin = new Picture("item?a=1", 256, 192), weaponInspect = new Picture("item?a=1&v=i", 512, 384) },
        new() { weaponId = Knife, weapon = "Talon", weaponName = "Talon | Frost", skin = "Frost", rarity = WeaponRarity.KNIFE,
                weaponPrice = 300, weaponFloat = 1.2f, weaponSkin = new Picture("item?k=1", 256, 192) },
        new() { weaponId = Sticker, weapon = "Sticker", weaponName = "Sticker | Crown", skin = "Crown", rarity = WeaponRarity.BLUE,
                weaponPrice = 2, weaponFloat = 2f, weaponSkin = new Picture("item?s=1", 256, 192) },
        new() { weaponId = RifleCopy, weapon = "Decoy", weaponName = "Second entry with the same id", rarity = WeaponRarity.GRAY },
    ];

    private static GameScene Scene() => new(after: w =>
    {
        w.Create("LanguageManager").AddComponent(new FakeMessages());
        w.Find("GameManager")!.GetComponent<WeaponManager>()!.weapons = Catalogue;
    });

    /// <summary>A copy of the template for <paramref name="id"/> on screen, before its first frame.</summary>
    private static WeaponScript Copy(GameScene scene, int id) =>
        scene.World.Instantiate(scene.Weapons.GetWeapon(id)!).GetComponent<WeaponScript>()!;

    /// <summary>
    /// Makes an item with no scene object and no manager, holding just the four fields that the
    /// rolls and prices depend on. Tests that need a name, picture or catalogue lookup use Copy or
    /// set a manager themselves.
    /// </summary>
    private static WeaponScript Record(int id) =>
        new() { weapon = Catalogue[id - 1].weapon, rarity = Catalogue[id - 1].rarity, weaponPrice = Catalogue[id - 1].weaponPrice,
                weaponFloat = Catalogue[id - 1].weaponFloat };

    [Fact]
    public void GetWeapon_fills_the_one_template_with_the_first_entry_of_the_id()
    {
        using var scene = Scene();
        var first = scene.Weapons.GetWeapon(Rifle)!;
        var w = first.GetComponent<WeaponScript>()!;
        Assert.Equal(("Halberd | Ember Tide", "Halberd", Rifle, "Ember Tide", WeaponRarity.PURPLE, 10f, 1.5f),
            (w.weaponName, w.weapon, w.weaponId, w.skin, w.rarity, w.weaponPrice, w.weaponFloat));
        Assert.Equal(Catalogue[0].weaponInspect, w.weaponInspect);
        Assert.False(first.IsLive);

        w.isStattrack = true; // a field GetWeapon does not copy: the next copies inherit it
        // The second call returns the same object, so the reference w taken earlier now shows the
        // knife's data.
        Assert.Same(first, scene.Weapons.GetWeapon(Knife));
        Assert.Equal("Talon | Frost", w.weaponName);
        Assert.True(w.isStattrack);

        // An unknown id gives null and leaves the template as it was, still filled with the knife.
        Assert.Null(scene.Weapons.GetWeapon(99));
        Assert.Equal("Talon | Frost", w.weaponName);
    }

    [Fact]
    public void The_template_has_the_named_parts_and_a_touch_area_of_its_size()
    {
        var t = ItemTemplate.Build();
        Assert.Equal(new Vector2(200, 170), t.Size);
        Assert.Equal("weapon", t.Tag);
        foreach (var name in new[] { "priceContent", "weapon-bottom", "weapon-image", "stt" })
            Assert.NotNull(t.FindChild(name));
        var w = t.GetComponent<WeaponScript>()!;
        Assert.NotNull(w.nameTxt);
        // The price label must be the one under priceContent, since the template holds a name
        // label as well.
        Assert.Same(t.FindChild("priceContent")!.GetComponentInChildren<Label>(true), w.goldPrice);
        Assert.Equal(t.Size, t.GetComponent<BoxCollider2D>()!.Size);
        Assert.NotNull(t.GetComponent<Image>());
    }

    [Fact]
    public void A_new_item_rolls_its_price_when_it_first_shows()
    {
        using var scene = Scene();
        var w = Copy(scene, Rifle);
        // Instantiate alone does not roll: the copy still has the catalogue price of 10 until the
        // first Step.
        Assert.Equal(10f, w.weaponPrice);
        scene.Host.Step();
        Assert.NotEqual(10f, w.weaponPrice);
        Assert.Equal(w.weaponPrice.ToString("0.00") + " G", w.goldPrice!.Text);
        Assert.Equal(Catalogue[0].weaponSkin, w.weaponImg!.Picture);
        Assert.Equal(w.GetColor(), w.bottomImg!.Color);
        Assert.Equal(w.isStattrack, w.stt!.ActiveSelf);
        Assert.Contains("Ember Tide", w.nameTxt!.Text);
        var price = w.weaponPrice;
        // The roll happens once. Later frames must leave the price alone, or an item would change
        // its value while being looked at.
        scene.Host.Step(3);
        Assert.Equal(price, w.weaponPrice);
    }

    [Fact]
    public void Stattrack_comes_up_51_times_in_1000_and_never_for_knives_stickers_or_loaded_items()
    {
        using var scene = Scene();
        int Rolls(Func<WeaponScript> make)
        {
            var hits = 0;
            for (var i = 0; i < 20000; i++)
            {
                // Each round takes a fresh item, so that a flag set by one roll cannot be counted
                // again in the next.
                var w = make();
                w.RandomizeAttributes();
                if (w.isStattrack) hits++;
            }
            return hits;
        }
        // With 51 in 1000 the expected count is 20000 * 0.051 = 1020. The standard deviation is
        // about 31, so the range of 120 either way is nearly four deviations and a chance failure
        // is rare. Fewer rounds would need a relatively wider range.
        Assert.InRange(Rolls(() => Record(Rifle)), 900, 1140);
        Assert.Equal(0, Rolls(() => Record(Knife)));
        Assert.Equal(0, Rolls(() => Record(Sticker)));
        // The loaded mark blocks the roll even for a rifle, which could otherwise come up
        // stattrack, so an owned item cannot change on display.
        Assert.Equal(0, Rolls(() => { var w = Record(Rifle); w.loadedFromString = true; return w; }));
    }

    [Fact]
    public void Prices_follow_the_kind_and_the_stattrack_flag()
    {
        var st = Record(Rifle);
        st.isStattrack = true;
        st.InitPrice();
        // The stattrack price is 10 * 1.5 = 15 with no random part, so it can be compared exactly.
        Assert.Equal(15f, st.weaponPrice);

        var plain = Record(Rifle);
        plain.weaponFloat = 2;
        var seen = new List<float>();
        for (var i = 0; i < 2000; i++)
        {
            // InitPrice works from the current price, so it is put back to 10 each round.
            // Otherwise the results would drift out of the range.
            plain.weaponPrice = 10;
            plain.InitPrice();
            seen.Add(plain.weaponPrice);
        }
        // The margin of 1e-4 at both ends only allows for float rounding.
        Assert.All(seen, p => Assert.InRange(p, 8.67f - 1e-4f, 9.35f + 1e-4f));
        // The range is 0.68 wide, and a fixed price inside it would pass the check above, so this
        // one demands that the prices really spread.
        Assert.True(seen.Max() - seen.Min() > 0.5f);

        foreach (var id in new[] { Knife, Sticker })
        {
            var w = Record(id);
            // The flag is forced on to show that InitPrice itself clears it for knives and
            // stickers and keeps their catalogue price.
            w.isStattrack = true;
            w.InitPrice();
            Assert.False(w.isStattrack);
            Assert.Equal(Catalogue[id - 1].weaponPrice, w.weaponPrice);
        }

        var twice = Record(Rifle);
        twice.isStattrack = true;
        twice.InitPrice();
        twice.InitPrice();
        // A second call multiplies again, 10 to 15 to 22.5, so InitPrice may run only once for
        // each new item.
        Assert.Equal(22.5f, twice.weaponPrice);
    }

    [Theory]
    [InlineData("0:1:12.5:4", true, true)]
    [InlineData("1:1:12.5:4", false, false)]
    [InlineData("0:2:12.5:4", false, false)]  // a knife is never stattrack
    [InlineData("0:3:12.5:4", false, false)]  // a sticker shows no badge
    public void An_owned_item_is_rebuilt_from_its_text_and_keeps_its_price(string text, bool stattrack, bool badge)
    {
        using var scene = Scene();
        // The copy starts out as the rifle whatever the text says, so the rows with ids 2 and 3
        // also show that LoadFromString replaces the whole item.
        var w = Copy(scene, Rifle);
        w.LoadFromString(text);
        // The frames run after the load, which is where a new item would roll. The price of 12.5
        // has to survive them.
        scene.Host.Step(2);
        Assert.True(w.loadedFromString);
        Assert.Equal((12.5f, 4, stattrack, badge), (w.weaponPrice, w.collectionId, w.isStattrack, w.stt!.ActiveSelf));
        Assert.Equal(Catalogue[ItemString.IdOf(text) - 1].weaponSkin, w.weaponImg!.Picture);
        Assert.Equal("12.50 G", w.goldPrice!.Text);
        // ToStr writes the flag the item ended up with, not the one it was read with: the knife
        // text 0:2:12.5:4 comes back as 1:2:12.5:4.
        Assert.Equal(stattrack ? text : "1" + text[1..], w.ToStr());
    }

    [Fact]
    public void The_record_form_reads_without_a_display()
    {
        using var scene = Scene();
        // A bare record has no scene to find the manager in, so it is handed over before the load.
        var record = new WeaponScript { weaponManager = scene.Weapons };
        record.LoadFromString("0:2:300:1", craft: true);
        Assert.Equal(("Talon | Frost", WeaponRarity.KNIFE, 300f, 1, false, true),
            (record.weaponName, record.rarity, record.weaponPrice, record.collectionId, record.isStattrack, record.loadedFromString));
        // The text is well formed but no entry has the id 99, so the error is a different type
        // from the FormatException of a text that cannot be parsed.
        Assert.Throws<InvalidOperationException>(() => record.LoadFromString("0:99:1:1", craft: true));
    }

    [Fact]
    public void Item_texts_survive_a_change_of_number_format()
    {
        using var scene = Scene();
        var w = Copy(scene, Rifle);
        w.LoadFromString("0:1:12.5:0");
        Assert.Equal("0:1:12.5:0", WithCulture.Run("en-US", w.ToStr));
        var comma = WithCulture.Run("pt-BR", w.ToStr);
        Assert.Equal("0:1:12,5:0", comma);
        // Read naively under en-US, the comma in 12,5 would be a group separator and give 125, so
        // this guards prices saved before the player changed the device's format.
        WithCulture.Run("en-US", () => w.LoadFromString(comma));
        Assert.Equal(12.5f, w.weaponPrice);
    }

    [Fact]
    public void The_touch_area_follows_the_rectangle_and_the_strip_hides_the_badge()
    {
        using var scene = Scene();
        var t = scene.Weapons.GetWeapon(Rifle)!.GetComponent<WeaponScript>()!;
        // Setting the flag on the template makes the copy stattrack for certain, where waiting for
        // the roll would succeed about once in twenty. It is cleared straight after copying so
        // that the template does not pass it on.
        t.isStattrack = true;
        var w = Copy(scene, Rifle);
        t.isStattrack = false;
        w.prizeParent = 1;
        scene.Host.Step();
        Assert.True(w.isStattrack);
        // With prizeParent set to 1 only the badge is hidden. The item itself stays stattrack, as
        // the line before checks.
        Assert.False(w.stt!.ActiveSelf);

        w.Owner.Size = new Vector2(120, 90);
        // The touch area is brought in line during a frame, so a Step is needed between changing
        // the size and reading the collider.
        scene.Host.Step();
        Assert.Equal(new Vector2(120, 90), w.GetComponent<BoxCollider2D>()!.Size);
    }

    /// <summary>
    /// Rarities 5 and 6 share one red, and a number outside the known range, here 9, gets the
    /// colour of rarity 0.
    /// </summary>
    [Theory]
    [InlineData(0, 248, 247, 235)]
    [InlineData(1, 86, 239, 243)]
    [InlineData(2, 0, 65, 255)]
    [InlineData(3, 160, 0, 255)]
    [InlineData(4, 255, 0, 193)]
    [InlineData(5, 255, 0, 0)]
    [InlineData(6, 255, 0, 0)]
    [InlineData(9, 248, 247, 235)]
    public void Rarity_colours(int rarity, byte r, byte g, byte b)
    {
        Assert.Equal(new Color32(r, g, b), new WeaponScript { rarity = rarity }.GetColor());
    }

    [Fact]
    public void Every_shipped_item_builds_a_display()
    {
        // No replacement catalogue is given, so this runs over the shipped items.
        using var scene = new GameScene();
        foreach (var item in GameScene.Content.Weapons)
        {
            // GetWeapon returns the first entry of an id, so two shipped items sharing an id but
            // differing in name or picture fail here as well.
            var copy = scene.World.Instantiate(scene.Weapons.GetWeapon(item.weaponId)!).GetComponent<WeaponScript>()!;
            copy.LoadFromString(ItemString.Format(false, item.weaponId, item.weaponPrice, 0));
            // No frame has run yet: LoadFromString has to set the picture and name by itself.
            Assert.Equal(item.weaponSkin, copy.weaponImg!.Picture);
            Assert.Equal(item.weaponName, copy.weaponName);
        }
    }
}
