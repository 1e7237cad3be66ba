/*
 * Runs the offline and online bots inside a full game scene and checks their amounts, the player's
 * gold and the stored preferences. Start first writes the preferences with a throwaway host and
 * then opens the game on the same folder at a fixed time, so the time away is exact. The bots do
 * their work as the host steps, so tests step before they read an amount. The player begins with
 * 250 gold, which is the base of the expected totals. Tests about restarts open several scenes on
 * one folder, and there the preferences must be saved before a scene closes.
 */
using Lootline.Game.Content;
using Lootline.Game.Services;
using Lootline.Engine.Hosting;
using Lootline.Game.Bots;
using Lootline.Game.Player;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Game.Composition;

namespace Lootline.Game.Tests.Bots;

/// <summary>The two idle bots: locking, the offline pay for the time away, the bonus, the online ticks and what survives a restart.</summary>
public class IdleBotTests
{
    /// <summary>
    /// Fixed, so that the quit time written by Start and the game's own clock differ by exactly the
    /// time asked for.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A start of the game at <see cref="Now"/> on <paramref name="folder"/>, the last quit <paramref name="away"/> before it
    /// (none: a first start), with <paramref name="savedOffline"/> left in the offline bot and the player at <paramref name="level"/>.
    /// </summary>
    private static GameScene Start(TempFolder folder, TimeSpan? away, float? savedOffline = null, int level = Player.Player.MaxLevel,
        Action<OfflineBot>? configure = null, string? quitText = null)
    {
        // This host must be saved and disposed before the game opens, because the bots take their
        // state from the preferences on disk.
        using (var before = new HeadlessHost(new HeadlessOptions { DataPath = folder.Path }))
        {
            if (away is { } a) before.Prefs.SetString(DataMaster.QuitKey, DataMaster.ToBinaryText(Now - a));
            // Writes the same key as the line for away, so a raw text wins when both are given.
            if (quitText != null) before.Prefs.SetString(DataMaster.QuitKey, quitText);
            if (savedOffline is { } s) before.Prefs.SetFloat(Player.Player.OfflineGoldKey, s);
            before.Prefs.Save();
        }
        // The level and the bot's settings are set before the test's first step, and so before the
        // offline pay is worked out.
        return new GameScene(folder.Path, now: Now, after: w =>
        {
            var gm = w.Find(GameManagerSetup.ObjectName)!;
            gm.GetComponent<Player.Player>()!.level = level;
            configure?.Invoke(gm.GetComponent<OfflineBot>()!);
        });
    }

    private static OfflineBot Offline(GameScene s) => s.Manager.GetComponent<OfflineBot>()!;
    private static OnlineBot Online(GameScene s) => s.Manager.GetComponent<OnlineBot>()!;

    /// <summary>
    /// The pay is maxGold / maxTime for each second away: 400 / 28800 x 7200 = 100 for two hours,
    /// plus the 5 saved gives 105. Thirty days would come to far more and stop at 400.
    /// </summary>
    [Theory]
    [InlineData(2.0, 5f, 105f)]        // two hours of a 400-in-8-hours bot, on top of the 5 left last time
    [InlineData(0.0, 12.5f, 12.5f)]
    [InlineData(-3.0, 12.5f, 12.5f)]   // the clock was set back: no pay, and nothing taken
    [InlineData(24.0 * 30, 10f, 400f)] // a long absence fills the bot to its capacity and no further
    public void The_offline_bot_pays_the_time_away_once_on_top_of_the_saved_amount(double hoursAway, float saved, float expected)
    {
        using var folder = new TempFolder();
        using var s = Start(folder, TimeSpan.FromHours(hoursAway), saved);
        var bot = Offline(s);
        Assert.Equal(400f, bot.maxGold);
        Assert.Equal(28800, bot.maxTime);
        // Several steps, so a pay given on each frame instead of once would show up in the amount.
        s.Host.Step(3);
        Assert.Equal(expected, bot.current, 3);
        Assert.True(bot.loaded);
    }

    [Fact]
    public void A_locked_offline_bot_earns_nothing_until_it_unlocks_and_then_pays_once()
    {
        using var folder = new TempFolder();
        using var s = Start(folder, TimeSpan.FromHours(1), savedOffline: 20, level: 1);
        var bot = Offline(s);
        s.Host.Step(5);
        Assert.True(bot.IsLocked());
        Assert.False(bot.loaded);
        Assert.Equal(20f, bot.current); // kept while locked, so the next save writes it back
        // Collecting from a locked bot must neither pay the gold nor empty the bot.
        bot.Collect();
        Assert.Equal(250f, s.Player.gold);

        s.Player.level = bot.requiredLevel;
        s.Host.Step(1);
        // One hour away is worth 400 / 28800 x 3600 = 50, so the bot goes from 20 to 70 on the
        // first step after unlocking. The time away is not lost while it is locked.
        Assert.Equal(20f + 400f / 28800 * 3600, bot.current, 3);
        s.Host.Step(10);
        Assert.Equal(20f + 400f / 28800 * 3600, bot.current, 3);

        bot.Collect();
        // 250 + 70 = 320. The steps that follow show that emptying the bot does not bring the
        // offline pay back.
        Assert.Equal(250f + 20f + 50f, s.Player.gold, 3);
        s.Host.Step(10);
        Assert.Equal(0f, bot.current); // nothing more this run
    }

    [Fact]
    public void A_bonus_of_three_on_a_capped_bot_pays_three_times_the_capacity_once()
    {
        using var folder = new TempFolder();
        // Three days fill the bot to its lowered capacity of 100, so the tripled 300 can only come
        // from the bonus.
        using var s = Start(folder, TimeSpan.FromDays(3), configure: b => { b.maxGold = 100; b.bonus = 3; });
        var bot = Offline(s);
        s.Host.Step(2);
        Assert.Equal(100f, bot.current);

        bot.getBonus();
        bot.Collect(); // waiting for the advert: no pay
        Assert.Equal(250f, s.Player.gold);
        // A repeated applyBonus must not multiply again, since 100 x 3 x 3 would be 900, and a
        // getBonus after it must not put the bot back into waiting.
        bot.applyBonus();
        bot.applyBonus();
        bot.getBonus();
        s.Host.Step(3); // the cap no longer holds
        Assert.Equal(300f, bot.current);
        Assert.False(bot.clickedBonus);

        bot.Collect();
        // 250 + 300: the whole multiplied amount is paid although it is above the capacity.
        Assert.Equal(550f, s.Player.gold);
    }

    [Fact]
    public void A_bonus_whose_advert_never_finishes_leaves_the_bot_for_the_next_start_with_its_amount()
    {
        using var folder = new TempFolder();
        using (var s = Start(folder, TimeSpan.FromHours(4), configure: b => b.bonus = 4))
        {
            s.Host.Step(2);
            var bot = Offline(s);
            // Four of the eight hours give half of the 400.
            Assert.Equal(200f, bot.current, 3);
            bot.BonusButton(); // the bonus advert comes up and is closed before its end
            var house = s.World.FindObjectOfType<HouseAdvertService>()!;
            // The advert does not have to be up on the same frame as the click, so the host runs
            // until it shows; closing it before that would test nothing.
            Assert.True(s.Host.RunUntil(() => house.IsShowing, 5), "no advert came up");
            s.Host.Step(10);
            s.Host.Click(HouseAdvertService.CloseButtonName);
            s.Host.Step(2);
            // The bonus was asked for and never granted, so the bot is still waiting and this
            // collection pays nothing.
            bot.Collect();
            Assert.Equal(250f, s.Player.gold);
            s.World.Quit(); // the save keeps the amount
            s.Host.Prefs.Save();
        }
        // A zero absence rewrites the quit time so that the second start adds no pay of its own.
        // No saved amount is passed, which leaves the 200 from the first run in place.
        using var next = Start(folder, TimeSpan.Zero);
        next.Host.Step(2);
        Assert.Equal(200f, Offline(next).current, 3);
        Offline(next).Collect();
        // The waiting state is not carried over, so collecting works again: 250 + 200 = 450.
        Assert.Equal(450f, next.Player.gold, 3);
    }

    [Fact]
    public void An_amount_above_the_capacity_carried_from_a_bonus_is_kept_at_the_next_start()
    {
        using var folder = new TempFolder();
        // Ten hours away would earn more than a full bot, yet 1200 is neither cut to the capacity
        // of 400 nor increased.
        using var s = Start(folder, TimeSpan.FromHours(10), savedOffline: 1200);
        s.Host.Step(3);
        Assert.Equal(1200f, Offline(s).current);
    }

    // The bot holds 400; one collection pays at most 400 x 4 = 1600.
    [Theory]
    [InlineData(1e9f, 1600f)]   // typed into the preferences file
    [InlineData(1601f, 1600f)]
    [InlineData(-500f, 0f)]     // a debt is no amount waiting
    public void A_saved_amount_is_held_to_what_one_collection_can_pay(float saved, float expected)
    {
        // The limit is applied on loading, before anything is collected, so the amount on show and
        // the amount paid agree: 1e9 becomes 1600 and the gold ends at 1850.
        using var folder = new TempFolder();
        using var s = Start(folder, TimeSpan.Zero, saved);
        s.Host.Step(3);
        Assert.Equal(expected, Offline(s).current);
        Offline(s).Collect();
        Assert.Equal(250f + expected, s.Player.gold);
    }

    [Fact]
    public void A_bonus_left_uncollected_does_not_grow_from_start_to_start()
    {
        using var folder = new TempFolder();
        // Each run fills or keeps the bot and applies a bonus of 4: the first goes from 400 to
        // 1600. If the carried 1600 were multiplied again, the second run would show 6400.
        for (var run = 0; run < 3; run++)
        {
            using var s = Start(folder, TimeSpan.FromDays(2), configure: b => b.bonus = 4);
            s.Host.Step(2);
            Offline(s).applyBonus();
            s.Host.Step(2);
            Assert.Equal(1600f, Offline(s).current);
            // The save writes the uncollected amount for the next pass of the loop, and Prefs.Save
            // puts it on disk before the scene is disposed.
            s.Player.SavePlayer(false); // quits with the bonus uncollected
            s.Host.Prefs.Save();
        }
    }

    [Theory]
    [InlineData(null)]               // no quit was ever recorded (or the preferences were deleted)
    [InlineData("not a date")]
    [InlineData("99999999999999999999")]
    public void A_missing_or_unreadable_quit_time_counts_as_no_time_away(string? quitText)
    {
        // Without a usable quit time the saved 5 must come through unchanged: a default date taken
        // as the last quit would fill the bot to 400. The long number does not fit in 64 bits, so
        // it covers overflow as well as plain text.
        using var folder = new TempFolder();
        using var s = Start(folder, away: null, savedOffline: 5, quitText: quitText);
        s.Host.Step(3);
        Assert.Equal(5f, Offline(s).current);
    }

    [Fact]
    public void The_bonus_is_rolled_once_per_run_as_none_or_three_or_four()
    {
        var seen = new HashSet<int>();
        // Twelve fixed seeds give repeatable rolls, enough to meet both a run without a bonus and
        // one with.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var s = new GameScene(seed: seed, after: w =>
            {
                var gm = w.Find("GameManager")!;
                gm.GetComponent<Player.Player>()!.level = 10;
                gm.GetComponent<OfflineBot>()!.bonusBtn = w.Create("BonusButton");
            });
            s.Host.Step(2);
            var bonus = Offline(s).bonus;
            // -2 stands for no bonus, which is why the button is expected only for values above
            // zero.
            Assert.Contains(bonus, new[] { -2, 3, 4 });
            Assert.Equal(bonus > 0, Offline(s).bonusBtn!.ActiveSelf);
            Offline(s).Collect(); // a multiplier of an emptied bot is not offered
            Assert.False(Offline(s).bonusBtn!.ActiveSelf);
            s.Host.Step(5);
            // Compared again after more steps and a collection, so a roll made on each frame or
            // after each collection would be caught.
            Assert.Equal(bonus, Offline(s).bonus);
            seen.Add(bonus);
        }
        Assert.Contains(-2, seen);
        Assert.True(seen.Contains(3) || seen.Contains(4));
    }

    [Fact]
    public void The_online_bot_overshoots_by_less_than_a_step_and_is_set_back_to_its_capacity()
    {
        using var s = new GameScene(after: w => w.Find("GameManager")!.GetComponent<Player.Player>()!.level = 10);
        var bot = Online(s);
        // A capacity of 10 over 3 seconds makes one tick worth 3.33, large enough to pass the
        // limit in a single step.
        bot.maxGold = 10;
        bot.maxTime = 3;
        bot.current = 9.9f;
        bot.tick();
        // The tick starts below the capacity, so it adds its full step and reaches 13.23; the next
        // one finds the bot above 10 and sets it to exactly 10.
        Assert.Equal(9.9f + 10f / 3, bot.current);
        bot.tick();
        Assert.Equal(10f, bot.current);
        bot.Collect();
        Assert.Equal(260f, s.Player.gold);
        Assert.Equal(0f, bot.current);
    }

    [Fact]
    public void The_online_bot_ticks_once_a_second_only_while_unlocked()
    {
        using var s = new GameScene(after: w => w.Find("GameManager")!.GetComponent<Player.Player>()!.level = 1);
        // Makes the game's clock advance with the simulated frames, so the seconds run below do
        // not depend on how fast the test executes.
        s.Host.ClockFollowsFrames = true;
        var bot = Online(s);
        s.Host.RunFor(3.05f, 0.05f);
        // Three seconds pass without a tick while the player is at level 1, and the collection
        // that follows leaves the gold at 250.
        Assert.Equal(0f, bot.current);
        bot.Collect();
        Assert.Equal(250f, s.Player.gold);

        s.Player.level = bot.requiredLevel;
        s.Host.RunFor(3f, 0.05f);
        // Only the three seconds after unlocking count; the locked ones are not made up for.
        Assert.Equal(3 * bot.goldPerSeconds(), bot.current, 4);
    }

    [Fact]
    public void The_online_amount_of_the_last_pause_reaches_the_next_start_and_is_paid_once()
    {
        using var folder = new TempFolder();
        using (var s = new GameScene(folder.Path))
        {
            var bot = Online(s);
            // The amount is set by hand, so the test depends on no ticking. The second pause has
            // to replace the stored 5 with 8, not add to it or keep the older value.
            bot.current = 5;
            s.World.Pause(true);
            s.World.Pause(false);
            bot.current = 8; // earned after the first pause
            s.World.Pause(true);
            Assert.Equal(8f, s.Host.Prefs.GetFloat(OnlineBot.PrefsKey));
            s.Host.Prefs.Save();
        }
        using (var s = new GameScene(folder.Path))
        {
            Assert.Equal(8f, Online(s).current);
            // Loading takes the amount out of the preferences. If the key stayed, an amount
            // already collected would come back at the next start.
            Assert.False(s.Host.Prefs.HasKey(OnlineBot.PrefsKey));
            Online(s).current = 0; // collected
            // The removal of the key must reach the disk too, or the third start would read the 8
            // again.
            s.Host.Prefs.Save();
        }
        using var third = new GameScene(folder.Path);
        Assert.Equal(0f, Online(third).current);
    }

    /// <summary>
    /// With no pattern the text falls back to the "h" and "m" letters. Hours are seconds / 3600
    /// with two digits, so 5400 gives 01 and 30, and 46800 gives 13, which shows that the hours do
    /// not wrap at twelve.
    /// </summary>
    [Theory]
    [InlineData(3600, null, "01h 00m")]
    [InlineData(5400, null, "01h 30m")]
    [InlineData(43200, null, "12h 00m")]
    [InlineData(46800, null, "13h 00m")]
    [InlineData(28800, "{hh} ч {mm} мин", "08 ч 00 мин")]
    [InlineData(28800, "{hh}h {mm}min", "08h 00min")]
    public void The_running_time_reads_in_hours_and_minutes_with_the_languages_letters(int seconds, string? pattern, string expected) =>
        Assert.Equal(expected, IdleBot.FormatTime(seconds, pattern));

    [Fact]
    public void The_panels_name_the_unlocking_rank_and_then_show_the_bots_figures()
    {
        // the last quit was a day ago
        using var host = ShellHost.Create(beforeOpen: h =>
            h.Prefs.SetString(DataMaster.QuitKey, DataMaster.ToBinaryText(h.Clock.Now.AddDays(-1))));
        var player = host.Player();
        Assert.Equal("Unlocks at Bronze III", host.TextOf("OfflineBotLockText"));
        Assert.Equal("Unlocks at Silver I", host.TextOf("OnlineBotLockText"));
        Assert.True(host.Get("OfflineBotLocked").ActiveSelf);
        host.Interface().SetPage(5);
        host.Click("OfflineBotPanel"); // the lock is in front
        Assert.Equal(250f, player.gold);

        // Level 5 is enough for both bots, so one change opens both panels.
        player.level = 5;
        var offline = host.Get("GameManager").GetComponent<OfflineBot>()!;
        // Set by hand because the roll is random and may give none; the button's text needs a
        // known multiplier.
        offline.bonus = 3;
        host.Step(2);
        Assert.False(host.Get("OfflineBotLocked").ActiveSelf);
        Assert.False(host.Get("OnlineBotLocked").ActiveSelf);
        Assert.Equal("OFFLINE BOT", host.TextOf("OfflineBotTitle"));
        Assert.Equal("ONLINE BOT", host.TextOf("OnlineBotTitle"));
        Assert.Equal("Capacity: 400.00 G", host.TextOf("OfflineBotMax"));
        Assert.Equal("Max time: 08h 00m", host.TextOf("OfflineBotTime"));
        Assert.Equal("Max time: 02h 00m", host.TextOf("OnlineBotTime"));
        Assert.Equal("400.00 G", host.TextOf("OfflineBotCurrent"));
        Assert.Equal("GOLD 3X", host.TextOf("OfflineBotBonusButton"));

        host.Press("OfflineBotPanel");
        // 250 + 400: the bonus is only on offer here, and collecting without asking for it pays
        // the plain amount.
        Assert.Equal(650f, player.gold);
        Assert.Equal("0.00 G", host.TextOf("OfflineBotCurrent"));
    }

    [Fact]
    public void Amounts_use_the_decimal_separator_of_the_number_format() =>
        WithCulture.Run("pt-BR", () => Assert.Equal("1234,50", IdleBot.FormatGold(1234.5f)));

    [Fact]
    public void The_shipped_bots_both_matter_and_a_broken_file_is_refused()
    {
        var shipped = BotSettings.Shipped;
        // The offline bot has to unlock first and run longer, otherwise one of the two would be
        // the better choice in both respects.
        Assert.True(shipped.Offline.requiredLevel < shipped.Online.requiredLevel);
        Assert.True(shipped.Offline.maxTime > shipped.Online.maxTime);
        // Each text below breaks one thing: a running time of 0, a required level of 19, a missing
        // online bot, and text that is not JSON. All four must end in a ContentException, so a
        // parser error may not come through as its own type.
        Assert.Throws<Lootline.Game.Content.ContentException>(() => BotSettings.Parse("""{"offline": {"maxTime": 0, "maxGold": 5, "requiredLevel": 2}, "online": {"maxTime": 1, "maxGold": 5, "requiredLevel": 2}}"""));
        Assert.Throws<Lootline.Game.Content.ContentException>(() => BotSettings.Parse("""{"offline": {"maxTime": 10, "maxGold": 5, "requiredLevel": 19}, "online": {"maxTime": 1, "maxGold": 5, "requiredLevel": 2}}"""));
        Assert.Throws<Lootline.Game.Content.ContentException>(() => BotSettings.Parse("""{"offline": {"maxTime": 10, "maxGold": 5, "requiredLevel": 2}}"""));
        Assert.Throws<Lootline.Game.Content.ContentException>(() => BotSettings.Parse("not json"));
    }
}
