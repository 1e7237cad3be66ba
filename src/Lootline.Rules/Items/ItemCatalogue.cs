namespace Lootline.Rules.Items;

/// <summary>Where the rules look an item id up.</summary>
public interface IItemCatalogue
{
    /// <summary>The first entry with the id, or null.</summary>
    CatalogueItem? Find(int id);
}

/// <summary>The item catalogue as plain data: every item in order, the first entry of an id winning.</summary>
public sealed class ItemCatalogue : IItemCatalogue
{
    private readonly Dictionary<int, CatalogueItem> byId = [];

    public ItemCatalogue(IEnumerable<CatalogueItem> items)
    {
        Items = [.. items];
        foreach (var item in Items) byId.TryAdd(item.Id, item);
    }

    /// <summary>A catalogue without items.</summary>
    public static ItemCatalogue Empty { get; } = new([]);

    public IReadOnlyList<CatalogueItem> Items { get; }

    public CatalogueItem? Find(int id) => byId.GetValueOrDefault(id);
}
