/*
 * Builds a busy but steady screen, lets it settle, and compares the thread's allocated byte count
 * before and after 600 frames. Spinner and Ticker supply work in each frame, and Ticker's counters
 * show that the measured frames really ran. Whatever runs between the two readings must be free of
 * allocations, including the code of these two components.
 */
using System.Collections;
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

/// <summary>A screen that is only running (nothing new happens) allocates nothing on the main thread.</summary>
public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected internal override void Update(float deltaTime)
        {
            // The angle changes with each update, so the rotation is written anew in the measured
            // frames as well.
            angle += deltaTime * 90;
            Owner.LocalEulerAngles = new Vector3(0, 0, angle);
        }
    }

    private sealed class Ticker : Component
    {
        public int ticks, frames;

        protected internal override void Start()
        {
            Repeat(Tick, 0.5f, 0.5f);
            // The iterator object is allocated once, here, before the measurement; resuming it
            // later costs nothing.
            StartRoutine(EveryFrame());
        }

        private void Tick() => ticks++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                frames++;
                // Yielding null matters: Current is an object, so a yielded number or struct would
                // be boxed in each frame and fail the test.
                yield return null;
            }
        }
    }

    [Fact]
    public void Steady_frames_with_layouts_scroll_views_routines_repeats_and_hidden_starters_allocate_nothing()
    {
        using var scene = new TestScene(w =>
        {
            var canvas = w.Create("Canvas");
            canvas.LocalScale = new Vector3(1 / View.PixelsPerUnit, 1 / View.PixelsPerUnit, 1);
            canvas.Size = new Vector2(View.ReferenceWidth, View.ReferenceHeight);
            var viewport = w.Create("Viewport", canvas);
            viewport.Size = new Vector2(600, 400);
            viewport.Pivot = new Vector2(0.5f, 1);
            var content = w.Create("Content", viewport);
            content.Pivot = new Vector2(0.5f, 1);
            content.Size = new Vector2(600, 0);
            content.AddComponent(new GridLayout { CellSize = new Vector2(100, 60), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 5, FitContent = true });
            // In 5 columns, 300 cells make 60 rows of 60 pixels, far taller than the 400 pixel
            // viewport, so the scroll view has many cells outside its visible area.
            for (var i = 0; i < 300; i++)
            {
                var cell = w.Create("Cell", content);
                cell.AddComponent(new Image());
                w.Create("Text", cell).AddComponent(new Label { Text = "<b>Cell</b> " + i });
            }
            viewport.AddComponent(new ScrollView { Content = content });
            w.Create("Spinner", canvas).AddComponent<Spinner>();
            w.Create("Ticker", canvas).AddComponent<Ticker>();
            w.Create("Line", canvas).AddComponent(new LineDrawer { Points = [Vector3.Zero, Vector3.UnitX] });
            // made and hidden before its first frame: it waits to be shown without costing a frame anything
            var waiting = w.Create("Waiting", canvas);
            waiting.AddComponent<Ticker>();
            waiting.SetActive(false);
            canvas.AddComponent(new Button());
        });
        var host = scene.Host;
        // Lets one-time costs such as Start calls, the first layout and growing buffers happen
        // before the count begins.
        host.Step(120);
        var ticker = scene.World.Find("Ticker")!.GetComponent<Ticker>()!;
        var (ticks, frames) = (ticker.ticks, ticker.frames);

        // This counter covers the calling thread only, so allocations made on other threads do not
        // show up in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The assertions wait until after the second reading, so nothing they allocate is counted.
        Assert.Equal(0, allocated);
        Assert.Equal(frames + 600, ticker.frames); // the frames did run their work
        // Repeating every 0.5 s, 20 ticks span 10 s, so the 600 steps advance the clock by 1/60 s
        // each.
        Assert.Equal(ticks + 20, ticker.ticks);
    }
}
