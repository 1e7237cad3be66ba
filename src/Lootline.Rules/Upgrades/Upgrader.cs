using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Upgrades;

/// <summary>
/// The upgrader: the player offers 1 to 10 owned items worth V and aims at a catalogue item worth T &gt; V; one draw
/// at the chance of <see cref="UpgradeChance"/> decides. In one step the offered items leave the inventory and, on a
/// win, the target joins it, so no moment holds the one without the other. Damaged entries cannot be offered, as in a
/// trade-up; stickers can, and a sticker target enters as stickers always do, plain.
/// </summary>
public static class Upgrader
{
    public const int MaxOffered = 10;

    /// <summary>Whether an entry can be offered: readable, of a catalogue item and of a finite price above 0.</summary>
    public static bool CanOffer(OwnedItem? item, IItemCatalogue catalogue) =>
        item != null && float.IsFinite(item.Price) && item.Price > 0 && catalogue.Find(item.WeaponId) != null;

    /// <summary>What the offered texts are worth (damaged ones count nothing).</summary>
    public static double ValueOf(GameState state, IEnumerable<string> offered)
    {
        var total = 0.0;
        foreach (var text in offered)
            if (state.Inventory.Read(text) is { } item && CanOffer(item, state.Catalogue)) total += item.Price;
        return total;
    }

    /// <summary>Why the upgrade of <paramref name="offered"/> toward <paramref name="target"/> cannot start; None when it can.</summary>
    public static UpgradeRefusal Check(GameState state, IReadOnlyList<string> offered, UpgradeTarget? target)
    {
        if (offered.Count == 0) return UpgradeRefusal.NothingOffered;
        if (offered.Count > MaxOffered) return UpgradeRefusal.TooManyOffered;
        if (!state.Inventory.OwnsAll(offered)) return UpgradeRefusal.NotOwned;
        foreach (var text in offered)
            if (!CanOffer(state.Inventory.Read(text), state.Catalogue)) return UpgradeRefusal.Damaged;
        if (target == null || state.Catalogue.Find(target.Item.Id) == null) return UpgradeRefusal.NoTarget;
        if (!(target.Price > ValueOf(state, offered))) return UpgradeRefusal.TargetNotDearer;
        return UpgradeRefusal.None;
    }

    /// <summary>The one draw that decides an upgrade: an integer in [0, 1,000,000).</summary>
    public static int Draw(IRandomSource random) => random.Range(0, UpgradeChance.Draws);

    /// <summary>
    /// Runs the upgrade: one draw, then the exchange in one step, then <see cref="GameState.Upgraded"/> (the save
    /// writes at once). Null, with nothing drawn or changed, when <see cref="Check"/> refuses.
    /// </summary>
    public static UpgradeOutcome? Run(GameState state, IReadOnlyList<string> offered, UpgradeTarget? target, IRandomSource random,
        out UpgradeRefusal refusal)
    {
        refusal = Check(state, offered, target);
        if (refusal != UpgradeRefusal.None) return null;
        var paid = offered.Select(t => state.Inventory.Read(t)!).ToList();
        var chance = UpgradeChance.Of(ValueOf(state, offered), target!.Price);
        var draw = Draw(random);
        var received = UpgradeChance.Wins(draw, chance) ? target.ToOwned() : null;
        state.Inventory.Exchange([.. offered], received);
        var outcome = new UpgradeOutcome(paid, target, received, chance, draw);
        state.TellUpgraded(outcome);
        return outcome;
    }
}
