using System.Globalization;
using Lootline.Desktop.Art;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Items;
using Lootline.Game.Localization;
using SkiaSharp;
using Xunit;

namespace Lootline.Desktop.Tests.Cases;

/// <summary>Texts of the case pages measured with the game's own fonts: they fit their places without shrinking.</summary>
public class CaseTextFitTests
{
    private static float Width(string text, float size, bool bold)
    {
        using var face = SKTypeface.FromFile(bold ? FontFiles.Bold : FontFiles.Regular);
        using var font = new SKFont(face, size);
        return font.MeasureText(text);
    }

    private static Language Lang(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        return new Language(prefix, file);
    }

    public static readonly TheoryData<string> Languages = new() { "en_US", "pt_BR", "ru_RU" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheNewBadgeKeepsItsPaddingAroundTheWord(string prefix)
    {
        var culture = CultureInfo.GetCultureInfo(prefix.Replace('_', '-'));
        var word = Lang(prefix).GetMessage("new")!.ToUpper(culture) + "!";
        var inner = CasePages.BadgeSize.X - 2 * CasePages.BadgePadding.X;
        Assert.True(CasePages.BadgePadding.X >= 10, "room on both sides of the text");
        // the badge's label is 15 px bold and may not shrink below 12: at full size it must fit
        Assert.True(Width(word, 15, bold: true) <= inner, $"\"{word}\" is {Width(word, 15, true):0} px in a {inner} px badge");
    }

    [Fact]
    public void EveryShippedItemNameFitsItsPrizeTileWithoutGoingBelowTwelvePixels()
    {
        // at the least size the tile lets a name shrink to
        var size = PrizeTile.LeastFontSize;
        var tooWide = ContentCatalog.Load().Weapons
            .Select(w => (w.weaponName, kind: w.weapon, skin: w.weaponName.Contains(" | ") ? w.weaponName[(w.weaponName.IndexOf(" | ") + 3)..] : w.weaponName))
            .Where(n => Width(n.skin, size, bold: true) > PrizeTile.NameWidth || Width(n.kind, size, bold: false) > PrizeTile.NameWidth)
            .Select(n => $"{n.weaponName} ({Width(n.skin, size, bold: true):0} px)")
            .ToList();
        Assert.True(tooWide.Count == 0, $"too wide for a prize tile: {string.Join(", ", tooWide)}");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheSkipLabelFitsItsButton(string prefix)
    {
        var text = Lang(prefix).GetMessage(CasePages.SkipKey)!;
        // the button is 190 wide; its label keeps 12 px from each edge
        Assert.True(Width(text, 22, bold: true) <= 190 - 24, $"\"{text}\"");
    }

    // the longest each text of several openings at once can be: ten cases, a four-figure price
    [Theory]
    [MemberData(nameof(Languages))]
    public void TheTextsOfSeveralOpeningsAtOnceFitTheirPlaces(string prefix)
    {
        var lang = Lang(prefix);
        string Text(string key) => lang.GetMessage(key)!.Replace("{count}", "10").Replace("{price}", "3301.00 G");
        foreach (var key in new[] { "case_multi_keep_all", "case_multi_sell_all", "case_multi_sell_chosen" })
            Assert.True(Width(Text(key), MultiOpeningPanels.SummaryButtonFont, bold: true) <= MultiOpeningPanels.SummaryButtonWidth - 24,
                $"\"{Text(key)}\" is {Width(Text(key), MultiOpeningPanels.SummaryButtonFont, true):0} px");
        foreach (var key in new[] { "case_multi_caption", "case_multi_price", "case_single_price" })
            Assert.True(Width(Text(key), 18, bold: true) <= MultiOpeningPanels.ChoiceTextWidth, $"\"{Text(key)}\"");
        Assert.True(Width(Text("case_multi_hint"), 16, bold: false) <= MultiOpeningPanels.SummaryHintWidth, Text("case_multi_hint"));
    }
}
