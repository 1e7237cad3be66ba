using System.Globalization;
using System.Numerics;
using Lootline.Engine.Hosting;
using Lootline.Game.Cases;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Lootline.Rules.Cases;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>The strip: what it holds, how it moves and stops, its ticks and the skip.</summary>
public sealed class RollTests
{
    private static int IndexOf(WeaponScript entry) =>
        int.Parse(entry.Owner.Name[(ItemTemplate.ObjectName + "(Clone)").Length..], CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryEntryThatPassesTheMarkerTicksOnceAndTheDropLandsWellInsideTheStrip(int seed)
    {
        using var host = CaseHost.Create(seed);
        var cs = host.Inspect(0);
        cs.OpenCase();
        Assert.Equal(CasePages.FirstEntryUnderMarker, IndexOf(cs.EntryUnderMarker()!));

        // The entries under the marker while the strip is still moving when the page next looks at it (the
        // page looks before the strip moves in a frame), in order, one per run of frames. An entry that only
        // comes under the marker as the strip stops is the drop, and gets the drop sound instead of a tick.
        var passed = new List<WeaponScript>();
        var dt = host.FrameTime;
        while (cs.weaponDroped == null)
        {
            host.Step();
            var moving = MathF.Abs(cs.scrollSpeed) > cs.velocity * dt;
            if (moving && cs.EntryUnderMarker() is { } e && (passed.Count == 0 || passed[^1] != e)) passed.Add(e);
            Assert.True(host.World.Time.Time < 60, "the roll never stopped");
        }
        Assert.Equal(passed.Count, passed.Distinct().Count());
        Assert.Equal(passed.Count, cs.TickCount);
        Assert.Equal(passed.Count, host.Played("tick"));
        // a strip of 61 leaves room on both sides of where a roll of 67 to 80 units stops
        Assert.InRange(IndexOf(cs.weaponDroped.GetComponent<WeaponScript>()!), 22, 36);
        Assert.Same(cs.EntryUnderMarker(), cs.weaponDroped.GetComponent<WeaponScript>());
    }

    [Fact]
    public void NeighboursWithTheSamePriceTextTickOnce()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.Step(2);
        var entries = cs.sp!.Children.Select(c => c.GetComponent<WeaponScript>()!).ToArray();
        for (var i = 0; i < entries.Length; i++) entries[i].weaponPrice = 1 + i / 2; // pairs share a price
        host.RollToDrop();
        var passed = IndexOf(cs.weaponDroped!.GetComponent<WeaponScript>()!) - CasePages.FirstEntryUnderMarker + 1;
        Assert.InRange(cs.TickCount, passed / 2, passed / 2 + 2);
    }

    // the same seed at another frame rate, or skipped at any moment, lands on the same entry with the same item
    [Theory]
    [InlineData(1f / 144f, -1f)]
    [InlineData(1f / 20f, -1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 30f, 3f)]
    public void TheLandingFollowsFromTheSeedAloneAtAnyFrameRateAndWithASkip(float frame, float skipAt)
    {
        (int index, string item) Open(float dt, float skipAfter)
        {
            using var host = CaseHost.Create(seed: 31);
            host.FrameTime = dt;
            var cs = host.Inspect(0);
            cs.OpenCase();
            var decided = cs.Decided!.Item.Text;
            if (skipAfter >= 0)
            {
                host.RunFor(skipAfter);
                cs.skip();
                var started = host.World.Time.Time;
                host.RollToDrop();
                Assert.InRange(host.World.Time.Time - started, 0, RollPlayback.HurrySeconds + 2 * dt);
            }
            var drop = host.RollToDrop();
            Assert.Equal(decided, cs.DroppedItem);
            Assert.Same(cs.EntryUnderMarker(), drop);
            return (IndexOf(drop), cs.DroppedItem!);
        }

        Assert.Equal(Open(1f / 60f, -1), Open(frame, skipAt));
    }

    [Fact]
    public void TheStripGoesBackToItsPlaceWhenNoCaseIsOpen()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        var panel = host.Get("ScrollPanel");
        var start = panel.WorldPosition;
        cs.OpenCase();
        host.RunFor(1);
        Assert.InRange(panel.WorldPosition.X - start.X, -20.5f, -17f);
        host.RollToDrop();
        cs.SellDrop();
        host.Step();
        Assert.Equal(start, panel.WorldPosition);
    }

    [Fact]
    public void SkippingHurriesTheRestOfTheTravelAndHidesTheButton()
    {
        using var host = CaseHost.Create();
        var cs = host.Inspect(0);
        var panel = host.Get("ScrollPanel");
        cs.OpenCase();
        host.RunFor(0.5f);
        var x = panel.WorldPosition.X;
        cs.skip();
        Assert.False(cs.skipBtn!.ActiveSelf);
        host.Step();
        // far more than one frame of the plain roll's travel in the frame after the skip
        Assert.True(x - panel.WorldPosition.X > -cs.Motion!.SpeedAt(0.5) * host.FrameTime * 5);
        var frames = 1;
        while (cs.weaponDroped == null && frames++ < 120) host.Step();
        Assert.InRange(frames, 1, 32);
        Assert.Equal(2, cs.skipCount);
    }

    [Fact]
    public void EveryFifthSkipAsksForAnAdvertButNotWithinNinetySecondsOfTheLast()
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        var cs = host.Inspect(0);
        var timers = host.Timers();
        int Adverts() => player.anuncios;
        void OpenAndSkip()
        {
            player.gold = 1000;
            cs.OpenCase();
            host.Step(5);
            cs.skip();
            host.RollToDrop();
            cs.SellDrop();
        }

        for (var i = 0; i < 4; i++) OpenAndSkip();
        Assert.Equal(5, cs.skipCount);
        Assert.Equal(0, Adverts());
        Assert.False(timers.exists(CaseScript.SkipTimerKey));

        // the fifth skip earns the plain video, which waits until the drop is sold: it never covers the drop panel
        player.gold = 1000;
        cs.OpenCase();
        host.Step(5);
        cs.skip();
        host.RollToDrop();
        Assert.Equal(0, Adverts());
        cs.SellDrop();
        Assert.Equal(1, Adverts());
        Assert.Equal(1, cs.skipCount);
        Assert.InRange(timers.get(CaseScript.SkipTimerKey), 85, 90);

        for (var i = 0; i < 4; i++) OpenAndSkip();
        Assert.Equal(5, cs.skipCount);
        OpenAndSkip(); // the tenth, within the 90 seconds: only a log line
        Assert.Equal(1, Adverts());
        Assert.Equal(5, cs.skipCount);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Skip timer: ", StringComparison.Ordinal));

        host.RunFor(91);
        Assert.False(timers.exists(CaseScript.SkipTimerKey));
        OpenAndSkip();
        Assert.Equal(2, Adverts());
        Assert.Equal(1, cs.skipCount);
    }

    [Fact]
    public void ManyStripsDrawTheirRaritiesAtTheCollectionsRates()
    {
        using var host = CaseHost.Create(seed: 777);
        var cs = host.Inspect(0);
        var card = cs.collection!;
        var counts = new double[7];
        const int strips = 400;
        for (var s = 0; s < strips; s++)
        {
            cs.LoadCase();
            foreach (var entry in cs.sp!.Children) counts[entry.GetComponent<WeaponScript>()!.rarity]++;
        }

        // the share of each rarity under the rule, from its draws out of 1000
        var expected = new double[7];
        for (var a = 0; a < 1000; a++) expected[card.RarityForDraw(a)] += strips * 61 / 1000.0;
        var chiSquare = 0.0;
        for (var r = 0; r < 7; r++) chiSquare += (counts[r] - expected[r]) * (counts[r] - expected[r]) / expected[r];
        // six degrees of freedom: 22.46 is the 0.1% critical value
        Assert.True(chiSquare < 22.46, $"chi-square {chiSquare:0.00}: {string.Join(", ", counts)} against {string.Join(", ", expected.Select(e => e.ToString("0.0", CultureInfo.InvariantCulture)))}");
        Assert.True(counts[WeaponRarity.KNIFE] > 0);
    }
}
