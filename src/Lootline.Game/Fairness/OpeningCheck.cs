using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;

namespace Lootline.Game.Fairness;

/// <summary>
/// Verifies a recorded opening (or several at once, a battle, an upgrade) once its seed is revealed: the seed's SHA-256 must be the commitment shown before
/// the opening, and the rules' roll from the inputs must give the strip and the drop the player saw.
/// </summary>
public static class OpeningCheck
{
    public static VerifyOutcome Verify(OpeningRecord opening, CaseCollection collection, IItemCatalogue catalogue)
    {
        if (opening.RevealedSeed is not { } seed) throw new InvalidOperationException("The opening's seed has not been revealed yet.");
        // several openings at once, a battle or an upgrade: every draw of it again, compared with what it gave
        if (opening.Purpose is { Kind: not OpeningKind.Single } purpose)
            return OpeningOutcomes.Verify(opening.Inputs, purpose, seed, collection, catalogue, opening.Result);
        return OpeningVerifier.Verify(opening.Inputs, seed, (_, draws) => Outcome(collection, catalogue, draws),
            (opening.Strip, opening.DropIndex, opening.ItemId, opening.Stattrack));
    }

    /// <summary>The strip (as recorded) and the drop the rules roll from <paramref name="draws"/>.</summary>
    public static (string Strip, int DropIndex, int ItemId, bool Stattrack) Outcome(CaseCollection collection, IItemCatalogue catalogue,
        Rules.Randomness.IRandomSource draws)
    {
        var (strip, index) = OpeningReplay.Roll(collection, catalogue, draws);
        var drop = strip.Entries[index];
        return (StripText(strip), index, drop.WeaponId, drop.IsStattrack);
    }

    /// <summary>A strip as recorded: "S" before a stattrack entry, item ids joined by commas.</summary>
    public static string StripText(RolledStrip strip) => OpeningOutcomes.StripText(strip);
}
