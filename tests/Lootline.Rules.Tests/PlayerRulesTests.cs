/*
 * Checks the player's economy through three plain objects: a wallet for gold, a progression for
 * experience, level and medal, and a tap economy built on both. Adding experience only fills the
 * current level; levelling up and rebirth are separate calls that need it full. Buying a tap
 * upgrade reads the level from the progression and takes the price from the wallet. The tests set
 * levels and gold directly, then compare the state and events that follow.
 */
using Lootline.Rules.Players;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Gold, experience, levels and ranks, rebirth, taps and the tap upgrades, with no player component around them.</summary>
public sealed class PlayerRulesTests
{
    [Fact]
    public void Gold_raises_the_highest_balance_only_when_passed_and_says_so_before_the_change()
    {
        var wallet = new Wallet();
        var told = new List<string>();
        wallet.MaxGoldRaised += g => told.Add("max " + g);
        wallet.GoldChanged += () => told.Add("gold " + wallet.Gold);
        // A new wallet starts with 250 gold and the same highest balance, so adding 10 passes it
        // and gives 260 for both.
        wallet.IncreaseGold(10);
        Assert.Equal((260f, 260f), (wallet.Gold, wallet.MaxGold));
        wallet.ReduceGold(60);
        Assert.Equal((200f, 260f), (wallet.Gold, wallet.MaxGold));
        Assert.True(wallet.HasGold(200));
        // Having exactly the amount is enough; a hundredth more is not.
        Assert.False(wallet.HasGold(200.01f));
        wallet.IncreaseGold(50);
        Assert.Equal((250f, 260f), (wallet.Gold, wallet.MaxGold));
        wallet.SetGold(-5);
        // Setting the balance accepts a negative value and leaves the highest balance alone. Spent
        // is still 0, so the earlier reduction by 60 did not count as spending either.
        Assert.Equal((-5f, 260f, 0f), (wallet.Gold, wallet.MaxGold, wallet.Spent));
        // The highest balance is announced once, ahead of the gold change that caused it. Going
        // from 200 to 250 stays below 260 and announces no new one.
        Assert.Equal(["max 260", "gold 260", "gold 200", "gold 250", "gold -5"], told);
    }

    [Theory]
    [InlineData(1, 200f, 100f, 250f)]       // capped at the level's maximum, the excess is lost
    [InlineData(1, 0f, 30f, 30f)]
    [InlineData(18, 27000f, 1000f, 27500f)] // the last level fills but never levels up
    [InlineData(18, 27500f, 10f, 27500f)]   // a full last level takes nothing
    [InlineData(0, 0f, 30000f, 27500f)]     // outside the table the maximum is the last level's
    public void IncreaseExp_never_passes_the_level_maximum(int level, float exp, float add, float expected)
    {
        // Level 1 holds 250, so 200 + 100 stops at 250 and 50 is lost. The level stays the same
        // even when the experience is full, because levelling up is a call of its own.
        var p = new Progression { Level = level, Exp = exp };
        p.IncreaseExp(add);
        Assert.Equal(expected, p.Exp);
        Assert.Equal(level, p.Level);
    }

    [Fact]
    public void The_last_level_is_the_cap_and_a_full_level_levels_up_once_emptying_the_experience()
    {
        var p = new Progression { Level = 18, Exp = 27500 };
        var changed = 0;
        p.Changed += () => changed++;
        Assert.True(p.IsMaxLevel());
        p.IncreaseLevel();
        p.IncreaseExp(5);
        // At a full last level both calls do nothing and raise no change event.
        Assert.Equal((18, 0), (p.Level, changed));
        Assert.False(p.LevelUpIfFull());
        p.Exp = 27000;
        // The level alone is not enough: 18 with 27000 of 27500 does not count as the maximum yet.
        Assert.False(p.IsMaxLevel());

        var first = new Progression { Exp = 200 };
        var levelled = 0;
        first.LevelChanged += () => levelled++;
        first.IncreaseExp(100);
        Assert.True(first.LevelUpIfFull());
        // The experience was capped at 250 and restarts from 0, so nothing carries over to level
        // 2. That is why the second attempt fails.
        Assert.Equal((2, 0f, 1), (first.Level, first.Exp, levelled));
        Assert.False(first.LevelUpIfFull());
    }

    /// <summary>
    /// A null rank only asks that the level has some name. Levels 0 and 19 lie outside the table:
    /// they take the last level's maximum but have no rank.
    /// </summary>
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
        Assert.Equal(maxExp, new Progression { Level = level }.GetMaxExp());
        if (rank != null) Assert.Equal(rank, Progression.RankNameOf(level));
        else Assert.NotEqual("No Rank.", Progression.RankNameOf(level));
    }

    [Fact]
    public void Every_level_has_its_own_rank_name()
    {
        var names = Enumerable.Range(1, 18).Select(Progression.RankNameOf).ToList();
        Assert.Equal(18, names.Distinct().Count());
        Assert.DoesNotContain("No Rank.", names);
    }

    [Fact]
    public void A_rebirth_is_offered_exactly_when_it_can_happen()
    {
        // Medal -1 means none yet. One point short of 27500 blocks the rebirth; at the full amount
        // it returns the new medal, 0, and puts the player back to level 1 with no experience.
        var p = new Progression { Level = 18, Exp = 27499, Medal = -1 };
        Assert.False(p.CanRebirth(5));
        p.Exp = 27500;
        Assert.True(p.CanRebirth(5));
        Assert.Equal(0, p.Rebirth(5));
        Assert.Equal((1, 0f), (p.Level, p.Exp));
        // With 5 passed in, medal 4 is the last, so a full level 18 is refused and the call
        // returns -1.
        var last = new Progression { Level = 18, Exp = 27500, Medal = 4 };
        Assert.False(last.CanRebirth(5));
        Assert.Equal(-1, last.Rebirth(5));
    }

    /// <summary>
    /// Gold per tap grows by 0.5 a level from 0.5, while the critical bonus is 1.5 at level 0 and 3
    /// from level 1 on. Levels outside 0 to 3 pay 0 on either track.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0.5f, 3.0f)]
    [InlineData(1, 0, 1.0f, 1.5f)]
    [InlineData(2, 2, 1.5f, 3.0f)]
    [InlineData(3, 3, 2.0f, 3.0f)]
    [InlineData(4, -1, 0f, 0f)]
    public void Gold_per_tap_follows_each_tracks_level(int tapLevel, int criticalLevel, float normal, float critical)
    {
        var taps = new TapEconomy(new Wallet(), new Progression()) { TapLevel = tapLevel, CriticalLevel = criticalLevel };
        Assert.Equal(normal, taps.TapGoldNow);
        Assert.Equal(critical, taps.CriticalBonusNow);
    }

    [Fact]
    public void Requirement_and_page_tables()
    {
        // The second argument is the step to reach, not the level held: going from tap level 0 to
        // 1 needs player level 4 and 2500 gold. Steps outside the table read 0 here, but -1 for
        // the percentages and chances below.
        Assert.Equal([3, 4, 5, 7, 0, 0], new[] { 0, 1, 2, 3, 4, -1 }.Select(l => TapEconomy.GetNecessaryLevel(0, l)));
        Assert.Equal([4, 5, 7, 9, 0], new[] { 0, 1, 2, 3, 4 }.Select(l => TapEconomy.GetNecessaryLevel(1, l)));
        Assert.Equal([0, 2500, 3700, 5000, 0], new[] { 0, 1, 2, 3, 4 }.Select(l => TapEconomy.GetNecessaryMoney(0, l)));
        Assert.Equal([0, 3500, 6000, 10000, 0], new[] { 0, 1, 2, 3, 4 }.Select(l => TapEconomy.GetNecessaryMoney(7, l)));
        Assert.Equal([-1, 75, 100, 125, -1], new[] { 0, 1, 2, 3, 4 }.Select(l => TapEconomy.GetPercent(0, l)));
        Assert.Equal([-1, 100, 100, 100, -1], new[] { 0, 1, 2, 3, 4 }.Select(l => TapEconomy.GetPercent(1, l)));
        Assert.Equal([-1, 10, 15, 20, -1], new[] { 0, 1, 2, 3, 4 }.Select(TapEconomy.GetCriticalChance));
    }

    /// <summary>
    /// In the last-level row the next step would be 4, where the requirement tables read 0. Rank
    /// and gold would therefore pass, so the refusal has to come from the level cap.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 10000f, 0, false)] // rank too low
    [InlineData(0, 4, 2499.9f, 0, false)] // gold short
    [InlineData(0, 4, 2500f, 0, true)]
    [InlineData(1, 7, 6000f, 1, true)]
    [InlineData(1, 18, 99999f, 3, false)] // the last level
    [InlineData(5, 5, 3500f, 0, true)] // any other track number is the critical track
    public void Buying_a_step_needs_the_rank_and_the_gold(int type, int rank, float gold, int level, bool bought)
    {
        var wallet = new Wallet { Gold = gold };
        // The track not being bought gets a fixed level, 1 for critical or 0 for taps, so that a
        // step landing on the wrong track shows up.
        var taps = new TapEconomy(wallet, new Progression { Level = rank }) { TapLevel = type == 0 ? level : 0, CriticalLevel = type == 0 ? 1 : level };
        Assert.Equal(bought, taps.TryUpgrade(type));
        var cost = TapEconomy.GetNecessaryMoney(type, level + 1);
        Assert.Equal(bought ? level + 1 : level, type == 0 ? taps.TapLevel : taps.CriticalLevel);
        Assert.Equal(bought ? gold - cost : gold, wallet.Gold);
        Assert.Equal(bought ? cost : 0, wallet.Spent);
        // Assigning the gold directly does not raise the highest balance, so it stays at the
        // starting 250 even with 10000 in the wallet.
        Assert.Equal(250, wallet.MaxGold);
        if (type != 0) Assert.Equal(0, taps.TapLevel);
    }

    [Theory]
    [InlineData(0, 5.5)] // below the first step: 11 in 200
    [InlineData(1, 10.0)]
    [InlineData(2, 15.0)]
    [InlineData(3, 20.0)]
    public void Critical_taps_come_at_the_chance_the_critical_card_names_and_pay_the_bonus_on_top(int level, double percent)
    {
        var taps = new TapEconomy(new Wallet(), new Progression()) { CriticalLevel = level };
        var random = new SeededRandomSource(8);
        // The fixed seed makes the 20000 taps repeatable.
        var results = Enumerable.Range(0, 20000).Select(_ => taps.Tap(random)).ToList();
        var bonus = TapEconomy.CriticalBonusAt(level);
        // The bonus is added to the normal pay and does not replace it: at critical level 0 a
        // critical tap gives 0.5 + 1.5 = 2.
        Assert.All(results, r => Assert.Equal(r.Critical ? 0.5f + bonus : 0.5f, r.Gold));
        Assert.Equal(percent, TapEconomy.CriticalChanceAt(level));
        // Dividing by 200 turns a count out of 20000 into a percentage. For 5.5 the allowed range
        // is 4.675 to 6.325, or 935 to 1265 critical taps.
        Assert.InRange(results.Count(r => r.Critical) / 200.0, percent * 0.85, percent * 1.15);
    }

    /// <summary>Every paid step improves what its card names: what a click pays, or the critical chance.</summary>
    [Fact]
    public void Every_upgrade_step_improves_what_its_card_names()
    {
        // All six steps cost 11200 + 19500 = 30700, so the loops end at the last level and not for
        // lack of gold.
        var wallet = new Wallet { Gold = 100_000 };
        var taps = new TapEconomy(wallet, new Progression { Level = 18 }) { TapLevel = 0, CriticalLevel = 0 };
        var pays = new List<float> { taps.TapGoldNow };
        while (taps.TryUpgrade(0)) pays.Add(taps.TapGoldNow);
        Assert.Equal([0.5f, 1.0f, 1.5f, 2.0f], pays);

        var chances = new List<float> { TapEconomy.CriticalChanceAt(taps.CriticalLevel) };
        var bonuses = new List<float> { taps.CriticalBonusNow };
        while (taps.TryUpgrade(1))
        {
            chances.Add(TapEconomy.CriticalChanceAt(taps.CriticalLevel));
            bonuses.Add(taps.CriticalBonusNow);
            // The chance used for tapping must equal the one in the card's table at each bought
            // level. Level 0 is left out because the table gives -1 there while taps still use
            // 5.5.
            Assert.Equal(TapEconomy.GetCriticalChance(taps.CriticalLevel), chances[^1]);
        }
        Assert.Equal([5.5f, 10f, 15f, 20f], chances);
        // The bonus rises only with the first step; the later two improve the chance alone.
        Assert.Equal([1.5f, 3f, 3f, 3f], bonuses);
    }
}
