namespace Lootline.Rules.Statistics;

/// <summary>What kind of change to the player's belongings a history record tells of.</summary>
public enum HistoryKind
{
    /// <summary>A case was opened (<see cref="HistoryRecord.Mode"/>: single, several at once, battle).</summary>
    Opening = 1,
    TradeUp = 2,
    Upgrade = 3,
    Sale = 4,
    /// <summary>A reward was claimed (<see cref="HistoryRecord.Mode"/> names where it came from, e.g. the daily calendar).</summary>
    Reward = 5,
}

/// <summary>What an item of a record did: dropped from a case, came otherwise (trade-up result, reward, upgrade), or left (sold, traded away).</summary>
public enum HistoryItemRole
{
    Dropped = 0,
    Received = 1,
    Given = 2,
}

/// <summary>One item of a record: its item text as the inventory keeps it, its catalogue id, rarity, price and collection.</summary>
public sealed record HistoryItem(string Text, int WeaponId, int Rarity, float Price, int CollectionId, HistoryItemRole Role)
{
    /// <summary>An owned item as a record's item; <paramref name="rarity"/> from the catalogue (−1 when it is not there).</summary>
    public static HistoryItem Of(Items.OwnedItem item, int rarity, HistoryItemRole role) =>
        new(item.Text, item.WeaponId, rarity, item.Price, item.CollectionId, role);
}

/// <summary>
/// One event that changed what the player owns, as the history keeps it: when, what kind and mode, which case
/// (−1 for none), the gold paid and the gold received, the items received and given, the balance after it, and
/// what decided it where the game has such a thing (an opening's "commitment:client seed:nonce", a battle's draw).
/// Several openings at once are one record per opening sharing a mode; a battle is one record with every drop.
/// </summary>
public sealed record HistoryRecord(
    DateTime AtUtc,
    HistoryKind Kind,
    string Mode,
    int CollectionId,
    float Paid,
    float GoldReceived,
    float GoldAfter,
    IReadOnlyList<HistoryItem> Items,
    string? Seed = null)
{
    public const int NoCollection = -1;

    /// <summary>The modes of an opening.</summary>
    public const string Single = "single", Several = "several", Battle = "battle";

    /// <summary>The value of what came in: the received gold and the prices of the items dropped or received.</summary>
    public float ValueReceived
    {
        get
        {
            var total = GoldReceived;
            foreach (var item in Items)
                if (item.Role != HistoryItemRole.Given) total += item.Price;
            return total;
        }
    }
}
