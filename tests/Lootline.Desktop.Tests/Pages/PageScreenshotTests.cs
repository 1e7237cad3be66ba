/*
 * Walks through the pages in one game process per language, taking a screenshot and a label dump
 * at each stop, and checks the files after the process has ended. The list of visits drives both
 * the script and the checks, so a page added there is captured and tested for being drawn without
 * further code. Titles are compared for two of the pages, and the menu's texts are counted against
 * the game's own page list.
 */
using Lootline.Desktop.Tests.Window;
using Xunit;

namespace Lootline.Desktop.Tests.Pages;

/// <summary>
/// Every page of the main screen in a real window, in each built-in language: a screenshot of each is taken
/// and checked for being drawn (not blank), and the labels drawn carry that language's page titles.
/// </summary>
public class PageScreenshotTests
{
    /// <summary>
    /// Order matters: each visit's steps start from the screen the one before left. The terms come
    /// first with no steps, as they are already showing, and "sell" presses a button of the
    /// inventory opened just before it.
    /// </summary>
    private static readonly (string Name, string Steps)[] Visits =
    [
        ("terms", ""),
        ("collections", "click-name TermsConfirmButton; frames 10"),
        ("minigame", "click-name MenuMinigame; frames 3; click-name ClickerButton; frames 10"),
        ("upgrade", "click-name MenuUpgrade; frames 40"),
        ("inventory", "click-name MenuInventory; frames 40"),
        ("sell", "click-name SellAllButton; frames 40"),
        ("settings", "click-name SettingsButton; frames 40"),
        ("about", "click-name AboutButton; frames 40"),
    ];

    public static readonly TheoryData<string, string, string> Languages = new()
    {
        { "en-US", "MINI-GAME", "SETTINGS" },
        { "pt-BR", "MINIGAME", "CONFIGURAÇÕES" },
        { "ru-RU", "МИНИ-ИГРА", "НАСТРОЙКИ" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryPageIsDrawnInTheLanguage(string culture, string minigameTitle, string settingsTitle)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        var steps = new List<string> { "wait-screen Main 15", "frames 20" };
        // Paths by visit name, filled while the script is built; the files exist only once the
        // game has run.
        var labels = new Dictionary<string, string>();
        foreach (var (name, visit) in Visits)
        {
            // An empty visit is left out so that the joined script has no blank step.
            if (visit.Length > 0) steps.Add(visit);
            steps.Add($"screenshot {game.PathIn($"shots/{name}.png")}");
            labels[name] = game.PathIn($"labels/{name}.txt");
            steps.Add($"dump-labels {labels[name]}");
        }
        var r = game.Run("--mute", "--lang", culture, "--script-inline", string.Join("; ", steps), "--frames", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        foreach (var (name, _) in Visits)
        {
            var png = new Png(game.PathIn($"shots/{name}.png"));
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // The area below the navigation bar is tested apart from the bar, which would
            // otherwise hide a blank page.
            Assert.False(png.IsUniform(0, 80, 1280, 630), $"{culture} {name}: the page area is blank");
            Assert.True(png.DistinctColours(0, 0, 1280, 720) >= 24, $"{culture} {name}: hardly anything is drawn");
            Assert.True(png.DistinctColours(0, 0, 1280, 70) >= 8, $"{culture} {name}: the navigation bar is not drawn");
        }
        Assert.Contains($"Title\t{minigameTitle}", File.ReadAllLines(labels["minigame"]));
        Assert.Contains($"Title\t{settingsTitle}", File.ReadAllLines(labels["settings"]));
        // the menu carries a text per entry in every language
        var menu = File.ReadAllLines(labels["collections"]).Where(l => l.StartsWith("Menu", StringComparison.Ordinal)).ToList();
        // A line counts only if it splits into exactly a name and a text that is not empty, so an
        // entry with a missing translation makes the count fall short.
        Assert.Equal(Lootline.Game.Composition.GamePages.Create().Menu.Count, menu.Count(l => l.Split('\t') is [_, { Length: > 0 }]));
    }
}
