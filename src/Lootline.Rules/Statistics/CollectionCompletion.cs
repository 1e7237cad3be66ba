namespace Lootline.Rules.Statistics;

/// <summary>
/// How much of a collection the player has had: an item counts once it dropped (or came otherwise) at least once,
/// whether it is still owned or not. The collection is complete when every one of its items counts.
/// </summary>
public sealed record CollectionCompletion(int Obtained, int Total)
{
    /// <summary>The completion of a collection's items (an id listed twice counts once) against the ids ever obtained.</summary>
    public static CollectionCompletion Of(IEnumerable<int> collectionItems, IReadOnlySet<int> obtained)
    {
        var distinct = new HashSet<int>(collectionItems);
        var had = 0;
        foreach (var id in distinct)
            if (obtained.Contains(id)) had++;
        return new CollectionCompletion(had, distinct.Count);
    }

    /// <summary>Every item obtained; a collection without items is never complete.</summary>
    public bool IsComplete => Total > 0 && Obtained == Total;

    /// <summary>The whole percent obtained, rounded down, so 100 shows only for a complete collection.</summary>
    public int Percent => Total == 0 ? 0 : (int)(Obtained * 100L / Total);
}
