/*
 * Follows the toast through a rank gained by experience, its timeout, a level set directly, a
 * click that closes it and a jump over several levels. The toast reacts to the player's level from
 * frame to frame, so each change needs a step before it can be checked.
 */
using Lootline.Game.Interface;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>The toast of a new rank: its picture, its name, what it unlocks, the sound.</summary>
public class RankUpToastTests
{
    [Fact]
    public void Reaching_the_next_rank_shows_it_with_what_it_unlocks_and_a_jump_shows_nothing()
    {
        using var host = ShellHost.Create();
        var player = host.Player();
        var toast = host.Get("RankUpToast");
        host.Step();
        player.IncreaseExp(player.GetMaxExp());
        host.Step(2);
        Assert.Equal(2, player.level);
        Assert.True(toast.ActiveSelf);
        Assert.Equal("New rank: Bronze II", host.TextOf("RankUpTitle"));
        // Rank 2 unlocks nothing, so the line is cleared; rank 3 below fills it.
        Assert.Equal("", host.TextOf("RankUpUnlocks"));
        Assert.Single(host.World.Audio.History, r => r.Clip.Key == "levelup");
        host.RunFor(RankUpToast.ShowSeconds + 0.2f);
        Assert.False(toast.ActiveSelf);

        player.level = 2;
        host.Step();
        player.level = 3;
        host.Step();
        Assert.Equal("New rank: Bronze III", host.TextOf("RankUpTitle"));
        Assert.Equal("Unlocked: OFFLINE BOT", host.TextOf("RankUpUnlocks"));
        Assert.Equal(InterfaceScript.RankPictures(3)[2].Key, host.Get("RankUpPicture").GetComponent<Engine.Widgets.Image>()!.Picture!.Key);

        host.Click(toast);
        Assert.False(toast.ActiveSelf);
        // From 3 to 9 is more than one level, so no toast may appear.
        player.level = 9;
        host.Step();
        Assert.False(toast.ActiveSelf);
    }
}
