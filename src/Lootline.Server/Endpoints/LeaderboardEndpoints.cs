/*
 * Maps three routes under one group that requires a signed-in user: posting a score, paging from
 * the top, and listing the rows around the caller. Each handler first checks the board id against
 * the configured list, then its own input, and only then asks the store, which supplies the ranks.
 * Paging keeps no state on the server: the position travels in a text cursor that WriteCursor
 * makes and ReadCursor parses, so the two must change together.
 */
using System.Text;
using Lootline.Contracts;
using Lootline.Server.Accounts;
using Lootline.Server.Storage;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Endpoints;

/// <summary>
/// The configured leaderboards: a user reports their own score (a board keeps each user's best) and lists a
/// board from the top, page by page, or around their own row. Equal scores share a rank.
/// </summary>
public static class LeaderboardEndpoints
{
    public const int MaxPage = 100;
    public const int MaxAround = 51;

    public static IEndpointRouteBuilder MapLeaderboardEndpoints(this IEndpointRouteBuilder app)
    {
        var boards = app.MapGroup("/v1/leaderboards/{id}").RequireAuthorization().WithTags("Leaderboards");

        boards.MapPost("/scores", async (string id, ScoreReport body, HttpContext http, IGameStore store, TimeProvider time,
            IOptions<GameServiceOptions> options) =>
        {
            if (!Known(id, options.Value)) return UnknownBoard(id);
            // A missing score is told apart from a reported 0, which is valid.
            if (body.Score is not { } score) return Problems.BadRequest("\"score\" is missing.");
            if (score < 0 || score > options.Value.MaxScore)
                return Problems.BadRequest($"A score is a whole number from 0 to {options.Value.MaxScore}.");
            // The user id comes from the signed-in identity, not the body, so a caller reports
            // only for themselves.
            var (best, rank) = await store.SubmitScoreAsync(id, http.User.UserId(), score, time.GetUtcNow().ToUnixTimeMilliseconds());
            return TypedResults.Ok(new ScoreResult(id, best, rank));
        }).RequireRateLimiting(RateLimits.Writes).WithName("SubmitScore").WithSummary("Reports the user's score; the board keeps the best.");

        boards.MapGet("", async (string id, int? limit, string? cursor, IGameStore store, IOptions<GameServiceOptions> options) =>
        {
            if (!Known(id, options.Value)) return UnknownBoard(id);
            var n = limit ?? 20;
            if (n is < 1 or > MaxPage) return Problems.BadRequest($"\"limit\" is from 1 to {MaxPage}.");
            BoardCursor? after = null;
            // An empty cursor means the first page; one that cannot be parsed is answered 400
            // instead of silently starting again from the top.
            if (!string.IsNullOrEmpty(cursor) && (after = ReadCursor(cursor)) == null) return Problems.BadRequest("\"cursor\" is not one this service gave.");
            // One row beyond the page shows whether more follow: with limit 20 and 21 rows back,
            // 20 are listed and the cursor names the 20th; with exactly 20 back, next is null.
            var rows = await store.TopAsync(id, n + 1, after);
            var page = rows.Take(n).ToList();
            var next = rows.Count > n ? WriteCursor(new BoardCursor(page[^1].Score, page[^1].UserId)) : null;
            return TypedResults.Ok(new LeaderboardPage(id, page.Select(Entry).ToList(), next));
        }).WithName("ListLeaderboard").WithSummary("A page of the board from the top.");

        boards.MapGet("/around-me", async (string id, int? limit, HttpContext http, IGameStore store, IOptions<GameServiceOptions> options) =>
        {
            if (!Known(id, options.Value)) return UnknownBoard(id);
            var n = limit ?? 11;
            if (n is < 1 or > MaxAround) return Problems.BadRequest($"\"limit\" is from 1 to {MaxAround}.");
            var rows = await store.AroundAsync(id, http.User.UserId(), n);
            return TypedResults.Ok(new LeaderboardPage(id, rows.Select(Entry).ToList(), null));
        }).WithName("ListAroundMe").WithSummary("The rows around the user's own (empty when the user has no score).");

        return app;
    }

    /// <summary>
    /// Ids match by exact case.
    /// </summary>
    private static bool Known(string id, GameServiceOptions options) => options.Leaderboards.Contains(id, StringComparer.Ordinal);

    private static IResult UnknownBoard(string id) => Problems.NotFound($"There is no leaderboard \"{id}\".");

    private static LeaderboardEntry Entry(RankedRow r) => new(r.Rank, r.UserId, r.DisplayName, r.Score);

    /// <summary>
    /// The user id goes with the score because tied rows share a score. Score 5 of user "ab" is
    /// "5:ab", written "NTphYg" without padding and with URL-safe characters.
    /// </summary>
    internal static string WriteCursor(BoardCursor c) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes($"{c.Score}:{c.UserId}")).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    internal static BoardCursor? ReadCursor(string text)
    {
        try
        {
            var b64 = text.Replace('-', '+').Replace('_', '/');
            // Restores the trimmed padding: length 6 gains two '=', length 8 none.
            b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
            // Splitting into at most two parts keeps any ':' inside the user id.
            var parts = Encoding.UTF8.GetString(Convert.FromBase64String(b64)).Split(':', 2);
            return parts.Length == 2 && long.TryParse(parts[0], out var score) && parts[1].Length is > 0 and <= 64
                ? new BoardCursor(score, parts[1]) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
