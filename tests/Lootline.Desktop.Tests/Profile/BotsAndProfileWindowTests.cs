/*
 * Prepares a save through a headless host, then plays it in the real game process with one inline
 * script and checks the screenshots and label dumps left behind. The save must be complete and its
 * host disposed before the game starts, as both use the same data folder. The script's order
 * carries the story: the bots are read before and after collecting, the profile after the avatar
 * and name are chosen, and the locks after the rebirth. The expected numbers all come from the
 * values seeded in the save.
 */
using Lootline.Desktop.Tests.Window;
using Lootline.Engine.Hosting;
using Lootline.Game.Content;
using Lootline.Game.Player;
using SkiaSharp;
using Xunit;
using Lootline.Game.Composition;

namespace Lootline.Desktop.Tests.Profile;

/// <summary>
/// The idle bots, the profile and a rebirth in the real window, in each language: a player on the filled last
/// rank, away for three hours, collects both bots, picks an avatar and a name, and is reborn, which locks the bots.
/// </summary>
public class BotsAndProfileWindowTests
{
    /// <summary>A save of a player on the filled last rank who left the game three hours ago with gold in the online bot.</summary>
    private static void SeedReturningPlayer(string folder)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataPath = folder });
        host.Register("Seed", w => GameManagerSetup.Build(w, ContentCatalog.Load(), GameSettings.Defaults));
        host.Open("Seed");
        // The step runs between opening the scene and looking the player up, so that the scene is
        // built by then.
        host.Step();
        var player = host.Get(GameManagerSetup.ObjectName).GetComponent<Player>()!;
        player.terms = 1;
        player.level = Player.MaxLevel;
        player.exp = player.GetMaxExp();
        player.gold = 1234.5f;
        player.goldGasto = 9.87f;
        player.casesCount = 12;
        player.SavePlayer(false);
        // The absence is made by storing a quit time three hours back. This and the online bot's
        // gold go straight into the preferences, after the player is saved, and need the Save
        // below to reach the disk.
        host.Prefs.SetString(DataMaster.QuitKey, DataMaster.ToBinaryText(DateTime.Now.AddHours(-3)));
        host.Prefs.SetFloat(Game.Bots.OnlineBot.PrefsKey, 42.5f);
        host.Prefs.Save();
    }

    /// <summary>
    /// Names must match the screenshots the script takes: each is opened below, and one never taken
    /// would fail there.
    /// </summary>
    private static readonly string[] Shots = ["bots-unlocked", "collected", "profile", "avatars", "name", "profile-named", "rebirth", "bots-locked"];

    /// <summary>
    /// Culture, the offline bot's title, and the text shown at the rebirth.
    /// </summary>
    public static readonly TheoryData<string, string, string> Languages = new()
    {
        { "en-US", "OFFLINE BOT", "New medal: Corvane" },
        { "pt-BR", "ROBÔ AUSENTE", "Nova medalha: Corvane" },
        { "ru-RU", "БОТ ОФЛАЙН", "Новая медаль: Corvane" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_returning_player_collects_both_bots_edits_the_profile_and_is_reborn(string culture, string offlineTitle, string rebornText)
    {
        Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);
        using var game = new GameProcess(calendarSeenToday: true);
        SeedReturningPlayer(game.DataFolder);
        string Shot(string name) => game.PathIn($"shots/{name}.png");
        string Labels(string name) => game.PathIn($"labels/{name}.txt");
        // Label dumps have names of their own, such as "unlocked" beside the picture
        // "bots-unlocked". Each dump is written at its point in the script, so moving a step
        // changes what the checks below see.
        var script = string.Join("; ",
            "wait-screen Main 30", "frames 20",
            "click-name MenuMinigame", "frames 30", $"screenshot {Shot("bots-unlocked")}", $"dump-labels {Labels("unlocked")}",
            "click-name OfflineBotPanel", "frames 3", "click-name OnlineBotPanel", "frames 3", $"screenshot {Shot("collected")}", $"dump-labels {Labels("collected")}",
            "click-name NavProfileButton", "frames 10", $"screenshot {Shot("profile")}",
            "click-name ProfileChangeAvatarButton", "frames 5", $"screenshot {Shot("avatars")}", "click-name Avatar5", "frames 3",
            "click-name ProfileChangeNameButton", "frames 3", "type Ana", "frames 2", $"screenshot {Shot("name")}", "key Enter", "frames 5",
            $"screenshot {Shot("profile-named")}", $"dump-labels {Labels("profile")}",
            "click-name RebirthButton", "frames 5", "click-name RebirthConfirmButton", "frames 10", $"screenshot {Shot("rebirth")}", $"dump-labels {Labels("rebirth")}",
            "wait 2", $"screenshot {Shot("bots-locked")}", $"dump-labels {Labels("locked")}");
        var r = game.Run("--mute", "--lang", culture, "--seed", "5", "--script-inline", script, "--frames", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        // Pictures are copied out only when the variable names a folder, and before they are
        // judged, so a failing one is kept too.
        if (Environment.GetEnvironmentVariable("LOOTLINE_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var name in Shots)
                File.Copy(Shot(name), Path.Combine(Directory.CreateDirectory(keep).FullName, $"{culture}-{name}.png"), overwrite: true);

        foreach (var name in Shots)
        {
            var png = new Png(Shot(name));
            Assert.True(png.DistinctColours(0, 80, 1280, 630) >= 24, $"{culture} {name}: hardly anything is drawn");
        }

        // three hours of the offline bot (400 in 8 hours), and the online bot's 42.50 plus its first seconds
        var unlocked = Read(Labels("unlocked"));
        Assert.Equal(offlineTitle, unlocked["OfflineBotTitle"]);
        // 400 * 3 / 8 = 150. The pattern accepts up to 159.99, which leaves about 12 minutes for
        // the time between seeding and this dump. The separator may be a point or a comma.
        Assert.Matches(@"^15\d[.,]\d\d G$", unlocked["OfflineBotCurrent"]);
        // Starts from the seeded 42.50 and may grow to 49.99 before the pattern fails.
        Assert.Matches(@"^4\d[.,]\d\d G$", unlocked["OnlineBotCurrent"]);
        Assert.False(unlocked.ContainsKey("OfflineBotLockText"));
        var collected = Read(Labels("collected"));
        Assert.Matches(@"^0[.,]00 G$", collected["OfflineBotCurrent"]);
        // Unlike the offline bot, this one may already have earned a fraction again by the time of
        // the dump, so only the whole part is fixed at 0.
        Assert.Matches(@"^0[.,]\d\d G$", collected["OnlineBotCurrent"]);
        Assert.Matches(@"^\+\d+[.,]\d\d G$", collected["BotPaid"]); // the amount paid rises from the panel

        var profile = Read(Labels("profile"));
        Assert.Equal("Ana", profile["ProfileName"]);
        // The seeded experience equals the rank's maximum, hence 100% and the equal pair of
        // numbers below.
        Assert.Equal("100%", profile["ProfilePercent"]);
        var exp = culture switch { "pt-BR" => "XP:", "ru-RU" => "ОПЫТ:", _ => "EXP:" };
        Assert.Equal(exp + " 27500/27500", profile["ProfileExp"]);
        // The 9.87 spent in the save, shown with one decimal.
        Assert.Matches(@"^9[.,]9 G$", profile["ProfileStat0Value"]);
        // The 12 opened cases of the save.
        Assert.Equal("12", profile["ProfileStat2Value"]);

        Assert.Equal(rebornText, Read(Labels("rebirth"))["RebirthText"]);
        var rebirth = new Png(Shot("rebirth"));
        Assert.True(rebirth.Contains(400, 200, 880, 520, new SKColor(255, 200, 70), 20), "the celebration's gold frame is not drawn");

        var locked = Read(Labels("locked"));
        // The celebration must have gone by itself: the script only waits two seconds after the
        // rebirth dump.
        Assert.False(locked.ContainsKey("RebirthText"));
        // the rank that unlocks a bot is named in the player's language
        var (bronze, silver) = culture switch { "pt-BR" => ("Bronze III", "Prata I"), "ru-RU" => ("Бронза III", "Серебро I"), _ => ("Bronze III", "Silver I") };
        // Only the rank's name is looked for, as the lock text has more words around it. The
        // offline bot names the lower rank, the online bot the higher.
        Assert.Contains(bronze, locked["OfflineBotLockText"]);
        Assert.Contains(silver, locked["OnlineBotLockText"]);
    }

    /// <summary>
    /// Turns a label dump into texts by label name. The line is split at the first tab, so a text
    /// may itself hold tabs; lines with no tab or no name are skipped. When a name occurs twice the
    /// first line wins. Looking up a label that was not drawn throws, which fails the test.
    /// </summary>
    private static Dictionary<string, string> Read(string path)
    {
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(path))
        {
            var tab = line.IndexOf('\t');
            if (tab > 0) labels.TryAdd(line[..tab], line[(tab + 1)..]);
        }
        return labels;
    }
}
