/*
 * Serves the commit, reserve and reveal cycle of each account's server seeds. Reserving an opening
 * first validates the whole request, then lets the store assign seed and nonces, and only then
 * computes the random streams from what the store returned. Seeds are kept sealed and are opened
 * through SeedVault, either to compute streams or to reveal a retired seed. Routes that may need a
 * new seed pass a freshly made one to the store and answer with the record it gives back.
 */
using Lootline.Contracts;
using Lootline.Rules.Fairness;
using Lootline.Server.Accounts;
using Lootline.Server.Fairness;
using Lootline.Server.Storage;

namespace Lootline.Server.Endpoints;

/// <summary>
/// Verifiable openings, per signed-in account. The service commits to a secret server seed by publishing its
/// SHA-256 before any opening uses it. An opening is reserved with its case and the player's client seed
/// before its random numbers are known: it takes the next nonce, and its answer carries the first bytes of
/// HMAC-SHA256(server seed, client seed + ":" + nonce + ":" + counter), from which the game rolls. A rotation
/// (asked by the player, or after 1,000 openings) reveals the old seed, never used again, and commits a new one.
/// </summary>
public static class FairnessEndpoints
{
    public const int MaxRevealedListed = 50;

    public static IEndpointRouteBuilder MapFairnessEndpoints(this IEndpointRouteBuilder app)
    {
        var fairness = app.MapGroup("/v1/fairness").RequireAuthorization().WithTags("Verifiable openings");

        fairness.MapGet("", async (HttpContext http, IFairnessStore store, SeedVault vault, TimeProvider time) =>
        {
            // The answer is built from the seed the store returns, which need not be the one made
            // for this call.
            var seed = await store.CurrentSeedAsync(http.User.UserId(), vault.Make(), Now(time));
            return TypedResults.Ok(State(seed));
        }).WithName("GetFairness").WithSummary("The commitment of the account's current server seed and the next nonce.");

        fairness.MapPost("/rotate", async (HttpContext http, IFairnessStore store, SeedVault vault, TimeProvider time) =>
        {
            var rotation = await store.RotateAsync(http.User.UserId(), vault.Make(), Now(time));
            // Revealed may be null, and the answer then holds only the current commitment.
            return TypedResults.Ok(new SeedRotation(rotation.Revealed is { } old ? Reveal(old, vault) : null, State(rotation.Current)));
        }).RequireRateLimiting(RateLimits.Writes).WithName("RotateSeed")
          .WithSummary("Reveals the current server seed and commits a new one; the nonce starts again at 0.");

        fairness.MapGet("/revealed", async Task<IResult> (int? limit, HttpContext http, IFairnessStore store, SeedVault vault) =>
        {
            var n = limit ?? 10;
            // A limit out of range is refused, not cut to fit; without one the list holds up to 10
            // seeds.
            if (n is < 1 or > MaxRevealedListed) return Problems.BadRequest($"\"limit\" is from 1 to {MaxRevealedListed}.");
            var seeds = await store.RevealedSeedsAsync(http.User.UserId(), n);
            return TypedResults.Ok(new RevealedSeedList(seeds.Select(s => Reveal(s, vault)).ToList()));
        }).WithName("ListRevealedSeeds").WithSummary("The account's revealed server seeds, newest first.");

        fairness.MapPost("/openings", async Task<IResult> (OpeningRequest body, HttpContext http, IFairnessStore store, SeedVault vault,
            IOpeningReplayer rules, TimeProvider time) =>
        {
            if (body.CollectionId is not { } collection) return Problems.BadRequest("\"collectionId\" is missing.");
            if (!rules.Knows(collection)) return Problems.NotFound($"There is no case {collection}.");
            if (!FairnessScheme.IsValidClientSeed(body.ClientSeed))
                return Problems.BadRequest($"\"clientSeed\" is 1 to {FairnessScheme.MaxClientSeedLength} printable ASCII characters without spaces.");
            if (OpeningKinds.Parse(body.Kind) is not { } kind)
                return Problems.BadRequest("\"kind\" is \"single\", \"multi\", \"battle\" or \"upgrade\".");
            // Values left out become neutral defaults: one opening, and 0 for the battle and
            // upgrade fields. Whether the combination suits the kind is decided in one place, by
            // purpose.Problem.
            var purpose = new OpeningPurpose(kind, collection, body.Count ?? 1, body.Rounds ?? 0, body.Bots ?? 0, body.TargetId ?? 0, body.WinningDraws ?? 0);
            if (purpose.Problem is { } problem) return Problems.BadRequest(problem);
            if (kind == OpeningKind.Battle && !rules.CanBattle(collection)) return Problems.BadRequest($"Case {collection} cannot be battled.");
            // Every check of the request stands above this call, because it takes nonces: a
            // request refused later would have used them up. No random bytes have been computed
            // yet, so the client seed is fixed before anyone sees the result.
            var reserved = await store.ReserveOpeningAsync(http.User.UserId(), purpose, body.ClientSeed!, vault.Make(),
                FairnessScheme.OpeningsPerSeed, Now(time));
            // Uses the seed of the reservation, not one read earlier, since the reservation itself
            // may have retired the old seed and moved to a new one.
            var seed = vault.Unseal(reserved.Seed.Sealed, reserved.Seed.Commitment);
            // One stream per reserved nonce, in order: with a first nonce of 7 and three nonces,
            // the streams belong to 7, 8 and 9.
            var streams = Enumerable.Range(0, purpose.Nonces)
                .Select(i => Convert.ToBase64String(Stream(seed, body.ClientSeed!, reserved.Nonce + i, purpose.StreamBytes))).ToList();
            // The first stream is answered for every kind, the full list only for several openings
            // at once. If this reservation retired a seed, the same answer reveals it, so the
            // player can check the openings made under it.
            return TypedResults.Ok(new OpeningAnswer(reserved.Seed.Commitment, body.ClientSeed!, reserved.Nonce, collection,
                streams[0], reserved.Retired is { } old ? Reveal(old, vault) : null, kind.Name(), kind == OpeningKind.Multi ? streams : null));
        }).RequireRateLimiting(RateLimits.Writes).WithName("ReserveOpening")
          .WithSummary("Takes the next nonce (or, for several openings at once, nonces) for an opening, a battle or an upgrade under a client seed; answers the random streams.");

        return app;
    }

    /// <summary>The first <paramref name="bytes"/> of nonce <paramref name="nonce"/>'s stream, whole blocks of HMAC-SHA256.</summary>
    private static byte[] Stream(byte[] seed, string clientSeed, long nonce, int bytes)
    {
        var stream = new byte[bytes];
        // Block k fills the bytes from k * BlockBytes on, and the last block is cut to what is
        // left. With blocks of 32 bytes, a stream of 80 takes blocks 0 and 1 whole and 16 bytes of
        // block 2; k = 3 would start at 96 and ends the loop.
        for (var k = 0; k * FairnessScheme.BlockBytes < stream.Length; k++)
            HmacDraws.Block(seed, clientSeed, nonce, k).AsSpan(0, Math.Min(FairnessScheme.BlockBytes, bytes - k * FairnessScheme.BlockBytes))
                .CopyTo(stream.AsSpan(k * FairnessScheme.BlockBytes));
        return stream;
    }

    /// <summary>
    /// Unix milliseconds in UTC, the unit Reveal turns back into a date.
    /// </summary>
    private static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static FairnessState State(SeedRecord seed) => new(seed.Commitment, seed.NextNonce, FairnessScheme.OpeningsPerSeed);

    /// <summary>
    /// Puts the unsealed seed in the answer as hex, so it must only get retired seeds: one without
    /// RevealedAt throws, and no answer is built. As nonces start at 0, NextNonce also tells how
    /// many were taken under the seed.
    /// </summary>
    private static RevealedSeed Reveal(SeedRecord seed, SeedVault vault) => new(seed.Commitment,
        Convert.ToHexStringLower(vault.Unseal(seed.Sealed, seed.Commitment)), seed.NextNonce,
        DateTimeOffset.FromUnixTimeMilliseconds(seed.RevealedAt ?? throw new InvalidOperationException("the seed is not revealed")));
}
