/*
 * Pins down the item text format, in which four fields for the stattrack flag, weapon id, price
 * and collection id are joined by colons. Format writes the price in the current culture, so the
 * tests run it and Parse under chosen cultures through WithCulture and check that a text from one
 * device reads the same on another. Parse and TryParse must agree on what is not an item, and IdOf
 * must agree with Parse on the id.
 */
using Lootline.Game.Items;
using Xunit;

namespace Lootline.Game.Tests.Items;

public class ItemStringTests
{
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
        // A text written as 35,7 must still give 35.7 under en-US, where the comma is normally a
        // group separator, so each text goes through readers with differing number formats.
        foreach (var reader in new[] { "en-US", "de-DE", "fr-FR", "ru-RU", "ar-SA", "fa-IR" })
        {
            var f = WithCulture.Run(reader, () => ItemString.Parse(text));
            Assert.Equal((stattrack, id, collection), (f.IsStattrack, f.WeaponId, f.CollectionId));
            // The text keeps seven significant digits, so the expected price is rounded the same
            // way first: 123456789 is written as 1.234568E+08 and comes back as 123456800.
            Assert.Equal(float.Parse(price.ToString("G7", System.Globalization.CultureInfo.InvariantCulture),
                System.Globalization.CultureInfo.InvariantCulture), f.Price);
        }
    }

    /// <summary>
    /// Zero means stattrack and other numbers, 2 and -1 included, mean plain, so the flag is the
    /// reverse of the usual 0 and 1.
    /// </summary>
    [Theory]
    [InlineData("0:1:2:3", true)]
    [InlineData("1:1:2:3", false)]
    [InlineData("2:1:2:3", false)]
    [InlineData("-1:1:2:3", false)]
    public void Only_a_first_field_of_zero_is_stattrack(string text, bool stattrack)
    {
        Assert.Equal(stattrack, ItemString.Parse(text).IsStattrack);
    }

    [Theory]
    [InlineData("1:2:3")]
    [InlineData("")]
    [InlineData("x:2:3:4")]
    [InlineData("1:2:three:4")]
    [InlineData("1:2:3,5.1:4")]
    public void Texts_that_are_not_items_raise_errors(string text)
    {
        // Parse throws where TryParse returns false for the same text. The row with 3,5.1 has two
        // different separators in one price and is refused rather than guessed at.
        Assert.Throws<FormatException>(() => ItemString.Parse(text));
        Assert.False(ItemString.TryParse(text, out _));
    }

    [Theory]
    [InlineData("en-US", "1:7:2.5:3:extra:fields", false, 7, 2.5f, 3)]   // fields after the fourth are ignored
    [InlineData("en-US", " 0 : 7 :\t2.5 : 3 ", true, 7, 2.5f, 3)]       // white space around each field
    [InlineData("sv-SE", "1:\u22127:2,5:3", false, -7, 2.5f, 3)]         // the device's own minus sign
    [InlineData("fa-IR", "1:7:2\u066b5:3", false, 7, 2.5f, 3)]           // the device's own decimal separator
    [InlineData("en-US", "1:7:1.5E+03:3", false, 7, 1500f, 3)]
    public void Fields_are_read_as_they_stand_in_the_text(string culture, string text, bool stattrack, int id, float price, int collection)
    {
        var f = WithCulture.Run(culture, () => ItemString.Parse(text));
        Assert.Equal((stattrack, id, price, collection), (f.IsStattrack, f.WeaponId, f.Price, f.CollectionId));
        // IdOf reads just the id, but under the same culture rules, so the sv-SE row has to give
        // -7 here too.
        Assert.Equal(id, WithCulture.Run(culture, () => ItemString.IdOf(text)));
    }

    [Theory]
    [InlineData("1:2", "it has 2 of 4 fields")]
    [InlineData("1:2:-3:4", "\"-3\" in \"1:2:-3:4\" is not a price")]
    [InlineData("1: :3:4", "\" \" in \"1: :3:4\" is not a whole number")]
    public void Errors_name_the_field_and_the_text(string text, string message)
    {
        Assert.Contains(message, Assert.Throws<FormatException>(() => ItemString.Parse(text)).Message);
    }
}
