using System.Globalization;
using Lootline.Rules.Items;
using Lootline.Rules.Players;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Gold that adds up exactly, prices that cannot mint gold, and taps at a human rate.</summary>
public sealed class MoneyRulesTests
{
    [Fact]
    public void Many_small_payments_add_up_exactly_and_a_tap_still_counts_above_sixteen_million()
    {
        var wallet = new Wallet { Gold = 0 };
        for (var i = 0; i < 100_000; i++) wallet.IncreaseGold(1.37f);
        // a float running sum lands about 1,250 G away from the true total
        Assert.Equal(137_000.0, wallet.Gold, 0.05);

        var rich = new Wallet { Gold = 16_777_216f };
        for (var i = 0; i < 4; i++) rich.IncreaseGold(0.5f);
        Assert.Equal(16_777_218f, rich.Gold);
        Assert.Equal(16_777_218f, rich.MaxGold);

        rich.Spend(1.5f);
        rich.Spend(1.5f);
        Assert.Equal(16_777_215f, rich.Gold);
        Assert.Equal(3f, rich.Spent);
    }

    [Theory]
    [InlineData("1:5:NaN:2")]
    [InlineData("1:5:Infinity:2")]
    [InlineData("1:5:-Infinity:2")]
    [InlineData("1:5:-1e30:2")]
    [InlineData("1:5:-0.01:2")]
    [InlineData("1:5:1e30:2")]
    [InlineData("1:5:3.4028235E+38:2")]
    public void A_price_that_is_no_sane_amount_makes_the_entry_damaged(string text)
    {
        Assert.False(OwnedItem.TryParse(text, out _));
        var inventory = new Inventory([text, "1:5:2.5:2"]);
        Assert.Null(inventory.ItemAt(0));
        Assert.Equal([2.5f], inventory.Items.Select(i => i.Price));
        // the damaged text stays where it was
        Assert.Equal(text, inventory.Texts[0]);
    }

    [Theory]
    [InlineData("1:5:0:2", 0f)]
    [InlineData("0:5:6395:2", 6395f)]
    [InlineData("1:5:12,5:2", 12.5f)]
    public void Ordinary_prices_still_read(string text, float price) =>
        Assert.Equal(price, OwnedItem.Parse(text).Price);

    [Fact]
    public void Taps_are_paid_at_most_fifteen_a_second_however_fast_they_come()
    {
        var limit = new TapRateLimit();
        var paid = 0;
        // 2,000 taps in 40 seconds (50 a second) pay for at most 15 a second
        for (var i = 0; i < 2000; i++)
            if (limit.TryPay(i * 0.02)) paid++;
        Assert.InRange(paid, 599, 615);

        // a person's pace (8 a second) is paid in full
        var human = new TapRateLimit();
        var all = true;
        for (var i = 0; i < 400; i++) all &= human.TryPay(i * 0.125);
        Assert.True(all);

        // a clock that goes back pays nothing extra
        var back = new TapRateLimit();
        var burst = 0;
        for (var i = 0; i < 100; i++)
            if (back.TryPay(100 - i)) burst++;
        Assert.Equal(TapRateLimit.TapsPerSecond, burst);
    }

    [Theory]
    [InlineData(250.0, "en-US", "250.0")]
    [InlineData(999_999.9, "en-US", "999999.9")]
    [InlineData(1_000_000.0, "en-US", "1,000,000")]
    [InlineData(123_456_789.0, "pt-BR", "123.456.789")]
    [InlineData(3.4028235E+38, "en-US", "3.403E+38")]
    public void Balances_read_as_the_design_writes_them_and_large_ones_are_grouped(double gold, string culture, string expected)
    {
        var c = CultureInfo.GetCultureInfo(culture);
        var text = GoldFormat.Balance(gold, c);
        // pt-BR and ru-RU group with their own marks (a dot, a no-break space)
        Assert.Equal(expected, text.Replace('\u00a0', ' '));
    }
}
