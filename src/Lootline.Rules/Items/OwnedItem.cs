using System.Globalization;

namespace Lootline.Rules.Items;

/// <summary>
/// One owned item, read once from its item text: stattrack marker (0 stattrack, anything else plain), catalogue
/// id, price, collection id, joined by ":". <see cref="Text"/> is the text it was read from, or the one it was
/// made with, so writing it back gives the very same text (the save file never changes by being read).
/// </summary>
public sealed record OwnedItem(bool IsStattrack, int WeaponId, float Price, int CollectionId, string Text)
{
    public const char Separator = ':';

    /// <summary>
    /// The dearest price an item text may carry: far above any item the catalogue can draw. A price that is not a
    /// number, below zero or above this is damage (an edited or broken save), never gold to pay out.
    /// </summary>
    public const float MaxPrice = 1e9f;

    /// <summary>A new item, written with the device's current number format.</summary>
    public static OwnedItem Create(bool isStattrack, int weaponId, float price, int collectionId) =>
        Create(isStattrack, weaponId, price, collectionId, CultureInfo.CurrentCulture);

    public static OwnedItem Create(bool isStattrack, int weaponId, float price, int collectionId, CultureInfo culture) =>
        new(isStattrack, weaponId, price, collectionId, Format(isStattrack, weaponId, price, collectionId, culture));

    /// <summary>The item text of the four values.</summary>
    public static string Format(bool isStattrack, int weaponId, float price, int collectionId, CultureInfo culture) =>
        string.Concat(
            isStattrack ? "0" : "1", ":",
            weaponId.ToString(CultureInfo.InvariantCulture), ":",
            FormatPrice(price, culture), ":",
            collectionId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The price as a general number of up to 7 significant digits in <paramref name="culture"/>'s format.</summary>
    public static string FormatPrice(float price, CultureInfo culture) => price.ToString("G7", culture);

    /// <summary>
    /// Reads an item text; throws <see cref="FormatException"/> when it has fewer than four numeric fields. The
    /// price may be written with "." or "," (or the device's own separator), so a save moved between devices
    /// keeps its prices.
    /// </summary>
    public static OwnedItem Parse(string text)
    {
        var (stattrack, id, price, collection) = ReadFields(text);
        return new OwnedItem(stattrack, id, price, collection, text);
    }

    /// <summary>The four values of an item text, without making a record of them; throws as <see cref="Parse"/> does.</summary>
    public static (bool IsStattrack, int WeaponId, float Price, int CollectionId) ReadFields(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(Separator);
        if (parts.Length < 4) throw new FormatException($"\"{text}\" is not an item text: it has {parts.Length} of 4 fields.");
        return (ParseInt(parts[0], text) == 0, ParseInt(parts[1], text), ParsePrice(parts[2], text), ParseInt(parts[3], text));
    }

    public static bool TryParse(string? text, out OwnedItem? item)
    {
        item = null;
        if (text is null) return false;
        try
        {
            item = Parse(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The catalogue id of an item text (its second field).</summary>
    public static int IdOf(string text)
    {
        var parts = text.Split(Separator);
        if (parts.Length < 2) throw new FormatException($"\"{text}\" is not an item text.");
        return ParseInt(parts[1], text);
    }

    /// <summary>Whether an item text's first field reads as 0.</summary>
    public static bool IsStattrackText(string text) => ParseInt(text.Split(Separator)[0], text) == 0;

    public static float ParsePrice(string field) => ParsePrice(field, field);

    private static float ParsePrice(string field, string whole)
    {
        var s = Normalise(field);
        var decimalSep = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (decimalSep is not "." and not "," && decimalSep.Length > 0) s = s.Replace(decimalSep, ".", StringComparison.Ordinal);
        s = s.Replace(',', '.');
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v is >= 0 and <= MaxPrice))
            throw new FormatException($"\"{field}\" in \"{whole}\" is not a price.");
        return v;
    }

    private static int ParseInt(string field, string whole)
    {
        if (!int.TryParse(Normalise(field), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{field}\" in \"{whole}\" is not a whole number.");
        return v;
    }

    // Some number formats write a minus sign other than "-" (U+2212 and the like).
    private static string Normalise(string field)
    {
        var neg = CultureInfo.CurrentCulture.NumberFormat.NegativeSign;
        field = field.Trim();
        return neg != "-" && neg.Length > 0 ? field.Replace(neg, "-", StringComparison.Ordinal) : field;
    }

    public override string ToString() => Text;
}
