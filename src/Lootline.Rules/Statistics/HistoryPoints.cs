namespace Lootline.Rules.Statistics;

/// <summary>The gold balance after a recorded event.</summary>
public readonly record struct GoldPoint(DateTime AtUtc, float Gold);

/// <summary>One of the best drops: the item, the case and when it dropped.</summary>
public sealed record BestDrop(HistoryItem Item, int CollectionId, DateTime AtUtc);
