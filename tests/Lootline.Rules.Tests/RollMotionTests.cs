using Lootline.Rules.Cases;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests;

/// <summary>The strip's travel planned on the fixed step, and its playback at any frame rate and with a skip.</summary>
public sealed class RollMotionTests
{
    // the case page's layout in world units: entries 200 px wide, 10 px apart, entry 3's centre under the marker
    private const float Px = 1 / 72f;
    private static readonly StripGeometry Page = new(Pitch: 210 * Px, EntryWidth: 200 * Px, MarkerFromStart: (3 * 210 + 100) * Px);

    private static RolledStrip Strip(float velocity) =>
        new([.. Enumerable.Repeat(new StripEntry(1, false, 1, false), CaseRoll.StripLength)], velocity);

    [Theory]
    [InlineData(2.5f)]
    [InlineData(2.77f)]
    [InlineData(3.0f)]
    public void The_travel_slows_to_a_stop_about_v_squared_over_2a_away_and_lands_on_the_entry_there(float velocity)
    {
        var motion = RollMotion.Plan(Strip(velocity), Page);
        var stop = CaseRoll.StartSpeed * CaseRoll.StartSpeed / (2 * velocity);
        Assert.InRange(-motion.FinalOffset, stop - 0.25f, stop + 0.4f);
        Assert.InRange(motion.Duration, 20 / velocity, 20 / velocity + 4f);
        Assert.Equal(motion.LandingIndex, motion.EntryAt(motion.FinalOffset));
        Assert.InRange(motion.LandingIndex, 22, 36);
        // it only ever moves left, slower and slower until the creep
        for (var k = 1; k <= motion.StepCount; k++) Assert.True(motion.OffsetAtStep(k) <= motion.OffsetAtStep(k - 1));
    }

    [Fact]
    public void A_stop_in_a_gap_creeps_left_onto_the_next_entry()
    {
        // find a deceleration whose plain stop lies in a gap: the landing is the entry after it
        var found = false;
        for (var v = 2.5f; v <= 3.0f && !found; v += 0.0005f)
        {
            var strip = Strip(v);
            var stopped = 0f;
            var speed = CaseRoll.StartSpeed;
            while (speed != 0)
            {
                speed = Math.Min(0, speed + v * RollMotion.Step);
                stopped += speed * RollMotion.Step;
            }
            var d = Page.MarkerFromStart - stopped;
            var index = (int)MathF.Floor(d / Page.Pitch);
            if (d - index * Page.Pitch <= Page.EntryWidth + 0.01f) continue;
            var motion = RollMotion.Plan(strip, Page);
            Assert.Equal(index + 1, motion.LandingIndex);
            Assert.True(motion.FinalOffset < stopped);
            Assert.Equal(-1, motion.EntryAt(stopped));
            found = true;
        }
        Assert.True(found, "no deceleration stops in a gap");
    }

    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 144f, false)]
    [InlineData(1f / 23f, false)]
    [InlineData(0.25f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 7f, true)]
    public void Any_frame_rate_and_a_skip_end_on_the_planned_landing(float frame, bool skip)
    {
        var strip = CaseRoll.Roll(RulesFixture.Case.Drops, RulesFixture.Catalogue, new SeededRandomSource(11));
        var motion = RollMotion.Plan(strip, Page);
        var play = new RollPlayback(motion);
        var frames = 0;
        var seen = new List<int>();
        while (!play.Done)
        {
            if (skip && frames == 30) play.Hurry();
            play.Advance(frame);
            if (play.EntryUnderMarker is var e and >= 0 && (seen.Count == 0 || seen[^1] != e)) seen.Add(e);
            frames++;
            Assert.True(frames < 10_000);
        }
        Assert.Equal(motion.LandingIndex, play.EntryUnderMarker);
        Assert.Equal(motion.FinalOffset, play.Offset);
        Assert.Equal(strip.LandingIndex(Page), motion.LandingIndex);
        Assert.Equal(0, play.Speed);
        Assert.Equal(seen, seen.Order().ToList()); // the marker meets entries in strip order
        if (skip) Assert.InRange((frames - 30) * frame, 0, RollPlayback.HurrySeconds + frame);
    }
}
