using Lootline.Contracts;

namespace Lootline.Game.Services;

/// <summary>Leaderboards: the player's own score reports (a board keeps each player's best) and listings.</summary>
public sealed partial class GameServiceClient
{
    /// <summary>Reports the player's score to a board; answers the best score kept and its rank.</summary>
    public void SubmitScore(string boardId, long score, Action<GameServiceResult<ScoreResult>>? done = null)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Post, $"v1/leaderboards/{Segment(boardId)}/scores", new ScoreReport(score), idempotent: true,
            As<ScoreResult>(), done);
    }

    /// <summary>A page of the board from the top; pass the previous page's cursor for the next one.</summary>
    public void GetTop(string boardId, int limit, string? cursor, Action<GameServiceResult<LeaderboardPage>> done)
    {
        if (!RequireSession(done)) return;
        var query = $"?limit={limit}" + (string.IsNullOrEmpty(cursor) ? "" : "&cursor=" + Uri.EscapeDataString(cursor));
        Send(HttpMethod.Get, $"v1/leaderboards/{Segment(boardId)}{query}", null, idempotent: true, As<LeaderboardPage>(), done);
    }

    /// <summary>The rows around the player's own (empty when the player has no score on the board).</summary>
    public void GetAroundMe(string boardId, int limit, Action<GameServiceResult<LeaderboardPage>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Get, $"v1/leaderboards/{Segment(boardId)}/around-me?limit={limit}", null, idempotent: true,
            As<LeaderboardPage>(), done);
    }
}
