/*
 * Plays the upgrader and the case battle by sending the real game process one inline script per
 * run, then judging the files it leaves: screenshots for whether anything was drawn, label dumps
 * for what was said. Nothing is asserted while the game runs, so each step to be checked needs its
 * own screenshot or dump in the script. The seed is fixed per test. Both tests share the helpers
 * that keep the pictures and check that they are drawn.
 */
using Lootline.Desktop.Tests.Window;
using Xunit;

namespace Lootline.Desktop.Tests.Modes;

/// <summary>
/// The upgrader and a case battle played end to end in the real window, by keys and clicks, in each built-in
/// language at 1280x720 and in English at 1920x1080. The screenshots are kept in the temporary folder's
/// "lootline-mode-shots" for a look.
/// </summary>
public class ModeWindowTests
{
    // the first case's free opening and a bought one, both kept
    private const string TwoDrops =
        "wait-screen Main 30; frames 10; click-name TermsConfirmButton; frames 5; " +
        "click-name CollectionCard(Clone); frames 5; click-name OpenCaseButton; click-name ConfirmOpenButton; wait 1; click-name SkipButton; wait 3; frames 40; click-name DropPanelKeepButton; frames 5; " +
        "click-name OpenCaseButton; click-name ConfirmOpenButton; wait 1; click-name SkipButton; wait 3; frames 40; click-name DropPanelKeepButton; frames 5; ";

    /// <summary>
    /// The window size is passed to the game as it stands and also tells AssertDrawn which picture
    /// size to expect.
    /// </summary>
    public static readonly TheoryData<string, string, string, string> UpgraderRuns = new()
    {
        // culture, window size, the page title, the chance caption
        { "en-US", "1280x720", "UPGRADER", "CHANCE" },
        { "pt-BR", "1280x720", "APRIMORAR", "PROBABILIDADE" },
        { "ru-RU", "1280x720", "АПГРЕЙД", "ШАНС" },
        { "en-US", "1920x1080", "UPGRADER", "CHANCE" },
    };

    public static readonly TheoryData<string, string, string> BattleRuns = new()
    {
        // culture, window size, the page title
        { "en-US", "1280x720", "BATTLES" },
        { "pt-BR", "1280x720", "BATALHAS" },
        { "ru-RU", "1280x720", "БИТВЫ" },
        { "en-US", "1920x1080", "BATTLES" },
    };

    /// <summary>
    /// Gives the path for a kept picture, creating the folder first. The folder is shared by all
    /// runs, so the name must carry the mode, culture and size, or one run would overwrite
    /// another's picture.
    /// </summary>
    private static string Kept(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lootline-mode-shots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    /// <summary>
    /// Fails unless the picture has the window's size, a page area of more than one colour, and at
    /// least 60 colours overall.
    /// </summary>
    private static void AssertDrawn(string png, string size, string what)
    {
        // Any size but "1920x1080" is taken as 1280x720, so a run at a new size needs its own case
        // here.
        var (w, h) = size == "1920x1080" ? (1920, 1080) : (1280, 720);
        var shot = new Png(png);
        Assert.Equal((w, h), (shot.Width, shot.Height));
        // The bounds scale with the height: 80 and 630 at 720, 120 and 945 at 1080.
        Assert.False(shot.IsUniform(0, h / 9, w, h * 7 / 8), $"{what}: the page area is blank");
        Assert.True(shot.DistinctColours(0, 0, w, h) >= 60, $"{what}: hardly anything is drawn");
    }

    [Theory]
    [MemberData(nameof(UpgraderRuns))]
    public void The_upgrader_offers_aims_and_upgrades_by_keys(string culture, string size, string title, string chanceCaption)
    {
        // Without a display the test is skipped, not failed.
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        var tag = $"upgrader-{culture}-{size}";
        // The two kept drops come first because the upgrader needs items to offer: the two presses
        // of A below are what make the "2/10" checked later. Setup is captured before Enter starts
        // the spin, the spin 1.2 seconds in, and the result 20 frames after Space.
        var script = TwoDrops +
            "click-name MenuUpgrader; frames 20; key A; frames 2; key A; frames 2; key Down; frames 10; " +
            $"screenshot {game.PathIn("setup.png")}; dump-labels {game.PathIn("setup.txt")}; " +
            $"key Enter; wait 1.2; screenshot {game.PathIn("spin.png")}; key Space; frames 20; " +
            $"screenshot {game.PathIn("result.png")}; dump-labels {game.PathIn("result.txt")}";
        var r = game.Run("--mute", "--seed", "11", "--lang", culture, "--size", size, "--script-inline", script, "--frames", "1");
        // Checked before any output file is opened, so a failed script is reported with the game's
        // own errors rather than as a missing file.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        foreach (var shot in new[] { "setup", "spin", "result" })
        {
            // Copied before it is judged, so a picture that fails the check can still be looked
            // at.
            File.Copy(game.PathIn(shot + ".png"), Kept($"{tag}-{shot}.png"), overwrite: true);
            AssertDrawn(game.PathIn(shot + ".png"), size, $"{tag} {shot}");
        }
        var setup = File.ReadAllLines(game.PathIn("setup.txt"));
        // A dumped label is its name, a tab and its text. The whole line is compared, so a longer
        // title would not pass.
        Assert.Contains($"Title\t{title}", setup);
        Assert.Contains($"UpgraderChanceCaption\t{chanceCaption}", setup);
        // two items offered and a target picked: a chance above nothing, with two decimals in the language's format
        var chance = Assert.Single(setup, l => l.StartsWith("UpgraderChance\t", StringComparison.Ordinal)).Split('\t')[1];
        // English writes the decimals after a point, the other two languages after a comma.
        Assert.Matches(culture == "en-US" ? @"^\d+\.\d\d%$" : @"^\d+,\d\d%$", chance);
        // The pattern above also accepts a zero chance, so that is ruled out separately.
        Assert.NotEqual(culture == "en-US" ? "0.00%" : "0,00%", chance);
        Assert.Contains(setup, l => l.StartsWith("UpgraderOffered\t", StringComparison.Ordinal) && l.Contains("2/10", StringComparison.Ordinal));
        // the result is said in the language
        var message = Assert.Single(File.ReadAllLines(game.PathIn("result.txt")), l => l.StartsWith("UpgraderMessage\t", StringComparison.Ordinal));
        // The test does not fix whether the upgrade wins or loses; it asks only for a message of
        // more than 10 characters.
        Assert.True(message.Split('\t')[1].Length > 10, message);
    }

    [Theory]
    [MemberData(nameof(BattleRuns))]
    public void A_case_battle_rolls_side_by_side_and_settles_by_keys(string culture, string size, string title)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        var tag = $"battle-{culture}-{size}";
        // No drops are opened first, as a battle is started without offering items. One press of
        // Up and two of B must leave the setup at 2 rounds and 3 bots. The roll is captured 1.5
        // seconds after Enter, while the sides are still rolling, and the result after Space.
        var script = "wait-screen Main 30; frames 10; click-name TermsConfirmButton; frames 5; " +
            "click-name MenuBattles; frames 10; key Up; key B; key B; frames 5; " +
            $"screenshot {game.PathIn("setup.png")}; dump-labels {game.PathIn("setup.txt")}; " +
            $"key Enter; wait 1.5; screenshot {game.PathIn("roll.png")}; dump-labels {game.PathIn("roll.txt")}; " +
            $"key Space; frames 20; screenshot {game.PathIn("result.png")}; dump-labels {game.PathIn("result.txt")}";
        var r = game.Run("--mute", "--seed", "5", "--lang", culture, "--size", size, "--script-inline", script, "--frames", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        foreach (var shot in new[] { "setup", "roll", "result" })
        {
            File.Copy(game.PathIn(shot + ".png"), Kept($"{tag}-{shot}.png"), overwrite: true);
            AssertDrawn(game.PathIn(shot + ".png"), size, $"{tag} {shot}");
        }
        var setup = File.ReadAllLines(game.PathIn("setup.txt"));
        Assert.Contains($"Title\t{title}", setup);
        Assert.Contains("BattleRounds\t2", setup);
        Assert.Contains("BattleBots\t3", setup);
        // four sides roll: the player and three bots, each with a total
        var roll = File.ReadAllLines(game.PathIn("roll.txt"));
        // Only the name before the tab is matched, from "BattleSide" to "Total", so other labels
        // of a side are not counted. With 3 bots set, 3 + 1 = 4.
        Assert.Equal(4, roll.Count(l => l.StartsWith("BattleSide", StringComparison.Ordinal) && l.Split('\t')[0].EndsWith("Total", StringComparison.Ordinal)));
        var result = File.ReadAllLines(game.PathIn("result.txt"));
        var message = Assert.Single(result, l => l.StartsWith("BattleMessage\t", StringComparison.Ordinal));
        // As with the upgrader, the outcome is left open and only the presence of a message is
        // required.
        Assert.True(message.Split('\t')[1].Length > 10, message);
    }
}
