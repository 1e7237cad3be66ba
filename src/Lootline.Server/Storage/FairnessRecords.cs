namespace Lootline.Server.Storage;

/// <summary>
/// One server seed of an account as stored: its commitment, the seed sealed by <c>SeedVault</c> (the store never
/// holds it in the clear), the next nonce, and when it was revealed (null: it is the current one). Times are Unix
/// milliseconds.
/// </summary>
public sealed record SeedRecord(string Commitment, string Sealed, long NextNonce, long CreatedAt, long? RevealedAt);

/// <summary>A freshly made seed, ready to become the current one.</summary>
public sealed record NewSeed(string Commitment, string Sealed);

/// <summary>A rotation: the seed revealed (none when there was no current one) and the new current seed.</summary>
public sealed record RotationRecord(SeedRecord? Revealed, SeedRecord Current);

/// <summary>A reserved opening: its seed, its nonce, and the seed retired just before when the old one was used up.</summary>
public sealed record ReservedOpening(SeedRecord Seed, long Nonce, SeedRecord? Retired);

/// <summary>
/// An opening the service handed out, with its seed (sealed) and what it was reserved for: the kind ("single",
/// "multi", "battle", "upgrade"), a battle's rounds and bots, an upgrade's target and winning draws.
/// </summary>
public sealed record OpeningRecord(string Commitment, string Sealed, long Nonce, long CollectionId, string ClientSeed, string Kind, long Rounds,
    long Bots, long TargetId, long WinningDraws);

/// <summary>An accepted rare drop, with the names the replay gave (<paramref name="Round"/>: the battle round it came from, else 0).</summary>
public sealed record DropRecord(string Commitment, long Nonce, string UserId, long CollectionId, string CollectionName,
    long ItemId, string ItemName, long Rarity, bool Stattrack, long DroppedAt, long Round = 0);

/// <summary>A drop of the feed with its player's current display name.</summary>
public sealed record FeedRow(string Commitment, long Nonce, long Round, string UserId, string DisplayName, long CollectionId, string CollectionName, long ItemId,
    string ItemName, long Rarity, long Stattrack, long DroppedAt);
