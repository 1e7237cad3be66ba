namespace Lootline.Game.Player;

public sealed partial class Player
{
    /// <summary>The last level of each tap-upgrade track.</summary>
    public const int MaxTapLevel = 3;

    // Gold per tap by the track's level: the normal tap ("n") and the critical bonus on top of it.
    private static readonly float[] TapGold = [0.5f, 0.5f, 2.0f, 2.0f];
    private static readonly float[] CriticalGold = [1.5f, 3.0f, 3.0f, 3.0f];

    // Requirements of the step that leads to level 0 to 3 (level 0 only answers for the rank).
    private static readonly int[] TapRank = [3, 4, 5, 7];
    private static readonly int[] CriticalRank = [4, 5, 7, 9];
    private static readonly int[] TapCost = [0, 2500, 3700, 5000];
    private static readonly int[] CriticalCost = [0, 3500, 6000, 10000];

    /// <summary>Gold of one tap: "n" the normal tap by <see cref="tapMgLvl"/>, anything else the critical bonus by <see cref="tapCritical"/>.</summary>
    public float getTapEarned(string type)
    {
        var (table, level) = type == "n" ? (TapGold, tapMgLvl) : (CriticalGold, tapCritical);
        return level >= 0 && level < table.Length ? table[level] : 0f;
    }

    /// <summary>
    /// Buys the next step of a track (0 the tap track, anything else the critical track) when the rank and
    /// the gold allow it. A refused step changes nothing and says nothing; nothing is saved here.
    /// </summary>
    public void TapUpgrade(int type)
    {
        var current = type == 0 ? tapMgLvl : tapCritical;
        if (current is < 0 or >= MaxTapLevel) return;
        var cost = GetNecessaryMoney(type, current + 1);
        if (level < GetNecessaryLevel(type, current + 1)) return;
        if (gold < cost) return;
        goldGasto += cost;
        gold -= cost;
        if (type == 0) tapMgLvl = current + 1;
        else tapCritical = current + 1;
        Refresh();
    }

    /// <summary>The rank needed for the step to <paramref name="toLevel"/> (0 to 3), else 0.</summary>
    public int GetNecessaryLevel(int type, int toLevel)
    {
        var table = type == 0 ? TapRank : CriticalRank;
        return toLevel >= 0 && toLevel < table.Length ? table[toLevel] : 0;
    }

    /// <summary>The gold the step to <paramref name="toLevel"/> (1 to 3) costs, else 0.</summary>
    public int GetNecessaryMoney(int type, int toLevel)
    {
        var table = type == 0 ? TapCost : CriticalCost;
        return toLevel is >= 1 and <= MaxTapLevel ? table[toLevel] : 0;
    }

    /// <summary>The upgrade page's percentage for the step to <paramref name="toLevel"/> (1 to 3), else -1.</summary>
    public int GetPercent(int type, int toLevel)
    {
        if (toLevel is < 1 or > MaxTapLevel) return -1;
        return type == 0 ? toLevel * 25 + 50 : 100;
    }

    /// <summary>The critical chance the upgrade page shows for the step to <paramref name="toLevel"/> (1 to 3), else -1.</summary>
    public int GetCriticalChance(int toLevel) => toLevel is >= 1 and <= MaxTapLevel ? toLevel * 5 + 5 : -1;
}
