/*
 * Checks what a tap pays and shows, and what the upgrade page says and does. The tests call
 * taped() or send input through the host, then compare the player's gold, the widget texts or the
 * scene objects. Payment depends on simulated time too: taps beyond about 15 a second pay nothing,
 * so a test that needs many paid taps steps the clock between them. After a direct change to the
 * player's fields, UpdateAll has to run before the page's texts are read.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>Tap earnings, the two upgrade tracks, the upgrade page's texts and the tap effect.</summary>
public class TapUpgradeTests
{
    /// <summary>
    /// Sorts 4,000 taps by the gold they add: 0.5 is a normal tap and 3.5 a critical one, because
    /// the 3.0 bonus comes on top of the normal pay. Another amount, an unpaid 0 included, fails at
    /// once. About 400 criticals are expected and 320 to 480 accepted, roughly four standard
    /// deviations each way.
    /// </summary>
    [Fact]
    public void ATapPaysTheTapOrAtTheLevelsChanceTheCriticalBonusToo()
    {
        using var host = ShellHost.Create();
        var p = host.Player();
        var s = host.Interface();
        var normal = 0;
        var critical = 0;
        for (var i = 0; i < 4000; i++)
        {
            // One simulated second per ten taps keeps the pace under the pay limit.
            if (i % 10 == 0) host.Step(1, 1f);
            var before = p.gold;
            s.taped();
            var paid = p.gold - before;
            if (Math.Abs(paid - 0.5f) < 1e-3) normal++;
            else if (Math.Abs(paid - 3.5f) < 1e-3) critical++;
            else Assert.Fail($"a tap paid {paid}");
        }
        Assert.Equal(4000, normal + critical);
        Assert.InRange(critical / 4000.0, 0.08, 0.12); // the start level's 10%
    }

    /// <summary>
    /// With 600 paid taps the base is 300 G and about 60 criticals add 180 G, some 480 G together.
    /// The accepted range runs from 299.5 to 676.5 G; its upper end leaves room for a critical rate
    /// of 20%, so luck hardly fails the test.
    /// </summary>
    [Fact]
    public void ScriptedTapsFasterThanAPersonAreShownButNotPaid()
    {
        using var host = ShellHost.Create();
        var p = host.Player();
        var s = host.Interface();
        s.SetPage(Lootline.Game.Interface.InterfaceScript.MinigamePage);
        p.gold = 0;
        // 2,000 taps in 40 seconds, 50 a second
        for (var i = 0; i < 2000; i++)
        {
            host.Step(1, 0.02f);
            s.taped();
        }
        // 15 a second at the most: about 600 taps, 0.5 G each and 3.0 G more for the one in ten that is critical
        Assert.InRange(p.gold, 599 * 0.5f, 615 * 0.5f + 615 * 0.2f * 3f);
        Assert.True(p.gold < 2000 * 0.5f * 0.7f); // all 2,000 would pay at least 1,000 G
    }

    [Fact]
    public void TapAmountsFloatUpWithoutReachingTheClickersTitle()
    {
        using var host = ShellHost.Create();
        host.Interface().SetPage(Lootline.Game.Interface.InterfaceScript.MinigamePage);
        host.Step();
        var title = host.Get("ClickerTitle").WorldBounds;
        for (var i = 0; i < 5; i++) host.Interface().taped();
        for (var frame = 0; frame < 70; frame++)
        {
            host.Step();
            foreach (var amount in host.World.FindObjectsOfType<Lootline.Engine.Widgets.Label>().Where(l => l.Owner.Name == "TapGold"))
            {
                var b = amount.Owner.WorldBounds;
                // Boxes overlap when they cross on both axes. The comparisons are strict, so an
                // amount may touch the title's edge.
                Assert.False(b.Y < title.YMax && b.YMax > title.Y && b.X < title.XMax && b.XMax > title.X, $"an amount covers the title at frame {frame}");
            }
        }
    }

    [Fact]
    public void TheClickerShowsBothPerTapLines()
    {
        // The expected texts have a decimal point, so the culture is fixed before the host is
        // made. The host is declared inside the try and is disposed before the finally block
        // restores the old culture.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var host = ShellHost.Create();
            Assert.Equal("Gold Clicker", host.TextOf("ClickerTitle"));
            Assert.Equal("Per click: 0.50 G", host.TextOf("PerClickNormal"));
            Assert.Equal("Critical: +3.00 G", host.TextOf("PerClickCritical"));
            host.Interface().SetPage(5);
            var gold = host.Player().gold;
            host.Click("ClickerButton");
            Assert.True(host.Player().gold > gold);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A card names the level that would be bought, one above the player's own: tapMgLvl 0 reads
    /// "Level 1" and tapCritical 1 reads "Level 2".
    /// </summary>
    [Fact]
    public void TheUpgradePageShowsTheNextStepOfEachTrack()
    {
        using var host = ShellHost.Create();
        var p = host.Player();
        var s = host.Interface();

        s.UpdateAll(); // tapMgLvl 0, tapCritical 1
        Assert.Equal("Click Power", host.TextOf("UpgradeTapTitle"));
        Assert.Equal("Level 1", host.TextOf("UpgradeTapLevel"));
        Assert.Equal("Requires Bronze IV<br>Cost: 2500 G", host.TextOf("UpgradeTapRequirement"));
        Assert.Equal("A click pays 1.00 G, now 0.50 G", host.TextOf("UpgradeTapLore"));
        Assert.Equal("Level 2", host.TextOf("UpgradeCriticalLevel"));
        Assert.Equal("Requires Silver III<br>Cost: 6000 G", host.TextOf("UpgradeCriticalRequirement"));
        Assert.Equal("Critical chance 15%, now 10%", host.TextOf("UpgradeCriticalLore"));

        // The step from 0 to 1 changes both bonus and chance, which gives two lines. The step from
        // 1 to 2 above leaves the bonus alone, so its text has the chance only.
        p.tapCritical = 0;
        s.UpdateAll();
        Assert.Equal("Critical bonus 3.00 G, now 1.50 G<br>Critical chance 10%, now 5.5%", host.TextOf("UpgradeCriticalLore"));

        // Level 3 ends this track. With no next step to describe, its texts and button are hidden.
        p.tapMgLvl = 3;
        s.UpdateAll();
        Assert.Equal("Level MAX", host.TextOf("UpgradeTapLevel"));
        Assert.False(host.Get("UpgradeTapLore").ActiveSelf);
        Assert.False(host.Get("UpgradeTapRequirement").ActiveSelf);
        Assert.False(host.Get("UpgradeTapButton").ActiveSelf);
    }

    /// <summary>
    /// Level 4 is enough for the first step, and 3,000 G less the 2,500 G cost leaves 500 G.
    /// UpdateAll is not called after the click, so the purchase itself has to refresh the level
    /// text and the button.
    /// </summary>
    [Fact]
    public void TheBuyButtonBuysTheStepAndRefreshesThePage()
    {
        using var host = ShellHost.Create();
        var p = host.Player();
        p.level = 4;
        p.gold = 3000;
        host.Interface().SetPage(6);
        host.Interface().UpdateAll();
        host.Click("UpgradeTapButton");
        Assert.Equal(1, p.tapMgLvl);
        Assert.Equal(500, p.gold);
        Assert.Equal("Level 2", host.TextOf("UpgradeTapLevel"));
        Assert.False(host.Get("UpgradeTapButton").GetComponent<Lootline.Engine.Widgets.Button>()!.Interactable);
    }

    [Fact]
    public void MousePressesStackTapEffectsButTouchesDoNot()
    {
        using var host = ShellHost.Create();
        int Circles() => host.World.FindAll("TapCircle(Clone)").Count();

        host.ClickScreen(new Vector2(100, 200));
        host.ClickScreen(new Vector2(300, 200));
        Assert.Equal(2, Circles());
        host.RunFor(0.8f);
        Assert.Equal(0, Circles());

        host.Tap(new Vector2(100, 200));
        host.Tap(new Vector2(300, 200));
        Assert.Equal(1, Circles());
        var circle = host.World.Find("TapCircle(Clone)")!;
        Assert.Same(host.Interface().Owner, circle.Parent);
        Assert.Equal(0, circle.LocalPosition.Z);
        host.RunFor(0.8f);
        host.Tap(new Vector2(300, 200));
        Assert.Equal(1, Circles());
        // Turning the stored world position back into screen coordinates must give the touched
        // point.
        Assert.Equal(new Vector2(300, 200), host.World.View.WorldToScreen(new Vector2(host.Interface().touchPosWorld.X, host.Interface().touchPosWorld.Y)));
    }
}
