using Lootline.Rules.Players;

namespace Lootline.Game.Player;

public sealed partial class Player
{
    /// <summary>The last level of each tap-upgrade track.</summary>
    public const int MaxTapLevel = TapEconomy.MaxTapLevel;

    /// <summary>Gold of one tap: "n" the normal tap by <see cref="tapMgLvl"/>, anything else the critical bonus by <see cref="tapCritical"/>.</summary>
    public float getTapEarned(string type) => type == "n" ? State.Taps.TapGoldNow : State.Taps.CriticalBonusNow;

    /// <summary>
    /// Buys the next step of a track (0 the tap track, anything else the critical track) when the rank and
    /// the gold allow it. A refused step changes nothing and says nothing; nothing is saved here.
    /// </summary>
    public void TapUpgrade(int type) => State.Taps.TryUpgrade(type);

    /// <summary>The rank needed for the step to <paramref name="toLevel"/> (0 to 3), else 0.</summary>
    public int GetNecessaryLevel(int type, int toLevel) => TapEconomy.GetNecessaryLevel(type, toLevel);

    /// <summary>The gold the step to <paramref name="toLevel"/> (1 to 3) costs, else 0.</summary>
    public int GetNecessaryMoney(int type, int toLevel) => TapEconomy.GetNecessaryMoney(type, toLevel);

    /// <summary>The upgrade page's percentage for the step to <paramref name="toLevel"/> (1 to 3), else -1.</summary>
    public int GetPercent(int type, int toLevel) => TapEconomy.GetPercent(type, toLevel);

    /// <summary>The critical chance the upgrade page shows for the step to <paramref name="toLevel"/> (1 to 3), else -1.</summary>
    public int GetCriticalChance(int toLevel) => TapEconomy.GetCriticalChance(toLevel);
}
