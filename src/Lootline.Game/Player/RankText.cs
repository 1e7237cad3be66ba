using System.Globalization;
using Lootline.Game.Localization;

namespace Lootline.Game.Player;

/// <summary>
/// The texts about the player that the interface shows in the player's language: rank names (section
/// "ranks", by level), the name of a player who has not chosen one yet, and the experience line.
/// </summary>
public static class RankText
{
    public const string RanksSection = "ranks";
    public const string NoRankKey = "no_rank";
    public const string DefaultNameKey = "player";
    public const string ExpKey = "exp";
    /// <summary>The name a new player starts with (the player's own default), shown in the language instead.</summary>
    public const string BuiltInName = "Player";

    /// <summary>The rank name of a level (1 to 18) in the language; the built-in English name when the file lacks it.</summary>
    public static string Name(Language lang, Player player, int level)
    {
        if (level is < 1 or > Player.MaxLevel)
            return lang.GetMessage(NoRankKey) is { Length: > 0 } none ? none : player.GetRankName(level);
        var section = lang.GetNodeMessage(RanksSection) as System.Text.Json.Nodes.JsonObject;
        var text = section == null ? null : Language.TextOf(section[level.ToString(CultureInfo.InvariantCulture)]);
        return string.IsNullOrEmpty(text) ? player.GetRankName(level) : text;
    }

    /// <summary>The name the navigation bar shows: the player's own, or the language's word for a player until one is chosen.</summary>
    public static string DisplayName(Language lang, Player player) => ShownName(lang, player.playerName);

    /// <summary>A player's name as shown: the built-in name a new player starts with is the language's word for a player.</summary>
    public static string ShownName(Language lang, string name) =>
        name == BuiltInName && lang.GetMessage(DefaultNameKey) is { Length: > 0 } word ? word : name;

    /// <summary>"EXP: 42" in the language, the whole experience gathered (99.9 reads 99: the bar is not full yet).</summary>
    public static string Experience(Language lang, float exp) =>
        ExperienceLabel(lang) + " " + ((int)exp).ToString(CultureInfo.InvariantCulture);

    /// <summary>The profile's "EXP: 125/250" in the language, both figures rounded like the percentage beside it.</summary>
    public static string ExperienceOf(Language lang, float exp, float maxExp) =>
        ExperienceLabel(lang) + " " + Whole(exp) + "/" + Whole(maxExp);

    private static string ExperienceLabel(Language lang) => lang.GetMessage(ExpKey) is { Length: > 0 } label ? label : "EXP:";

    /// <summary>
    /// A figure rounded to a whole number in the device's number format ("0"), half away from zero; a value that
    /// rounds to nothing reads "0", never "-0".
    /// </summary>
    public static string Whole(float value)
    {
        var rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        return (rounded == 0 ? 0f : rounded).ToString("0", CultureInfo.CurrentCulture);
    }
}
