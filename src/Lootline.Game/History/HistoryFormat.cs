using System.Globalization;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.History;

/// <summary>Numbers and dates of the statistics in the format of the language shown (decimal commas in Portuguese and Russian).</summary>
public static class HistoryFormat
{
    /// <summary>The culture of a language file ("pt_BR" → pt-BR); English (United States) when it names none this machine knows.</summary>
    public static CultureInfo CultureOf(Language? language)
    {
        var name = language?.prefix?.Replace('_', '-');
        if (!string.IsNullOrEmpty(name))
        {
            try { return CultureInfo.GetCultureInfo(name); }
            catch (CultureNotFoundException) { }
        }
        return CultureInfo.GetCultureInfo("en-US");
    }

    /// <summary>A whole count with group separators.</summary>
    public static string Count(double value, CultureInfo culture) => Spaced(value.ToString("N0", culture));

    /// <summary>An expected count: one decimal below 100, whole above.</summary>
    public static string Expected(double value, CultureInfo culture) => Spaced(value.ToString(value < 100 ? "N1" : "N0", culture));

    /// <summary>Gold: whole with group separators, two decimals below 100.</summary>
    public static string Gold(double value, CultureInfo culture) => Spaced(value.ToString(Math.Abs(value) < 100 ? "N2" : "N0", culture));

    // Russian groups digits with a no-break space, which the game's fonts draw with no width: a plain space reads the same.
    private static string Spaced(string text) => text.Replace('\u00A0', ' ').Replace('\u202F', ' ');

    /// <summary>An axis value, shortened to thousands or millions where long ("12,5 mil" is left to the digits: 12,5K).</summary>
    public static string Axis(double value, CultureInfo culture) => Math.Abs(value) switch
    {
        >= 1_000_000 => (value / 1_000_000).ToString("0.#", culture) + "M",
        >= 10_000 => (value / 1_000).ToString("0.#", culture) + "K",
        _ => Spaced(value.ToString("N0", culture)),
    };

    public static string Date(DateTime utc, CultureInfo culture) => utc.ToLocalTime().ToString("d", culture);

    public static string DateTime(DateTime utc, CultureInfo culture) => utc.ToLocalTime().ToString("g", culture);
}
