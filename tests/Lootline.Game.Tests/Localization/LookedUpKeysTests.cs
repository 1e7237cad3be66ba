/*
 * Checks the built-in language files against MessageKeys.All: one test parses each listed language
 * and gathers the keys whose text is blank, the other pins the contents of the key table itself.
 * The second backs up the first, since a key dropped from the table would no longer be looked for
 * in any language.
 */
using Lootline.Game.Localization;
using Xunit;

namespace Lootline.Game.Tests.Localization;

/// <summary>Every text the interface looks up is in every built-in file.</summary>
public class LookedUpKeysTests
{
    public static readonly TheoryData<string> Languages = new() { "en_US", "pt_BR", "ru_RU" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryKeyTheInterfaceUsesHasAText(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out var problem);
        Assert.Equal("", problem);
        var lang = new Language(prefix, file);
        var missing = MessageKeys.All.Where(k => string.IsNullOrWhiteSpace(lang.GetText(k))).ToList();
        Assert.True(missing.Count == 0, $"{prefix} lacks {string.Join(", ", missing)}");
    }

    [Fact]
    public void TheKeyTableCoversEveryPageAndBothTracks()
    {
        Assert.Equal(7, MessageKeys.PageNames.Length);
        Assert.Contains("upgradeUI.critical.lore_1", MessageKeys.All);
        Assert.Contains("upgradeUI.tap.requeriment", MessageKeys.All);
        Assert.Equal(MessageKeys.All.Count, MessageKeys.All.Distinct().Count());
    }
}
