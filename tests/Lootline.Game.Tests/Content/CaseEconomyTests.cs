/*
 * Checks the odds arithmetic behind case prices. Small hand-built catalogues pin down what a
 * single item is worth and how a case's rarity rates turn into an expected value, with every
 * expected number worked out by hand. The last test then runs the same calculation over the
 * shipped content and holds paid cases to a band of return, so a change to item prices, drop rates
 * or case prices can fail it without any code changing.
 */
using System.Globalization;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Xunit;

namespace Lootline.Game.Tests.Content;

public class CaseEconomyTests(ITestOutputHelper output)
{
    private static WeaponData Item(int id, int rarity, float price, float factor = 1.5f, string kind = "Pike") =>
        new() { weaponId = id, weapon = kind, rarity = rarity, weaponPrice = price, weaponFloat = factor };

    /// <summary>
    /// The first row is the blended rule: 10 × 1.5 = 15 weighs 0.051, and (10 + 0.15 × 1.5²) × 0.85
    /// weighs the remaining 0.949. The other rows return the plain price despite their factor: a
    /// knife by its rarity, a sticker by its kind in either letter case.
    /// </summary>
    [Theory]
    [InlineData(WeaponRarity.BLUE, "Pike", 10f, 1.5f, 0.051 * 15 + 0.949 * (10 + 0.15 * 2.25) * 0.85)]
    [InlineData(WeaponRarity.KNIFE, "Shiv", 3000f, 1.8f, 3000)]
    [InlineData(WeaponRarity.PINK, "sticker", 200f, 2f, 200)]
    [InlineData(WeaponRarity.CYAN, "Sticker", 5f, 2f, 5)]
    public void Item_value_follows_the_price_rules(int rarity, string kind, float price, float factor, double expected) =>
        Assert.Equal(expected, CaseEconomy.ItemValue(Item(1, rarity, price, factor, kind)), 9);

    [Fact]
    public void Rarity_shares_follow_the_roll_thresholds()
    {
        // Knives and stickers keep their price, so values are exact.
        var catalog = new[] { Item(1, 0, 1, kind: "sticker"), Item(2, 1, 10, kind: "sticker"), Item(3, 2, 100, kind: "sticker"), Item(4, 2, 300, kind: "sticker") };
        var c = new CollectionData
        {
            weapons = new WeaponsData { gray = [1], cyan = [2], blue = [3, 4], rate = new RarityData { gray = 700, cyan = 200, blue = 100 } },
        };
        // Draws 0..700 give gray (701), 701..900 cyan (200), 901..999 blue (99, average 200).
        Assert.Equal((701 * 1 + 200 * 10 + 99 * 200) / 1000.0, CaseEconomy.ExpectedValue(c, catalog), 9);

        // An empty cyan list passes its share on to blue; draws above every threshold count as the cheapest item.
        c.weapons = new WeaponsData { gray = [1], blue = [3], rate = new RarityData { gray = 500, cyan = 300, blue = 100 } };
        Assert.Equal((501 * 1 + 400 * 100 + 99 * 1) / 1000.0, CaseEconomy.ExpectedValue(c, catalog), 9);
    }

    [Fact]
    public void Shipped_paid_cases_return_85_to_100_percent_of_their_price()
    {
        var content = ContentCatalog.Load();
        var lines = new List<string> { $"{"id",3} {"collection",-22} {"price",8} {"EV",9} {"EV/price",8}" };
        var outside = new List<string>();
        foreach (var c in content.Collections.Where(c => c.type == 0 && c.price > 0))
        {
            var ev = CaseEconomy.ExpectedValue(c, content.Weapons);
            var ratio = ev / c.price;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{c.id,3} {c.name,-22} {c.price,8:0.00} {ev,9:0.00} {ratio,8:P1}"));
            // Both bounds are allowed. Names are collected rather than asserted here, so the table
            // is written first and a failure lists all the cases out of range.
            if (ratio is < 0.85 or > 1.00) outside.Add(c.name);
        }
        output.WriteLine(string.Join(Environment.NewLine, lines));
        Assert.Empty(outside);
    }
}
