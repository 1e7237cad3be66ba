using System.Globalization;
using Lootline.Engine.Scene;

namespace Lootline.Game.Player;

/// <summary>
/// The quit-time clock on "GameManager": the moment this run started and the moment the app last quit,
/// so the idle bot, the free-case timers and the partner offers can tell how long the player was away.
/// It captures both when it wakes, before the player loads its save.
/// </summary>
public sealed class DataMaster : Component
{
    public const string QuitKey = "sysString";

    private DateTime currentDate;
    private DateTime oldDate = DateTime.MinValue;

    protected override void Awake()
    {
        currentDate = Services.Clock.Now;
        var prefs = Services.Prefs;
        if (!prefs.HasKey(QuitKey)) return;
        if (!TryParseBinary(prefs.GetString(QuitKey), out var binary)) return;
        try
        {
            oldDate = FromBinary(binary);
        }
        catch (FormatException)
        {
            // a number that is no date: as if the app never quit
        }
    }

    protected override void OnApplicationQuit() =>
        Services.Prefs.SetString(QuitKey, ToBinaryText(Services.Clock.Now));

    /// <summary>Decodes a 64-bit binary date text; throws when the text is not a 64-bit integer.</summary>
    public DateTime GetDateFromString(string date) => DecodeBinaryText(date);

    /// <summary>The start of this run minus <paramref name="date"/>.</summary>
    public TimeSpan GetDifference(DateTime date) => currentDate - date;

    /// <summary><paramref name="newDate"/> minus <paramref name="oldDate"/>.</summary>
    public TimeSpan GetDifference(DateTime oldDate, DateTime newDate) => newDate - oldDate;

    public DateTime GetCurrentDate() => currentDate;

    public DateTime GetOldDate() => oldDate;

    // ---- the 64-bit binary date text ----

    /// <summary>The decimal text of the date's 64-bit binary value (negative for a local date).</summary>
    public static string ToBinaryText(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Decodes a 64-bit binary date text, read in the device's number format (plain digits also pass).</summary>
    public static DateTime DecodeBinaryText(string text)
    {
        if (!TryParseBinary(text, out var binary))
            throw new FormatException($"\"{text}\" is not a 64-bit date value.");
        return FromBinary(binary);
    }

    private static bool TryParseBinary(string? text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture, out value)
        || long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // A local value holds the UTC instant; it is shown in the time zone the device has now.
    private static DateTime FromBinary(long binary)
    {
        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"{binary} is not a valid 64-bit date value.", e);
        }
    }
}
