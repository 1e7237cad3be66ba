using Lootline.Rules.Randomness;

namespace Lootline.Rules.Rewards;

/// <summary>
/// The daily reward's rules: which candidate item a day gives, and where a day stands in the calendar's week,
/// which runs Monday (1) to Sunday (0).
/// </summary>
public static class DailyReward
{
    /// <summary>
    /// The candidate a day gives: a uniform id of the whole list (each one can come up), or −1 for an empty list
    /// (no draw then). One draw per day item, so what the day shows is what it pays.
    /// </summary>
    public static int DrawItem(int[] candidates, IRandomSource random) =>
        candidates.Length > 0 ? candidates[random.Range(0, candidates.Length)] : -1;

    /// <summary>Whether <paramref name="day"/> lies earlier in the week than <paramref name="today"/> (weekdays, 0 Sunday).</summary>
    public static bool IsPastDay(int day, int today) => (day >= 1 && day < today) || (today == 0 && day > 0);
}
