namespace Lootline.Contracts;

/// <summary>"POST /v1/leaderboards/{id}/scores": the player's score (the board keeps the best).</summary>
public sealed record ScoreReport(long? Score);

/// <summary>The player's standing on a board after a score report: the best score kept and its rank.</summary>
public sealed record ScoreResult(string BoardId, long Best, long Rank);

/// <summary>One row of a leaderboard; players with equal scores share a rank.</summary>
public sealed record LeaderboardEntry(long Rank, string UserId, string DisplayName, long Score);

/// <summary>A page of a leaderboard; <see cref="NextCursor"/> asks for the page after it (null at the end).</summary>
public sealed record LeaderboardPage(string BoardId, IReadOnlyList<LeaderboardEntry> Entries, string? NextCursor);
