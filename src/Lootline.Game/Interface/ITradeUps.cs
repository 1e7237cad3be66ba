using Lootline.Game.Items;

namespace Lootline.Game.Interface;

/// <summary>The trade-up as the inventory's popover sees it: which items it takes, taking one, and whether its screen is open.</summary>
public interface ITradeUps
{
    bool CanTradeUp(WeaponScript item);

    /// <summary>Opens the trade-up screen with <paramref name="target"/> as its first item.</summary>
    void load(WeaponScript target);

    /// <summary>Whether the trade-up screen is open over the pages.</summary>
    bool IsOpen { get; }
}
