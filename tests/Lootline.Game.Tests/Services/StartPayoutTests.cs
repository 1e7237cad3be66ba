/*
 * Shows that the offline bot's Collect does nothing while the first cloud read is running and pays
 * in full afterwards. The order matters: the first attempt must come before WaitSignedIn, while
 * IsSyncing is still true.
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
        Assert.True(host.Services().IsSyncing);
        var gold = player.gold;
        bot.current = 120;
        bot.Collect();
        Assert.Equal(gold, player.gold);
        Assert.Equal(120, bot.current);

        host.WaitSignedIn();
        // Level, gold and the waiting amount are taken afresh, because the sign-in and the cloud
        // read may have changed them since the first attempt.
        player.level = bot.requiredLevel;
        gold = player.gold;
        var waiting = bot.current;
        Assert.True(waiting > 0);
        bot.Collect();
        Assert.Equal(gold + waiting, player.gold);
        Assert.Equal(0, bot.current);
    }
}
