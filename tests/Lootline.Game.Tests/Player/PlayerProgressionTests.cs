/*
 * Checks the player's experience cap, level table, gold balances, claimed days and save triggers.
 * Each test opens a GameScene, takes its Player and often sets public fields directly to reach a
 * state before it calls the rule under test. Where saving matters, the test reads the saved
 * document back, so it sees what was written and not what is in memory. Many expected numbers
 * build on the start values of a new scene: level 1, 250 gold and a highest balance of 250.
 */
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

public class PlayerProgressionTests
{
    [Theory]
    [InlineData(1, 200f, 100f, 250f)]       // capped at the level's maximum, the excess is lost
    [InlineData(1, 0f, 30f, 30f)]
    [InlineData(18, 27000f, 1000f, 27500f)] // the last level fills but never levels up
    [InlineData(18, 27500f, 10f, 27500f)]   // a full last level takes nothing
    [InlineData(0, 0f, 30000f, 27500f)]     // outside the table the maximum is the last level's
    public void IncreaseExp_never_passes_the_level_maximum(int level, float exp, float add, float expected)
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.level = level;
        p.exp = exp;
        p.IncreaseExp(add);
        Assert.Equal(expected, p.exp);
        // Filling the bar must not change the level: 200 + 100 at level 1 stops at 250 and stays
        // level 1, because only a separate IncreaseLevel call moves on.
        Assert.Equal(level, p.level);
    }

    [Fact]
    public void The_last_level_is_the_cap()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.level = 18;
        p.exp = 27500;
        Assert.True(p.IsMaxLevel());
        // At level 18 this call has to be a no-op, or the level would leave the table and lose its
        // rank name.
        p.IncreaseLevel();
        Assert.Equal(18, p.level);

        // Being at the maximum takes both conditions: level 18 with 27000 of 27500 is not enough,
        // nor is level 17.
        p.exp = 27000;
        Assert.False(p.IsMaxLevel());
        p.level = 17;
        p.exp = 20000;
        Assert.False(p.IsMaxLevel());
    }

    [Fact]
    public void A_level_up_saves_the_new_level()
    {
        using var scene = new GameScene();
        // No save is called here: IncreaseLevel and SetLevel have to write the file themselves.
        scene.Player.IncreaseLevel();
        Assert.Equal(2, scene.Player.level);
        Assert.Equal(2, (int)scene.ReadSaveDocument()["level"]!);
        scene.Player.SetLevel(7);
        Assert.Equal(7, (int)scene.ReadSaveDocument()["level"]!);
    }

    [Theory]
    [InlineData(1, 250, "Bronze I")]
    [InlineData(4, 1750, "Bronze IV")]
    [InlineData(5, 3000, "Silver I")]
    [InlineData(8, 5000, "Silver IV")]
    [InlineData(13, 10000, null)]
    [InlineData(15, 13575, null)]
    [InlineData(18, 27500, null)]
    [InlineData(0, 27500, "No Rank.")]
    [InlineData(19, 27500, "No Rank.")]
    public void Level_table(int level, int maxExp, string? rank)
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.level = level;
        Assert.Equal(maxExp, p.GetMaxExp());
        // A null rank in a row only asks that the level has some name.
        if (rank != null) Assert.Equal(rank, p.GetRankName(level));
        else Assert.NotEqual("No Rank.", p.GetRankName(level));
        // -1 asks for the rank of the current level, even when that level is outside the table.
        Assert.Equal(p.GetRankName(level), p.GetRankName(-1));
    }

    [Fact]
    public void Every_level_has_its_own_rank_name()
    {
        using var scene = new GameScene();
        var names = Enumerable.Range(1, 18).Select(scene.Player.GetRankName).ToList();
        Assert.Equal(18, names.Distinct().Count());
        Assert.DoesNotContain("No Rank.", names);
    }

    [Fact]
    public void Gold_raises_the_highest_balance_only_when_passed()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        p.IncreaseGold(10);
        // 250 + 10 passes the old highest balance, so both values move to 260.
        Assert.Equal((260f, 260f), (p.gold, p.maxGold));
        p.ReduceGold(60);
        Assert.Equal((200f, 260f), (p.gold, p.maxGold));
        Assert.True(p.HasGold(200));
        Assert.False(p.HasGold(200.01f));
        // 200 + 50 stays under 260, so the highest balance holds.
        p.IncreaseGold(50);
        Assert.Equal((250f, 260f), (p.gold, p.maxGold));
        // SetGold does not clamp at zero, and it leaves the highest balance alone.
        p.SetGold(-5);
        Assert.Equal((-5f, 260f), (p.gold, p.maxGold));
        // None of these calls counts as spending in goldGasto, not even ReduceGold(60).
        Assert.Equal(0f, p.goldGasto);
    }

    [Fact]
    public void Claimed_days_keep_duplicates_in_claim_order()
    {
        using var scene = new GameScene();
        var p = scene.Player;
        // With no claimed day the getter throws, so callers need to check the count first.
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
        // Changed after the copy was made: data must still show 12 gold, while the item added next
        // is seen through both.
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
        Assert.Equal(250f, (float)scene.ReadSaveDocument()["gold"]!);
        scene.World.Pause(true);
        Assert.Equal(777f, (float)scene.ReadSaveDocument()["gold"]!);
        // A new value tells the save made on quitting from the one made by the pause.
        p.gold = 778;
        scene.World.Quit();
        Assert.Equal(778f, (float)scene.ReadSaveDocument()["gold"]!);
    }
}
