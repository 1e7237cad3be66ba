/*
 * Checks the shipped week of rewards against the item catalogue, and the calendar and advert texts
 * against the built-in languages. The first half loads the real week and then feeds broken ones to
 * the same reader, expecting a ContentException that names the fault. The second half reads the
 * language files through LanguageManager and compares them with the keys in RewardTexts and the
 * fixed English labels in the code.
 */
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.Rewards;
using Xunit;

namespace Lootline.Game.Tests.Rewards;

/// <summary>The shipped week of rewards and the texts of the calendar and the adverts.</summary>
public sealed class RewardContentTests
{
    [Fact]
    public void TheWeekHasEveryDayOnceRisingGoldAndItemDaysFromTheCatalogue()
    {
        var week = RewardDays.Load();
        // The order matters as well as the content: Monday comes first and Sunday, day 0, last.
        Assert.Equal([1, 2, 3, 4, 5, 6, 0], week.Select(d => d.day));
        var gold = week.Where(d => d.type == RewardType.Gold).Select(d => d.amount).ToList();
        Assert.Equal(gold.Order(), gold);
        // Equality with the sorted list still allows repeats, so the distinct count makes the rise
        // strict: 100, 100, 200 is sorted but has only 2 distinct amounts out of 3.
        Assert.Equal(gold.Distinct().Count(), gold.Count);
        Assert.Contains(week, d => d.type == RewardType.Weapon);
        Assert.Contains(week, d => d.type == RewardType.Sticker);
        var catalogue = ContentCatalog.Load();
        foreach (var d in week.Where(d => d.type != RewardType.Gold))
            Assert.All(d.itemId, id =>
            {
                var item = catalogue.FindWeapon(id);
                Assert.NotNull(item);
                // The comparison binds both ways: a sticker day may hold only stickers, and a
                // weapon day none.
                Assert.Equal(d.type == RewardType.Sticker, item.weapon.Equals("Sticker", StringComparison.OrdinalIgnoreCase));
            });
    }

    /// <summary>
    /// Each week has one fault, and the second value is a piece of the message that must point to
    /// it.
    /// </summary>
    [Theory]
    [InlineData("""{"days": [{"day": 1, "type": "Weapon"}]}""", "needs at least one id")]
    [InlineData("""{"days": [{"day": 1, "type": "Diamonds"}]}""", "\"type\"")]
    [InlineData("""{"days": [{"type": "Gold"}]}""", "\"day\" is missing")]
    [InlineData("""{"days": [{"day": 1, "type": "Gold", "bgColor": "blue"}]}""", "not a colour")]
    [InlineData("""{"week": []}""", "\"days\" is missing")]
    public void ABrokenWeekNamesItsFault(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => RewardDays.Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("pt_BR")]
    [InlineData("ru_RU")]
    public void EveryCalendarAndAdvertTextIsInEveryLanguage(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        var lang = new Language(prefix, file);
        // The missing keys are gathered first, so one failure lists them all. A text of only white
        // space counts as missing.
        var missing = RewardTexts.All.Where(k => string.IsNullOrWhiteSpace(lang.GetText(k))).ToList();
        Assert.True(missing.Count == 0, $"{prefix} lacks {string.Join(", ", missing)}");
        // A translation must keep these markers, because the amount and the reward's name are put
        // in their place; "%gold GOLD" becomes "100 GOLD".
        Assert.Contains("%gold", lang.GetText(RewardTexts.GoldAmount));
        Assert.Contains(RetroConfirmView.Placeholder, lang.GetText(RewardTexts.RetroText));
    }

    [Fact]
    public void TheCalendarsFixedEnglishLabelsAreTheEnglishTexts()
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read("en_US"), out var file, out _);
        var en = new Language("en_US", file);
        Assert.Equal(["RECEIVE", "RETRO SIGN-IN", "INCOMPLETE", "COLLECTED"],
            new[] { RewardTexts.Receive, RewardTexts.Retro, RewardTexts.Incomplete, RewardTexts.Collected }.Select(en.GetText));
        // The range goes one step past the week on both sides, so the fallback name is compared
        // too.
        for (var day = -1; day <= 7; day++)
        {
            var reward = new RewardOfDay { day = day };
            Assert.Equal(reward.getDayName(), en.GetText(reward.DayNameKey));
        }
        Assert.Equal("%gold GOLD", en.GetText(RewardTexts.GoldAmount));
        Assert.Equal("Sticker", en.GetText(RewardTexts.StickerAmount));
    }
}
