using Lootline.Engine.Input;
using Lootline.Game.Cases;
using Lootline.Game.Interface;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>The drop belongs to the player from the moment it lands: nothing between landing and keep or sell can lose it.</summary>
public sealed class DropSafetyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADropOnShowIsOwnedAfterAQuitOrACrash(bool quits)
    {
        using var folder = new TempFolder();
        string dropped;
        using (var host = CaseHost.Create(dataPath: folder.Path))
        {
            var cs = host.Inspect(0);
            cs.OpenCase();
            dropped = host.RollToDrop().ToStr();
            Assert.Equal([dropped], host.Player().inventory);
            Assert.True(cs.dView!.dropContainer!.ActiveSelf);
            // the game stops with the panel open: by quitting, or by dying without a word; for the second the
            // save must have been started at the drop already (the test then lets that write end, as the disk would)
            if (quits) host.World.Quit();
            else
            {
                Assert.False(host.Player().SavePending);
                host.Player().WaitForSaves();
            }
        }
        using var again = CaseHost.Create(dataPath: folder.Path);
        Assert.Equal([dropped], again.Player().inventory);
        Assert.False(again.Player().openingCase);
    }

    // killed mid-roll: the purchase and its decided drop are in the save; the next start lands it and says so
    [Theory]
    [InlineData("en-US", "The game closed while a case was still rolling.")]
    [InlineData("pt-BR", "O jogo fechou enquanto uma caixa ainda girava.")]
    [InlineData("ru-RU", "Игра закрылась, пока кейс ещё крутился.")]
    public void AnOpeningCutShortMidRollLandsAtTheNextStartAndThePlayerIsTold(string language, string told)
    {
        using var folder = new TempFolder();
        string decided;
        int cases;
        float gold;
        using (var host = CaseHost.Create(dataPath: folder.Path, systemLanguage: language))
        {
            var player = host.Player();
            player.gold = 500;
            var cs = host.Inspect(0);
            cs.OpenCase();
            cs.OpenCase(); // the cooldown runs now: a paid one
            host.RollToDrop();
            cs.back();
            cs.OpenCase();
            decided = cs.Decided!.Item.Text;
            host.RunFor(2);
            Assert.True(player.openingCase);
            Assert.Null(cs.weaponDroped);
            // what a kill leaves: the last document written, and nothing written at the end
            player.WaitForSaves();
            cases = player.casesCount;
            gold = player.gold;
            File.Copy(player.SavePath, player.SavePath + ".at-kill");
        }
        var path = Path.Combine(folder.Path, Player.Player.SaveFileName);
        File.Copy(path + ".at-kill", path, overwrite: true);

        using var again = CaseHost.Create(dataPath: folder.Path, systemLanguage: language);
        var p = again.Player();
        Assert.Equal(decided, p.inventory[^1]);
        Assert.Equal(2, p.inventory.Count);
        Assert.Equal(0, p.State.Pending.Count);
        Assert.Equal(cases, p.casesCount);
        Assert.Equal(gold, p.gold);
        Assert.False(p.openingCase);
        var dialog = again.World.FindObjectOfType<DialogView>()!;
        Assert.True(dialog.IsShowing());
        Assert.StartsWith(told, dialog.messageTxt!.Text, StringComparison.Ordinal);
        // landed once: a later start finds nothing waiting
        p.WaitForSaves();
        again.Dispose();
        using var third = CaseHost.Create(dataPath: folder.Path);
        Assert.Equal(2, third.Player().inventory.Count);
    }

    [Fact]
    public void KeepClosesThePanelAndSellTakesOutOnlyTheDropAndPaysIt()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        player.gold = 1000;
        var cs = host.Inspect(0);
        cs.OpenCase();
        var kept = host.RollToDrop().ToStr();
        cs.back();
        Assert.Equal([kept], player.inventory);
        Assert.False(cs.dView!.dropContainer!.ActiveSelf);

        // the next drop is the same text as the kept one: selling it leaves the first
        cs.OpenCase();
        var drop = host.RollToDrop();
        var owned = player.inventory[^1];
        Assert.Equal(drop.ToStr(), owned);
        player.inventory.Insert(0, owned);
        var gold = player.gold;
        // the strip's entries are refilled by the next strip: the price is read while the drop shows
        var price = drop.weaponPrice;
        cs.SellDrop();
        Assert.Equal([owned, kept], player.inventory);
        Assert.Equal(gold + price, player.gold);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void EscapeOrEnterOnTheDropPanelKeepsTheDrop(Key key)
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton"); // a first start asks for the terms, which take Enter and the pointer
        var cs = host.Inspect(0);
        cs.OpenCase();
        var drop = host.RollToDrop().ToStr();
        host.PressKey(key);
        Assert.False(host.Player().openingCase);
        Assert.False(cs.dView!.dropContainer!.ActiveSelf);
        Assert.Equal([drop], host.Player().inventory);
        // the key that kept opens nothing more
        Assert.Equal(0, cs.currentBtn);
        Assert.Equal(1, host.Player().casesCount);
    }

    [Fact]
    public void EscapeClosesAMessageInFrontOfTheDropPanelBeforeItKeeps()
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton");
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.RollToDrop();
        var dialog = host.World.FindObjectOfType<Game.Interface.DialogView>()!;
        dialog.Report("The leaderboard could not be reached.");
        host.PressKey(Key.Escape);
        Assert.False(dialog.IsShowing());
        Assert.True(cs.dView!.dropContainer!.ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.False(cs.dView.dropContainer.ActiveSelf);
    }

    [Theory]
    [InlineData(WeaponRarity.BLUE, false)]
    [InlineData(WeaponRarity.PURPLE, false)]
    [InlineData(WeaponRarity.PINK, true)]
    [InlineData(WeaponRarity.RED, true)]
    [InlineData(WeaponRarity.KNIFE, true)]
    public void RareDropsGetABurstThatEndsWithinASecondOrAtAClick(int rarity, bool celebrated)
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton"); // a first start asks for the terms, which take Enter and the pointer
        var cs = host.Inspect(0);
        cs.OpenCase();
        foreach (var entry in cs.sp!.Children) entry.GetComponent<WeaponScript>()!.rarity = rarity;
        host.RollToDrop();
        var burst = cs.dView!.burst!;
        Assert.Equal(celebrated, burst.IsPlaying);
        Assert.Equal(celebrated ? 1 : 0, host.Played("drop_rare"));
        if (!celebrated) return;

        host.RunFor(RareDropBurst.Duration + 0.1f);
        Assert.False(burst.IsPlaying);

        // once more, skipped with a click, which presses nothing under the burst
        cs.back();
        cs.OpenCase();
        foreach (var entry in cs.sp!.Children) entry.GetComponent<WeaponScript>()!.rarity = rarity;
        host.RollToDrop();
        Assert.True(burst.IsPlaying);
        // the reveal lies in front of the burst: one click on it skips both
        host.Click(cs.dView.reveal!.Owner);
        Assert.False(burst.IsPlaying);
        Assert.False(cs.dView.reveal.IsPlaying);
        Assert.True(host.Player().openingCase, "the click only ended the burst");
    }

    [Theory]
    [InlineData(WeaponRarity.BLUE, "Rare", 0)]
    [InlineData(WeaponRarity.PURPLE, "Epic", 14)]
    [InlineData(WeaponRarity.PINK, "Exotic", 26)]
    [InlineData(WeaponRarity.RED, "Legendary", 42)]
    [InlineData(WeaponRarity.KNIFE, "Knife", 64)]
    public void EveryDropNamesItsRarityAndFromPurpleUpTheRevealGrowsAndEndsWithinASecondAndAHalf(int rarity, string name, int particles)
    {
        using var host = CaseHost.Create();
        host.Press("TermsConfirmButton");
        var cs = host.Inspect(0);
        cs.OpenCase();
        foreach (var entry in cs.sp!.Children) entry.GetComponent<WeaponScript>()!.rarity = rarity;
        var drop = host.RollToDrop();
        var panel = cs.dView!;
        Assert.Equal(name, panel.rarityName!.Text);
        Assert.Equal(drop.GetColor(), panel.rarityName.Color);
        var reveal = panel.reveal!;
        Assert.Equal(particles > 0, reveal.IsPlaying);
        Assert.Equal(particles, reveal.particleLayer!.Children.Count);
        Assert.Equal(particles > 0 ? 1 : 0, host.Played("reveal"));
        if (particles == 0) return;
        Assert.Equal(name.ToUpperInvariant(), reveal.bannerText!.Text);
        host.RunFor(1.5f);
        Assert.False(reveal.IsPlaying);
        Assert.Empty(reveal.particleLayer!.Children);
    }
}
