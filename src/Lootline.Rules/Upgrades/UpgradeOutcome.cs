using Lootline.Rules.Items;

namespace Lootline.Rules.Upgrades;

/// <summary>
/// One finished upgrade: the items paid (left the inventory), the target aimed at, the item received (null on a
/// loss), the chance and the one draw that decided it.
/// </summary>
public sealed record UpgradeOutcome(
    IReadOnlyList<OwnedItem> Paid, UpgradeTarget Target, OwnedItem? Received, double Chance, int Draw)
{
    public bool Won => Received != null;

    /// <summary>What the offered items were worth.</summary>
    public double OfferedValue => Paid.Sum(i => (double)i.Price);
}
