using System.Text.Json.Nodes;
using Lootline.Desktop.Tests.Window;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Desktop.Tests.Services;

/// <summary>
/// The game services in the real window, on the game service the game embeds: the player is signed in without
/// doing anything, keeps a drop (written to the cloud), sees the boards, takes a partner bonus and gets the
/// rating prompt; a lost save file comes back from the cloud. Screenshots in each built-in language.
/// </summary>
public class CloudWindowTests
{
    /// <summary>Preferences of a player who tapped the partner app five minutes ago, on the fifth start.</summary>
    private static void SeedPreferences(GameProcess game) =>
        File.WriteAllText(game.PathIn("prefs.json"), new JsonObject
        {
            ["installedApp"] = new JsonObject { ["text"] = "Tidewalker:" + DataMaster.ToBinaryText(DateTime.Now.AddMinutes(-5)) },
            ["gameOpenCounter"] = new JsonObject { ["int"] = 4 },
            [GameProcess.CalendarClosedKey] = GameProcess.CalendarClosedToday(),
        }.ToJsonString());

    private static string[] Labels(string path) => File.ReadAllLines(path);

    private static void AssertDrawn(string path)
    {
        var png = new Png(path);
        Assert.False(png.IsUniform(0, 80, 1280, 630), $"{path}: blank");
        Assert.True(png.DistinctColours(0, 0, 1280, 720) >= 24, $"{path}: hardly anything is drawn");
    }

    [Fact]
    public void A_player_is_signed_in_keeps_a_drop_sees_the_boards_and_gets_the_progress_back_after_losing_the_save()
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        SeedPreferences(game);
        string Shot(string name) => game.PathIn($"shots/{name}.png");
        string Dump(string name) => game.PathIn($"labels/{name}.txt");
        var steps = string.Join("; ",
            "wait-screen Main 30", "frames 10", "click-name TermsConfirmButton", "frames 10",
            $"screenshot {Shot("rate")}", $"dump-labels {Dump("rate")}", "click-name RateLaterButton", "wait 2",
            "click-name CollectionCard(Clone)", "frames 5", "click-name OpenCaseButton", "click-name ConfirmOpenButton",
            "wait 12", "frames 40", "click-name DropPanelKeepButton", "wait 1",
            "click-name SettingsButton", "frames 20", $"screenshot {Shot("settings")}", $"dump-labels {Dump("settings")}",
            "click-name LeaderboardButton", "wait 2", $"screenshot {Shot("board")}", $"dump-labels {Dump("board")}",
            "key Escape", "click-name AccountButton", "frames 20", $"screenshot {Shot("account")}", $"dump-labels {Dump("account")}");
        var r = game.Run("--mute", "--seed", "7", "--lang", "en-US", "--script-inline", steps, "--frames", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        foreach (var name in new[] { "rate", "settings", "board", "account" }) AssertDrawn(Shot(name));

        // the fifth start asks for a rating; the partner bonus of 500 was paid at the start
        Assert.Contains("RateTitle\tEnjoying Lootline?", Labels(Dump("rate")));
        Assert.Contains("GoldDisplayText\t750.0 G", Labels(Dump("settings")));
        // signed in: the sign-out button is shown, the board lists the player's own row
        Assert.Contains(Labels(Dump("settings")), l => l.StartsWith("LogoutButtonText\tSign out", StringComparison.Ordinal));
        var board = Labels(Dump("board"));
        Assert.Contains("RowName\tPlayer  (you)", board);
        Assert.Contains("RowScore\t750", board);
        // the game service this computer runs: the panel says where the progress is, and offers no recovery code
        Assert.Contains("AccountStatus\tYour progress is kept on this computer.", Labels(Dump("account")));
        Assert.DoesNotContain(Labels(Dump("account")), l => l.StartsWith("RecoveryCodeText\tYour recovery code: ", StringComparison.Ordinal));
        var log = File.ReadAllText(game.PathIn("lootline.log"));
        Assert.Contains("Partner apps: Tidewalker paid 500 gold.", log);
        Assert.DoesNotContain("could not be written", log);

        // the save file is lost: the next start brings the kept drop and the gold back from the cloud
        File.Delete(game.PathIn("player.json"));
        var back = game.Run("--mute", "--lang", "en-US", "--script-inline",
            $"wait-screen Main 30; wait 3; dump-labels {Dump("back")}; click-name MenuInventory; frames 30; screenshot {Shot("inventory")}", "--frames", "1");
        Assert.True(back.ExitCode == 0, $"exit {back.ExitCode}: {back.Errors}");
        Assert.Contains("GoldDisplayText\t750.0 G", Labels(Dump("back")));
        Assert.True(new Png(Shot("inventory")).DistinctColours(40, 100, 1240, 300) >= 60, "the kept drop is not in the inventory");
    }

    public static readonly TheoryData<string, string, string> Languages = new()
    {
        { "pt-BR", "Classificação", "Sair" },
        { "ru-RU", "Рейтинги", "Выйти" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_service_pages_are_drawn_in_the_language(string culture, string boardTitle, string signOut)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        SeedPreferences(game);
        string Shot(string name) => game.PathIn($"shots/{name}.png");
        string Dump(string name) => game.PathIn($"labels/{name}.txt");
        var steps = string.Join("; ",
            "wait-screen Main 30", "frames 10", "click-name TermsConfirmButton", "frames 10", $"screenshot {Shot("rate")}",
            "click-name RateLaterButton", "wait 2", "click-name SettingsButton", "frames 20", $"screenshot {Shot("settings")}",
            $"dump-labels {Dump("settings")}", "click-name LeaderboardButton", "wait 2", $"screenshot {Shot("board")}",
            $"dump-labels {Dump("board")}", "key Escape", "click-name AccountButton", "frames 20", $"screenshot {Shot("account")}");
        var r = game.Run("--mute", "--lang", culture, "--script-inline", steps, "--frames", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        foreach (var name in new[] { "rate", "settings", "board", "account" }) AssertDrawn(Shot(name));
        Assert.Contains(Labels(Dump("settings")), l => l == $"LogoutButtonText\t{signOut}");
        Assert.Contains($"LeaderboardTitle\t{boardTitle}", Labels(Dump("board")));
        Assert.Contains(Labels(Dump("board")), l => l.StartsWith("RowScore\t750", StringComparison.Ordinal));
    }
}
