using Lootline.Contracts;
using Lootline.Rules.Fairness;

namespace Lootline.Game.Services;

/// <summary>
/// Verifiable openings and the live feed of rare drops. An opening is reserved before it is rolled: the answer
/// names its nonce under the account's current commitment and carries the opening's random stream, from which the
/// rules roll (<c>HmacDraws.FromStream</c>). A rotation reveals the old server seed, so the player can verify
/// every opening made under it.
/// </summary>
public sealed partial class GameServiceClient
{
    /// <summary>The commitment of the account's current server seed and the next nonce.</summary>
    public void GetFairness(Action<GameServiceResult<FairnessState>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Get, "v1/fairness", null, idempotent: true, As<FairnessState>(), done);
    }

    /// <summary>
    /// Reserves the next opening of a case under the client seed. Sent once only: a second attempt would take
    /// another nonce, so a failure leaves the opening to the game's local, unverified pair.
    /// </summary>
    public void ReserveOpening(int collectionId, string clientSeed, Action<GameServiceResult<OpeningAnswer>> done) =>
        ReserveOpening(OpeningPurpose.Single(collectionId), clientSeed, done);

    /// <summary>
    /// Reserves the random numbers of several openings at once, a case battle or an upgrade, naming what they are
    /// for (one request, however many openings). Sent once only, as a single opening is.
    /// </summary>
    public void ReserveOpening(OpeningPurpose purpose, string clientSeed, Action<GameServiceResult<OpeningAnswer>> done)
    {
        if (!RequireSession(done)) return;
        var request = purpose.Kind == OpeningKind.Single
            ? new OpeningRequest(purpose.CollectionId, clientSeed)
            : new OpeningRequest(purpose.CollectionId, clientSeed, purpose.Kind.Name(),
                purpose.Kind == OpeningKind.Multi ? purpose.Count : null,
                purpose.Kind == OpeningKind.Battle ? purpose.Rounds : null,
                purpose.Kind == OpeningKind.Battle ? purpose.Bots : null,
                purpose.Kind == OpeningKind.Upgrade ? purpose.TargetId : null,
                purpose.Kind == OpeningKind.Upgrade ? purpose.WinningDraws : null);
        Send(HttpMethod.Post, "v1/fairness/openings", request, idempotent: false, As<OpeningAnswer>(), done);
    }

    /// <summary>Reveals the current server seed and commits a new one (the nonce starts again at 0).</summary>
    public void RotateSeed(Action<GameServiceResult<SeedRotation>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Post, "v1/fairness/rotate", null, idempotent: false, As<SeedRotation>(), done);
    }

    /// <summary>The account's revealed server seeds, newest first.</summary>
    public void GetRevealedSeeds(int limit, Action<GameServiceResult<RevealedSeedList>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Get, $"v1/fairness/revealed?limit={limit}", null, idempotent: true, As<RevealedSeedList>(), done);
    }

    /// <summary>
    /// Reports a pink, red or knife drop for the feed. Tried again after no answer: the service takes an opening's
    /// drop once, so a repeat of a report that did land is answered 409 (reported already).
    /// </summary>
    public void ReportDrop(DropReport report, Action<GameServiceResult<FeedDrop>>? done = null)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Post, "v1/drops", report, idempotent: true, As<FeedDrop>(), done);
    }

    /// <summary>The newest accepted drops of all players, the player's own marked.</summary>
    public void GetDrops(int limit, Action<GameServiceResult<DropFeed>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Get, $"v1/drops?limit={limit}", null, idempotent: true, As<DropFeed>(), done);
    }
}
