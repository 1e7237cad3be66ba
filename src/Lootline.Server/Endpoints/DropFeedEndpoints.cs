/*
 * Takes reports of rare drops and lists the accepted ones. A report passes checks of its form,
 * then a lookup of the reserved opening, then a comparison with that reservation, and only then is
 * the seed unsealed and the opening replayed. Malformed bodies get a plain 400, while reports that
 * contradict the stored opening or its replay go through Refuse, which counts and logs them. An
 * accepted drop is stored first and then passed to LiveFeed, which also serves the list.
 */
using System.Security.Claims;
using Lootline.Contracts;
using Lootline.Rules.Fairness;
using Lootline.Server.Accounts;
using Lootline.Server.Fairness;
using Lootline.Server.Storage;

namespace Lootline.Server.Endpoints;

/// <summary>
/// The live feed of rare drops. A player reports a pink, red or knife drop by the opening it came from; the
/// service replays that opening with its own server seed and the game's rules, and takes the drop only when the
/// replay gives that very item. A report that does not match is refused and counted in the log. Anyone signed
/// in reads the newest accepted drops (their own marked); the public page reads them with no account ids.
/// </summary>
public static class DropFeedEndpoints
{
    public static IEndpointRouteBuilder MapDropFeedEndpoints(this IEndpointRouteBuilder app)
    {
        var drops = app.MapGroup("/v1/drops").RequireAuthorization().WithTags("Live feed");

        drops.MapPost("", async Task<IResult> (DropReport body, HttpContext http, IFairnessStore store, SeedVault vault, IOpeningReplayer replayer,
            LiveFeed feed, DropChecks checks, TimeProvider time, ILoggerFactory logs) =>
        {
            // A missing commitment fails the length pattern as well, so the value is not null from
            // here on.
            if (body.Commitment is not { Length: 64 } commitment || !commitment.All(char.IsAsciiHexDigitLower))
                return Problems.BadRequest("\"commitment\" is the 64 lower-case hex digits of the seed the opening was made under.");
            if (body.Nonce is not { } nonce || nonce < 0) return Problems.BadRequest("\"nonce\" is missing or negative.");
            // The body's fields are nullable so that a value left out differs from a real 0 or
            // false: stattrack false is a complete report, no stattrack is not.
            if (body.CollectionId is not { } collection || !FairnessScheme.IsValidClientSeed(body.ClientSeed)
                || body.ItemId is not { } itemId || body.Stattrack is not { } stattrack)
                return Problems.BadRequest("\"collectionId\", \"clientSeed\", \"itemId\" and \"stattrack\" are all needed.");

            var user = http.User.UserId();
            // The user is part of the lookup, so another account's opening gets the same 404 as
            // one that does not exist.
            var opening = await store.FindOpeningAsync(user, commitment, nonce);
            if (opening == null)
                return Refuse(http, checks, logs, 404, "No such opening", "This service never handed out that opening to this account.");
            // After this the reported case and client seed equal the reserved ones, so the replay
            // can use either.
            if (opening.CollectionId != collection || opening.ClientSeed != body.ClientSeed)
                return Refuse(http, checks, logs, 422, "Drop does not match", "That opening was reserved for another case or client seed.");
            var kind = OpeningKinds.Parse(opening.Kind);
            // Upgrades reserve nonces through the same route as openings, so they have to be
            // sorted out before a replay treats their stream as a case opening.
            if (kind == OpeningKind.Upgrade)
                return Refuse(http, checks, logs, 422, "Not a drop", "That stream was reserved for an upgrade, which drops nothing from a case.");
            var battle = kind == OpeningKind.Battle;
            // Refuses both mismatches: a battle without a round and any other opening with one.
            // Past this point a battle has a round, which body.Round! below relies on.
            if (battle != body.Round.HasValue)
                return Refuse(http, checks, logs, 422, "Drop does not match",
                    battle ? "That opening was a case battle: the report names the round of the drop." : "Only a case battle's drop names a round.");
            var seed = vault.Unseal(opening.Sealed, opening.Commitment);
            // The draws depend only on server seed, client seed and nonce, so they repeat what the
            // player was given for this opening.
            var draws = HmacDraws.For(seed, opening.ClientSeed, nonce);
            // a battle replays whole, and the player's own opening of that round is the drop
            var replay = battle
                ? replayer.ReplayBattleRound(collection, (int)opening.Rounds, (int)opening.Bots, body.Round!.Value, draws)
                : replayer.Replay(collection, draws);
            // A replay that gives nothing is refused like one that gives another item; the same
            // item with the other stattrack value does not match either.
            if (replay == null || replay.ItemId != itemId || replay.Stattrack != stattrack)
                return Refuse(http, checks, logs, 422, "Drop does not match", "The replay of that opening gives another drop.");
            // Rarity is judged by the replay, since the report carries none.
            if (!replay.IsRare)
                return Refuse(http, checks, logs, 422, "Not a rare drop", "Only pink, red and knife drops go to the feed.");

            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // Openings without rounds are stored under round 0. A battle's rounds share one
            // commitment and nonce, so the round is what tells their drops apart.
            var round = body.Round ?? 0;
            // Names, rarity and item come from the replay. False means the drop is stored already:
            // the answer is 409, the refusal count stays as it is, and the feed is not told a
            // second time.
            if (!await store.AddDropAsync(new DropRecord(commitment, nonce, user, collection, replay.CollectionName, replay.ItemId,
                    replay.ItemName, replay.Rarity, replay.Stattrack, now, round)))
                return TypedResults.Problem("That drop is in the feed already.", statusCode: 409, title: "Already reported");
            feed.DropAccepted();
            return TypedResults.Created("/v1/drops", await feed.AcceptedAsync(user, commitment, nonce, round));
        }).RequireRateLimiting(RateLimits.Writes).WithName("ReportDrop")
          .WithSummary("Reports a rare drop by its opening; the service replays the opening and takes only a match.");

        drops.MapGet("", async Task<IResult> (int? limit, HttpContext http, LiveFeed feed) =>
        {
            // The limit is checked before the default of 20 is put in, because a missing limit is
            // allowed.
            if (LimitProblem(limit) is { } bad) return bad;
            return TypedResults.Ok(await feed.DropsAsync(limit ?? 20, http.User.UserId()));
        }).WithName("ListDrops").WithSummary("The newest accepted drops of all players, the user's own marked.");

        return app;
    }

    /// <summary>
    /// A null limit matches neither bound and passes, so the caller has to supply its own default.
    /// </summary>
    internal static Microsoft.AspNetCore.Http.HttpResults.ProblemHttpResult? LimitProblem(int? limit) =>
        limit is < 1 or > LiveFeed.MaxDrops ? Problems.BadRequest($"\"limit\" is from 1 to {LiveFeed.MaxDrops}.") : null;

    /// <summary>
    /// The client and the log get the same detail; the running count and the user id go to the log
    /// only.
    /// </summary>
    private static IResult Refuse(HttpContext http, DropChecks checks, ILoggerFactory logs, int status, string title, string detail)
    {
        var count = checks.CountRefusal();
        logs.CreateLogger("Lootline.Server.Feed").LogWarning("Drop report refused ({Refused} so far): {Reason} User {UserId}",
            count, detail, http.User.FindFirstValue(ClaimTypes.NameIdentifier));
        return TypedResults.Problem(detail, statusCode: status, title: title);
    }
}
