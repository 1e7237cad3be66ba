namespace Lootline.Rules.Fairness;

/// <summary>
/// What decided one opening: the commitment of the server seed it was made under, the client seed, the nonce and
/// the case. <paramref name="Verified"/> is false for an opening under the game's own local pair (no service).
/// </summary>
public sealed record OpeningInputs(string Commitment, string ClientSeed, long Nonce, int CollectionId, bool Verified);

/// <summary>The outcome of verifying an opening.</summary>
public enum VerifyOutcome
{
    /// <summary>The revealed seed is the committed one and gives the same result.</summary>
    Match,

    /// <summary>The revealed seed is the committed one but gives another result.</summary>
    Mismatch,

    /// <summary>The revealed seed's SHA-256 is not the commitment shown before the opening.</summary>
    SeedNotCommitted,
}

public static class OpeningVerifier
{
    /// <summary>
    /// Checks the revealed seed against the commitment the opening was made under, then rolls the opening again
    /// from its inputs with <paramref name="roll"/> (the rules' roll of a case from a random source) and compares
    /// the result with <paramref name="recorded"/>.
    /// </summary>
    public static VerifyOutcome Verify<T>(OpeningInputs opening, string revealedSeedHex, Func<int, HmacDraws, T> roll, T recorded,
        IEqualityComparer<T>? comparer = null)
    {
        if (!FairnessScheme.Matches(revealedSeedHex, opening.Commitment)) return VerifyOutcome.SeedNotCommitted;
        var again = roll(opening.CollectionId, HmacDraws.For(Convert.FromHexString(revealedSeedHex), opening.ClientSeed, opening.Nonce));
        return (comparer ?? EqualityComparer<T>.Default).Equals(again, recorded) ? VerifyOutcome.Match : VerifyOutcome.Mismatch;
    }
}
