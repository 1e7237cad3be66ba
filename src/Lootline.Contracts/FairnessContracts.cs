namespace Lootline.Contracts;

/// <summary>
/// The seeds of verifiable openings, as the game service answers them. The service keeps the server seed
/// secret and shows only its commitment (lower-case hex SHA-256 of the seed's 32 bytes) until it reveals it.
/// </summary>
public static class FairnessContracts
{
    /// <summary>The bytes of random stream an opening's answer carries: far more than one roll takes.</summary>
    public const int StreamBytes = 4096;
}

/// <summary>The account's current pair: the commitment of its secret server seed and the next opening's nonce.</summary>
public sealed record FairnessState(string Commitment, long Nonce, int OpeningsPerSeed);

/// <summary>A server seed that has been revealed: it is never used again, and every opening under it can be recomputed.</summary>
public sealed record RevealedSeed(string Commitment, string ServerSeed, long Openings, DateTimeOffset RevealedAt);

/// <summary>The answer of a rotation: the old seed revealed (none when the account had none yet) and the new commitment.</summary>
public sealed record SeedRotation(RevealedSeed? Revealed, FairnessState Current);

public sealed record RevealedSeedList(IReadOnlyList<RevealedSeed> Seeds);

/// <summary>
/// An opening to draw: the case and the client seed chosen before its random numbers are known, and what the
/// numbers are for. <c>Kind</c> is "single" (also when missing, as older games ask), "multi" (<c>Count</c> openings
/// at once: 1, 2, 3, 5 or 10 consecutive nonces), "battle" (<c>Rounds</c> 1 to 5 against <c>Bots</c> 1 to 3, one
/// nonce) or "upgrade" (one nonce toward <c>TargetId</c>, won by a draw below <c>WinningDraws</c> of 1,000,000;
/// <c>CollectionId</c> the case that holds the target).
/// </summary>
public sealed record OpeningRequest(int? CollectionId, string? ClientSeed, string? Kind = null, int? Count = null, int? Rounds = null,
    int? Bots = null, int? TargetId = null, int? WinningDraws = null);

/// <summary>
/// A reserved opening: its nonce under the commitment, and the first bytes of its random stream (Base64), from
/// which the game rolls. <c>Revealed</c> is the seed the service retired just before, after its last opening.
/// <c>Kind</c> repeats what the numbers are for; for several openings <c>Streams</c> holds every opening's stream,
/// nonce <c>Nonce</c>, <c>Nonce</c> + 1, … in order (<c>Stream</c> is the first of them).
/// </summary>
public sealed record OpeningAnswer(string Commitment, string ClientSeed, long Nonce, int CollectionId, string Stream, RevealedSeed? Revealed,
    string? Kind = null, IReadOnlyList<string>? Streams = null);
