using System.Globalization;
using Lootline.Engine.Platform;
using Lootline.Game.Rewards;
using Xunit;

namespace Lootline.Game.Tests.Rewards;

/// <summary>The calendar: dating by the time service, the days' states, the weekly reset and when it pops up.</summary>
public sealed class RewardCalendarTests
{
    [Theory]
    // Wednesday: today, two missed days, the rest of the week still to come (Monday first, Sunday last)
    [InlineData("05-03-2025 14:00:00", "RETRO SIGN-IN,RETRO SIGN-IN,RECEIVE,INCOMPLETE,INCOMPLETE,INCOMPLETE,INCOMPLETE")]
    // Sunday ends the week: every other day is behind it
    [InlineData("09-03-2025 10:00:00", "RETRO SIGN-IN,RETRO SIGN-IN,RETRO SIGN-IN,RETRO SIGN-IN,RETRO SIGN-IN,RETRO SIGN-IN,RECEIVE")]
    // Monday starts it: Sunday is the last day of this week, not a missed one
    [InlineData("03-03-2025 08:00:00", "RECEIVE,INCOMPLETE,INCOMPLETE,INCOMPLETE,INCOMPLETE,INCOMPLETE,INCOMPLETE")]
    public void TheTimeServicesDateDecidesEveryDaysState(string answer, string states)
    {
        using var r = new RewardHost(answer);
        Assert.True(r.View.IsOpen);
        Assert.True(r.ShowsDays);
        Assert.Equal(states, r.States);
        // Sunday has number 0, as in DayOfWeek, but stands last. Comparing the raw numbers would
        // put it before Monday and make it a missed day.
        Assert.Equal([1, 2, 3, 4, 5, 6, 0], r.Days.Select(d => d.reward.day));
        Assert.Contains("DateTime from web: " + answer, r.Host.Log.Lines);
    }

    [Theory]
    // an error status is still an answer: its body is read like any other
    [InlineData(503, "05-03-2025 14:00:00", true)]
    [InlineData(404, "Not Found", false)]
    public void AnAnswerWithAnErrorStatusIsReadLikeAnyOther(int status, string body, bool showsDays)
    {
        using var r = new RewardHost(body, status: status);
        Assert.Contains("DateTime from web: " + body, r.Host.Log.Lines);
        Assert.Equal(showsDays, r.ShowsDays);
        Assert.Equal(!showsDays, r.ShowsNoInternet);
    }

    [Fact]
    public void ReceivedDaysShowAsCollectedAndCannotBePressed()
    {
        using var r = new RewardHost();
        r.Player.rewardReceiveds.Add(1);
        // A claim on Monday of the same week, so the check does not clear the received day as
        // belonging to an old week.
        r.Host.Prefs.SetString(RewardItemScript.LastClaimKey, "03-03-2025 09:00:00");
        r.View.Check();
        Assert.Equal("COLLECTED", r.Day(1).statusText!.Text);
        Assert.False(r.Day(1).button!.Interactable);
        // Tuesday was missed but can still be signed in for; Thursday is yet to come and cannot be
        // pressed.
        Assert.True(r.Day(2).button!.Interactable);
        Assert.False(r.Day(4).button!.Interactable);
    }

    /// <summary>
    /// The service must answer day-month-year with a time, so a year-first date or one without a
    /// time fails in parsing and is logged. The last two rows never get as far as parsing, hence no
    /// log lines.
    /// </summary>
    [Theory]
    [InlineData("not a date", true)]
    [InlineData("2025-03-05 14:00:00", true)]
    [InlineData("05-03-2025", true)]
    [InlineData("1", false)] // too short to be read at all
    [InlineData("", false)]
    public void AnAnswerThatIsNoDateShowsTheNoInternetView(string answer, bool logsFormatError)
    {
        using var r = new RewardHost(answer);
        Assert.True(r.ShowsNoInternet);
        Assert.Empty(r.Days);
        Assert.Equal(logsFormatError, r.Host.Log.Lines.Any(l => l.StartsWith("Exception Message: ", StringComparison.Ordinal)));
        Assert.Equal(logsFormatError, r.Host.Log.Lines.Any(l => l.StartsWith("Stacktrace: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnreadableLastClaimShowsTheNoInternetViewAndKeepsTheReceivedDays()
    {
        using var r = new RewardHost();
        r.Player.rewardReceiveds.AddRange([1, 2]);
        r.Host.Prefs.SetString(RewardItemScript.LastClaimKey, "last tuesday");
        r.View.Retry();
        r.WaitForDate();
        Assert.True(r.ShowsNoInternet);
        Assert.Contains(r.Host.Log.Lines, l => l.StartsWith("Exception Message: ", StringComparison.Ordinal));
        // When the last claim cannot be read, the weeks cannot be compared, and the received days
        // must survive that.
        Assert.Equal([1, 2], r.Player.rewardReceiveds);

        // the empty date counts as no claim: it goes, and nothing is cleared
        r.Host.Prefs.SetString(RewardItemScript.LastClaimKey, RewardViewScript.EmptyDate);
        r.View.Retry();
        r.WaitForDate();
        Assert.True(r.ShowsDays);
        Assert.False(r.Host.Prefs.HasKey(RewardItemScript.LastClaimKey));
        Assert.Equal([1, 2], r.Player.rewardReceiveds);
    }

    [Theory]
    [InlineData("09-03-2025 20:00:00", "10-03-2025 08:00:00", true)]  // Sunday, then the next Monday
    [InlineData("03-03-2025 08:00:00", "09-03-2025 23:59:59", false)] // Monday to Sunday of one week
    [InlineData("30-12-2024 12:00:00", "01-01-2025 12:00:00", false)] // one week across the new year (weeks 53 and 1)
    [InlineData("05-03-2025 12:00:00", "04-03-2026 12:00:00", true)]  // week 10 of one year, week 10 of the next
    [InlineData("10-03-2025 08:00:00", "09-03-2025 20:00:00", false)] // the answer went back a week: the later claim stands
    [InlineData("04-03-2026 12:00:00", "05-03-2025 12:00:00", false)] // a year back
    public void ANewMondayToSundayWeekClearsTheReceivedDays(string lastClaim, string fetched, bool cleared)
    {
        using var r = new RewardHost(fetched);
        r.Player.rewardReceiveds.AddRange([1, 3]);
        r.Host.Prefs.SetString(RewardItemScript.LastClaimKey, lastClaim);
        // The host already fetched a date when it opened, so a second fetch is needed for the
        // claim set above to be looked at.
        r.View.Retry();
        r.WaitForDate();
        Assert.Equal(cleared ? [] : new[] { 1, 3 }, r.Player.rewardReceiveds);
        // the key stays for the next claim to overwrite
        Assert.Equal(lastClaim, r.Host.Prefs.GetString(RewardItemScript.LastClaimKey));
    }

    [Fact]
    public void AWeekEarlierThanTheLastClaimPaysNoDay()
    {
        // a time service that answers the next week and then this one again
        using var r = new RewardHost("12-03-2025 10:00:00");
        r.Day(3).Receive();
        var gold = r.Player.gold;
        Assert.Equal([3], r.Player.rewardReceiveds);

        r.Server.Answer("time", "06-03-2025 10:00:00"); // Thursday of the week before
        r.View.Retry();
        r.WaitForDate();
        Assert.Equal("INCOMPLETE,INCOMPLETE,COLLECTED,INCOMPLETE,INCOMPLETE,INCOMPLETE,INCOMPLETE", r.States);
        Assert.DoesNotContain(r.Days, d => d.button!.Interactable);
        r.Day(4).Receive();
        r.Day(2).PayClaim(retro: true); // as a retro advert would
        Assert.Equal(gold, r.Player.gold);
        Assert.Equal([3], r.Player.rewardReceiveds);
        Assert.Equal("12-03-2025 10:00:00", r.Host.Prefs.GetString(RewardItemScript.LastClaimKey));

        r.Server.Answer("time", "12-03-2025 11:00:00");
        r.View.Retry();
        r.WaitForDate();
        Assert.Equal("RETRO SIGN-IN,RETRO SIGN-IN,COLLECTED,INCOMPLETE,INCOMPLETE,INCOMPLETE,INCOMPLETE", r.States);
    }

    /// <summary>
    /// The last claim is kept in the save too: an older claim date typed into the plain preferences file cannot
    /// make this week's received days look like last week's and pay them again.
    /// </summary>
    [Fact]
    public void AnOlderClaimDateTypedIntoThePreferencesPaysNoDayAgain()
    {
        using var folder = new TempFolder();
        float gold;
        using (var first = new RewardHost("12-03-2025 10:00:00", dataPath: folder.Path, now: RewardHost.Wednesday.AddDays(7)))
        {
            first.Day(3).Receive();
            Assert.Equal([3], first.Player.rewardReceiveds);
            gold = first.Player.gold;
        }
        using var edited = new RewardHost("12-03-2025 11:00:00", dataPath: folder.Path, now: RewardHost.Wednesday.AddDays(7).AddHours(1),
            beforeOpen: h => h.Prefs.SetString(RewardItemScript.LastClaimKey, "05-03-2025 10:00:00"));
        Assert.Equal([3], edited.Player.rewardReceiveds);
        Assert.Equal("COLLECTED", edited.States.Split(',')[2]);
        edited.Day(3).Receive();
        Assert.Equal(gold, edited.Player.gold);
    }

    [Fact]
    public void WeekNumbersFollowTheFourDayRuleAndNeverRollLateDecemberIntoTheNextYear()
    {
        // The library's calendar serves as the reference, day by day over nine turns of the year.
        var calendar = CultureInfo.GetCultureInfo("pt-BR").Calendar;
        for (var d = new DateTime(2018, 12, 20); d < new DateTime(2028, 1, 10); d = d.AddDays(1))
            Assert.Equal(calendar.GetWeekOfYear(d, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday), RewardViewScript.GetWeekNumber(d));
        // ISO 8601 counts this Monday in week 1 of 2025. Here it stays 53, and only 1 January
        // gives 1, so the weekly reset has to cope with that jump.
        Assert.Equal(53, RewardViewScript.GetWeekNumber(new DateTime(2024, 12, 30)));
        Assert.Equal(1, RewardViewScript.GetWeekNumber(new DateTime(2025, 1, 1)));
        Assert.Equal(53, RewardViewScript.GetWeekNumber(new DateTime(2021, 1, 1))); // a Friday: the last week of 2020
        Assert.Equal(52, RewardViewScript.GetWeekNumber(new DateTime(2023, 1, 1))); // a Sunday: the last week of 2022
    }

    [Fact]
    public void ClosedTodayItStaysClosedUntilTheFirstLoadOfAnotherDay()
    {
        // One data folder for three runs, so the closed mark has to pass from one to the next
        // through the stored preferences.
        using var folder = new TempFolder();
        using (var first = new RewardHost(dataPath: folder.Path))
        {
            Assert.True(first.View.IsOpen);
            first.Host.Click(RewardPages.CloseButtonName);
            Assert.False(first.View.IsOpen);
            Assert.Equal("05-03-2025", first.Host.Prefs.GetString(RewardViewScript.ClosedOnKey));
            // a later load the same day (a cloud save, say) does not bring it back
            first.View.FirstStart();
            Assert.False(first.View.IsOpen);
            first.Host.World.Quit();
        }
        // Six hours later on the same day the view stays closed, so there is no date to wait for.
        using (var sameDay = new RewardHost(dataPath: folder.Path, now: RewardHost.Wednesday.AddHours(6), wait: false))
        {
            Assert.False(sameDay.View.IsOpen);
            sameDay.Host.World.Quit();
        }
        // The host's clock and the service's answer both move to Thursday, and opening then
        // removes the old mark.
        using var nextDay = new RewardHost("06-03-2025 09:00:00", dataPath: folder.Path, now: RewardHost.Wednesday.AddDays(1));
        Assert.True(nextDay.View.IsOpen);
        Assert.True(nextDay.ShowsDays);
        Assert.False(nextDay.Host.Prefs.HasKey(RewardViewScript.ClosedOnKey));
    }

    [Fact]
    public void QuittingOnAnotherDayDropsTheStaleClosedMark()
    {
        using var r = new RewardHost();
        r.View.Open(); // closes it: today is marked
        r.Host.World.Quit();
        Assert.True(r.Host.Prefs.HasKey(RewardViewScript.ClosedOnKey));
        // Only the host's clock moves: the first quit kept the mark as it was from today, the
        // second finds it a day old.
        r.Host.Clock.Set(RewardHost.Wednesday.AddDays(1));
        r.Host.World.Quit();
        Assert.False(r.Host.Prefs.HasKey(RewardViewScript.ClosedOnKey));
    }

    [Fact]
    public void WithoutNetworkItNeverPopsUpAndTheControlShowsTheNoInternetView()
    {
        OfflineHttp? offline = null;
        // The wrapper goes in before the first load, so requests made at startup would be counted
        // too.
        using var r = new RewardHost(wait: false, configure: w =>
        {
            var view = w.FindObjectOfType<RewardViewScript>()!;
            view.http = offline = new OfflineHttp(w.Services.Http);
        });
        r.Host.Step(5);
        Assert.False(r.View.IsOpen);
        // Staying closed must come from noticing that there is no network, not from a failed
        // request.
        Assert.Equal(0, offline!.Requests);

        r.Host.Click(RewardPages.OpenButtonName);
        Assert.True(r.View.IsOpen);
        r.WaitForDate();
        Assert.True(r.ShowsNoInternet);
        // Opening by hand does try once, through the wrapper, and nothing reaches the server.
        Assert.Equal(1, offline.Requests);
        Assert.Equal(0, r.Server.Requests);
    }

    [Fact]
    public void WithoutATimeServiceItStaysClosedAndItsControlExplainsWhy()
    {
        // An empty address means that no service is configured; the view then stays closed by
        // itself and gives the reason in the log when opened.
        using var r = new RewardHost(wait: false, configure: w => w.FindObjectOfType<RewardViewScript>()!.url = "");
        r.Host.Step(3);
        Assert.False(r.View.IsOpen);
        r.Host.Click(RewardPages.OpenButtonName);
        r.WaitForDate();
        Assert.True(r.ShowsNoInternet);
        Assert.Contains(r.Host.Log.Lines, l => l.Contains("No time service is configured", StringComparison.Ordinal));
    }

    /// <summary>
    /// The query is joined with a question mark, or with an ampersand if the address already has a
    /// query, and is not added twice. An empty address stays empty, so it can still be recognised
    /// as not configured.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/time", "http://127.0.0.1:5000/time?action=datetime")]
    [InlineData("http://127.0.0.1:5000/time?action=datetime", "http://127.0.0.1:5000/time?action=datetime")]
    [InlineData("http://host/t?zone=utc", "http://host/t?zone=utc&action=datetime")]
    [InlineData("", "")]
    public void TheConfiguredAddressGetsTheDateQuery(string configured, string requested) =>
        Assert.Equal(requested, RewardViewScript.WithQuery(configured));

    [Fact]
    public void EscapeClosesTheCalendarLikeItsCloseControl()
    {
        using var r = new RewardHost();
        r.Host.PressKey(Engine.Input.Key.Escape);
        Assert.False(r.View.IsOpen);
        // Escape has to leave the same mark as the close button, or the calendar would pop up
        // again on the next load that day.
        Assert.Equal("05-03-2025", r.Host.Prefs.GetString(RewardViewScript.ClosedOnKey));
        // The interface must still be on page 0 after the key press that closed the calendar.
        Assert.Equal(0, r.Host.Get("Interface").GetComponent<Game.Interface.InterfaceScript>()!.actualyPage);
    }
}
