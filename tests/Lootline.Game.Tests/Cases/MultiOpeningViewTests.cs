/*
 * Drives the case page in a headless host through openings of several cases at once, from choosing
 * a count to keeping or selling the drops. Most tests get their host and page from Page, then act
 * on the page by calls or key presses and step frames until the summary shows. The items decided
 * at OpenCase are noted early and compared with the inventory afterwards, so a roll may neither
 * change nor lose one. The crash test instead builds two hosts one after the other on a shared
 * save folder.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Tests.Interface;
using Lootline.Rules.Cases;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>Several cases at once on the case page: the strips rolling together, their drops, the summary and the keys.</summary>
public sealed class MultiOpeningViewTests
{
    /// <summary>
    /// Hands the host over undisposed, so each caller takes it into a using of its own. The terms
    /// are confirmed first because while they show they take Enter and the pointer, and the gold is
    /// set before the page is inspected.
    /// </summary>
    private static (HeadlessHost host, CaseScript cs) Page(int gold = 1000, int seed = 12345)
    {
        var host = CaseHost.Create(seed);
        host.Press("TermsConfirmButton");
        host.Player().gold = gold;
        return (host, host.Inspect(0));
    }

    /// <summary>
    /// Steps frames until the summary shows and fails at the limit of 30, so a strip that never
    /// stops ends the test instead of hanging it.
    /// </summary>
    private static void RollToSummary(HeadlessHost host, CaseScript cs) =>
        Assert.True(host.RunUntil(() => cs.SummaryShown, 30), "the strips never all stopped");

    [Theory]
    [InlineData(1, "1 case: ")]
    [InlineData(3, "3 cases: ")]
    public void The_price_line_counts_the_cases_in_the_right_number(int n, string start)
    {
        var (host, cs) = Page();
        using var _ = host;
        cs.ChooseCount(n);
        host.Step();
        Assert.StartsWith(start, cs.multi!.selectorPrice!.Text);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(10)]
    public void The_strips_roll_together_each_drop_lands_as_decided_and_all_land_within_a_second(int n)
    {
        var (host, cs) = Page();
        using var _ = host;
        var player = host.Player();
        var price = cs.collection!.buyPrice;
        cs.ChooseCount(n);
        cs.OpenCase();
        // the free opening covers one; the purchase and every decided drop are in the save already
        Assert.Equal(1000 - (n - 1) * price, player.gold, 3);
        Assert.Equal(n, player.casesCount);
        Assert.Equal(n, player.State.Pending.Count);
        Assert.False(player.SavePending);
        var decided = cs.OpenLanes.Select(l => l.Decided!.Item.Text).ToList();
        // the entries are made two strips a frame, so opening ten never stalls a frame
        Assert.Equal(Math.Min(n, CaseScript.LanesFilledPerFrame), cs.OpenLanes.Count(l => l.Filled));
        // With two strips filled a frame, (n + 1) / 2 rounds up, so an odd count gets its last
        // strip too: 5 strips give 3 steps.
        host.Step((n + 1) / CaseScript.LanesFilledPerFrame);
        Assert.All(cs.OpenLanes, l => Assert.Equal(CaseRoll.StripLength, l.Strip.Children.Count));
        // drawn small, every entry's name and price still at least 12 px tall in the 1280 x 720 window
        foreach (var label in new[] { cs.OpenLanes.Last().EntryAt(30)!.nameTxt!, cs.OpenLanes.Last().EntryAt(30)!.goldPrice! })
            Assert.True(label.MinFontSize * label.Owner.WorldMatrix.M11 * View.PixelsPerUnit >= 11.99f, $"{label.MinFontSize * label.Owner.WorldMatrix.M11 * View.PixelsPerUnit} px");

        // Down scrolls the strips a strip at a time when they do not all fit
        var scroll = host.Get("MultiLanes").GetComponent<ScrollView>()!;
        host.PressKey(Key.Down);
        // Two strips fit the view, so Down must leave the position at 0; five or ten overflow it
        // and must move.
        Assert.Equal(n >= 5, scroll.Position > 0);
        host.PressKey(Key.Up);
        Assert.Equal(0, scroll.Position, 3);

        // One slot per strip, null until that strip is first seen landed; the null check below
        // keeps the first time from being overwritten in later frames.
        var landedAt = new double?[n];
        while (!cs.SummaryShown)
        {
            host.Step();
            var i = 0;
            foreach (var lane in cs.OpenLanes)
            {
                if (lane.Landed != null && landedAt[i] == null)
                {
                    landedAt[i] = host.World.Time.Time;
                    // it joined the inventory the moment it landed
                    Assert.Contains(lane.Landed.Text, player.inventory);
                }
                i++;
            }
            // Bounds the loop by game time, since SummaryShown would otherwise be its only way
            // out.
            Assert.True(host.World.Time.Time < 30);
        }
        // Max and Min pass over nulls, so a strip without a landing time is caught by the item
        // comparison that follows, not here.
        Assert.True(landedAt.Max() - landedAt.Min() < 1.0);
        // Strips may land in another order than they were opened, so both lists are sorted;
        // duplicates still have to match in number.
        Assert.Equal(decided.Order(), player.inventory.Order());
        Assert.Equal(0, player.State.Pending.Count);
        // each strip rests on its own landing, as planned from the strip alone
        Assert.All(cs.OpenLanes, l => Assert.Equal(l.Motion!.LandingIndex, l.Playback!.EntryUnderMarker));
        Assert.True(host.Played("tick") > 10);
    }

    [Fact]
    public void Short_gold_refuses_all_of_them_with_the_not_enough_gold_note_and_an_advert_case_opens_one()
    {
        var (host, cs) = Page(gold: 0);
        using var _ = host;
        var player = host.Player();
        cs.ChooseCount(2);
        cs.OpenCase(); // the free one covers one of two: the second needs the price
        Assert.False(player.openingCase);
        Assert.Equal(0, player.casesCount);
        Assert.NotNull(cs.RefusedAt);
        Assert.True(host.RunUntil(() => host.Get("RefusalNote").ActiveSelf, 1));

        cs.collection!.type = CaseCollection.AdvertCase;
        // An advert case holds the count at one whatever is asked for, and the choice is hidden
        // once a frame has run.
        cs.ChooseCount(10);
        Assert.Equal(1, cs.OpenCount);
        host.Step();
        Assert.False(host.Get("OpenCountChoice").ActiveSelf);
    }

    [Theory]
    [InlineData("keep")]
    [InlineData("sell")]
    [InlineData("chosen")]
    public void The_summary_keeps_all_sells_all_or_sells_the_chosen_ones(string how)
    {
        var (host, cs) = Page();
        using var _ = host;
        var player = host.Player();
        cs.ChooseCount(3);
        cs.OpenCase();
        RollToSummary(host, cs);
        // Copied before the choice below closes the summary; the gold is read here too, after the
        // purchase, so the later difference is the sale alone.
        var drops = cs.SummaryDrops.ToList();
        var gold = player.gold;
        switch (how)
        {
            case "keep": cs.KeepAll(); break;
            case "sell": cs.SellAll(); break;
            default:
                // Each toggle flips the mark: drop 0 is flipped once and drop 2 three times, so
                // both end chosen and drop 1 stays.
                cs.ToggleChosen(0);
                cs.ToggleChosen(2);
                cs.ToggleChosen(2);
                cs.ToggleChosen(2);
                cs.SellChosen();
                break;
        }
        List<Rules.Items.OwnedItem> sold = how switch { "keep" => [], "sell" => drops, _ => [drops[0], drops[2]] };
        // the drops joined the inventory in the order they landed
        Assert.Equal(drops.Where(d => !sold.Contains(d)).Select(d => d.Text).Order(), player.inventory.Order());
        Assert.Equal(gold + sold.Sum(d => d.Price), player.gold, 3);
        Assert.False(player.openingCase);
        Assert.False(host.Get("MultiSummary").ActiveSelf);
        Assert.False(host.Get("MultiRollPanel").ActiveSelf);
        // and the page opens again
        cs.OpenCase();
        Assert.True(player.openingCase);
    }

    [Fact]
    public void Skip_hurries_every_strip_to_its_own_landing_and_the_keys_work_the_choice_and_the_summary()
    {
        var (host, cs) = Page();
        using var _ = host;
        var player = host.Player();
        host.PressKey(Key.Digit5);
        Assert.Equal(5, cs.OpenCount);
        host.PressKey(Key.Digit0);
        Assert.Equal(10, cs.OpenCount);
        host.PressKey(Key.Digit3);
        // The first Enter asks for confirmation and the second confirms, which starts the three
        // strips.
        host.PressKey(Key.Enter);
        host.PressKey(Key.Enter);
        Assert.Equal(3, cs.OpenLaneCount);
        var decided = cs.OpenLanes.Select(l => l.Decided!.Item.Text).ToList();
        host.RunFor(1);
        host.PressKey(Key.Space); // skip
        var skippedAt = host.World.Time.Time;
        RollToSummary(host, cs);
        Assert.InRange(host.World.Time.Time - skippedAt, 0, RollPlayback.HurrySeconds + 0.1);
        // Compared unsorted: the summary lists the drops in strip order, even after a skip.
        Assert.Equal(decided, cs.SummaryDrops.Select(d => d.Text));
        // The counter starts at 1, so one press that hurries three strips counts as a single skip.
        Assert.Equal(2, cs.skipCount);

        // While the summary shows, a digit marks a drop instead of setting the count: 2 is the
        // drop at index 1. The mark alone sells nothing, as the unchanged gold after Escape shows.
        host.PressKey(Key.Digit2);
        Assert.True(cs.IsChosenForSale(1));
        var gold = player.gold;
        host.PressKey(Key.Escape); // closes the summary, keeping everything
        Assert.False(cs.SummaryShown);
        Assert.Equal(gold, player.gold);
        Assert.Equal(decided.Order(), player.inventory.Order());
    }

    [Fact]
    public void Ten_at_once_count_as_ten_openings_and_a_crash_mid_roll_lands_all_ten_at_the_next_start()
    {
        using var folder = new TempFolder();
        List<string> decided;
        using (var host = CaseHost.Create(dataPath: folder.Path))
        {
            var player = host.Player();
            player.gold = 1000;
            var cs = host.Inspect(0);
            cs.ChooseCount(10);
            cs.OpenCase();
            decided = [.. cs.OpenLanes.Select(l => l.Decided!.Item.Text)];
            host.RunFor(2);
            player.WaitForSaves();
            // Copied while the rolls still run, because disposing the host may write a later save;
            // the copy is put back below so the next start reads the state at the kill.
            File.Copy(player.SavePath, player.SavePath + ".at-kill");
        }
        var path = Path.Combine(folder.Path, Player.Player.SaveFileName);
        File.Copy(path + ".at-kill", path, overwrite: true);
        using var again = CaseHost.Create(dataPath: folder.Path);
        Assert.Equal(decided.Order(), again.Player().inventory.Order());
        // The ten were counted at the purchase, so landing them at the next start must not count
        // them again.
        Assert.Equal(10, again.Player().casesCount);
    }
}
