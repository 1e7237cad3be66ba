/*
 * Turns three JSON texts into one checked, typed content set, and throws at the first broken entry
 * it meets. Load takes the texts from the assembly's embedded resources and hands them to Parse,
 * which reads items, then weapon facts, then collections. Each parser wraps an array element in a
 * ContentJson that carries the words for its error messages, refuses unknown keys, reads the
 * fields and then checks the rules that span fields. The constructor is private and called only at
 * the end of Parse, so an instance exists only when all three texts have passed.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lootline.Engine.Media;
using Lootline.Game.Cases;
using Lootline.Game.Items;

namespace Lootline.Game.Content;

/// <summary>
/// The game's content: the item catalogue, the weapon facts for the inspect panel and the collections.
/// Loaded from the JSON files under Content/ and checked as a whole; anything broken throws a
/// <see cref="ContentException"/> naming the file and the entry.
/// </summary>
public sealed class ContentCatalog
{
    public const string CatalogFile = "catalog.json";
    public const string WeaponInfoFile = "weapon_info.json";
    public const string CollectionsFile = "collections.json";
    /// <summary>
    /// Joined directly to a file name, so the items are looked up as
    /// "Lootline.Content.catalog.json". The names the build gives to the embedded files must match
    /// this, or Load throws.
    /// </summary>
    public const string ResourcePrefix = "Lootline.Content.";

    private ContentCatalog(List<WeaponData> weapons, List<WeaponInfo> infos, List<CollectionData> collections)
    {
        Weapons = weapons;
        WeaponInfos = infos;
        Collections = collections;
    }

    /// <summary>Every item, in file order.</summary>
    public IReadOnlyList<WeaponData> Weapons { get; }

    /// <summary>One entry per weapon kind, in file order.</summary>
    public IReadOnlyList<WeaponInfo> WeaponInfos { get; }

    /// <summary>Every collection, in file order (the browser's order).</summary>
    public IReadOnlyList<CollectionData> Collections { get; }

    /// <summary>The first item with the id, or null.</summary>
    public WeaponData? FindWeapon(int id)
    {
        // ParseCatalog refuses duplicate ids, so the first match is also the only one. The scan
        // takes time in proportion to the catalogue.
        foreach (var w in Weapons)
            if (w.weaponId == id) return w;
        return null;
    }

    /// <summary>The first weapon facts whose kind matches, ignoring letter case, or null.</summary>
    public WeaponInfo? FindWeaponInfo(string kind)
    {
        // ParseWeaponInfos refuses kinds that differ only in letter case, so this comparison can
        // match one entry at most. Items are not checked against these facts while loading, so an
        // item's kind can give null here.
        foreach (var info in WeaponInfos)
            if (string.Equals(info.weapon, kind, StringComparison.OrdinalIgnoreCase)) return info;
        return null;
    }

    /// <summary>
    /// Returns null for an unknown id. Ids are unique among collections, but unlike item ids they
    /// are not required to be positive.
    /// </summary>
    public CollectionData? FindCollection(int id)
    {
        foreach (var c in Collections)
            if (c.id == id) return c;
        return null;
    }

    /// <summary>Reads and checks the content files built into the game.</summary>
    public static ContentCatalog Load()
    {
        var assembly = typeof(ContentCatalog).Assembly;
        return Parse(ReadResource(assembly, CatalogFile), ReadResource(assembly, WeaponInfoFile),
            ReadResource(assembly, CollectionsFile));
    }

    private static string ReadResource(Assembly assembly, string file)
    {
        // GetManifestResourceStream gives null for a name it does not know, which becomes a
        // ContentException here.
        using var stream = assembly.GetManifestResourceStream(ResourcePrefix + file)
            ?? throw new ContentException($"{file}: not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads and checks content given as texts. <paramref name="sourceName"/>, when given, is put
    /// before the file names in error messages ("mods/catalog.json: ...").
    /// </summary>
    public static ContentCatalog Parse(string catalogJson, string weaponInfoJson, string collectionsJson,
        string? sourceName = null)
    {
        string Name(string file) => sourceName is null ? file : $"{sourceName}/{file}";
        var weapons = ParseCatalog(catalogJson, Name(CatalogFile));
        var infos = ParseWeaponInfos(weaponInfoJson, Name(WeaponInfoFile));
        // Needs the finished item list, because every id in a collection is looked up in it. This
        // call must stay after ParseCatalog.
        var collections = ParseCollections(collectionsJson, Name(CollectionsFile), weapons);
        return new ContentCatalog(weapons, infos, collections);
    }

    private static string Quote(string s) => "\"" + s + "\"";

    /// <summary>
    /// Builds the opening words of an entry's messages, such as: catalog.json: item 12 "Name". It
    /// runs before the entry has been checked, so it tests for an object first, as TryGetProperty
    /// throws on anything else. Without an id the zero-based position stands in, as in "item at
    /// index 3"; without a text name the quoted part is dropped.
    /// </summary>
    private static string Entry(string file, string what, int index, JsonElement e, string nameKey)
    {
        var id = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out var i) && i.TryGetInt32(out var n)
            ? n.ToString(CultureInfo.InvariantCulture)
            : null;
        var name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty(nameKey, out var s) && s.ValueKind == JsonValueKind.String
            ? s.GetString()
            : null;
        var head = id is null ? $"{what} at index {index}" : $"{what} {id}";
        return name is null ? $"{file}: {head}" : $"{file}: {head} {Quote(name)}";
    }

    private static List<WeaponData> ParseCatalog(string json, string file)
    {
        // The elements are views into this document and die with it at the end of the method. What
        // goes into the result must therefore be plain values and strings, not JsonElements.
        using var doc = ContentJson.ParseDocument(json, file);
        var result = new List<WeaponData>();
        var ids = new HashSet<int>();
        // Maps each kind to the shape its entries have used so far. Kinds are compared by exact
        // letters here.
        var shapeOfKind = new Dictionary<string, string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var e in ContentJson.RootArray(doc, file, "items"))
        {
            // The position is passed on first and then advanced, so the first entry is index 0.
            var j = new ContentJson(e, Entry(file, "item", index++, e, "name"));
            j.OnlyKeys("id", "name", "kind", "skin", "rarity", "price", "weaponFloat", "art");
            var id = j.Int("id");
            if (id <= 0) throw j.Fail($"id must be positive ({id})");
            if (!ids.Add(id)) throw j.Fail($"duplicate id {id}");
            var name = j.String("name");
            var kind = j.String("kind");
            var skin = j.String("skin");
            var rarity = j.Int("rarity");
            // The range matters beyond this method: ParseCollections uses the number as a position
            // in RarityKeys.
            if (rarity is < WeaponRarity.GRAY or > WeaponRarity.KNIFE)
                throw j.Fail($"rarity {rarity} is out of range 0..6");
            var price = j.NonNegativeFloat("price");
            var factor = j.Float("weaponFloat");
            // Zero is refused here, whereas a price of zero is allowed.
            if (factor <= 0) throw j.Fail($"\"weaponFloat\" must be positive");

            // The nested object gets its own "where", so a missing or mistyped art key is reported
            // as "... art". The shape and pattern checks below report through the item itself.
            var art = j.Object("art", j.Where + " art");
            art.OnlyKeys("shape", "pattern", "c1", "c2", "c3", "glyph");
            var shape = art.String("shape");
            if (!ItemArt.Shapes.Contains(shape)) throw j.Fail($"unknown shape {Quote(shape)}");
            var pattern = art.String("pattern");
            if (!ItemArt.Patterns.Contains(pattern)) throw j.Fail($"unknown pattern {Quote(pattern)}");
            var c1 = Rgb(art, "c1");
            var c2 = Rgb(art, "c2");
            var c3 = Rgb(art, "c3");
            var glyph = art.OptionalString("glyph");

            // Kind and shape must agree on whether the item is a sticker. The kind is first
            // compared without letter case so that "Sticker" is recognised and then refused for
            // its spelling: with the sticker shape it passes the first half of the test and fails
            // the second. A kind "sticker" with another shape fails the first half.
            var isStickerShape = shape == ItemArt.StickerShape;
            var isStickerKind = kind.Equals("sticker", StringComparison.OrdinalIgnoreCase);
            if (isStickerShape != isStickerKind || (isStickerKind && kind != "sticker"))
                throw j.Fail($"stickers must have the kind \"sticker\" and the shape \"sticker\" (kind {Quote(kind)}, shape {Quote(shape)})");
            if (isStickerShape)
            {
                if (glyph is null) throw j.Fail("a sticker needs a \"glyph\"");
                if (!ItemArt.Glyphs.Contains(glyph)) throw j.Fail($"unknown glyph {Quote(glyph)}");
            }
            else if (glyph is not null)
            {
                throw j.Fail("only stickers have a \"glyph\"");
            }
            // Together with the next check this ties the two facts both ways: a knife shape
            // demands rarity 6, and rarity 6 demands a knife shape. Two checks are used so that
            // each direction gets its own message.
            if (ItemArt.IsKnifeShape(shape) && rarity != WeaponRarity.KNIFE)
                throw j.Fail($"knife kind {Quote(kind)} must have rarity 6, not {rarity}");
            if (!ItemArt.IsKnifeShape(shape) && rarity == WeaponRarity.KNIFE)
                throw j.Fail($"rarity 6 is for knives only, and shape {Quote(shape)} is not a knife");
            // The first entry of a kind fixes its shape, and later ones must repeat it. If item 1
            // gives a kind one shape and item 2 gives the same kind another, item 2 is the one
            // reported.
            if (shapeOfKind.TryGetValue(kind, out var kindShape) && kindShape != shape)
                throw j.Fail($"kind {Quote(kind)} has the shape {Quote(kindShape)} elsewhere, not {Quote(shape)}");
            shapeOfKind[kind] = shape;

            // The pictures are derived from the recipe values instead of being read from the file,
            // and only after every check above has passed.
            var (small, inspect) = ItemArt.ItemPictures(shape, pattern, c1, c2, c3, rarity, id, glyph);
            result.Add(new WeaponData
            {
                weapon = kind,
                weaponName = name,
                skin = skin,
                weaponId = id,
                weaponSkin = small,
                weaponInspect = inspect,
                rarity = rarity,
                weaponPrice = price,
                weaponFloat = factor,
            });
        }
        return result;
    }

    /// <summary>
    /// Reads a required colour and returns it in upper case, so "ff8800" and "FF8800" give the same
    /// text.
    /// </summary>
    private static string Rgb(ContentJson art, string key)
    {
        var s = art.String(key);
        // The length is tested separately because the parser would also accept shorter numbers
        // such as "fff". AllowHexSpecifier permits no sign, blanks or "0x", so six characters that
        // parse are six digits.
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            throw art.Fail($"colour \"{key}\" must be six hexadecimal digits RRGGBB, not {Quote(s)}");
        return s.ToUpperInvariant();
    }

    private static List<WeaponInfo> ParseWeaponInfos(string json, string file)
    {
        using var doc = ContentJson.ParseDocument(json, file);
        var result = new List<WeaponInfo>();
        // Ignores letter case to agree with FindWeaponInfo; otherwise two entries could differ
        // only in case and the second could never be found.
        var kinds = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var index = 0;
        foreach (var e in ContentJson.RootArray(doc, file, "weapons"))
        {
            // These entries have no id, so the weapon kind names them, or the position when the
            // kind is absent or not a text.
            var where = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("weapon", out var w) && w.ValueKind == JsonValueKind.String
                ? $"{file}: weapon {Quote(w.GetString()!)}"
                : $"{file}: weapon at index {index}";
            index++;
            var j = new ContentJson(e, where);
            j.OnlyKeys("weapon", "team", "category", "magazine", "magazineMax", "price", "penetrationPower",
                "killAward", "special", "damage", "fireRate", "recoilControl", "accurateRange", "mobility",
                "armorPenetration");
            var info = new WeaponInfo
            {
                weapon = j.String("weapon"),
                team = j.NonNegativeInt("team"),
                category = j.String("category"),
                magazine = j.NonNegativeInt("magazine"),
                magazineMax = j.NonNegativeInt("magazineMax"),
                price = j.NonNegativeInt("price"),
                penetrationPower = j.NonNegativeInt("penetrationPower"),
                killAward = j.NonNegativeInt("killAward"),
                special = j.String("special"),
                damage = j.NonNegativeInt("damage"),
                fireRate = j.NonNegativeInt("fireRate"),
                recoilControl = j.NonNegativeInt("recoilControl"),
                accurateRange = j.NonNegativeInt("accurateRange"),
                mobility = j.NonNegativeInt("mobility"),
                armorPenetration = j.NonNegativeInt("armorPenetration"),
            };
            // Comes after all fields are read, so a bad field in a repeated entry is reported
            // before the repetition.
            if (!kinds.Add(info.weapon)) throw j.Fail("duplicate weapon kind");
            result.Add(info);
        }
        return result;
    }

    /// <summary>
    /// Serves both as the JSON keys and as the map from rarity number to name: position 0 is gray,
    /// position 6 is knife. Reordering it would break the rarity check and the filling of
    /// WeaponsData in ParseCollections, which both go by position.
    /// </summary>
    private static readonly string[] RarityKeys = ["gray", "cyan", "blue", "purple", "pink", "red", "knife"];

    private static List<CollectionData> ParseCollections(string json, string file, List<WeaponData> catalog)
    {
        // Spares a scan of the catalogue for each listed id. ParseCatalog has already made ids
        // unique, so TryAdd does not drop an item.
        var byId = new Dictionary<int, WeaponData>();
        foreach (var w in catalog) byId.TryAdd(w.weaponId, w);

        using var doc = ContentJson.ParseDocument(json, file);
        var result = new List<CollectionData>();
        var ids = new HashSet<int>();
        var index = 0;
        foreach (var e in ContentJson.RootArray(doc, file, "collections"))
        {
            var j = new ContentJson(e, Entry(file, "collection", index++, e, "name"));
            j.OnlyKeys("id", "name", "isNew", "type", "price", "time", "adsCount", "color", "style",
                "position", "rotation", "scale", "weapons");
            // Only isNew and adsCount may be left out here; they become false and 0. The type is
            // taken as any whole number.
            var c = new CollectionData
            {
                id = j.Int("id"),
                name = j.String("name"),
                isNew = j.Bool("isNew", false),
                type = j.Int("type"),
                price = j.NonNegativeFloat("price"),
                time = j.NonNegativeFloat("time"),
                adsCount = j.NonNegativeInt("adsCount", 0),
            };
            if (!ids.Add(c.id)) throw j.Fail($"duplicate id {c.id}");

            var colorText = j.String("color");
            // The exact length makes the alpha digits compulsory: a six-digit RRGGBB is refused.
            if (colorText.Length != 8 || !Color32.TryParseHex(colorText, out var color))
                throw j.Fail($"colour must be eight hexadecimal digits RRGGBBAA, not {Quote(colorText)}");
            c.color = color;
            // A missing style counts as 0. The range is checked before the number reaches
            // CasePicture.
            var style = j.Int("style", 0);
            if (style < 0 || style >= ItemArt.CaseStyles) throw j.Fail($"style {style} is out of range 0..{ItemArt.CaseStyles - 1}");
            c.icon = ItemArt.CasePicture(color, style, c.id);
            // A key left out keeps the value CollectionData starts with. When present, the array
            // has exactly the requested length, so the indexing cannot run over.
            if (j.OptionalFloats("position", 2) is { } p) c.position = new Vector2(p[0], p[1]);
            if (j.OptionalFloats("rotation", 3) is { } r) c.rotation = new Vector3(r[0], r[1], r[2]);
            if (j.OptionalFloats("scale", 3) is { } s) c.scale = new Vector3(s[0], s[1], s[2]);

            var w = j.Object("weapons", j.Where + " weapons");
            w.OnlyKeys([.. RarityKeys, "rate"]);
            var lists = new int[RarityKeys.Length][];
            // Shared by all seven lists of this collection, but new for each one, so different
            // collections may list the same item.
            var seen = new HashSet<int>();
            for (var rarity = 0; rarity < RarityKeys.Length; rarity++)
            {
                // A rarity without a key gives an empty list, which is allowed as long as some
                // other list has items.
                lists[rarity] = w.Ints(RarityKeys[rarity]);
                foreach (var itemId in lists[rarity])
                {
                    if (!byId.TryGetValue(itemId, out var item))
                        throw j.Fail($"item id {itemId} is not in the catalogue");
                    // An item with rarity 3 listed under "blue", position 2, is refused here. This
                    // keeps the list an item is drawn from in step with the rarity stored on the
                    // item.
                    if (item.rarity != rarity)
                        throw j.Fail($"item id {itemId} \"{item.weaponName}\" is listed under {RarityKeys[rarity]} but has rarity {item.rarity}");
                    if (!seen.Add(itemId))
                        throw j.Fail($"item id {itemId} is listed twice");
                }
            }
            // The "rate" object itself is required, but each colour left out of it counts as 0.
            // The sum is not checked; CaseEconomy adds the rates up in this rarity order as
            // thresholds for draws from 0 to 999.
            var rate = w.Object("rate", j.Where + " rate");
            rate.OnlyKeys(RarityKeys);
            c.weapons = new WeaponsData
            {
                gray = lists[0], cyan = lists[1], blue = lists[2], purple = lists[3],
                pink = lists[4], red = lists[5], knife = lists[6],
                rate = new RarityData
                {
                    gray = rate.NonNegativeInt("gray", 0),
                    cyan = rate.NonNegativeInt("cyan", 0),
                    blue = rate.NonNegativeInt("blue", 0),
                    purple = rate.NonNegativeInt("purple", 0),
                    pink = rate.NonNegativeInt("pink", 0),
                    red = rate.NonNegativeInt("red", 0),
                    knife = rate.NonNegativeInt("knife", 0),
                },
            };
            if (c.weapons.getCountOfWeapons() == 0) throw j.Fail("the collection lists no items");
            result.Add(c);
        }
        return result;
    }
}
