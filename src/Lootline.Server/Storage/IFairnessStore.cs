using Lootline.Rules.Fairness;

namespace Lootline.Server.Storage;

/// <summary>
/// The seeds of verifiable openings, the openings handed out and the accepted rare drops (SQLite or
/// PostgreSQL, in the same database as <see cref="IGameStore"/>, whose migrations make the tables). Each
/// account has at most one current seed; a revealed seed never becomes current again.
/// </summary>
public interface IFairnessStore : IAsyncDisposable
{
    /// <summary>The account's current seed; <paramref name="fresh"/> becomes it when there is none.</summary>
    Task<SeedRecord> CurrentSeedAsync(string userId, NewSeed fresh, long now);

    /// <summary>Reveals the current seed (if any) and makes <paramref name="fresh"/> the current one, at nonce 0.</summary>
    Task<RotationRecord> RotateAsync(string userId, NewSeed fresh, long now);

    /// <summary>
    /// Takes the next nonces of the current seed for <paramref name="purpose"/> (one per opening of several at once,
    /// else one) under <paramref name="clientSeed"/>, and records what they are for. A seed without room for them
    /// all below <paramref name="openingsPerSeed"/> is revealed first and <paramref name="fresh"/> takes over.
    /// </summary>
    Task<ReservedOpening> ReserveOpeningAsync(string userId, OpeningPurpose purpose, string clientSeed, NewSeed fresh, int openingsPerSeed, long now);

    /// <summary>Takes the next nonce of the current seed for a single opening of <paramref name="collectionId"/>.</summary>
    Task<ReservedOpening> ReserveOpeningAsync(string userId, long collectionId, string clientSeed, NewSeed fresh, int openingsPerSeed, long now) =>
        ReserveOpeningAsync(userId, OpeningPurpose.Single((int)collectionId), clientSeed, fresh, openingsPerSeed, now);

    /// <summary>The account's revealed seeds, newest first.</summary>
    Task<IReadOnlyList<SeedRecord>> RevealedSeedsAsync(string userId, int limit);

    /// <summary>An opening handed out to the account under that commitment and nonce, or null.</summary>
    Task<OpeningRecord?> FindOpeningAsync(string userId, string commitment, long nonce);

    /// <summary>Adds an accepted drop; false when that opening's drop (of that battle round) is in the feed already.</summary>
    Task<bool> AddDropAsync(DropRecord drop);

    /// <summary>The newest accepted drops first.</summary>
    Task<IReadOnlyList<FeedRow>> RecentDropsAsync(int limit);
}
