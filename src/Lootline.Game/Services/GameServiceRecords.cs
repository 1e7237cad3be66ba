namespace Lootline.Game.Services;

/// <summary>
/// The answer to one game-service call, delivered on the main thread. <see cref="Ok"/> is false when the
/// service could not be reached (<see cref="Status"/> 0) or refused the call (the HTTP status and the
/// service's message in <see cref="Error"/>).
/// </summary>
public sealed record GameServiceResult<T>(bool Ok, T? Value, int Status, string? Error)
{
    public static GameServiceResult<T> Success(T? value, int status = 200) => new(true, value, status, null);

    public static GameServiceResult<T> Failure(int status, string error) => new(false, default, status, error);

    /// <summary>True when no answer came at all (the service is down, unreachable or too slow).</summary>
    public bool Unreachable => !Ok && Status == 0;
}

/// <summary>
/// The signed-in account. <see cref="RecoveryCode"/> is only known when the service has just made one
/// (a new account, or <see cref="GameServiceClient.NewRecoveryCode"/>): the service keeps only its hash.
/// </summary>
public sealed record GameAccount(string UserId, string DisplayName, bool Created, string? RecoveryCode);

/// <summary>One saved game as the service stores it: its text, when it was saved, its description and its version.</summary>
public sealed record CloudSave(string Name, string Data, DateTimeOffset SavedAt, string Description, long Version);

/// <summary>
/// The outcome of a save upload. <see cref="Accepted"/> is false when the service kept a newer copy (or
/// another version than the one the upload named): <see cref="Stored"/> is then that copy.
/// </summary>
public sealed record SaveWriteResult(bool Accepted, CloudSave Stored);

/// <summary>One kept version of a saved game (the last 10 are kept).</summary>
public sealed record CloudSaveVersion(long Version, DateTimeOffset SavedAt, string Description, int Length);

/// <summary>One row of a leaderboard; players with equal scores share a rank.</summary>
public sealed record LeaderboardEntry(long Rank, string UserId, string DisplayName, long Score);

/// <summary>A page of a leaderboard; <see cref="NextCursor"/> asks for the page after it (null at the end).</summary>
public sealed record LeaderboardPage(string BoardId, IReadOnlyList<LeaderboardEntry> Entries, string? NextCursor);

/// <summary>The player's standing on a board after a score report: the best score kept and its rank.</summary>
public sealed record ScoreResult(string BoardId, long Best, long Rank);
