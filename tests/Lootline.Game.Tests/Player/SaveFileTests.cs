/*
 * Pins down the save document and the rules for loading it: key order, missing or mistyped values,
 * accepted file forms, and what happens to a damaged file. SavePlayer(true) returns the clear
 * document for the cloud, SavePlayer(false) writes it encrypted, LoadPlayer(null) reads the file
 * and LoadPlayer(text) reads a cloud copy. Tests of a restart open two scenes in turn over one
 * TempFolder, and the first must be disposed before the second starts.
 */
using System.Text.Json.Nodes;
using Lootline.Engine.Widgets;
using Lootline.Game.Bots;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Lootline.Game.Rewards;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

public class SaveFileTests
{
    /// <summary>
    /// Key order of the document a first start writes; adding, dropping or moving a saved key means
    /// changing this list. The two claimed-day keys are absent because the scene has no reward
    /// calendar; with one they come just before itemsCount.
    /// </summary>
    private static readonly string[] WriteOrder =
    [
        "name", "tapMgLvl", "tapCritical", "level", "exp", "gold", "terms", "gasto", "maxgold", "casescount",
        "anuncios", "arcanes", "crafted", "knifes", "profilePhoto", "medal", "volume", "musicVolume", "timers",
        "lastLogin", "patch_notes", "itemsCount", "inventory",
    ];

    [Fact]
    public void A_first_start_writes_the_start_values_and_the_next_start_reads_them_back()
    {
        using var folder = new TempFolder();
        using (var first = new GameScene(folder.Path))
        {
            var doc = first.ReadSaveDocument();
            Assert.Equal(WriteOrder, doc.Select(kv => kv.Key));
            Assert.Equal("Player", (string)doc["name"]!);
            Assert.Equal(1, (int)doc["tapCritical"]!);
            Assert.Equal(1, (int)doc["level"]!);
            Assert.Equal(250f, (float)doc["gold"]!);
            Assert.Equal(250f, (float)doc["maxgold"]!);
            Assert.Equal(-1, (int)doc["medal"]!);
            Assert.Equal(2, (int)doc["profilePhoto"]!);
            Assert.Equal("1.0.0", (string)doc["patch_notes"]!);
            Assert.Equal("{}", (string)doc["timers"]!);
            Assert.Equal(0, (int)doc["itemsCount"]!);
            Assert.Empty(doc["inventory"]!.AsArray());
            // the moment of the save, as a local 64-bit date
            Assert.Equal(first.Host.Clock.Now, DataMaster.DecodeBinaryText((string)doc["lastLogin"]!));
            // every integer is written without a fraction
            Assert.DoesNotContain(".", doc["level"]!.ToJsonString());
        }
        using var second = new GameScene(folder.Path);
        var p = second.Player;
        Assert.Equal(("Player", 1, 1, 250f, 250f, -1, 2, "1.0.0"),
            (p.playerName, p.tapCritical, p.level, p.gold, p.maxGold, p.medal, p.profilePhoto, p.patchNotes));
        Assert.Empty(p.inventory);
    }

    [Fact]
    public void Every_saved_field_comes_back_exactly()
    {
        using var folder = new TempFolder();
        using (var first = new GameScene(folder.Path))
        {
            // These values are hard to carry as text: the name has quotes and a non-ASCII letter,
            // 123.456f and 0.1f have no exact binary form yet must return as the same float, and
            // 3.4028235e38f is the largest finite float.
            var p = first.Player;
            (p.playerName, p.tapMgLvl, p.tapCritical, p.level, p.exp, p.gold) = ("Zoë \"Ace\" <3", 2, 3, 9, 123.456f, 0.1f);
            (p.terms, p.goldGasto, p.maxGold, p.casesCount, p.anuncios, p.arcanes) = (1, 98765.43f, 3.4028235e38f, 77, 5, 4);
            (p.crafted, p.knifes, p.profilePhoto, p.medal, p.volume, p.musicVolume, p.patchNotes) = (3, 2, 6, 1, 0.35f, 0.8f, "1.2.0");
            p.inventory.AddRange(["0:12:35.7:3", "1:7:12.5:0", "1:12:35.7:3"]);
            // Timers are held outside the player but share its save document, so the Quit below
            // must write them too.
            first.Timers.insert("CID#3", 3541);
            first.World.Quit();
        }
        using var second = new GameScene(folder.Path);
        var q = second.Player;
        Assert.Equal(("Zoë \"Ace\" <3", 2, 3, 9, 123.456f, 0.1f), (q.playerName, q.tapMgLvl, q.tapCritical, q.level, q.exp, q.gold));
        Assert.Equal((1, 98765.43f, 3.4028235e38f, 77, 5, 4), (q.terms, q.goldGasto, q.maxGold, q.casesCount, q.anuncios, q.arcanes));
        Assert.Equal((3, 2, 6, 1, 0.35f, 0.8f, "1.2.0"), (q.crafted, q.knifes, q.profilePhoto, q.medal, q.volume, q.musicVolume, q.patchNotes));
        Assert.Equal(["0:12:35.7:3", "1:7:12.5:0", "1:12:35.7:3"], q.inventory);
        Assert.Equal(3541, second.Timers.get("CID#3"));
        // the cloud copy is 7-bit text
        Assert.All(q.SavePlayer(true), c => Assert.True(c < 128));
    }

    /// <summary>
    /// The smaller of itemsCount and the array length wins: a count of 2 with three items gives a
    /// and b, and a count of 3 with two items gives a and b without an error. If either key is
    /// missing, nothing is read.
    /// </summary>
    [Theory]
    [InlineData("\"itemsCount\":2,\"inventory\":[\"a\",\"b\",\"c\"]", new[] { "a", "b" })]
    [InlineData("\"itemsCount\":3,\"inventory\":[\"a\",\"b\"]", new[] { "a", "b" })]
    [InlineData("\"inventory\":[\"a\",\"b\"]", new string[0])]
    [InlineData("\"itemsCount\":2", new string[0])]
    [InlineData("\"itemsCount\":0,\"inventory\":[\"a\"]", new string[0])]
    public void The_item_count_decides_how_many_items_are_read(string members, string[] expected)
    {
        using var scene = new GameScene();
        // An item from before the load must be gone in each case, even where nothing is read in
        // its place.
        scene.Player.inventory.Add("old");
        scene.Player.LoadPlayer("{" + members + "}");
        Assert.Equal(expected, scene.Player.inventory);
    }

    /// <summary>
    /// Same rule as for the items. The days are read although this scene has no reward calendar;
    /// its presence matters when saving.
    /// </summary>
    [Theory]
    [InlineData("\"receivedRewardsCount\":1,\"receivedRewards\":[4,5]", new[] { 4 })]
    [InlineData("\"receivedRewardsCount\":3,\"receivedRewards\":[4,5]", new[] { 4, 5 })]
    [InlineData("\"receivedRewards\":[4,5]", new int[0])]
    [InlineData("\"receivedRewardsCount\":2", new int[0])]
    public void The_claimed_day_count_decides_how_many_days_are_read(string members, int[] expected)
    {
        using var scene = new GameScene();
        scene.Player.insertReceiveReward(1);
        scene.Player.LoadPlayer("{" + members + "}");
        Assert.Equal(expected, scene.Player.rewardReceiveds);
    }

    [Fact]
    public void Missing_keys_give_zero_or_keep_the_field_as_their_rule_says()
    {
        using var scene = new GameScene();
        // Medal and patchNotes differ here from both zero or empty and their start values, so a
        // kept field can be told from a reset one.
        var p = scene.Player;
        (p.medal, p.anuncios, p.lastLogin, p.patchNotes) = (3, 9, "keep", "1.1.0");
        // A value of the wrong type is not converted: the text "7" leaves arcanes at 0, and the
        // number 2 leaves patchNotes at "1.1.0".
        p.LoadPlayer("{\"gold\":5,\"arcanes\":\"7\",\"patch_notes\":2}");
        Assert.Equal(0, p.tapCritical); // not the start value 1
        Assert.Equal(0, p.level);
        Assert.Equal("", p.playerName);
        Assert.Equal(0f, p.maxGold);
        Assert.Equal(5f, p.gold);
        Assert.Equal((3, 9, 0, "keep", "1.1.0"), (p.medal, p.anuncios, p.arcanes, p.lastLogin, p.patchNotes));
    }

    [Fact]
    public void A_cloud_save_returns_the_clear_document_and_leaves_the_file_alone()
    {
        using var scene = new GameScene();
        scene.Manager.GetComponent<OfflineBot>()!.current = 12.5f;
        var before = File.ReadAllText(scene.SavePath);
        scene.Player.gold = 999;
        var json = scene.Player.SavePlayer(true);
        Assert.Equal(before, File.ReadAllText(scene.SavePath));
        Assert.Equal(999f, (float)JsonNode.Parse(json)!["gold"]!);
        Assert.DoesNotContain("\n", json);
        // Even a save meant for the cloud stores the bot's current value in the preferences,
        // outside the document and the save file.
        Assert.Equal(12.5f, scene.Host.Prefs.GetFloat("offlineGold"));
        // the file holds the same document, encrypted
        scene.Player.SavePlayer(false);
        // The two documents can match character for character because the scene's clock has not
        // moved between the saves; lastLogin holds the moment of saving and would differ
        // otherwise.
        Assert.Equal(json, DataEncryptor.Decrypt(File.ReadAllText(scene.SavePath)));
    }

    /// <summary>
    /// The second and third texts are valid JSON, so parsing does not reject them: the root must
    /// also be an object before the text is used.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    public void A_cloud_text_that_is_not_an_object_loads_the_file_instead(string data)
    {
        using var scene = new GameScene();
        scene.Player.gold = 4321;
        scene.Player.SavePlayer(false);
        // With 1 in memory and 4321 in the file, the value after the load tells which source was
        // used.
        scene.Player.gold = 1;
        scene.Player.LoadPlayer(data);
        Assert.Equal(4321f, scene.Player.gold);
    }

    [Fact]
    public void The_claimed_days_are_saved_only_with_the_reward_calendar_present()
    {
        using (var without = new GameScene())
        {
            without.Player.insertReceiveReward(2);
            var doc = JsonNode.Parse(without.Player.SavePlayer(true))!.AsObject();
            Assert.False(doc.ContainsKey("receivedRewards"));
            Assert.False(doc.ContainsKey("receivedRewardsCount"));
            // Loading a document without the two keys empties the list, so day 2, claimed without
            // a calendar, does not survive the round trip.
            without.Player.LoadPlayer(doc.ToJsonString());
            Assert.Empty(without.Player.rewardReceiveds);
        }
        // Setting rView makes the save include the days. Plain Player would name the namespace
        // Lootline.Game.Player here, because enclosing namespaces are searched before the using
        // lines, hence the longer type name.
        using var with = new GameScene(after: w =>
            w.Find("GameManager")!.GetComponent<Game.Player.Player>()!.rView = w.Create("RewardView").AddComponent(new RewardViewScript()));
        with.Player.insertReceiveReward(2);
        with.Player.insertReceiveReward(2);
        var saved = JsonNode.Parse(with.Player.SavePlayer(true))!.AsObject();
        Assert.Equal(["receivedRewards", "receivedRewardsCount", "itemsCount", "inventory"], saved.Select(kv => kv.Key).TakeLast(4));
        with.Player.rewardReceiveds.Clear();
        with.Player.LoadPlayer(saved.ToJsonString());
        Assert.Equal([2, 2], with.Player.rewardReceiveds);
    }

    [Fact]
    public void A_plain_json_save_file_is_read_without_decryption()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "player.json"), "{\"name\":\"Plain\",\"level\":4,\"terms\":1}");
        using var scene = new GameScene(folder.Path);
        Assert.Equal(("Plain", 4, 1), (scene.Player.playerName, scene.Player.level, scene.Player.terms));
    }

    /// <summary>
    /// The Cyrillic name exposes a wrong decoding, and the items use both a comma and a dot as
    /// decimal sign because their texts must come back untouched.
    /// </summary>
    private const string FormsDocument = "{\"name\":\"Жора\",\"level\":4,\"terms\":1,\"itemsCount\":2,\"inventory\":[\"1:7:12,5:0\",\"0:3:1.5:1\"]}";

    // The file is read as bytes and decrypted from them: every form a save file can come in must still load.
    public static TheoryData<string, byte[]> FileForms()
    {
        var stored = Game.Player.DataEncryptor.Encrypt(FormsDocument);
        var utf8 = System.Text.Encoding.UTF8;
        // Each entry needs its own handling before the text can be used: line breaks inside the
        // cipher text are dropped but a space is read back as a plus sign, a byte-order mark is
        // skipped or selects UTF-16, and white space before the opening brace must not make plain
        // JSON look encrypted.
        return new()
        {
            { "encrypted", utf8.GetBytes(stored) },
            { "encrypted, in lines, spaces for plus signs", utf8.GetBytes(string.Join("\r\n", stored.Chunk(64).Select(c => new string(c))).Replace('+', ' ')) },
            { "encrypted, with a byte-order mark", [.. utf8.GetPreamble(), .. utf8.GetBytes(stored)] },
            { "plain, with a byte-order mark", [.. utf8.GetPreamble(), .. utf8.GetBytes("\n " + FormsDocument)] },
            { "plain, as UTF-16", [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(FormsDocument)] },
        };
    }

    [Theory]
    [MemberData(nameof(FileForms))]
    public void Every_form_of_the_save_file_loads_the_same(string form, byte[] content)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Path, "player.json"), content);
        using var scene = new GameScene(folder.Path);
        // Assert.Equal takes no message here, so the tuples are compared with == and form becomes
        // the failure text.
        Assert.True(("Жора", 4, 1) == (scene.Player.playerName, scene.Player.level, scene.Player.terms), form);
        Assert.Equal(["1:7:12,5:0", "0:3:1.5:1"], scene.Player.inventory);
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_before_the_next_save_and_the_player_is_told_once()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        const string damaged = "c29tZXRoaW5nIGJyb2tlbg=="; // Base64, but no cipher text of ours
        File.WriteAllText(path, damaged);
        // Filled in by the callback while the scene is being built, so the label can be read
        // afterwards.
        Label? message = null;
        using var scene = new GameScene(folder.Path, after: w =>
        {
            var d = w.Create("Dialog");
            var text = w.Create("Message", d);
            message = text.AddComponent(new Label());
            w.Find("GameManager")!.GetComponent<Game.Player.Player>()!.dialogView = d.AddComponent(new DialogView { messageTxt = message });
        });

        Assert.Equal(("Player", 250f), (scene.Player.playerName, scene.Player.gold)); // play goes on from the start values
        Assert.Equal(Game.Player.Player.DamagedSaveMessage, message!.Text);
        Assert.Equal(damaged, File.ReadAllText(path)); // nothing written over it yet

        message.Text = "";
        Assert.ThrowsAny<Exception>(() => scene.Player.LoadPlayer(null)); // the load itself still fails
        Assert.Equal("", message.Text); // told once

        scene.Player.gold = 42;
        scene.Player.SavePlayer(false);
        // The first save after the failed load moves the unread file out of the way before
        // writing. Single fails on no copy and on two.
        var aside = Directory.GetFiles(folder.Path, "player.json.damaged-*").Single();
        Assert.Matches(@"player\.json\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(scene.Host.Log.Lines, l => l.Contains(aside));
        Assert.Equal(42f, (float)scene.ReadSaveDocument()["gold"]!);

        scene.Player.SavePlayer(false); // later saves replace the good file as usual
        Assert.Single(Directory.GetFiles(folder.Path, "player.json.damaged-*"));
    }

    /// <summary>
    /// The second text is sound JSON with a readable name and item, but its lastLogin is no date.
    /// One such value fails the load, and the whole file must then be kept like an undecipherable
    /// one.
    /// </summary>
    [Theory]
    [InlineData("c29tZXRoaW5nIGJyb2tlbg==")] // no cipher text of ours
    [InlineData("{\"name\":\"Kept\",\"timers\":\"{}\",\"lastLogin\":\"last tuesday\",\"itemsCount\":1,\"inventory\":[\"1:7:12.5:0\"]}")]
    public void After_a_failed_load_the_file_is_kept_and_the_run_goes_on_with_working_cooldowns(string content)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "player.json");
        File.WriteAllText(path, content);
        using var scene = new GameScene(folder.Path);
        Assert.Contains(scene.Host.Log.Lines, l => l.Contains("could not be loaded"));

        scene.Timers.insert("CID#1", 5);
        // 2.5 seconds hold two whole ones, so 5 - 2 = 3 and the half second is not counted. A
        // countdown that the failed load had kept from running would still show 5.
        scene.Host.RunFor(2.5f);
        Assert.Equal(3, scene.Timers.get("CID#1"));

        scene.Player.SavePlayer(false);
        var aside = Directory.GetFiles(folder.Path, "player.json.damaged-*").Single();
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void An_unreadable_load_leaves_the_fields_as_they_were()
    {
        using var scene = new GameScene();
        // This is neither a JSON object nor Base64, so the load throws before it assigns a field
        // and the 17 set in memory stays.
        File.WriteAllText(scene.SavePath, "!!!");
        scene.Player.gold = 17;
        Assert.Throws<FormatException>(() => scene.Player.LoadPlayer(null));
        Assert.Equal(17f, scene.Player.gold);
    }

    [Fact]
    public void The_damaged_save_message_speaks_the_players_language()
    {
        // The broken file must be in place before the world opens, since the load during start is
        // what raises the dialog; no test step triggers it.
        using var host = Lootline.Game.Tests.Interface.ShellHost.Create("ru-RU", acceptTerms: false,
            beforeOpen: h => File.WriteAllText(Path.Combine(h.Files.DataPath, "player.json"), "c29tZXRoaW5nIGJyb2tlbg=="));
        var dialog = host.World.FindObjectOfType<DialogView>()!;
        Assert.True(dialog.IsShowing());
        Assert.StartsWith("Не удалось прочитать файл сохранения", dialog.messageTxt!.Text);
    }
}
