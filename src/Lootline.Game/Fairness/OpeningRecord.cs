using Lootline.Rules.Fairness;

namespace Lootline.Game.Fairness;

/// <summary>
/// One opening as the player saw it: what decided it, and the strip's drop (index, item, stattrack flag).
/// <see cref="RevealedSeed"/> is the server seed (hex) once it has been revealed, so the opening can be verified.
/// Several openings at once, a battle or an upgrade keep their <see cref="Purpose"/> (the inputs are then those of
/// the first nonce) and what they gave as <see cref="Result"/>.
/// </summary>
public sealed record OpeningRecord(OpeningInputs Inputs, int DropIndex, int ItemId, bool Stattrack)
{
    public string? RevealedSeed { get; set; }

    /// <summary>The strip's items as shown, for the check: "S" before a stattrack entry, ids joined by commas.</summary>
    public string Strip { get; init; } = "";

    /// <summary>What the numbers were reserved for; null for a single opening.</summary>
    public OpeningPurpose? Purpose { get; init; }

    /// <summary>What several openings, a battle or an upgrade gave, written as <see cref="OpeningOutcomes"/> writes it.</summary>
    public string Result { get; init; } = "";

    public OpeningKind Kind => Purpose?.Kind ?? OpeningKind.Single;
}
