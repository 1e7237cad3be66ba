/*
 * Reads each built-in language file through the game's own parser and checks that the texts looked
 * up by key are present, keep their placeholders, and translate the kind word in a sticker's name.
 * No scene is needed: a Language is built straight from the parsed file.
 */
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>The texts the case page, the upgrade page and the navigation bar look up, in every built-in language.</summary>
public sealed class CaseTextsTests
{
    public static readonly TheoryData<string> Languages = new() { "en_US", "pt_BR", "ru_RU" };

    /// <summary>
    /// Pairs each key with the placeholders its text must contain. The spread adds one rank key per
    /// level from 1 to MaxLevel, so raising MaxLevel requires a new rank text in every language.
    /// </summary>
    private static readonly (string Key, string[] Placeholders)[] Keys =
    [
        (CasePages.SkipKey, []), (RefusalNote.Key, []), ("sticker", []), (RankText.DefaultNameKey, []), (RankText.ExpKey, []),
        (RankText.NoRankKey, []), ("upgradeUI.rank", ["{rank}"]), ("upgradeUI.tap.pays", ["{value}"]), ("upgradeUI.critical.pays", ["{value}"]),
        .. Enumerable.Range(1, Player.Player.MaxLevel).Select(l => ($"{RankText.RanksSection}.{l}", Array.Empty<string>())),
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextIsThereWithItsPlaceholders(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out var problem);
        // The parser reports success as an empty problem text, so a malformed file fails here with
        // its reason.
        Assert.Equal("", problem);
        var lang = new Language(prefix, file);
        foreach (var (key, placeholders) in Keys)
        {
            var text = lang.GetText(key);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{prefix} lacks {key}");
            Assert.All(placeholders, p => Assert.Contains(p, text));
        }
    }

    /// <summary>
    /// Adapts a bare Language to the interface LocalName takes.
    /// </summary>
    private sealed class Messages(Language lang) : IMessageSource
    {
        public string? GetMessage(string key) => lang.GetMessage(key);
    }

    [Theory]
    [InlineData("en_US", "Sticker | Smiling Sun", "Sticker | Smiling Sun")]
    [InlineData("pt_BR", "Sticker | Smiling Sun", "Adesivo | Smiling Sun")]
    [InlineData("ru_RU", "Sticker | Smiling Sun", "Наклейка | Smiling Sun")]
    [InlineData("ru_RU", "Ferret | Cinder Dust", "Ferret | Cinder Dust")]
    public void TheStickerKindIsAWordOfTheLanguage(string prefix, string name, string shown)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        // Only the kind before the bar is translated. "Smiling Sun" stays as it is, and a name of
        // another kind comes back unchanged.
        Assert.Equal(shown, WeaponScript.LocalName(name, new Messages(new Language(prefix, file))));
    }
}
