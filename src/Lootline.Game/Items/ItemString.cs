using System.Globalization;
using Lootline.Rules.Items;

namespace Lootline.Game.Items;

/// <summary>
/// The text form of one owned item: stattrack marker (0 stattrack, anything else plain), catalogue id, price,
/// collection id, joined by ":". The price is written in the device's number format; reading accepts a decimal
/// point or a decimal comma alike (no group separators are ever written), so a save moved between devices keeps
/// its prices. The rules' <see cref="OwnedItem"/> reads and writes it; this is its name on the item views.
/// </summary>
public static class ItemString
{
    public const char Separator = OwnedItem.Separator;

    /// <summary>Parsed fields of an item text.</summary>
    public readonly record struct Fields(bool IsStattrack, int WeaponId, float Price, int CollectionId);

    /// <summary>Writes an item text with the device's current number format.</summary>
    public static string Format(bool isStattrack, int weaponId, float price, int collectionId) =>
        OwnedItem.Format(isStattrack, weaponId, price, collectionId, CultureInfo.CurrentCulture);

    public static string Format(bool isStattrack, int weaponId, float price, int collectionId, CultureInfo culture) =>
        OwnedItem.Format(isStattrack, weaponId, price, collectionId, culture);

    /// <summary>The price as a general number of up to 7 significant digits in <paramref name="culture"/>'s format.</summary>
    public static string FormatPrice(float price, CultureInfo culture) => OwnedItem.FormatPrice(price, culture);

    /// <summary>Reads an item text; throws <see cref="FormatException"/> when it has fewer than four numeric fields.</summary>
    public static Fields Parse(string text)
    {
        var (stattrack, id, price, collection) = OwnedItem.ReadFields(text);
        return new Fields(stattrack, id, price, collection);
    }

    public static bool TryParse(string? text, out Fields fields)
    {
        fields = default;
        if (text is null) return false;
        try
        {
            fields = Parse(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The catalogue id of an item text (its second field).</summary>
    public static int IdOf(string text) => OwnedItem.IdOf(text);

    /// <summary>Whether an item text's first field reads as 0.</summary>
    public static bool IsStattrackText(string text) => OwnedItem.IsStattrackText(text);

    /// <summary>
    /// Reads a price written with either "." or "," as its decimal separator (or the device's own separator),
    /// in plain or exponent form.
    /// </summary>
    public static float ParsePrice(string field) => OwnedItem.ParsePrice(field);
}
