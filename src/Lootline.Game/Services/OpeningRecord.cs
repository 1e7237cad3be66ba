using Lootline.Rules.Fairness;

namespace Lootline.Game.Services;

/// <summary>
/// One opening as the player saw it: what decided it, and the strip's drop (index, item, stattrack flag).
/// <see cref="RevealedSeed"/> is the server seed (hex) once it has been revealed, so the opening can be verified.
/// </summary>
public sealed record OpeningRecord(OpeningInputs Inputs, int DropIndex, int ItemId, bool Stattrack)
{
    public string? RevealedSeed { get; set; }

    /// <summary>The strip's items as shown, for the check: "S" before a stattrack entry, ids joined by commas.</summary>
    public string Strip { get; init; } = "";
}
