using System.Text.Json;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Rules.Fairness;

/// <summary>
/// The catalogue and the cases a replay of openings needs, read from the game's content files ("catalog.json"
/// and "collections.json"; the game itself reads and checks them in full). Only the fields the roll uses.
/// </summary>
public sealed class ShippedContent
{
    private static readonly string[] RarityNames = ["gray", "cyan", "blue", "purple", "pink", "red", "knife"];

    private ShippedContent(ItemCatalogue catalogue, IReadOnlyList<CaseCollection> collections)
    {
        Catalogue = catalogue;
        Collections = collections;
    }

    public ItemCatalogue Catalogue { get; }

    public IReadOnlyList<CaseCollection> Collections { get; }

    /// <summary>Reads the two files' texts; throws <see cref="JsonException"/> or <see cref="KeyNotFoundException"/> for a file of another shape.</summary>
    public static ShippedContent Parse(string catalogJson, string collectionsJson)
    {
        using var catalog = JsonDocument.Parse(catalogJson);
        var items = catalog.RootElement.GetProperty("items").EnumerateArray().Select(e => new CatalogueItem(
            e.GetProperty("id").GetInt32(), e.GetProperty("name").GetString() ?? "", e.GetProperty("kind").GetString() ?? "",
            e.GetProperty("skin").GetString() ?? "", e.GetProperty("rarity").GetInt32(), e.GetProperty("price").GetSingle(),
            e.GetProperty("weaponFloat").GetSingle())).ToList();

        using var collections = JsonDocument.Parse(collectionsJson);
        var cases = collections.RootElement.GetProperty("collections").EnumerateArray().Select(c =>
        {
            var weapons = c.GetProperty("weapons");
            var rate = weapons.GetProperty("rate");
            var lists = RarityNames.Select(r => weapons.TryGetProperty(r, out var l) ? l.EnumerateArray().Select(x => x.GetInt32()).ToArray() : []).ToArray();
            var rates = RarityNames.Select(r => rate.TryGetProperty(r, out var v) ? v.GetInt32() : 0).ToArray();
            return new CaseCollection(c.GetProperty("id").GetInt32(), c.GetProperty("name").GetString() ?? "", c.GetProperty("type").GetInt32(),
                c.GetProperty("price").GetSingle(), c.GetProperty("time").GetSingle(),
                c.TryGetProperty("adsCount", out var ads) ? ads.GetInt32() : 0, new DropTable(lists, rates));
        }).ToList();
        return new ShippedContent(new ItemCatalogue(items), cases);
    }
}
