using Lootline.Rules.Randomness;

namespace Lootline.Server.Fairness;

/// <summary>
/// Plays an opening again from its random numbers with the game's rules, so the service gets the very drop the
/// game got from the same inputs.
/// </summary>
public interface IOpeningReplayer
{
    /// <summary>Whether the rules know the collection (an opening of any other is refused).</summary>
    bool Knows(int collectionId);

    /// <summary>The drop of an opening of the collection drawn from <paramref name="draws"/>, or null for a collection the rules do not know.</summary>
    ReplayedDrop? Replay(int collectionId, IRandomSource draws);

    /// <summary>Whether a battle of the collection can be reserved (a gold case of the rules).</summary>
    bool CanBattle(int collectionId) => Knows(collectionId);

    /// <summary>
    /// The drop of the player's own opening in round <paramref name="round"/> of a battle drawn from
    /// <paramref name="draws"/>, or null for a collection or round the rules do not know.
    /// </summary>
    ReplayedDrop? ReplayBattleRound(int collectionId, int rounds, int bots, int round, IRandomSource draws) => null;
}

/// <summary>The drop a replay gave, with the names the feed shows.</summary>
public sealed record ReplayedDrop(int ItemId, string ItemName, int Rarity, bool Stattrack, string CollectionName)
{
    /// <summary>Pink (4), red (5) and knife (6) drops go to the live feed.</summary>
    public const int LowestFeedRarity = 4;

    public bool IsRare => Rarity >= LowestFeedRarity;
}
