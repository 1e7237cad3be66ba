using Lootline.Rules.Items;

namespace Lootline.Rules.Battles;

/// <summary>
/// A settled battle: the battle itself (with its draws), what the player paid for it, and what joined their
/// inventory (every drop of the battle when they won, nothing when they lost). <paramref name="AfterQuit"/> is
/// true when the battle was settled at a start, from its saved record.
/// </summary>
public sealed record BattleOutcome(Battle Battle, float Paid, IReadOnlyList<OwnedItem> Received, bool AfterQuit);
