/*
 * Checks the timed work that a component owns, namely routines, repeats and delayed calls, on a
 * headless host whose frames are stepped by hand. Each test puts the empty Host component on an
 * object named "H", starts the work through it, advances time with Step or RunFor, and compares
 * what the callbacks recorded. Frame lengths are passed in wherever elapsed time matters, so the
 * expected counts can be worked out on paper.
 */
using System.Collections;
using Lootline.Engine.Scene;
using Lootline.Engine.Time;
using Xunit;

namespace Lootline.Engine.Tests;

public class TimeTests
{
    private sealed class Host : Component
    {
    }

    [Fact]
    public void Routines_wait_for_frames_seconds_conditions_and_nested_routines()
    {
        using var scene = new TestScene(w => w.Create("H").AddComponent<Host>());
        var host = scene.World.Find("H")!.GetComponent<Host>()!;
        var steps = new List<string>();
        var flag = false;

        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }

        IEnumerator Body()
        {
            steps.Add("begin");
            yield return null;
            steps.Add("next frame");
            yield return Wait.Seconds(0.5f);
            steps.Add("after 0.5 s");
            yield return Wait.Until(() => flag);
            steps.Add("flag");
            yield return Inner();
            steps.Add("end");
        }

        var r = host.StartRoutine(Body());
        Assert.Equal(["begin"], steps); // runs at once up to its first wait
        scene.Host.Step(1, 0.1f);
        Assert.Equal("next frame", steps[^1]);
        // The half-second wait begins in the frame that logged "next frame". Four frames of 0.1 s
        // make only 0.4 s, and the fifth completes it.
        scene.Host.Step(4, 0.1f);
        Assert.Equal("next frame", steps[^1]);
        scene.Host.Step(1, 0.1f);
        Assert.Equal("after 0.5 s", steps[^1]);
        scene.Host.Step(3);
        Assert.Equal("after 0.5 s", steps[^1]);
        flag = true;
        scene.Host.Step();
        // One frame carries the body past the condition and into Inner up to its first yield. The
        // next frame ends Inner and resumes the body at once, with no idle frame between them.
        Assert.Equal(["flag", "inner"], steps[^2..]);
        scene.Host.Step();
        Assert.Equal(["inner done", "end"], steps[^2..]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_stops_with_its_owner()
    {
        using var scene = new TestScene(w => w.Create("H").AddComponent<Host>());
        var obj = scene.World.Find("H")!;
        var count = 0;
        IEnumerator Forever() { while (true) { count++; yield return null; } }
        obj.GetComponent<Host>()!.StartRoutine(Forever());
        scene.Host.Step(3);
        scene.World.Destroy(obj);
        // Read after the destroy, so the comparison covers only the frames that follow it.
        var before = count;
        scene.Host.Step(3);
        Assert.Equal(before, count);
    }

    [Fact]
    public void A_repeat_first_fires_after_its_delay_then_every_interval_and_catches_up_after_a_long_frame()
    {
        using var scene = new TestScene(w => w.Create("H").AddComponent<Host>());
        var host = scene.World.Find("H")!.GetComponent<Host>()!;
        var ticks = new List<double>();
        host.Repeat(() => ticks.Add(scene.World.Time.Time), 1f, 1f);
        scene.Host.RunFor(0.99f, 0.01f);
        Assert.Empty(ticks);
        // The total is now 3.01 s, so calls have come at 1, 2 and 3 s; the 0.01 s margins keep
        // rounding in the summed frame times from deciding the result. The long frame ends at 8.01
        // s and has to deliver the five calls due at 4 to 8 s.
        scene.Host.RunFor(2.02f, 0.01f);
        Assert.Equal(3, ticks.Count);
        scene.Host.Step(1, 5f); // a hitch of five seconds
        Assert.Equal(8, ticks.Count);
    }

    [Fact]
    public void A_single_delayed_call_runs_once()
    {
        using var scene = new TestScene(w => w.Create("H").AddComponent<Host>());
        var host = scene.World.Find("H")!.GetComponent<Host>()!;
        var calls = 0;
        host.Invoke(() => calls++, 0.25f);
        scene.Host.RunFor(1f, 0.05f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_timed_call_or_routine_is_logged_and_the_others_of_the_frame_still_run()
    {
        // With RethrowErrors off the exceptions end up in the host's log, where the test counts
        // them, instead of ending the test.
        using var scene = new TestScene(w => w.Create("H").AddComponent<Host>(), new Hosting.HeadlessOptions { RethrowErrors = false });
        var host = scene.World.Find("H")!.GetComponent<Host>()!;
        var (calls, resumed) = (0, 0);
        // Yields first, so that the exception is thrown in a stepped frame and not inside
        // StartRoutine.
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Counting() { while (true) { yield return null; resumed++; } }
        host.Repeat(() => throw new InvalidOperationException("repeat broke"), 0.1f, 0.1f);
        host.Repeat(() => calls++, 0.1f, 0.1f);
        host.StartRoutine(Failing());
        host.StartRoutine(Counting());
        scene.Host.Step(3, 0.1f);
        Assert.Equal((3, 3), (calls, resumed));
        // A routine that throws is over and logs once, while a repeat that throws stays scheduled
        // and logs in each of the three frames.
        Assert.Equal(1, scene.Host.Log.Lines.Count(l => l.Contains("routine broke")));
        Assert.Equal(3, scene.Host.Log.Lines.Count(l => l.Contains("repeat broke")));
    }
}
