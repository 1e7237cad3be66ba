/*
 * Gives JsonPrefsStore and GameSettings.Load files that are broken in one chosen way and checks
 * what survives, what is logged and what the player reads. The preferences tests put prefs.json in
 * a temporary folder, open a store on it and then open a second store on the same path, so the
 * last checks see the disk and not the first store's memory. The settings tests write the file
 * under the headless host's data path first, because the load that follows reads it from there.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Game.Composition;
using Lootline.Game.UiKit;

namespace Lootline.Game.Tests.Robustness;

/// <summary>Bad preferences and settings files never stop the game: bad parts are dropped or replaced, and said so.</summary>
public class ConfigurationFileTests
{
    /// <summary>
    /// Two sound entries without the outer braces, so that a case can append its bad entry and
    /// close the object itself. An entry wraps its value in an object whose key names the type,
    /// such as "int" or "text".
    /// </summary>
    private const string Good = "\"language\": {\"text\": \"pt_BR\"}, \"adsTimer\": {\"int\": 30}";

    /// <summary>
    /// A case breaks one entry and names the key that has to be dropped. For the repeated key the
    /// first value wins: "pt_BR" stays and "ru_RU" goes. The numbers are sound JSON but do not fit
    /// their type: 1e39 is past the largest float (about 3.4e38) and 9999999999 is past the largest
    /// int (2147483647).
    /// </summary>
    [Theory]
    [InlineData("repeated key", "{" + Good + ", \"language\": {\"text\": \"ru_RU\"}}", "language")]
    [InlineData("null value", "{" + Good + ", \"onlineBot\": null}", "onlineBot")]
    [InlineData("null inside the typed value", "{" + Good + ", \"onlineBot\": {\"float\": null}}", "onlineBot")]
    [InlineData("float past any float", "{" + Good + ", \"onlineBot\": {\"float\": 1e39}}", "onlineBot")]
    [InlineData("int out of range", "{" + Good + ", \"gameOpenCounter\": {\"int\": 9999999999}}", "gameOpenCounter")]
    [InlineData("broken text", "{" + Good + ", \"sysString\": {\"text\": \"\\udfff\"}}", "sysString")]
    [InlineData("unknown type", "{" + Good + ", \"sysString\": {\"date\": \"1\"}}", "sysString")]
    public void A_bad_preferences_entry_is_dropped_and_the_others_are_kept(string why, string file, string badKey)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        File.WriteAllText(path, file);
        var log = new MemoryLog();
        var prefs = new JsonPrefsStore(path, log);

        // Both sound entries are read through one assertion that carries the case's description,
        // so a failure names the case.
        Assert.True(prefs.GetString("language") == "pt_BR" && prefs.GetInt("adsTimer") == 30, why);
        Assert.Contains(log.Lines, l => l.Contains($"\"{badKey}\" dropped"));
        // Dropping an entry loses nothing for good: exactly one side file holds the text as it
        // was, bad entry included.
        Assert.Equal(file, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"))));
        prefs.Save(); // the good entries are written back, and the next start reads them cleanly
        var again = new JsonPrefsStore(path, log);
        Assert.Equal("pt_BR", again.GetString("language"));
    }

    /// <summary>
    /// Being valid JSON is not enough: an array parses but has no keys, so it is treated like an
    /// object that is cut off. No entry can be rescued here, so the whole text goes to the side
    /// file.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"language\": ")]
    [InlineData("")]
    public void A_preferences_file_that_is_no_object_is_kept_aside_and_the_store_starts_empty(string file)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        File.WriteAllText(path, file);
        var prefs = new JsonPrefsStore(path, new MemoryLog());
        Assert.False(prefs.HasKey("language"));
        Assert.Equal(file, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"))));
    }

    [Fact]
    public void A_value_that_is_not_finite_never_stops_the_preferences_from_being_written()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        var prefs = new JsonPrefsStore(path, new MemoryLog());
        prefs.SetFloat("onlineBot", 2.5f);
        // Infinity must not replace the finite value set just before, so 2.5 is what the reload
        // finds.
        prefs.SetFloat("onlineBot", float.PositiveInfinity);
        // This key has no earlier value to fall back on, so after the reload it must be absent,
        // not zero.
        prefs.SetFloat("offlineGold", float.NaN);
        prefs.Save();
        var again = new JsonPrefsStore(path, new MemoryLog());
        Assert.Equal((2.5f, false), (again.GetFloat("onlineBot"), again.HasKey("offlineGold")));
    }

    [Fact]
    public void A_failed_preferences_write_is_tried_again_a_second_later_and_logged_once()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Prefs.FilePath); // a folder where the file belongs: every write fails
        host.Prefs.SetInt("adsTimer", 3);
        // The host steps 60 frames a second, so this covers the first failed write and the time up
        // to a retry.
        host.Step(60); // one second of frames
        // A newer value arrives while writing still fails; the retry that succeeds has to write
        // this 4, not the 3 that failed first.
        host.Prefs.SetInt("adsTimer", 4);
        host.Step(120);
        // 180 frames, or three seconds, have passed with repeated tries, yet the log holds one
        // line about it.
        Assert.Single(host.Log.Lines, l => l.Contains("Preferences could not be written"));

        Directory.Delete(host.Prefs.FilePath);
        // Nothing is set or saved by hand after the folder is gone, so the write has to come from
        // the pending retry; 70 frames are just over its one second.
        host.Step(70);
        // Read through a new store, since the host's own store would answer 4 from memory even if
        // nothing had reached the disk.
        Assert.Equal(4, new JsonPrefsStore(host.Prefs.FilePath, new MemoryLog()).GetInt("adsTimer"));
    }

    /// <summary>
    /// The second argument is text that Problem has to contain, mostly the dotted name of the
    /// refused key. A length can be refused for its size as well as its type: 2.9 rewarded seconds
    /// fail here while 3 loads in a later test, so the lower limit lies above 2.9 and is at most 3.
    /// </summary>
    [Theory]
    [InlineData("{\"websiteUrl\": \"https://a.example/\", \"websiteUrl\": \"https://b.example/\"}", "Duplicate")]
    [InlineData("{\"saveEncryption\": {\"salt\": \"zz\"}}", "")]
    [InlineData("{\"websiteUrl\": 5}", "")]
    [InlineData("{\"saveEncryption\": null}", "saveEncryption")]
    [InlineData("not json", "")]
    [InlineData("{\"houseAdvert\": {\"videoSeconds\": 0}}", "houseAdvert.videoSeconds")]
    [InlineData("{\"houseAdvert\": {\"rewardedSeconds\": \"5\"}}", "")]
    [InlineData("{\"houseAdvert\": {\"skipAfterSeconds\": 9}}", "houseAdvert.skipAfterSeconds")]
    [InlineData("{\"houseAdvert\": {\"rewardedSeconds\": 0.0001}}", "houseAdvert.rewardedSeconds")] // three paid adverts a second
    [InlineData("{\"houseAdvert\": {\"rewardedSeconds\": 2.9}}", "houseAdvert.rewardedSeconds")]
    [InlineData("{\"houseAdvert\": {\"videoSeconds\": 1, \"skipAfterSeconds\": 1}}", "houseAdvert.videoSeconds")]
    public void A_bad_settings_file_gives_the_shipped_settings_and_says_which_file_and_why(string file, string problem)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Files.DataPath, GameSettings.FileName);
        File.WriteAllText(path, file);
        var settings = GameSettings.Load(host.Files, host.Log);
        // One bad value discards the whole file, so settings that the file never mentions are
        // compared with the defaults too.
        Assert.Equal(GameSettings.Defaults.SavePassword, settings.SavePassword);
        Assert.Equal(GameSettings.Defaults.WebsiteUrl, settings.WebsiteUrl);
        Assert.NotNull(settings.Problem);
        Assert.Contains(problem, settings.Problem);
        Assert.Contains(host.Log.Lines, l => l.Contains(path));
        // Guards against a half-applied file: in the last case videoSeconds 1 is a readable
        // number, but it must not reach the settings.
        Assert.Equal(GameSettings.Defaults.AdvertVideoSeconds, settings.AdvertVideoSeconds);
    }

    /// <summary>
    /// The message has to give the full dotted key in quotes and the kind of value expected. The
    /// salt "zz" is text, as it should be, but not hexadecimal digits, so that case expects the
    /// word for the content.
    /// </summary>
    [Theory]
    [InlineData("{\"websiteUrl\": 5}", "\"websiteUrl\"", "text")]
    [InlineData("{\"leaderboards\": {\"leaderboard_number_of_knives_won\": true}}", "\"leaderboards.leaderboard_number_of_knives_won\"", "text")]
    [InlineData("{\"houseAdvert\": {\"rewardedSeconds\": \"5\"}}", "\"houseAdvert.rewardedSeconds\"", "number")]
    [InlineData("{\"saveEncryption\": 7}", "\"saveEncryption\"", "object")]
    [InlineData("{\"saveEncryption\": {\"salt\": \"zz\"}}", "\"saveEncryption.salt\"", "hexadecimal")]
    public void A_value_of_the_wrong_type_is_logged_once_per_start_naming_its_key_and_the_type_expected(string file, string key, string type)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.Files.DataPath, GameSettings.FileName), file);
        // the splash, the main screen and the embedded service each read the settings
        for (var i = 0; i < 3; i++) Assert.NotNull(GameSettings.Load(host.Files, host.Log).Problem);
        // Three loads each return the problem, but only one log line may name the file.
        var line = Assert.Single(host.Log.Lines, l => l.Contains(GameSettings.FileName));
        Assert.Contains(key, line);
        Assert.Contains(type, line);
    }

    [Fact]
    public void The_house_advert_plays_for_the_lengths_the_settings_file_gives()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.Files.DataPath, GameSettings.FileName),
            "{\"houseAdvert\": {\"rewardedSeconds\": 3, \"videoSeconds\": 8}}");
        var settings = GameSettings.Load(host.Files, host.Log);
        // The lengths must travel from the file through the settings to the advert component, so
        // the manager is built from the loaded settings.
        var adverts = Composition.GameManagerSetup.Build(host.World, GameScene.Content, settings)
            .GetComponent<Services.HouseAdvertService>()!;
        Assert.Null(settings.Problem);
        // 3 and 8 come from the file. The file does not give skipAfterSeconds, so 2 shows that a
        // missing key keeps its default and does not make the file bad.
        Assert.Equal((3f, 2f, 8f), (adverts.rewardedSeconds, adverts.skipAfterSeconds, adverts.videoSeconds));
    }

    [Fact]
    public void The_player_reads_which_settings_file_was_refused_in_their_language()
    {
        // The file is written in beforeOpen so that it is there when the screen starts; the
        // repeated key is what gets it refused.
        using var host = ShellHost.Create("ru-RU", beforeOpen: h =>
            File.WriteAllText(Path.Combine(h.Files.DataPath, GameSettings.FileName), "{\"creditsUrl\": \"a\", \"creditsUrl\": \"b\"}"));
        var dialog = host.World.FindObjectOfType<DialogView>()!;
        Assert.True(dialog.IsShowing());
        // The sentence is translated, while the path and the key must appear unchanged so that the
        // player can find the place.
        Assert.StartsWith("Файл настроек", dialog.messageTxt!.Text);
        Assert.Contains(Path.Combine(host.Files.DataPath, GameSettings.FileName), dialog.messageTxt.Text);
        Assert.Contains("creditsUrl", dialog.messageTxt.Text);
    }
}
