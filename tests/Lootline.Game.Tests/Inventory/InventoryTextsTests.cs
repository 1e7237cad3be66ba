/*
 * Checks the built-in language files against the key lists of the inventory and the trade-up,
 * going through the game's own parser and Language lookup.
 */
using Lootline.Game.Crafting;
using Lootline.Game.Interface;
using Lootline.Game.Inventory;
using Lootline.Game.Localization;
using Xunit;

namespace Lootline.Game.Tests.Inventory;

/// <summary>The inventory, sell and trade-up texts are in every built-in language file.</summary>
public class InventoryTextsTests
{
    /// <summary>
    /// A text of blanks counts as missing, and the missing keys are gathered first so that one
    /// failure names them all. The count text must also keep its {count} placeholder, or the number
    /// of items would have nowhere to go.
    /// </summary>
    [Theory]
    [InlineData("en_US")]
    [InlineData("pt_BR")]
    [InlineData("ru_RU")]
    public void Every_key_of_the_inventory_and_trade_up_has_a_text(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out var problem);
        Assert.Equal("", problem);
        var lang = new Language(prefix, file);
        var missing = InventoryKeys.All.Concat(TradeUpKeys.All).Where(k => string.IsNullOrWhiteSpace(lang.GetText(k))).ToList();
        Assert.True(missing.Count == 0, $"{prefix} lacks {string.Join(", ", missing)}");
        Assert.Contains("{count}", lang.GetText(InventoryKeys.Count));
    }

    /// <summary>
    /// The trailing spaces belong to the texts, so trimming the values in the file or in the parser
    /// breaks this test.
    /// </summary>
    [Fact]
    public void The_english_counters_read_as_the_game_prints_them()
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read("en_US"), out var file, out _);
        var lang = new Language("en_US", file);
        Assert.Equal("SELECT ", lang.GetText(TradeUpKeys.Select));
        Assert.Equal("ITEMS: ", lang.GetText(TradeUpKeys.Items));
    }
}
