/*
 * Claims rewards on the main screen and checks gold, inventory, the recorded days, the day's label
 * and the preferences afterwards. WithWeek puts hand-made days on a RewardHost, whose time answer
 * and device clock both say Wednesday 5 March 2025, so day 3 is today, 1 and 2 are missed and 5 is
 * still ahead. Today's reward is paid straight from the click or from Receive. A missed day goes
 * through the retro panel, its confirm button and an advert watched to the end, and nothing may be
 * paid before that.
 */
using Lootline.Game.Items;
using Lootline.Game.Rewards;
using Xunit;

namespace Lootline.Game.Tests.Rewards;

/// <summary>Claiming today's reward and a missed day through the retro panel and its advert.</summary>
public sealed class RewardClaimTests
{
    /// <summary>
    /// The host has already waited for the date when its constructor returns, so Check can build
    /// the days from the array at once. The caller owns the host and must dispose it, which also
    /// stops its loopback server.
    /// </summary>
    private static RewardHost WithWeek(params RewardOfDay[] days)
    {
        var r = new RewardHost();
        r.View.rewards = days;
        r.View.Check();
        return r;
    }

    /// <summary>
    /// Takes the second colon-separated field of an inventory text, so "1:7:12.5:0" gives 7.
    /// </summary>
    private static int IdOf(string itemString) => int.Parse(itemString.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TodaysGoldIsPaidOnceTheDayIsRecordedAndTheSaveWritten()
    {
        // Wednesday is day 3, so this day can be claimed without the panel or an advert.
        using var r = WithWeek(new RewardOfDay { day = 3, type = RewardType.Gold, amount = 500 });
        var day = r.Day(3);
        Assert.Equal("500 GOLD", day.amountText!.Text);
        Assert.Equal("RECEIVE", day.statusText!.Text);
        var gold = r.Player.gold;
        // With the old save gone, the file read further down can only have been written after this
        // point, by the claim.
        File.Delete(Path.Combine(r.Host.Files.DataPath, "player.json"));

        r.Host.Click(day.Owner);
        Assert.Equal(gold + 500, r.Player.gold);
        Assert.Equal("COLLECTED", day.statusText.Text);
        Assert.False(day.button!.Interactable);
        Assert.Equal([3], r.Player.rewardReceiveds);
        // The time service and the fixed device clock give the same moment here, so this pins the
        // stored value and its format, not which of the two it came from.
        Assert.Equal("05-03-2025 14:00:00", r.Host.Prefs.GetString(RewardItemScript.LastClaimKey));
        // The save on disk is encrypted, so it has to be decrypted before it parses as JSON.
        var saved = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(
            Game.Player.DataEncryptor.Decrypt(File.ReadAllText(Path.Combine(r.Host.Files.DataPath, "player.json"))))!;
        Assert.Equal("[3]", saved["receivedRewards"]!.ToJsonString());

        // a second claim of the same day pays nothing, even when called directly
        day.PayClaim(retro: false);
        Assert.Equal(gold + 500, r.Player.gold);
        Assert.Equal([3], r.Player.rewardReceiveds);
    }

    [Fact]
    public void AWeaponDayNamesAndPaysItsOnlyCandidate()
    {
        // With a single candidate there is nothing to draw, so the label can give the full "weapon
        // | skin" name. With several candidates the label gives the weapon alone.
        using var r = WithWeek(new RewardOfDay { day = 3, type = RewardType.Weapon, itemId = [4] });
        Assert.Equal("Skitter | Pumice", r.Day(3).amountText!.Text);
        r.Day(3).Receive();
        Assert.Equal(4, IdOf(Assert.Single(r.Player.inventory)));
        Assert.Contains("Item recebido com sucesso", r.Host.Log.Lines);
    }

    [Fact]
    public void ADayWithSeveralCandidatesPaysTheItemItNamesAndCanDrawEveryOne()
    {
        int[] ids = [4, 5, 6];
        var drawn = new HashSet<int>();
        // Each seed gives a repeatable draw, and the twelve together must reach all three ids. A
        // change to the order or number of random draws in the game can change which ids come up
        // here.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var r = new RewardHost(seed: seed);
            // Day 1 is Monday, already past on the host's Wednesday, so the item is paid through
            // the panel and an advert. That gives three places that must agree on one draw: the
            // label, the panel and the inventory.
            r.View.rewards = [new RewardOfDay { day = 1, type = RewardType.Weapon, itemId = ids }];
            r.View.Check();
            var day = r.Day(1);
            var named = day.amountText!.Text; // the kind alone: the skin stays a surprise
            var shown = r.Host.Get("GameManager").GetComponent<WeaponManager>()!.GetWeapon(day.drawnId)!.GetComponent<WeaponScript>()!;
            Assert.Equal(shown.weapon, named);

            r.Host.Click(day.Owner); // a missed day: the panel names the same item
            Assert.Contains($"{shown.weapon} | {shown.skin}", r.RetroText);
            r.Host.Click(RewardPages.RetroConfirmName);
            r.WatchAdvert();
            Assert.Equal(day.drawnId, IdOf(Assert.Single(r.Player.inventory)));
            drawn.Add(day.drawnId);
        }
        // The ids are listed in ascending order, so the sorted set equals them only if each was
        // drawn at least once; draws of 4 and 5 alone would fail.
        Assert.Equal(ids, drawn.Order());
    }

    [Fact]
    public void AnItemMissingFromTheCatalogueIsLoggedAndTheDayStillCounts()
    {
        // No catalogue item has this id, so the label falls back to the plain "Sticker" and
        // nothing reaches the inventory, yet the day is recorded as received.
        using var r = WithWeek(new RewardOfDay { day = 3, type = RewardType.Sticker, itemId = [987654] });
        Assert.Equal("Sticker", r.Day(3).amountText!.Text);
        r.Day(3).Receive();
        Assert.Empty(r.Player.inventory);
        Assert.Equal("COLLECTED", r.Day(3).statusText!.Text);
        Assert.Equal([3], r.Player.rewardReceiveds);
        Assert.Contains("Erro ao adicionar o item.", r.Host.Log.Lines);
    }

    [Fact]
    public void AMissedDayIsPaidOnlyWhenItsAdvertIsWatchedToTheEnd()
    {
        using var r = WithWeek(new RewardOfDay { day = 1, type = RewardType.Gold, amount = 100 });
        var day = r.Day(1);
        var gold = r.Player.gold;

        r.Host.Click(day.Owner);
        Assert.True(r.Retro.IsOpen);
        Assert.Contains("100 GOLD", r.RetroText);
        Assert.DoesNotContain(RetroConfirmView.Placeholder, r.RetroText);
        // Confirming closes the panel and puts the placeholder back into its text, ready for the
        // next day that opens it.
        r.Host.Click(RewardPages.RetroConfirmName);
        Assert.False(r.Retro.IsOpen);
        Assert.Contains(RetroConfirmView.Placeholder, r.RetroText);
        // An advert closed early leaves the gold, the label and the recorded days as they were, so
        // the same day can be tried again below.
        r.SkipAdvert();
        Assert.Equal(gold, r.Player.gold);
        Assert.Equal("RETRO SIGN-IN", day.statusText!.Text);
        Assert.Empty(r.Player.rewardReceiveds);
        Assert.False(r.Ads.playing);

        r.Host.Click(day.Owner);
        r.Host.Click(RewardPages.RetroConfirmName);
        r.WatchAdvert();
        Assert.Equal(gold + 100, r.Player.gold);
        Assert.Equal("COLLECTED", day.statusText.Text);
        Assert.Equal([1], r.Player.rewardReceiveds); // the missed day, not today
        // The last claim holds the moment of claiming, even though the day paid for is Monday.
        Assert.Equal("05-03-2025 14:00:00", r.Host.Prefs.GetString(RewardItemScript.LastClaimKey));
    }

    [Fact]
    public void AMissedDayIsPaidWhenTheCalendarWasRebuiltDuringItsAdvert()
    {
        using var r = WithWeek(new RewardOfDay { day = 2, type = RewardType.Gold, amount = 200 });
        var gold = r.Player.gold;
        r.Host.Click(r.Day(2).Owner);
        r.Host.Click(RewardPages.RetroConfirmName);
        // The advert was started from a day that this rebuild replaces, so the payment must not
        // depend on that object still being on screen.
        r.View.Retry(); // a second fetch (a cloud load, say) rebuilds the days behind the advert
        r.WaitForDate();
        r.WatchAdvert();
        Assert.Equal(gold + 200, r.Player.gold);
        // The day is looked up again by its number, because one held from before the rebuild would
        // not show the new label.
        Assert.Equal("COLLECTED", r.Day(2).statusText!.Text);
        Assert.Equal([2], r.Player.rewardReceiveds);
    }

    [Fact]
    public void ThePanelNamesTheDayThatOpenedItLast()
    {
        using var r = WithWeek(
            new RewardOfDay { day = 1, type = RewardType.Gold, amount = 100 },
            new RewardOfDay { day = 2, type = RewardType.Weapon, itemId = [5] });
        r.Host.Click(r.Day(1).Owner);
        Assert.Contains("100 GOLD", r.RetroText);
        // Escape closes only the panel: the calendar behind it stays open and the panel's text
        // returns to its template. Without that reset, the text for day 2 could not be filled in
        // below.
        r.Host.PressKey(Engine.Input.Key.Escape); // back
        Assert.False(r.Retro.IsOpen);
        Assert.True(r.View.IsOpen);
        Assert.Contains(RetroConfirmView.Placeholder, r.RetroText);

        r.Host.Click(r.Day(2).Owner);
        Assert.Contains("Wren | Ash Veil", r.RetroText);
        Assert.DoesNotContain("GOLD", r.RetroText);
        r.Host.Click(RewardPages.RetroConfirmName);
        r.WatchAdvert();
        Assert.Equal([2], r.Player.rewardReceiveds);
        Assert.Equal(5, IdOf(Assert.Single(r.Player.inventory)));
        // Day 1 opened the panel first but was never confirmed, so it must stay claimable.
        Assert.Equal("RETRO SIGN-IN", r.Day(1).statusText!.Text);
    }

    /// <summary>
    /// Sunday is day 0 and closes the week, hence "LAST DAY". Numbers outside 0 to 6 fall back to
    /// the bare "DAY", both from the method and on the calendar.
    /// </summary>
    [Theory]
    [InlineData(0, "LAST DAY")]
    [InlineData(1, "FIRST DAY")]
    [InlineData(6, "DAY SIX")]
    [InlineData(7, "DAY")]
    [InlineData(-1, "DAY")]
    public void DayNames(int day, string name)
    {
        var reward = new RewardOfDay { day = day };
        Assert.Equal(name, reward.getDayName());
        using var r = WithWeek(reward);
        Assert.Equal(name, r.Days.Single().dayText!.Text);
    }

    /// <summary>
    /// The week runs 1 to 6 and then 0, so plain comparison fails around Sunday. With today 3, day
    /// 2 is past, but day 0 is not, although 0 is less than 3.
    /// </summary>
    [Theory]
    [InlineData(9, 0, true)]   // on a Sunday anything above 0 is behind
    [InlineData(-1, 0, false)]
    [InlineData(9, 3, false)]
    [InlineData(0, 3, false)]  // Sunday ends the week
    [InlineData(2, 3, true)]
    public void PastDaysOfTheWeek(int day, int today, bool past) => Assert.Equal(past, RewardItemScript.IsPastDay(day, today));

    [Fact]
    public void LaterDaysDoNothing()
    {
        using var r = WithWeek(new RewardOfDay { day = 5, type = RewardType.Gold, amount = 100 });
        var gold = r.Player.gold;
        // Receive is called directly, so the refusal has to come from the method itself and not
        // from the state of the button.
        r.Day(5).Receive();
        Assert.Equal(gold, r.Player.gold);
        Assert.False(r.Retro.IsOpen);
        Assert.Equal("INCOMPLETE", r.Day(5).statusText!.Text);
    }
}
