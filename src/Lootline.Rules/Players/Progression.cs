namespace Lootline.Rules.Players;

/// <summary>
/// Experience, level and rank, and the medals earned by rebirth. Experience fills one level at a time and never
/// carries over: it stops at the level's maximum, and the level-up (<see cref="LevelUpIfFull"/>) empties it.
/// Level 18 is the cap; a player who fills it can be reborn for the next medal.
/// </summary>
public sealed class Progression
{
    public const int MaxLevel = 18;

    private static readonly int[] MaxExpByLevel =
        [250, 800, 1250, 1750, 3000, 3750, 4400, 5000, 6500, 7150, 8000, 8550, 10000, 11000, 13575, 15000, 20000, 27500];

    // The ranks' names are the same in every language. The upper tiers carry names of this game's own.
    private static readonly string[] RankNames =
    [
        "Bronze I", "Bronze II", "Bronze III", "Bronze IV",
        "Silver I", "Silver II", "Silver III", "Silver IV",
        "Gold I", "Gold II", "Gold III", "Gold IV",
        "Ember Herald", "Steel Marshal", "Apex Challenger", "Apex Sovereign",
        "Grand Luminary", "Lootline Legend",
    ];

    /// <summary>Rank level, 1 to 18 (a damaged save may hold another value).</summary>
    public int Level { get; set; } = 1;
    /// <summary>Experience gathered within the current level.</summary>
    public float Exp { get; set; }
    /// <summary>Index of the last medal earned by rebirth; −1 for none.</summary>
    public int Medal { get; set; } = -1;

    /// <summary>Experience or level changed through one of the operations.</summary>
    public event Action? Changed;

    /// <summary>The level was raised or set (after <see cref="Changed"/>): the moment the game saves.</summary>
    public event Action? LevelChanged;

    /// <summary>The experience that fills <paramref name="level"/>; 27500 outside 1 to 18.</summary>
    public static int MaxExpOf(int level) => level is >= 1 and <= MaxLevel ? MaxExpByLevel[level - 1] : MaxExpByLevel[^1];

    /// <summary>The rank name of a level; "No Rank." outside 1 to 18.</summary>
    public static string RankNameOf(int level) => level is >= 1 and <= MaxLevel ? RankNames[level - 1] : "No Rank.";

    public int GetMaxExp() => MaxExpOf(Level);

    public bool IsMaxLevel() => Level >= MaxLevel && Exp >= GetMaxExp();

    /// <summary>Adds experience up to the level's maximum (the excess is lost); nothing at all once the last level is full.</summary>
    public void IncreaseExp(float value)
    {
        if (Level >= MaxLevel && Exp >= GetMaxExp()) return;
        float max = GetMaxExp();
        Exp = Exp + value > max ? Exp + (value - (Exp + value - max)) : Exp + value;
        Changed?.Invoke();
    }

    /// <summary>Takes experience without a bound.</summary>
    public void DecreaseExp(float value)
    {
        Exp -= value;
        Changed?.Invoke();
    }

    /// <summary>One level up, unless the last level is full.</summary>
    public void IncreaseLevel()
    {
        if (Level > MaxLevel - 1 && Exp >= GetMaxExp()) return;
        Level++;
        Changed?.Invoke();
        LevelChanged?.Invoke();
    }

    /// <summary>Sets the level without a bound check.</summary>
    public void SetLevel(int value)
    {
        Level = value;
        Changed?.Invoke();
        LevelChanged?.Invoke();
    }

    /// <summary>Whether the level is full and a level-up is due (levels 1 to 17; computed in 32-bit floats).</summary>
    public bool LevelFull => Exp * 100f / GetMaxExp() >= 100f && Level is >= 1 and <= MaxLevel - 1;

    /// <summary>The level-up of a full level: the whole experience goes, the level rises by one.</summary>
    public bool LevelUpIfFull()
    {
        if (!LevelFull) return false;
        DecreaseExp(Exp);
        IncreaseLevel();
        return true;
    }

    /// <summary>
    /// Whether a rebirth is open with <paramref name="medalCount"/> medals in the game: the last level is full
    /// and a next medal exists. The offer and the rebirth itself use this one rule.
    /// </summary>
    public bool CanRebirth(int medalCount) => Level > MaxLevel - 1 && Exp >= GetMaxExp() && Medal + 1 < medalCount;

    /// <summary>Starts again at level 1 with the next medal; returns its index, or −1 when no rebirth is open.</summary>
    public int Rebirth(int medalCount)
    {
        if (!CanRebirth(medalCount)) return -1;
        Medal++;
        Level = 1;
        Exp = 0;
        return Medal;
    }
}
