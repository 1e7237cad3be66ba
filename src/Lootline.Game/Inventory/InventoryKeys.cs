namespace Lootline.Game.Inventory;

/// <summary>The language keys of the inventory page, its popover and the sell panel.</summary>
public static class InventoryKeys
{
    public const string Count = "inventory_count";
    public const string Empty = "inventory_empty";
    public const string OrderAll = "order_all";
    public const string OrderStattrack = "order_stattrack";
    public const string Inspect = "popover_inspect";
    public const string Craft = "popover_craft";

    public static IReadOnlyList<string> All { get; } = [Count, Empty, OrderAll, OrderStattrack, Inspect, Craft];
}
