/*
 * Covers the time between opening the game and the end of the first cloud read, when the offline
 * bot must hold its gold back. One class uses the loopback service and collects both before and
 * after the read. The other uses a stub that accepts the connection and stays silent, so the read
 * can end only by its deadline.
 */
using Lootline.Game.Bots;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.GameServices;

/// <summary>Gold paid at the start waits for the first cloud read, so a newer cloud copy loaded then cannot wipe it.</summary>
public class StartPayoutTests(LoopbackGameService service) : IClassFixture<LoopbackGameService>
{
    [Fact]
    public void The_offline_bot_pays_only_once_the_first_cloud_read_is_over()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path);
        var player = host.Player();
        var bot = host.Get("GameManager").GetComponent<OfflineBot>()!;
        player.level = bot.requiredLevel;
        // Open returns before the sign-in is over, so the Collect below falls inside the sync. It
        // must leave both the player's gold and the bot's 120 untouched, or the waiting amount
        // would be lost.
        Assert.True(host.Services().IsSyncing);
        var gold = player.gold;
        bot.current = 120;
        bot.Collect();
        Assert.Equal(gold, player.gold);
        Assert.Equal(120, bot.current);

        host.WaitSignedIn();
        player.level = bot.requiredLevel;
        // Frames ran during the wait, so both amounts are read afresh instead of relying on the
        // earlier 120.
        gold = player.gold;
        var waiting = bot.current;
        Assert.True(waiting > 0);
        bot.Collect();
        Assert.Equal(gold + waiting, player.gold);
        Assert.Equal(0, bot.current);
    }
}

/// <summary>A game service that takes the connection and never answers: the first start does not hang on it.</summary>
public class SilentServiceStartTests
{
    [Fact]
    public void The_first_cloud_read_gives_up_after_a_short_deadline_and_the_bot_panel_says_it_waits_meanwhile()
    {
        using var folder = new TempFolder();
        using var silent = new StubGameService();
        using var host = ServiceHost.Open(silent.BaseUrl, folder.Path);
        var services = host.Services();
        var player = host.Player();
        var bot = host.Get("GameManager").GetComponent<OfflineBot>()!;
        player.level = bot.requiredLevel;
        bot.current = 120;
        host.Step(2);
        Assert.True(services.IsSyncing);
        Assert.Equal("Waiting for the cloud save…", host.Get("OfflineBotCollect").GetComponent<Engine.Widgets.Label>()!.Text);
        Assert.True(host.Get("CloudLoading").ActiveSelf);

        // Runs half a second past the deadline, so the read has given up by the checks below.
        host.RunFor(services.firstReadDeadline + 0.5f);
        Assert.False(services.IsSyncing);
        Assert.False(host.Get("CloudLoading").ActiveSelf);
        Assert.True(player.timers!.loaded);
        Assert.Single(host.Log.Lines, l => l.Contains("goes on with the local save") && l.Contains("has not answered"));
        Assert.Equal("Click to collect", host.Get("OfflineBotCollect").GetComponent<Engine.Widgets.Label>()!.Text);
        var (gold, waiting) = (player.gold, bot.current);
        // The bot may have gained more while frames ran, hence at least 120 and not exactly 120.
        Assert.True(waiting >= 120);
        bot.Collect();
        Assert.Equal(gold + waiting, player.gold);
    }
}
