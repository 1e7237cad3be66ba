using Lootline.Rules.Randomness;

namespace Lootline.Rules.Players;

/// <summary>
/// Gold by tapping: each tap pays by the tap track's level, and a critical tap pays the critical bonus on top.
/// Two upgrade tracks (0 the tap track, any other number the critical track) go up to level 3; a step costs gold
/// and needs a rank, and every step pays for itself: a tap step raises what a click pays (0.50, 1.00, 1.50,
/// 2.00 G), a critical step raises the chance of a critical click to what its card names (10%, 15%, 20% at
/// levels 1 to 3; 11 in 200 below them).
/// </summary>
public sealed class TapEconomy
{
    /// <summary>The last level of each track.</summary>
    public const int MaxTapLevel = 3;

    // Gold per tap by the track's level: the normal tap and the critical bonus on top of it.
    private static readonly float[] TapGold = [0.5f, 1.0f, 1.5f, 2.0f];
    private static readonly float[] CriticalGold = [1.5f, 3.0f, 3.0f, 3.0f];

    // Requirements of the step that leads to level 0 to 3 (level 0 only answers for the rank).
    private static readonly int[] TapRank = [3, 4, 5, 7];
    private static readonly int[] CriticalRank = [4, 5, 7, 9];
    private static readonly int[] TapCost = [0, 2500, 3700, 5000];
    private static readonly int[] CriticalCost = [0, 3500, 6000, 10000];

    private readonly Wallet wallet;
    private readonly Progression progression;

    public TapEconomy(Wallet wallet, Progression progression)
    {
        this.wallet = wallet;
        this.progression = progression;
    }

    /// <summary>Taps are paid at a human rate at most (never saved: a restart starts it full).</summary>
    public TapRateLimit RateLimit { get; } = new();

    /// <summary>Level of the tap track, 0 to 3.</summary>
    public int TapLevel { get; set; }
    /// <summary>Level of the critical track, 0 to 3.</summary>
    public int CriticalLevel { get; set; } = 1;

    /// <summary>Gold of a normal tap at the tap track's level (0 outside the table).</summary>
    public float TapGoldNow => At(TapGold, TapLevel);

    /// <summary>The critical bonus at the critical track's level (0 outside the table).</summary>
    public float CriticalBonusNow => At(CriticalGold, CriticalLevel);

    /// <summary>Gold of a normal tap at a tap-track level (0 outside the table).</summary>
    public static float TapGoldAt(int level) => At(TapGold, level);

    /// <summary>The critical bonus at a critical-track level (0 outside the table).</summary>
    public static float CriticalBonusAt(int level) => At(CriticalGold, level);

    private static float At(float[] table, int level) => level >= 0 && level < table.Length ? table[level] : 0f;

    /// <summary>Draws out of 200 below this make a critical tap at the critical track's level.</summary>
    public int CriticalDrawsBelow => CriticalDrawsBelowAt(CriticalLevel);

    /// <summary>The critical chance in percent at a level: the card's figure from level 1 on, else 11 in 200.</summary>
    public static float CriticalChanceAt(int level) => CriticalDrawsBelowAt(level) / 2f;

    private static int CriticalDrawsBelowAt(int level) => GetCriticalChance(level) is var percent and > 0 ? percent * 2 : 11;

    /// <summary>One tap's draw, one number in [0, 200): below the level's threshold the tap is critical. Returns the gold it pays (not paid here).</summary>
    public (float Gold, bool Critical) Tap(IRandomSource random)
    {
        var gold = TapGoldNow;
        var critical = random.Range(0, 200) < CriticalDrawsBelow;
        if (critical) gold += CriticalBonusNow;
        return (gold, critical);
    }

    /// <summary>
    /// Buys the next step of a track when the rank and the gold allow it: the cost counts as spent and leaves the
    /// balance. False, with nothing changed, when refused.
    /// </summary>
    public bool TryUpgrade(int type)
    {
        var current = type == 0 ? TapLevel : CriticalLevel;
        if (current is < 0 or >= MaxTapLevel) return false;
        var cost = GetNecessaryMoney(type, current + 1);
        if (progression.Level < GetNecessaryLevel(type, current + 1)) return false;
        if (wallet.Gold < cost) return false;
        if (type == 0) TapLevel = current + 1;
        else CriticalLevel = current + 1;
        wallet.Spend(cost);
        return true;
    }

    /// <summary>The rank needed for the step to <paramref name="toLevel"/> (0 to 3), else 0.</summary>
    public static int GetNecessaryLevel(int type, int toLevel)
    {
        var table = type == 0 ? TapRank : CriticalRank;
        return toLevel >= 0 && toLevel < table.Length ? table[toLevel] : 0;
    }

    /// <summary>The gold the step to <paramref name="toLevel"/> (1 to 3) costs, else 0.</summary>
    public static int GetNecessaryMoney(int type, int toLevel)
    {
        var table = type == 0 ? TapCost : CriticalCost;
        return toLevel is >= 1 and <= MaxTapLevel ? table[toLevel] : 0;
    }

    /// <summary>The upgrade page's percentage for the step to <paramref name="toLevel"/> (1 to 3), else -1.</summary>
    public static int GetPercent(int type, int toLevel)
    {
        if (toLevel is < 1 or > MaxTapLevel) return -1;
        return type == 0 ? toLevel * 25 + 50 : 100;
    }

    /// <summary>The critical chance the upgrade page shows for the step to <paramref name="toLevel"/> (1 to 3), else -1.</summary>
    public static int GetCriticalChance(int toLevel) => toLevel is >= 1 and <= MaxTapLevel ? toLevel * 5 + 5 : -1;
}
