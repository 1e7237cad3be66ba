/*
 * Loads each of three built-in language files and checks its texts against the key lists of the
 * upgrader and the battles. The file must first parse with no problem reported; then no listed key
 * may be blank, and the texts the pages fill must contain their placeholders.
 */
using Lootline.Game.Battles;
using Lootline.Game.Localization;
using Lootline.Game.Upgrader;
using Xunit;

namespace Lootline.Game.Tests.Upgrader;

/// <summary>The upgrader's and the battles' texts are in every built-in language, with the placeholders the pages fill.</summary>
public class ModeTextsTests
{
    [Theory]
    [InlineData("en_US")]
    [InlineData("pt_BR")]
    [InlineData("ru_RU")]
    public void Every_key_of_the_upgrader_and_the_battles_has_a_text_with_its_placeholders(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out var problem);
        Assert.Equal("", problem);
        var lang = new Language(prefix, file);
        // Collecting the blank keys first lets one failure name them all for that language.
        var missing = UpgraderKeys.All.Concat(BattleKeys.All).Where(k => string.IsNullOrWhiteSpace(lang.GetText(k))).ToList();
        Assert.True(missing.Count == 0, $"{prefix} lacks {string.Join(", ", missing)}");
        (string Key, string[] Placeholders)[] filled =
        [
            (UpgraderKeys.Offered, ["{n}", "{value}"]), (UpgraderKeys.Won, ["{item}"]), (UpgraderKeys.RefuseNotDearer, ["{value}"]),
            (UpgraderKeys.OfferCut, ["{n}"]), (BattleKeys.Cost, ["{cost}"]), (BattleKeys.Round, ["{n}", "{total}"]),
            (BattleKeys.Won, ["{count}", "{value}"]), (BattleKeys.Lost, ["{name}"]), (BattleKeys.Tie, ["{value}", "{name}"]),
            (BattleKeys.SettledAfterQuit, ["{result}"]), (BattleKeys.RefuseGold, ["{cost}"]),
        ];
        // Presence is all that is tested, so a misspelt extra placeholder in a text would still
        // pass.
        foreach (var (key, placeholders) in filled)
            Assert.All(placeholders, p => Assert.Contains(p, lang.GetText(key)));
    }
}
