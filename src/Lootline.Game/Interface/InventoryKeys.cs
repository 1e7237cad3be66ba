/*
 * Names the texts that inventory UI code asks the language data for, so a key is spelled once
 * here; rarity keys come from Items.RarityNames instead of constants.
 */
namespace Lootline.Game.Interface;

/// <summary>The language keys of the inventory page, its popover and the sell panel.</summary>
public static class InventoryKeys
{
    public const string Count = "inventory_count";
    public const string Empty = "inventory_empty";
    public const string OrderAll = "order_all";
    public const string OrderStattrack = "order_stattrack";
    public const string OrderNewest = "order_newest";
    public const string OrderRarity = "order_rarity";
    public const string OrderPrice = "order_price";
    public const string OrderName = "order_name";
    public const string Value = "inventory_value";
    public const string Inspect = "popover_inspect";
    public const string Craft = "popover_craft";
    public const string Lock = "popover_lock";
    public const string Unlock = "popover_unlock";
    public const string SellAllCount = "sell_all_count";
    public const string SellAllKept = "sell_all_kept";
    public const string SellAllKeepRare = "sell_all_keep_rare";

    /// <summary>The rarity names, "rarity_0" (gray) to "rarity_6" (knives).</summary>
    public static string RarityName(int rarity) => Items.RarityNames.Key(rarity);

    /// <summary>
    /// Built once, when the class is first used: the 16 constants, then RarityName for 0 to 6, 23
    /// keys in all. The constants are listed by hand, so a new one is missing here until it is
    /// added, and a further rarity needs the range's 7 raised.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Count, Empty, OrderAll, OrderStattrack, OrderNewest, OrderRarity, OrderPrice, OrderName, Value, Inspect, Craft, Lock, Unlock,
        SellAllCount, SellAllKept, SellAllKeepRare,
        .. Enumerable.Range(0, 7).Select(RarityName),
    ];
}
