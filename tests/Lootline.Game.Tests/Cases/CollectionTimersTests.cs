/*
 * Tests the cooldown store behind the free cases: whole seconds by key, lowered by a tick, written
 * as JSON and restored with the time away taken off. Most tests drive a GameScene's timers
 * directly, while the later ones save in one scene and load in a second from the same folder. The
 * time away comes from the player's lastLogin, so it has to be set before LoadFromJson is called.
 */
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Player;
using Lootline.Game.Tests.Localization;
using Xunit;
using Lootline.Game.Composition;

namespace Lootline.Game.Tests.Cases;

public class CollectionTimersTests
{
    /// <summary>
    /// Gives timers that are loaded and empty. The blank lastLogin means no time away is taken off.
    /// </summary>
    private static CollectionTimers Loaded(GameScene scene)
    {
        var t = scene.Timers;
        t.player!.lastLogin = "";
        t.LoadFromJson("{}");
        return t;
    }

    [Fact]
    public void A_cooldown_counts_down_and_ends_on_its_last_tick()
    {
        using var scene = new GameScene();
        var t = Loaded(scene);
        t.insert("CID#1", 3);
        // Insert accepts zero and negative values; such entries last only until the next tick
        // removes them.
        t.insert("CID#2", 0);
        t.insert(CollectionTimers.SkipKey, -5);
        Assert.Equal(3, t.get("CID#1"));
        t.tick();
        Assert.Equal(2, t.get("CID#1"));
        Assert.False(t.exists("CID#2"));
        Assert.False(t.exists(CollectionTimers.SkipKey));
        t.tick();
        Assert.Equal(1, t.get("CID#1"));
        t.tick();
        Assert.False(t.exists("CID#1"));
        // An absent key reads as 0, so only exists tells it from an entry holding 0.
        Assert.Equal(0, t.get("CID#1"));
    }

    [Fact]
    public void Insert_refuses_a_running_key_and_update_sets_or_adds()
    {
        using var scene = new GameScene();
        var t = scene.Timers;
        t.insert("CID#1", 10);
        // Insert throws on a key that is present, so changing a running cooldown goes through
        // update, which also adds missing keys.
        Assert.Throws<ArgumentException>(() => t.insert("CID#1", 5));
        t.update("CID#1", 4);
        t.update("CID#9", 8);
        Assert.Equal((4, 8), (t.get("CID#1"), t.get("CID#9")));
        t.remove("CID#9");
        // Removing an unknown key has to pass without an exception.
        t.remove("CID#404");
        Assert.False(t.exists("CID#9"));
    }

    [Fact]
    public void The_countdown_runs_once_a_second_and_only_once_loaded()
    {
        using var scene = new GameScene();
        var t = scene.Timers;
        t.loaded = false; // as before the first load
        t.insert("CID#1", 100);
        // The seconds at 1, 2 and 3 pass without effect because loaded is false.
        scene.Host.RunFor(3.5f);
        Assert.Equal(100, t.get("CID#1"));
        t.player!.lastLogin = "";
        t.LoadFromJson("{\"CID#1\": 100}");
        scene.Host.RunFor(0.4f); // the repeat's next call is at 4 s
        Assert.Equal(100, t.get("CID#1"));
        // The clock goes from 3.9 s to 4.1 s, so exactly one tick falls in between.
        scene.Host.RunFor(0.2f);
        Assert.Equal(99, t.get("CID#1"));
        // Runs to 9.1 s, which adds the ticks at 5, 6, 7, 8 and 9: 99 becomes 94.
        scene.Host.RunFor(5f);
        Assert.Equal(94, t.get("CID#1"));
        t.loaded = false; // a cloud read pending: the cooldowns stand still
        scene.Host.RunFor(3f);
        Assert.Equal(94, t.get("CID#1"));
    }

    [Fact]
    public void The_timers_document_is_indented_one_member_a_line()
    {
        using var scene = new GameScene();
        var t = scene.Timers;
        Assert.Equal("{}", t.getTimersJson());
        t.insert("CID#3", 3541);
        t.insert("skipCollection", 12);
        var nl = Environment.NewLine;
        Assert.Equal("{" + nl + "  \"CID#3\": 3541," + nl + "  \"skipCollection\": 12" + nl + "}", t.getTimersJson());
    }

    [Theory]
    [InlineData(30.7, 100, 69)]
    [InlineData(60, 20, -40)]
    [InlineData(-15, 20, 20)]          // a clock set back does not lengthen the wait
    [InlineData(-10 * 86400, 80, 80)]  // nor does a save dated ten days ahead
    public void Loading_takes_off_the_time_since_the_save(double secondsAway, int saved, int expected)
    {
        using var scene = new GameScene();
        var t = scene.Timers;
        var start = scene.Clock.GetCurrentDate();
        // Dates the save relative to the scene's clock; a negative secondsAway puts it in the
        // future.
        t.player!.lastLogin = DataMaster.ToBinaryText(start.AddSeconds(-secondsAway));
        t.LoadFromJson("{ \"CID#4\" : " + saved + " ,\"skipCollection\":50}");
        // 100 less 30.7 leaves 69.3, held as 69. 20 less 60 is kept as -40, so loading itself
        // doesn't drop an expired entry.
        Assert.Equal(expected, t.get("CID#4"));
        Assert.True(t.exists("CID#4"));
        Assert.True(t.loaded);
        t.tick();
        // The tick lowers first and then removes whatever is not above zero: 69 stays as 68, while
        // -40 goes.
        Assert.Equal(expected - 1 > 0, t.exists("CID#4"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    public void Without_a_save_time_the_values_are_taken_as_they_are(string lastLogin)
    {
        using var scene = new GameScene();
        // A save time that can't be read counts like a missing one: nothing is taken off.
        scene.Player.lastLogin = lastLogin;
        scene.Timers.LoadFromJson("{\"CID#1\": 77}");
        Assert.Equal(77, scene.Timers.get("CID#1"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"CID#1\": 1.5}")]
    [InlineData("{\"CID#1\": \"60\", \"CID#2\": 5}")]
    [InlineData("{\"CID#1\": 99999999999}")]
    [InlineData("{\"CID#1\": {\"a\": 1}}")]
    public void A_text_that_is_not_an_object_of_whole_numbers_loads_as_no_timers(string json)
    {
        using var scene = new GameScene();
        var t = scene.Timers;
        // Put in beforehand to show that a failed load also clears what was running.
        t.insert("CID#7", 50);
        t.LoadFromJson(json);
        // One bad value rejects the whole document: the valid CID#2 beside a quoted "60" is
        // dropped too. The store still counts as loaded, so later cooldowns can run.
        Assert.Empty(t.timers);
        Assert.True(t.loaded);
        Assert.Contains(scene.Host.Log.Lines, l => l.StartsWith("Free-case timers not restored"));
    }

    [Fact]
    public void Cooldowns_count_down_across_the_time_away()
    {
        using var folder = new TempFolder();
        var at = new DateTime(2027, 1, 5, 18, 0, 0, DateTimeKind.Local);
        using (var first = new GameScene(folder.Path, now: at))
        {
            first.Timers.insert("CID#2", 3600);
            first.Timers.insert(CollectionTimers.SkipKey, 90);
            // Quitting writes the save that the second scene reads, so the first has to end before
            // the second is built.
            first.World.Quit();
        }
        using var second = new GameScene(folder.Path, now: at.AddMinutes(10));
        // Ten minutes are 600 s: 3600 becomes 3000, and 90 becomes -510, which the first tick then
        // removes.
        Assert.Equal(3000, second.Timers.get("CID#2"));
        Assert.Equal(-510, second.Timers.get(CollectionTimers.SkipKey));
        second.Host.RunFor(1.01f);
        Assert.Equal(2999, second.Timers.get("CID#2"));
        Assert.False(second.Timers.exists(CollectionTimers.SkipKey));
    }

    [Fact]
    public void A_cooldown_is_never_longer_than_its_own_length()
    {
        // The cap needs the collections' own lengths, so a manager holding the game's content is
        // attached to the timers.
        using var scene = new GameScene(after: w => w.Find("GameManager")!.GetComponent<CollectionTimers>()!.collectionManager =
            w.Create("Browser").AddComponent(new CollectionManager { collections = [.. GameScene.Content.Collections] }));
        var gold = GameScene.Content.Collections.First(c => c.type == 0);
        var key = "CID#" + gold.id;
        scene.Player.lastLogin = "";
        scene.Timers.LoadFromJson($"{{\"{key}\": 2000000000, \"skipCollection\": 5000, \"CID#99999\": 40}}");
        // Two billion seconds are cut to the collection's own time, and the skip entry's 5000 to
        // 90.
        Assert.Equal((int)gold.time, scene.Timers.get(key));
        Assert.Equal(90, scene.Timers.get(CollectionTimers.SkipKey));
        Assert.Equal(40, scene.Timers.get("CID#99999")); // a key of no known collection keeps what it says
    }

    // The last save held an hour of cooldown; the device and the time service each say how long ago that was.
    [Theory]
    [InlineData(10 * 24 * 60, 10, 3000)] // the device clock was set forward: the service's ten minutes count
    [InlineData(10, 10 * 24 * 60, 3000)] // a service ahead of the device gives no more than the device says
    [InlineData(10, -60, 3600)]          // a service behind the save: no time away, and no longer than saved
    public void The_time_service_answer_corrects_the_time_away(int deviceMinutes, int serviceMinutes, int expected)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackServer();
        var saved = new DateTime(2027, 1, 5, 18, 0, 0, DateTimeKind.Local);
        using (var first = new GameScene(folder.Path, now: saved))
        {
            first.Timers.insert("CID#2", 3600);
            first.World.Quit();
        }
        // The answer has to be in place before the second scene starts and asks for it.
        server.Answer("time", saved.AddMinutes(serviceMinutes).ToString("dd-MM-yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        // Points the game service at the local server, so the test depends on no outside clock.
        using var second = new GameScene(folder.Path, now: saved.AddMinutes(deviceMinutes), after: w =>
            w.Find(GameManagerSetup.ObjectName)!.GetComponent<Game.Player.Player>()!.Settings =
                GameSettings.Defaults.WithGameService(server.BaseUrl));
        // Until the answer has arrived, the value may rest on the device clock alone.
        Assert.True(second.Host.RunUntil(() => !second.Timers.AwaitsTimeService, 10), "the time service was never asked");
        // The smaller time away counts, and never less than zero: ten days against ten minutes
        // takes off 600 s, and -60 minutes takes off nothing. The 30 s of slack covers ticks that
        // fall during the wait.
        Assert.InRange(second.Timers.get("CID#2"), expected - 30, expected);
    }
}
