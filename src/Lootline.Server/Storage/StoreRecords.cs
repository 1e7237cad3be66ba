namespace Lootline.Server.Storage;

public sealed record AccountRecord(string UserId, string DisplayName);

/// <summary>One stored version of a saved game: its text in UTF-8; times are Unix milliseconds.</summary>
public sealed record SaveRecord(string Name, ReadOnlyMemory<byte> Data, long SavedAt, string Description, long Version);

public sealed record SaveVersionRecord(long Version, long SavedAt, string Description, int Length);

/// <summary>What became of a save write.</summary>
public enum SaveWriteKind
{
    Written,
    /// <summary>The stored copy (which may be none) is newer, or is not the version the upload replaces.</summary>
    Conflict,
    /// <summary>The user already keeps as many saved games (by name) as allowed.</summary>
    TooManyNames,
    /// <summary>The user's kept versions would hold more bytes than allowed.</summary>
    OverQuota,
}

/// <summary>The outcome of a save write: the new copy, or (on a conflict) the stored one, which may be none.</summary>
public sealed record SaveWriteOutcome(SaveWriteKind Kind, SaveRecord? Save)
{
    public bool Written => Kind == SaveWriteKind.Written;
}

/// <summary>How much one user may keep: saved games by name, and the bytes of all their kept versions.</summary>
public sealed record SaveQuota(int MaxNames, long MaxBytes);

/// <summary>A page of a board, ranked: equal scores share a rank (1 + the number of higher scores).</summary>
public sealed record RankedRow(long Rank, string UserId, string DisplayName, long Score);

/// <summary>Where the next page of a board starts: after this score and user (scores descending, then user ids descending).</summary>
public sealed record BoardCursor(long Score, string UserId);

/// <summary>What a clean-up removed.</summary>
public sealed record SweepOutcome(int Sessions, int Accounts);
