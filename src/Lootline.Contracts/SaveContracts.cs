namespace Lootline.Contracts;

/// <summary>
/// "PUT /v1/saves/{name}": a copy of a saved game, the time the game saved it, and optionally the version it
/// replaces (0: only if none exists yet).
/// </summary>
public sealed record SaveUpload(string? Data, DateTimeOffset? SavedAt, string? Description, long? ReplacesVersion);

/// <summary>One saved game as the service stores it: its text, when it was saved, its description and its version.</summary>
public sealed record CloudSave(string Name, string Data, DateTimeOffset SavedAt, string Description, long Version);

/// <summary>One kept version of a saved game (the last 10 are kept).</summary>
public sealed record CloudSaveVersion(long Version, DateTimeOffset SavedAt, string Description, int Length);

/// <summary>"GET /v1/saves/{name}/versions": the kept versions, newest first.</summary>
public sealed record CloudSaveVersionList(IReadOnlyList<CloudSaveVersion> Versions);

/// <summary>The extension of a 409 problem answer to a save upload that holds the stored copy (null when there is none).</summary>
public static class SaveConflict
{
    public const string StoredCopy = "stored";
}
