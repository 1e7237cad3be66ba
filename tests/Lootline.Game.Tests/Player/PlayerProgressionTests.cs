/*
 * Checks how the player's methods change its fields and when those changes reach the save file.
 * Each test builds its own GameScene, acts on scene.Player or on the world's Pause and Quit, and
 * then compares fields or the document that ReadSaveDocument returns.
 */
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

public class PlayerProgressionTests
{
    [Fact]
    public void A_level_up_saves_the_new_level()
    {
        using var scene = new GameScene();
        scene.Player.IncreaseLevel();
        Assert.Equal(2, scene.Player.level);
        Assert.Equal(2, (int)scene.ReadSaveDocument()["level"]!);
        // No save is called here, so the 7 read back shows that SetLevel writes the file itself.
        scene.Player.SetLevel(7);
        Assert.Equal(7, (int)scene.ReadSaveDocument()["level"]!);
    }

    [Fact]
    public void Claimed_days_keep_duplicates_in_claim_order()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        // An empty list has no last day: the call throws instead of giving a default, so callers
        // need the amount first.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.getLastReceivedReward());
        p.insertReceiveReward(3);
        p.insertReceiveReward(3);
        p.insertReceiveReward(5);
        Assert.Equal(3, p.getAmoutReceivedReward());
        Assert.Equal(5, p.getLastReceivedReward());
        Assert.True(p.HasReceivedReward(3));
        Assert.False(p.HasReceivedReward(4));
        p.resetReceivedsReward();
        Assert.Equal(0, p.getAmoutReceivedReward());
    }

    [Fact]
    public void PlayerData_copies_the_values_and_shares_the_inventory()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.playerName = "Nia";
        p.gold = 12;
        var data = new PlayerData(p);
        // Changed after the copy was built: data must still hold 12.
        p.gold = 99;
        p.inventory.Add("1:1:1:0");
        Assert.Equal(("Nia", 12f, 1, 0f), (data.playerName, data.gold, data.level, data.exp));
        Assert.Same(p.inventory, data.inventory);
    }

    [Fact]
    public void Going_to_the_background_and_quitting_save_coming_back_does_not()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.gold = 777;
        scene.World.Pause(false);
        // The start gold is still in the file although the field is 777: Pause(false) wrote
        // nothing.
        Assert.Equal(250f, (float)scene.ReadSaveDocument()["gold"]!);
        scene.World.Pause(true);
        Assert.Equal(777f, (float)scene.ReadSaveDocument()["gold"]!);
        p.gold = 778;
        scene.World.Quit();
        Assert.Equal(778f, (float)scene.ReadSaveDocument()["gold"]!);
    }
}
