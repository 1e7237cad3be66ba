/*
 * Opens the game's screen through RewardHost and checks which self-opening panel is in front after
 * each key press, button press or wait. The tests read two views of the state: the panels found by
 * name in the host, and the calendar's own IsOpen. Order matters here, because a panel that waits
 * its turn appears some frames after the one before it closes, so the tests step the host or call
 * WaitForDate before they look again.
 */
using Lootline.Engine.Input;
using Lootline.Game.Services;
using Lootline.Game.Tests.Rewards;
using Xunit;

namespace Lootline.Game.Tests.Interface;

/// <summary>
/// Panels that come up by themselves take turns: the terms first, then the reward calendar, then the rating
/// prompt; a house advert is never covered by the calendar; Escape closes the front-most one.
/// </summary>
public class PanelOrderTests
{
    /// <summary>
    /// The pattern turns a missing object into false, just like an inactive one, so a wrong name
    /// would let Assert.False pass.
    /// </summary>
    private static bool Shown(RewardHost r, string name) => r.Host.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void On_a_fifth_first_start_the_terms_come_first_then_the_calendar_then_the_rating_prompt()
    {
        // The counter is seeded one below FirstStart before the screen opens, so this opening is
        // the start that makes the rating prompt due.
        using var r = new RewardHost(wait: false, acceptTerms: false, beforeOpen: h => h.Prefs.SetInt(RateManager.OpenCounterKey, RatePrompt.FirstStart - 1));
        r.Host.Step(5);
        Assert.True(Shown(r, "TermsPanel"));
        Assert.False(r.View.IsOpen);
        Assert.False(Shown(r, "RatePanel"));

        r.Host.Press("TermsConfirmButton");
        r.WaitForDate();
        Assert.True(r.View.IsOpen);
        Assert.True(r.ShowsDays);
        Assert.False(Shown(r, "RatePanel"));

        r.Host.PressKey(Key.Escape);
        r.Host.Step(2);
        Assert.False(r.View.IsOpen);
        Assert.True(Shown(r, "RatePanel"));

        r.Host.PressKey(Key.Escape);
        r.Host.Step();
        Assert.False(Shown(r, "RatePanel"));
        Assert.Equal(0, r.Host.Interface().actualyPage);
    }

    [Fact]
    public void Escape_on_the_terms_leaves_the_calendar_waiting_behind_nothing_else()
    {
        using var r = new RewardHost(wait: false, acceptTerms: false);
        r.Host.Step(3);
        r.Host.PressKey(Key.Escape);
        r.WaitForDate();
        Assert.False(Shown(r, "TermsPanel"));
        Assert.True(r.View.IsOpen);
    }

    [Fact]
    public void A_calendar_due_during_a_house_advert_pops_up_after_it_and_not_over_it()
    {
        using var r = new RewardHost();
        r.Host.PressKey(Key.Escape);
        // Escape has just closed the calendar; removing its closed mark makes it due again for the
        // FirstStart call below.
        r.Host.Prefs.DeleteKey(Game.Rewards.RewardViewScript.ClosedOnKey);
        r.House.Show(new AdvertContent(AdPlacements.Video), null);
        r.View.FirstStart(); // as a cloud copy loaded now would
        r.Host.Step(5);
        Assert.True(r.House.IsShowing);
        Assert.False(r.View.IsOpen);

        // Half a second beyond the advert's length lets it end by itself or become closable; the
        // next line handles the second case.
        r.Host.RunFor(r.House.videoSeconds + 0.5f);
        if (r.House.IsShowing) r.Host.Click(HouseAdvertService.CloseButtonName);
        r.WaitForDate();
        Assert.False(r.House.IsShowing);
        Assert.True(r.View.IsOpen);
    }

    [Fact]
    public void Escape_during_an_advert_that_cannot_be_skipped_yet_leaves_the_calendar_under_it_open()
    {
        using var r = new RewardHost();
        Assert.True(r.View.IsOpen);
        r.House.Show(new AdvertContent(AdPlacements.Video), null);
        r.Host.Step(2);
        r.Host.PressKey(Key.Escape);
        r.Host.Step();
        Assert.True(r.House.IsShowing);
        Assert.True(r.View.IsOpen);
        Assert.Equal(0, r.Host.Interface().actualyPage);
    }
}
