namespace Lootline.Rules.Upgrades;

/// <summary>
/// The chance of an upgrade: 0.9 × V / T for offered items worth V in all and a target worth T, never above 75%.
/// One draw in [0, <see cref="Draws"/>) decides: it wins when it lies below the chance's share of the draws, so the
/// needle, which points at draw / <see cref="Draws"/> of the ring, lands in the arc it is drawn on.
/// </summary>
public static class UpgradeChance
{
    public const double Factor = 0.9;
    public const double Cap = 0.75;

    /// <summary>The draws run from 0 to 999,999.</summary>
    public const int Draws = 1_000_000;

    /// <summary>The chance from 0 to 0.75; 0 for a worthless offer or target (or one that is no number).</summary>
    public static double Of(double offered, double target)
    {
        if (!double.IsFinite(offered) || !double.IsFinite(target) || offered <= 0 || target <= 0) return 0;
        return Math.Min(Cap, Factor * offered / target);
    }

    /// <summary>How many of the draws win: those below this number.</summary>
    public static int WinningDraws(double chance) => (int)Math.Round(Math.Clamp(chance, 0, 1) * Draws, MidpointRounding.AwayFromZero);

    /// <summary>Whether a draw wins at this chance.</summary>
    public static bool Wins(int draw, double chance) => draw < WinningDraws(chance);

    /// <summary>The chance as the upgrader shows it: a percentage with two decimals in the language's number format.</summary>
    public static string Format(double chance, IFormatProvider culture) => Cases.CaseOdds.Format(chance * 100, culture);

    /// <summary>Where a draw points on the ring, from 0 (the top) to 1 (all the way round).</summary>
    public static double NeedleTurn(int draw) => (draw + 0.5) / Draws;
}
