/*
 * Checks the item text made of four fields split by colons: stattrack flag, weapon id, price and
 * collection id. Format writes the price with the current culture's decimal sign, and Parse has to
 * read either sign under any of the tested cultures.
 */
using Lootline.Game.Items;
using Xunit;

namespace Lootline.Game.Tests.Items;

public class ItemStringTests
{
    /// <summary>
    /// The flag is reversed: true is written as 0 and false as 1. Prices keep seven significant
    /// digits, so 123456789 becomes 1.234568E+08.
    /// </summary>
    [Theory]
    [InlineData("en-US", true, 7, 12.5f, 0, "0:7:12.5:0")]
    [InlineData("en-US", false, 12, 35.7f, 3, "1:12:35.7:3")]
    [InlineData("de-DE", false, 12, 35.7f, 3, "1:12:35,7:3")]
    [InlineData("pt-BR", true, 40, 1234.568f, 11, "0:40:1234,568:11")]
    [InlineData("ru-RU", false, 3, 0.001f, 2, "1:3:0,001:2")]
    [InlineData("en-US", false, 5, 123456789f, 1, "1:5:1.234568E+08:1")]
    public void Items_are_written_in_the_device_format_and_read_back_under_any(
        string culture, bool stattrack, int id, float price, int collection, string expected)
    {
        var text = WithCulture.Run(culture, () => ItemString.Format(stattrack, id, price, collection));
        Assert.Equal(expected, text);
        foreach (var reader in new[] { "en-US", "de-DE", "fr-FR", "ru-RU", "ar-SA", "fa-IR" })
        {
            var f = WithCulture.Run(reader, () => ItemString.Parse(text));
            Assert.Equal((stattrack, id, collection), (f.IsStattrack, f.WeaponId, f.CollectionId));
            // The expected price is rounded to seven digits in the same way, since digits lost in
            // writing cannot be read back.
            Assert.Equal(float.Parse(price.ToString("G7", System.Globalization.CultureInfo.InvariantCulture),
                System.Globalization.CultureInfo.InvariantCulture), f.Price);
        }
    }

    [Theory]
    [InlineData("0:1:2:3", true)]
    [InlineData("1:1:2:3", false)]
    [InlineData("2:1:2:3", false)]
    [InlineData("-1:1:2:3", false)]
    public void Only_a_first_field_of_zero_is_stattrack(string text, bool stattrack)
    {
        Assert.Equal(stattrack, ItemString.Parse(text).IsStattrack);
    }

    /// <summary>
    /// The last row mixes both decimal signs in one price, which is refused although each alone is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("1:2:3")]
    [InlineData("")]
    [InlineData("x:2:3:4")]
    [InlineData("1:2:three:4")]
    [InlineData("1:2:3,5.1:4")]
    public void Texts_that_are_not_items_raise_errors(string text)
    {
        Assert.Throws<FormatException>(() => ItemString.Parse(text));
        Assert.False(ItemString.TryParse(text, out _));
    }
}
