/*
 * Walks one host through the rebirth question twice, first refused with Escape and then accepted
 * with Enter. The player's values are compared after each answer, so the refusal must leave
 * exactly the state that the second attempt starts from.
 */
using Lootline.Engine.Input;
using Lootline.Game.Interface;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>The rebirth asks first, says what it does, and only the answer performs it.</summary>
public class RebirthConfirmTests
{
    [Fact]
    public void The_rebirth_button_asks_first_escape_keeps_everything_and_enter_performs_it()
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        player.level = 18;
        player.exp = player.GetMaxExp();
        player.gold = 100;
        host.Click("NavProfileButton");
        host.Click("RebirthButton");

        var ask = host.Get("RebirthConfirm");
        Assert.True(ask.ActiveSelf);
        var medal = Medal.Shipped[0];
        var text = host.TextOf("RebirthConfirmText");
        Assert.Contains("Bronze I", text);
        Assert.Contains("idle bots lock again", text);
        Assert.Contains(medal.name, text);
        if (medal.gold > 0) Assert.Contains(medal.gold.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), text);
        // Asking alone changes nothing; -1 stands for no medal yet.
        Assert.Equal((18, -1), (player.level, player.medal));

        host.PressKey(Key.Escape);
        Assert.False(ask.ActiveSelf);
        Assert.True(host.Get(ProfilePage.PanelName).ActiveSelf);
        Assert.Equal((18, -1, 100f), (player.level, player.medal, player.gold));

        host.Click("RebirthButton");
        host.PressKey(Key.Enter);
        // Level and experience start over, the first medal has index 0, and gold is kept: 100 plus
        // the medal's gold, with a negative amount counted as zero.
        Assert.Equal((1, 0, 0, 100f + Math.Max(0, medal.gold)), (player.level, player.exp, player.medal, player.gold));
        Assert.False(ask.ActiveSelf);
    }
}
