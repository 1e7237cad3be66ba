using Lootline.Rules.Players;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>Gold, experience, levels, rebirth and taps without a player component around them.</summary>
public sealed class PlayerRulesTests
{
    [Fact]
    public void The_highest_balance_rises_only_above_itself_and_is_told_before_the_change()
    {
        var wallet = new Wallet();
        var told = new List<string>();
        wallet.MaxGoldRaised += g => told.Add("max " + g);
        wallet.GoldChanged += () => told.Add("gold " + wallet.Gold);
        wallet.IncreaseGold(10);
        wallet.ReduceGold(60);
        wallet.IncreaseGold(50);
        Assert.Equal((250f, 260f), (wallet.Gold, wallet.MaxGold));
        Assert.Equal(["max 260", "gold 260", "gold 200", "gold 250"], told);
        Assert.True(wallet.HasGold(250));
    }

    [Fact]
    public void Experience_stops_at_the_level_and_the_level_up_empties_it()
    {
        var p = new Progression { Exp = 200 };
        var levelled = 0;
        p.LevelChanged += () => levelled++;
        p.IncreaseExp(100);
        Assert.Equal(250, p.Exp);
        Assert.True(p.LevelUpIfFull());
        Assert.Equal((2, 0f, 1), (p.Level, p.Exp, levelled));

        var top = new Progression { Level = 18, Exp = 27000 };
        top.IncreaseExp(1000);
        Assert.Equal(27500, top.Exp);
        Assert.False(top.LevelUpIfFull());
        var changed = false;
        top.Changed += () => changed = true;
        top.IncreaseExp(5);
        top.IncreaseLevel();
        Assert.False(changed);
        Assert.True(top.IsMaxLevel());
    }

    [Fact]
    public void A_rebirth_is_offered_exactly_when_it_can_happen()
    {
        var p = new Progression { Level = 18, Exp = 27499, Medal = -1 };
        Assert.False(p.CanRebirth(5));
        p.Exp = 27500;
        Assert.True(p.CanRebirth(5));
        Assert.Equal(0, p.Rebirth(5));
        Assert.Equal((1, 0f), (p.Level, p.Exp));
        var last = new Progression { Level = 18, Exp = 27500, Medal = 4 };
        Assert.False(last.CanRebirth(5));
        Assert.Equal(-1, last.Rebirth(5));
    }

    [Theory]
    // type, level, rank, gold, bought
    [InlineData(0, 0, 3, 10000f, false)]
    [InlineData(0, 0, 4, 2499.9f, false)]
    [InlineData(0, 0, 4, 2500f, true)]
    [InlineData(1, 3, 18, 99999f, false)]
    [InlineData(5, 1, 7, 6000f, true)]   // any other number is the critical track
    public void A_tap_upgrade_needs_the_rank_and_the_gold(int type, int level, int rank, float gold, bool bought)
    {
        var wallet = new Wallet { Gold = gold };
        var taps = new TapEconomy(wallet, new Progression { Level = rank }) { TapLevel = level, CriticalLevel = level };
        Assert.Equal(bought, taps.TryUpgrade(type));
        var cost = bought ? TapEconomy.GetNecessaryMoney(type, level + 1) : 0;
        Assert.Equal((gold - cost, (float)cost), (wallet.Gold, wallet.Spent));
        Assert.Equal(bought ? level + 1 : level, type == 0 ? taps.TapLevel : taps.CriticalLevel);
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
        var results = Enumerable.Range(0, 20000).Select(_ => taps.Tap(random)).ToList();
        var bonus = TapEconomy.CriticalBonusAt(level);
        Assert.All(results, r => Assert.Equal(r.Critical ? 0.5f + bonus : 0.5f, r.Gold));
        Assert.Equal(percent, TapEconomy.CriticalChanceAt(level));
        Assert.InRange(results.Count(r => r.Critical) / 200.0, percent * 0.85, percent * 1.15);
    }

    /// <summary>Every paid step improves what its card names: what a click pays, or the critical chance.</summary>
    [Fact]
    public void Every_upgrade_step_improves_what_its_card_names()
    {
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
            Assert.Equal(TapEconomy.GetCriticalChance(taps.CriticalLevel), chances[^1]);
        }
        Assert.Equal([5.5f, 10f, 15f, 20f], chances);
        Assert.Equal([1.5f, 3f, 3f, 3f], bonuses);
    }
}
