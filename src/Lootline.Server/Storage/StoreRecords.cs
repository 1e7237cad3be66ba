namespace Lootline.Server.Storage;

public sealed record AccountRecord(string UserId, string DisplayName);

/// <summary>One stored version of a saved game; times are Unix milliseconds.</summary>
public sealed record SaveRecord(string Name, string Data, long SavedAt, string Description, long Version);

public sealed record SaveVersionRecord(long Version, long SavedAt, string Description, int Length);

/// <summary>The outcome of a save write: the new copy, or (on a conflict) the stored one, which may be none.</summary>
public sealed record SaveWriteOutcome(bool Written, SaveRecord? Save);

public sealed record ScoreRow(string UserId, string DisplayName, long Score);

/// <summary>A page of a board, ranked: equal scores share a rank (1 + the number of higher scores).</summary>
public sealed record RankedRow(long Rank, string UserId, string DisplayName, long Score);

/// <summary>Where the next page of a board starts: after this score and user (scores descending, then user ids descending).</summary>
public sealed record BoardCursor(long Score, string UserId);
