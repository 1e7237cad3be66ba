namespace Lootline.Rules.Cases;

/// <summary>
/// Several openings of one case at once (×1, ×2, ×3, ×5 or ×10): each is an opening of its own, with its own strip
/// drawn by the same rule, its own experience and count. A free opening (the cooldown not running) covers one of
/// them; the rest cost the case's price each. An advert case opens one at a time.
/// </summary>
public static class MultiOpening
{
    /// <summary>The numbers of openings the case page offers.</summary>
    public static readonly int[] Counts = [1, 2, 3, 5, 10];

    /// <summary>The most openings at once.</summary>
    public const int MaxCount = 10;

    /// <summary>How many openings <paramref name="wanted"/> gives for the collection: 1 for an advert case or a number not offered.</summary>
    public static int CountFor(CaseCollection collection, int wanted) => CountFor(collection.Type, wanted);

    /// <summary>How many openings <paramref name="wanted"/> gives for a collection of kind <paramref name="type"/>.</summary>
    public static int CountFor(int type, int wanted) =>
        type == CaseCollection.AdvertCase || Array.IndexOf(Counts, wanted) < 0 ? 1 : wanted;

    /// <summary>How many of <paramref name="count"/> openings are paid: all while the cooldown runs, else all but the free one.</summary>
    public static int PaidCount(int count, bool cooling) => cooling ? count : Math.Max(0, count - 1);

    /// <summary>The gold <paramref name="count"/> openings cost, as the page shows it.</summary>
    public static double TotalPrice(CaseCollection collection, int count, bool cooling) => (double)collection.Price * PaidCount(count, cooling);
}
