using System.Globalization;

namespace Lootline.Rules.Players;

/// <summary>
/// How a balance or total of gold reads: one decimal ("0.0") as the game has always shown it; from a million
/// on, whole gold grouped in the language's way ("1,000,000", "1.000.000"); from a thousand million million,
/// a short power of ten, so no amount runs to dozens of digits.
/// </summary>
public static class GoldFormat
{
    public const double GroupedFrom = 1_000_000;
    public const double PowerOfTenFrom = 1e15;

    public static string Balance(double gold, CultureInfo culture)
    {
        var size = Math.Abs(gold);
        if (size >= PowerOfTenFrom) return gold.ToString("0.###E+0", culture);
        if (size >= GroupedFrom) return gold.ToString("#,0", culture);
        return gold.ToString("0.0", culture);
    }

    public static string Balance(double gold) => Balance(gold, CultureInfo.CurrentCulture);
}
