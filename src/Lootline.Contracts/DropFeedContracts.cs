namespace Lootline.Contracts;

/// <summary>
/// A rare drop reported for the live feed: the opening it came from (commitment and nonce), the case and client
/// seed it was reserved with, and the item the game says it gave. The service replays the opening and takes it
/// only when the replay gives that very item, of pink rarity or above. A drop of a case battle names the
/// <c>Round</c> (from 0) of the player's own opening in it; other drops leave it out.
/// </summary>
public sealed record DropReport(string? Commitment, long? Nonce, int? CollectionId, string? ClientSeed, int? ItemId, bool? Stattrack,
    int? Round = null);

/// <summary>One accepted drop as the feed shows it: only public data (the player's display name, never an id).</summary>
public sealed record FeedDrop(string Name, int CollectionId, string CollectionName, int ItemId, string ItemName, int Rarity,
    bool Stattrack, DateTimeOffset DroppedAt, bool Mine);

/// <summary>The newest accepted drops first.</summary>
public sealed record DropFeed(IReadOnlyList<FeedDrop> Drops);

/// <summary>One row of a public leaderboard: rank (equal scores share one), display name and score.</summary>
public sealed record PublicBoardRow(long Rank, string Name, long Score);

public sealed record PublicBoard(string Id, IReadOnlyList<PublicBoardRow> Entries);

/// <summary>The top of every leaderboard, for the service's public page.</summary>
public sealed record PublicBoards(IReadOnlyList<PublicBoard> Boards);
