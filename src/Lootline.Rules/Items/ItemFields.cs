namespace Lootline.Rules.Items;

/// <summary>The four values of an item text (see <see cref="OwnedItem"/>) as a small value, without the text.</summary>
public readonly record struct ItemFields(bool IsStattrack, int WeaponId, float Price, int CollectionId)
{
    /// <summary>The owned item these values were read from <paramref name="text"/>.</summary>
    public OwnedItem With(string text) => new(IsStattrack, WeaponId, Price, CollectionId, text);

    public static ItemFields Of(OwnedItem item) => new(item.IsStattrack, item.WeaponId, item.Price, item.CollectionId);
}
