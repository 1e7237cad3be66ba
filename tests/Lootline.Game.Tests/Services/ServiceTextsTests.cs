/*
 * Guards the texts and the partner list that ship with the game. Each language is parsed from its
 * built-in file and asked for the keys in ServiceTexts.All, while the partner apps are loaded with
 * the default settings and also parsed from small inline JSON.
 */
using Lootline.Game.Content;
using Lootline.Game.Localization;
using Lootline.Game.Services;
using Xunit;

namespace Lootline.Game.Tests.GameServices;

/// <summary>The account, board, partner, rating and developer texts are in every built-in language; the partner content is complete.</summary>
public class ServiceTextsTests
{
    [Theory]
    [InlineData("en_US")]
    [InlineData("pt_BR")]
    [InlineData("ru_RU")]
    public void Every_service_text_is_in_the_language(string prefix)
    {
        LanguageManager.TryParseLanguageFile(BuiltInLanguages.Read(prefix), out var file, out _);
        var lang = new Language(prefix, file);
        // Gathers the blank or missing keys first, so one failure names them all.
        var missing = ServiceTexts.All.Where(k => string.IsNullOrWhiteSpace(lang.GetText(k))).ToList();
        Assert.True(missing.Count == 0, $"{prefix} lacks {string.Join(", ", missing)}");
        // The bonus amount replaces this placeholder, so a translation without it would show no
        // number.
        Assert.Contains("%count", lang.GetText(ServiceTexts.PartnerBonus));
        if (prefix == "en_US") Assert.Equal(GPGSAuthentication.SignInFailedMessage, lang.GetText(ServiceTexts.SignInFailed));
    }

    [Fact]
    public void The_shipped_partner_apps_are_three_with_web_links_and_settings_can_move_a_link()
    {
        var apps = PartnerApps.Load(GameSettings.Defaults);
        Assert.Equal(3, apps.Select(a => a.name).Distinct().Count());
        Assert.All(apps, a => Assert.True(Engine.Platform.DesktopDevice.IsWebAddress(a.url) && a.bonus > 0 && a.icon != null));
        // The second argument maps an app's name to a new address, which replaces the one in the
        // JSON. An entry lacking its name and url is refused with a ContentException.
        var moved = PartnerApps.Parse("""[{"name":"X","bonus":5,"url":"https://old.example/x"}]""",
            new Dictionary<string, string> { ["X"] = "https://new.example/x" });
        Assert.Equal("https://new.example/x", moved[0].url);
        Assert.Throws<ContentException>(() => PartnerApps.Parse("""[{"bonus":5}]"""));
    }
}
