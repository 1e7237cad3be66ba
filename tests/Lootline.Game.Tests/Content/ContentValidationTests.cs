/*
 * Checks that ContentCatalog.Parse accepts a small valid set of three JSON texts and refuses
 * faulty ones with a message that names the file and the entry. The three constants form the valid
 * set and refer to each other by item id and weapon kind. Edit makes a changed copy of one of
 * them, and the Broken table pairs such copies with the start of the message expected. The
 * remaining tests cover a borderline value that must be accepted and the optional source name in
 * front of the file name.
 */
using System.Text.Json.Nodes;
using Lootline.Game.Content;
using Xunit;

namespace Lootline.Game.Tests.Content;

public class ContentValidationTests
{
    /// <summary>
    /// One ordinary weapon, one knife and one sticker, because each has rules of its own: a knife
    /// needs rarity 6, and a sticker needs its exact kind and a glyph. The rows of Broken pick
    /// items by position and expect these ids and names in the messages, so reordering or renaming
    /// here breaks them.
    /// </summary>
    private const string Catalog = """
        { "items": [
          { "id": 1, "name": "Pike | Red Dawn", "kind": "Pike", "skin": "Red Dawn", "rarity": 4, "price": 200, "weaponFloat": 1.5,
            "art": { "shape": "rifle_a", "pattern": "fade", "c1": "FF0000", "c2": "880000", "c3": "FFFFFF" } },
          { "id": 2, "name": "Shiv | Moon", "kind": "Shiv", "skin": "Moon", "rarity": 6, "price": 3000, "weaponFloat": 1.2,
            "art": { "shape": "knife_fold", "pattern": "marble", "c1": "DDDDDD", "c2": "888888", "c3": "FFFFFF" } },
          { "id": 3, "name": "Sticker | Grin", "kind": "sticker", "skin": "Grin", "rarity": 1, "price": 4, "weaponFloat": 1.1,
            "art": { "shape": "sticker", "pattern": "solid", "c1": "FFEE00", "c2": "000000", "c3": "FFFFFF", "glyph": "sun" } }
        ] }
        """;

    /// <summary>
    /// Only Pike is described; the set is valid although the knife and sticker kinds have no entry
    /// here.
    /// </summary>
    private const string Infos = """
        { "weapons": [
          { "weapon": "Pike", "team": 1, "category": "Rifle", "magazine": 30, "magazineMax": 90, "price": 2700,
            "penetrationPower": 70, "killAward": 300, "special": "None", "damage": 35, "fireRate": 600,
            "recoilControl": 60, "accurateRange": 20, "mobility": 215, "armorPenetration": 70 }
        ] }
        """;

    /// <summary>
    /// Each id stands under the list that matches its rarity in Catalog: 1 is pink (4), 2 is knife
    /// (6) and 3 is cyan (1). Collection 7 is a paid case and 8 an advert case, the one that the
    /// adsCount test changes.
    /// </summary>
    private const string Collections = """
        { "collections": [
          { "id": 7, "name": "Ashfall", "type": 0, "price": 50, "time": 600, "color": "FF8800FF",
            "weapons": { "pink": [1], "knife": [2], "cyan": [3],
                         "rate": { "cyan": 900, "pink": 90, "knife": 10 } } },
          { "id": 8, "name": "Patrol", "type": 1, "price": 0, "time": 1800, "adsCount": 2, "color": "00FF00FF",
            "weapons": { "cyan": [3], "rate": { "cyan": 1000 } } }
        ] }
        """;

    /// <summary>
    /// Parses a fresh tree on each call, so a change never reaches the shared constant or another
    /// row.
    /// </summary>
    private static string Edit(string json, Action<JsonNode> change)
    {
        var root = JsonNode.Parse(json)!;
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// The index is the position in the array, not the id: position 1 holds the item with id 2.
    /// </summary>
    private static JsonNode ItemAt(JsonNode root, int i) => root["items"]![i]!;
    private static JsonNode CollectionAt(JsonNode root, int i) => root["collections"]![i]!;

    /// <summary>
    /// If the unchanged texts were refused, a row of Broken could fail on some fault other than the
    /// one it plants.
    /// </summary>
    [Fact]
    public void The_fixture_itself_is_valid()
    {
        var content = ContentCatalog.Parse(Catalog, Infos, Collections);
        Assert.Equal(3, content.Weapons.Count);
        Assert.Equal([1], content.Collections[0].weapons.pink);
        Assert.Equal(90, content.Collections[0].weapons.rate.pink);
        // The collection gives no position, so this is the default.
        Assert.Equal(new System.Numerics.Vector2(1, 1), content.Collections[0].position);
    }

    /// <summary>
    /// Each row holds a label, the three texts in the order Parse takes them, and the start of the
    /// expected message. One text per row is faulty, so the message can be traced to that fault.
    /// Entries are named by the id they have after the edit, which is why the duplicate is reported
    /// as item 1 "Shiv | Moon". An entry without a name is identified by its number alone. The
    /// duplicate weapon kind is added as a deep clone because a JsonNode can have only one parent.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        { "duplicate item id", Edit(Catalog, r => ItemAt(r, 1)["id"] = 1), Infos, Collections,
            "catalog.json: item 1 \"Shiv | Moon\": duplicate id 1" },
        { "unknown shape", Edit(Catalog, r => ItemAt(r, 0)["art"]!["shape"] = "rifle_z"), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\": unknown shape \"rifle_z\"" },
        { "unknown pattern", Edit(Catalog, r => ItemAt(r, 0)["art"]!["pattern"] = "zigzag"), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\": unknown pattern \"zigzag\"" },
        { "rarity out of range", Edit(Catalog, r => ItemAt(r, 0)["rarity"] = 7), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\": rarity 7 is out of range 0..6" },
        { "knife below rarity 6", Edit(Catalog, r => ItemAt(r, 1)["rarity"] = 5), Infos, Collections,
            "catalog.json: item 2 \"Shiv | Moon\": knife kind \"Shiv\" must have rarity 6, not 5" },
        { "rarity 6 that is no knife", Edit(Catalog, r => ItemAt(r, 0)["rarity"] = 6), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\": rarity 6 is for knives only" },
        { "sticker of another kind", Edit(Catalog, r => ItemAt(r, 2)["kind"] = "Sticker"), Infos, Collections,
            "catalog.json: item 3 \"Sticker | Grin\": stickers must have the kind \"sticker\"" },
        { "sticker without glyph", Edit(Catalog, r => ItemAt(r, 2)["art"]!.AsObject().Remove("glyph")), Infos, Collections,
            "catalog.json: item 3 \"Sticker | Grin\": a sticker needs a \"glyph\"" },
        { "negative price", Edit(Catalog, r => ItemAt(r, 0)["price"] = -1), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\": \"price\" is negative (-1)" },
        { "bad palette colour", Edit(Catalog, r => ItemAt(r, 0)["art"]!["c2"] = "88000"), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\" art: colour \"c2\" must be six hexadecimal digits RRGGBB" },
        { "misspelt key", Edit(Catalog, r => ItemAt(r, 0)["wepaonFloat"] = 1), Infos, Collections,
            "catalog.json: item 1 \"Pike | Red Dawn\": unknown key \"wepaonFloat\"" },
        { "missing name, entry by index", Edit(Catalog, r => ItemAt(r, 2).AsObject().Remove("name")), Infos, Collections,
            "catalog.json: item 3: \"name\" is missing" },
        { "not JSON", "{ \"items\": [", Infos, Collections, "catalog.json: not valid JSON" },
        { "duplicate weapon kind", Catalog, Edit(Infos, r => r["weapons"]!.AsArray().Add(r["weapons"]![0]!.DeepClone())), Collections,
            "weapon_info.json: weapon \"Pike\": duplicate weapon kind" },
        { "item not in the catalogue", Catalog, Infos, Edit(Collections, r => CollectionAt(r, 0)["weapons"]!["pink"] = new JsonArray(999)),
            "collections.json: collection 7 \"Ashfall\": item id 999 is not in the catalogue" },
        { "item under the wrong rarity", Catalog, Infos, Edit(Collections, r => CollectionAt(r, 0)["weapons"]!["red"] = new JsonArray(1)),
            "collections.json: collection 7 \"Ashfall\": item id 1 \"Pike | Red Dawn\" is listed under red but has rarity 4" },
        { "malformed colour", Catalog, Infos, Edit(Collections, r => CollectionAt(r, 0)["color"] = "FF8800"),
            "collections.json: collection 7 \"Ashfall\": colour must be eight hexadecimal digits RRGGBBAA, not \"FF8800\"" },
        { "duplicate collection id", Catalog, Infos, Edit(Collections, r => CollectionAt(r, 1)["id"] = 7),
            "collections.json: collection 7 \"Patrol\": duplicate id 7" },
        { "negative rate", Catalog, Infos, Edit(Collections, r => CollectionAt(r, 0)["weapons"]!["rate"]!["pink"] = -5),
            "collections.json: collection 7 \"Ashfall\" rate: \"pink\" is negative (-5)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_entry_is_reported_with_its_file_and_entry(string fault, string catalog, string infos, string collections, string message)
    {
        // Parse must throw ContentException even for text that is not JSON, not let the parser's
        // own exception through.
        var e = Assert.Throws<ContentException>(() => ContentCatalog.Parse(catalog, infos, collections));
        // Only the start is compared, which leaves room for detail after it, such as where the
        // JSON broke off. The label is used just here, to tell which row failed.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{fault}: got \"{e.Message}\"");
    }

    [Fact]
    public void An_advert_case_with_no_adverts_per_cycle_is_valid_content()
    {
        // a tap on such a card never plays an advert: the case simply stays out of reach
        var content = ContentCatalog.Parse(Catalog, Infos, Edit(Collections, r => CollectionAt(r, 1)["adsCount"] = 0));
        // Single also fails if the collection was dropped during parsing; the zero must come
        // through as it is, not replaced by a default.
        var patrol = Assert.Single(content.Collections, c => c.id == 8);
        Assert.Equal(0, patrol.adsCount);
        Assert.Equal(1, patrol.type);
    }

    [Fact]
    public void A_source_name_goes_before_the_file_name()
    {
        // An array is valid JSON but not the object expected, so the fault lies in the third text
        // and the message names collections.json. Without the fourth argument the file name stands
        // alone, as the rows of Broken show.
        var e = Assert.Throws<ContentException>(() => ContentCatalog.Parse(Catalog, Infos, "[]", "mods"));
        Assert.StartsWith("mods/collections.json: ", e.Message);
    }
}
