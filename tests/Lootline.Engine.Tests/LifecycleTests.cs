/*
 * Pins down the order and timing of component hooks, and when objects appear in and leave the
 * world. Recorder components write their id and the hook's name to a shared HookLog, and the tests
 * compare that log between steps. Awake and OnEnable run inside the call that adds or shows a
 * component, Start and Update wait for a stepped frame, and OnDisable and OnDestroy run inside
 * Destroy. The later tests check look-ups, delayed removal and screen changes in the same way.
 */
using Lootline.Engine.Scene;
using Xunit;

namespace Lootline.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_across_frames()
    {
        var log = new HookLog();
        using var scene = new TestScene(w => w.Create("A").AddComponent(new Recorder { id = "a", log = log }));
        // No frame has been stepped yet: both hooks ran while the scene was being built.
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        scene.Host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], log);
        scene.Host.Step();
        // Start belongs to the first frame; the second adds an update.
        Assert.Equal("a.Update", log[^1]);
        scene.World.Destroy(scene.World.Find("A")!);
        // Read straight after Destroy with no step between, so both hooks must run within the
        // call, disable before destroy.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], log[^2..]);
    }

    [Fact]
    public void A_copy_awakes_at_once_and_starts_after_the_code_that_made_it()
    {
        var log = new HookLog();
        // Made with the constructor and not through a world, which is what keeps its components
        // asleep.
        var template = new SceneObject("Item");
        var rec = template.AddComponent(new Recorder { id = "copy", log = log });
        using var scene = new TestScene();
        Assert.Empty(log); // templates have no lifecycle

        // The copy's recorder writes to the same log object as the template's, so its hooks show
        // up in the list held here.
        var copy = scene.World.Instantiate(template);
        copy.GetComponent<Recorder>()!.log.Add("made"); // the maker's own set-up, before start
        Assert.Equal(["copy.Awake", "copy.OnEnable", "made"], log);
        scene.Host.Step();
        Assert.Equal(["copy.Awake", "copy.OnEnable", "made", "copy.Start", "copy.Update"], log);
        // Copying wakes the copy and leaves the template as it was.
        Assert.False(rec.Awoken);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_shown_and_pause_quit_reach_everyone()
    {
        var log = new HookLog();
        SceneObject hidden = null!;
        using var scene = new TestScene(w =>
        {
            hidden = w.Create("Hidden");
            hidden.SetActive(false);
            hidden.AddComponent(new Recorder { id = "h", log = log });
        });
        // Three frames pass without a single hook, not even Awake, because the object was inactive
        // when the component was added.
        scene.Host.Step(3);
        Assert.Empty(log);
        hidden.SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], log);
        scene.Host.Step();
        Assert.Equal(["h.Awake", "h.OnEnable", "h.Start", "h.Update"], log);
        hidden.SetActive(false);
        // The object is hidden by now. Pause and quit still reach its component, while the frame
        // stepped afterwards adds no update.
        scene.World.Pause(true);
        scene.World.Quit();
        Assert.Equal(["h.OnDisable", "h.Pause:True", "h.Quit"], log[^3..]);
        scene.Host.Step();
        Assert.Equal("h.Quit", log[^1]); // hidden: no update
    }

    [Fact]
    public void A_component_made_during_an_update_starts_next_frame()
    {
        var log = new HookLog();
        using var scene = new TestScene(w => w.Create("Spawner").AddComponent(new Spawner { log = log }));
        // The spawner's own Update runs in this frame and makes the child. The child wakes within
        // that call, but its Start is held for the next frame even though this one is still
        // running.
        scene.Host.Step();
        Assert.Equal(["child.Awake", "child.OnEnable"], log);
        scene.Host.Step();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update"], log);
    }

    private sealed class Spawner : Component
    {
        public HookLog log = [];
        private bool done;

        protected internal override void Update(float deltaTime)
        {
            // Without this guard the second frame would make another child, whose Awake and
            // OnEnable would break the exact log the test expects.
            if (done) return;
            done = true;
            World.Create("Child").AddComponent(new Recorder { id = "child", log = log });
        }
    }

    [Fact]
    public void Removed_objects_leave_look_ups_at_once_and_delayed_removal_waits_on_the_game_clock()
    {
        using var scene = new TestScene(w =>
        {
            var parent = w.Create("Parent");
            w.Create("Child", parent);
            w.Create("Later");
            var box = w.Create("Box");
            for (var i = 0; i < 3; i++) w.Create("Drop" + i, box).Tag = "weapon";
        });
        var world = scene.World;
        // Takes the child along: both names stop resolving before any frame is stepped.
        world.Destroy(world.Find("Parent")!);
        Assert.Null(world.Find("Parent"));
        Assert.Null(world.Find("Child"));

        // removing what a tag look-up returned, while walking it
        foreach (var drop in world.FindWithTag("weapon")) world.Destroy(drop);
        Assert.Empty(world.FindWithTag("weapon"));

        // The delay is one second of game time. 0.9 seconds in, the object must still be found;
        // the second run brings the total to 1.1, past the mark.
        world.Destroy(world.Find("Later")!, 1f);
        scene.Host.RunFor(0.9f);
        Assert.NotNull(world.Find("Later"));
        scene.Host.RunFor(0.2f);
        Assert.Null(world.Find("Later"));
    }

    [Fact]
    public void Opening_a_screen_replaces_everything_but_files_and_preferences()
    {
        var log = new HookLog();
        using var scene = new TestScene(w => w.Create("Old").AddComponent(new Recorder { id = "old", log = log }));
        // Ties the name to a builder, which must be done before OpenScreen asks for that name.
        scene.Host.Register("next", w => w.Create("New"));
        scene.World.Services.Prefs.SetInt("kept", 7);
        scene.Host.Step();
        // The switch is complete when the call returns: the old object's destroy hook has run and
        // the new object can be found without a step.
        scene.World.OpenScreen("next");
        Assert.Contains("old.OnDestroy", log);
        Assert.Null(scene.World.Find("Old"));
        Assert.NotNull(scene.World.Find("New"));
        Assert.Equal(7, scene.World.Services.Prefs.GetInt("kept"));
    }
}
