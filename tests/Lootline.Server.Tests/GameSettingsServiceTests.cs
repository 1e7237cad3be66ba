/*
 * Checks how GameSettings combines the settings file with the address of an embedded service. Each
 * row writes its file if it has one, loads the settings, applies the embedded address and compares
 * the three resulting addresses.
 */
using Xunit;
using Lootline.Engine.Hosting;
using Lootline.Game.Content;

namespace Lootline.Server.Tests;

public sealed class GameSettingsServiceTests
{
    /// <summary>
    /// An address in the file wins over the embedded one (row 2), and a time address of its own is
    /// kept while the others follow the service (row 3). A missing final slash is added to the
    /// service address, and with neither source all three stay empty.
    /// </summary>
    [Theory]
    // settings file, embedded address → game service, time, languages
    [InlineData(null, "http://127.0.0.1:4100", "http://127.0.0.1:4100/", "http://127.0.0.1:4100/time", "http://127.0.0.1:4100/languages/")]
    [InlineData("{\"gameServiceUrl\":\"https://play.example.test/api\"}", "http://127.0.0.1:4100",
        "https://play.example.test/api/", "https://play.example.test/api/time", "https://play.example.test/api/languages/")]
    [InlineData("{\"timeServiceUrl\":\"https://clock.example.test/t\"}", "http://127.0.0.1:4100/",
        "http://127.0.0.1:4100/", "https://clock.example.test/t", "http://127.0.0.1:4100/languages/")]
    [InlineData(null, null, "", "", "")]
    public void Empty_service_addresses_follow_the_game_service(string? settingsFile, string? embedded,
        string service, string time, string languages)
    {
        using var host = new HeadlessHost();
        if (settingsFile != null) File.WriteAllText(Path.Combine(host.Files.DataPath, GameSettings.FileName), settingsFile);
        var settings = GameSettings.Load(host.Files, host.Log).WithGameService(embedded);
        Assert.Equal((service, time, languages), (settings.GameServiceUrl, settings.TimeServiceUrl, settings.LanguageRepositoryBaseUrl));
    }
}
