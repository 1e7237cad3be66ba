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
        // The fields are read where they stand in the text: every item of a save is read, and nothing but the
        // four values is kept. Fields after the fourth are ignored.
        var c1 = text.IndexOf(Separator);
        var c2 = c1 < 0 ? -1 : text.IndexOf(Separator, c1 + 1);
        var c3 = c2 < 0 ? -1 : text.IndexOf(Separator, c2 + 1);
        if (c3 < 0)
        {
            var fields = c1 < 0 ? 1 : c2 < 0 ? 2 : 3;
            throw new FormatException($"\"{text}\" is not an item text: it has {fields} of 4 fields.");
        }
        var c4 = text.IndexOf(Separator, c3 + 1);
        var span = text.AsSpan();
        return (ParseInt(span[..c1], text) == 0,
            ParseInt(span[(c1 + 1)..c2], text),
            ParsePrice(span[(c2 + 1)..c3], text),
            ParseInt(c4 < 0 ? span[(c3 + 1)..] : span[(c3 + 1)..c4], text));
    }

    /// <summary>The four values of an item text, or false when it cannot be read; no record is made.</summary>
    public static bool TryReadFields(string? text, out ItemFields fields)
    {
        fields = default;
        if (text is null) return false;
        try
        {
            var (stattrack, id, price, collection) = ReadFields(text);
            fields = new ItemFields(stattrack, id, price, collection);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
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
        var c1 = text.IndexOf(Separator);
        if (c1 < 0) throw new FormatException($"\"{text}\" is not an item text.");
        var c2 = text.IndexOf(Separator, c1 + 1);
        return ParseInt(c2 < 0 ? text.AsSpan(c1 + 1) : text.AsSpan(c1 + 1, c2 - c1 - 1), text);
    }

    /// <summary>Whether an item text's first field reads as 0.</summary>
    public static bool IsStattrackText(string text)
    {
        var c1 = text.IndexOf(Separator);
        return ParseInt(c1 < 0 ? text.AsSpan() : text.AsSpan(0, c1), text) == 0;
    }

    public static float ParsePrice(string field) => ParsePrice(field, field);

    // Fields longer than this are read through a text of their own rather than on the stack.
    private const int StackField = 128;

    private static float ParsePrice(ReadOnlySpan<char> field, string whole)
    {
        Span<char> buffer = field.Length <= StackField ? stackalloc char[StackField] : new char[field.Length];
        var s = Normalise(field, buffer);
        var decimalSep = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (decimalSep is not "." and not "," && decimalSep.Length > 0) s = ReplaceInPlace(s, decimalSep, '.');
        s.Replace(',', '.');
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v is >= 0 and <= MaxPrice))
            throw new FormatException($"\"{field}\" in \"{whole}\" is not a price.");
        return v;
    }

    private static int ParseInt(ReadOnlySpan<char> field, string whole)
    {
        Span<char> buffer = field.Length <= StackField ? stackalloc char[StackField] : new char[field.Length];
        if (!int.TryParse(Normalise(field, buffer), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{field}\" in \"{whole}\" is not a whole number.");
        return v;
    }

    // The field without the white space around it, with the number format's minus sign written as "-" (some
    // formats write U+2212 and the like), in buffer.
    private static Span<char> Normalise(ReadOnlySpan<char> field, Span<char> buffer)
    {
        field = field.Trim();
        var s = buffer[..field.Length];
        field.CopyTo(s);
        var neg = CultureInfo.CurrentCulture.NumberFormat.NegativeSign;
        return neg != "-" && neg.Length > 0 ? ReplaceInPlace(s, neg, '-') : s;
    }

    // Every occurrence of find, from the left and not overlapping, becomes the one character; what follows moves up.
    private static Span<char> ReplaceInPlace(Span<char> s, string find, char with)
    {
        var read = 0;
        var write = 0;
        while (read < s.Length)
        {
            if (s[read..].StartsWith(find, StringComparison.Ordinal))
            {
                s[write++] = with;
                read += find.Length;
            }
            else s[write++] = s[read++];
        }
        return s[..write];
    }

    public override string ToString() => Text;
}
