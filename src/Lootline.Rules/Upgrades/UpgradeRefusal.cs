namespace Lootline.Rules.Upgrades;

/// <summary>Why an upgrade cannot start (the upgrader says it in the player's language).</summary>
public enum UpgradeRefusal
{
    None,
    /// <summary>Nothing is offered.</summary>
    NothingOffered,
    /// <summary>More than <see cref="Upgrader.MaxOffered"/> items are offered.</summary>
    TooManyOffered,
    /// <summary>An offered item is no longer in the inventory.</summary>
    NotOwned,
    /// <summary>An offered entry is damaged (unreadable, of no catalogue item, or of a price that is no amount).</summary>
    Damaged,
    /// <summary>No target is picked, or the target is not in the catalogue.</summary>
    NoTarget,
    /// <summary>The target is worth no more than the offer.</summary>
    TargetNotDearer,
}
