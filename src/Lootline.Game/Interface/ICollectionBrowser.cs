using Lootline.Game.Content;

namespace Lootline.Game.Interface;

/// <summary>The collections page as the statistics and the collection book see it: the collections on sale, in their order.</summary>
public interface ICollectionBrowser
{
    IReadOnlyList<CollectionData> Collections { get; }
}
