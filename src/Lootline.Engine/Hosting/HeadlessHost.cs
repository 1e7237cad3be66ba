using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Engine.Hosting;

/// <summary>
/// Runs a world without a window, for tests: a seeded random source, a manual clock that moves with the
/// frames, an in-memory log, its own data folder, and helpers to click, touch, type and read the scene.
/// Errors in hooks are rethrown so tests see them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly InputFrame frame = new();
    private readonly bool ownsData;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        ownsData = options.DataPath == null;
        var data = options.DataPath ?? Path.Combine(Path.GetTempPath(), "lootline-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(options.Now ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));
        Log = new MemoryLog(options.EchoLog ? new ConsoleErrorLog() : null);
        Random = new SeededRandom(options.Seed);
        Dispatcher = new MainThreadDispatcher();
        Files = new DiskFileSystem(data);
        Prefs = new JsonPrefsStore(Path.Combine(Files.DataPath, "prefs.json"), Log, Clock);
        Device = new DesktopDevice(options.AppVersion, Log, options.SystemLanguage) { LaunchBrowser = false };
        Http = new HttpService(Dispatcher, log: Log); // the real time-out: a loaded test machine can be slow to answer
        var services = new Services
        {
            Prefs = Prefs, Files = Files, Http = Http, Clock = Clock, Random = Random,
            Device = Device, Log = Log, Dispatcher = Dispatcher, Options = options.Options,
        };
        World = new World(services) { RethrowErrors = options.RethrowErrors };
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public MemoryLog Log { get; }
    public SeededRandom Random { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public DiskFileSystem Files { get; }
    public JsonPrefsStore Prefs { get; }
    public DesktopDevice Device { get; }
    public HttpService Http { get; }

    /// <summary>Frame time used by <see cref="Step"/> when none is given.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>When true (the default) the calendar clock moves with every frame.</summary>
    public bool ClockFollowsFrames { get; set; } = true;

    public void Register(string screen, Action<World> build) => World.Screens.Register(screen, build);

    public void Open(string screen) => World.OpenScreen(screen);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds (default <see cref="FrameTime"/>).</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        var d = dt ?? FrameTime;
        for (var i = 0; i < frames; i++)
        {
            if (ClockFollowsFrames) Clock.Advance(TimeSpan.FromSeconds(d));
            World.Step(d, frame);
            frame.EndFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float? dt = null)
    {
        var d = dt ?? FrameTime;
        var end = World.Time.Time + seconds - 1e-9;
        while (World.Time.Time < end) Step(1, d);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit (real time passes too, for web requests).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        var gameEnd = World.Time.Time + timeoutSeconds * 60;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline || World.Time.Time > gameEnd) return false;
            Step();
            if (Dispatcher.Pending == 0) Thread.Sleep(1);
        }
        return true;
    }

    // ---- pointer ----

    public void MoveMouse(Vector2 screen) => frame.MousePosition = screen;

    /// <summary>Presses and releases the left button at a reference-screen point (two frames).</summary>
    public void ClickScreen(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseButtons[0] = true;
        Step();
        frame.MouseButtons[0] = false;
        Step();
    }

    /// <summary>Moves the pointer and presses the left button (one frame).</summary>
    public void MouseDown(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseButtons[0] = true;
        Step();
    }

    /// <summary>Moves the pointer and releases the left button (one frame).</summary>
    public void MouseUp(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseButtons[0] = false;
        Step();
    }

    public void ClickWorld(Vector2 world) => ClickScreen(World.View.WorldToScreen(world));

    /// <summary>
    /// Clicks the centre of the named object through the pointer, as a player would. Throws when the object is
    /// missing, hidden, or covered there by another control, so a test cannot click what a player could not.
    /// </summary>
    public void Click(string name)
    {
        var o = World.Find(name) ?? throw new InvalidOperationException($"No object named \"{name}\".");
        Click(o);
    }

    public void Click(SceneObject o)
    {
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"\"{o.Name}\" is hidden.");
        World.ApplyLayout();
        var centre = o.WorldBounds.Center;
        var hit = new PointerSystem(World).HitTest(centre);
        if (hit == null || (hit != o && !hit.IsDescendantOf(o)))
            throw new InvalidOperationException($"\"{o.Name}\" cannot be clicked at its centre: {(hit == null ? "nothing catches the pointer there" : $"\"{hit.Name}\" covers it")}.");
        ClickWorld(centre);
    }

    /// <summary>Runs the named control's action directly (a button's click), without hit testing.</summary>
    public void Press(string name)
    {
        var o = World.Find(name) ?? throw new InvalidOperationException($"No object named \"{name}\".");
        var b = o.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" is not a button.");
        World.Selection.Set(o);
        b.Click();
    }

    /// <summary>Reports a touch of finger <paramref name="finger"/> for the next frame, then steps it.</summary>
    public void Touch(Vector2 screen, TouchPhase phase, int finger = 0)
    {
        frame.Touches.RemoveAll(t => t.FingerId == finger);
        frame.Touches.Add(new Input.Touch(finger, screen, phase));
        Step();
    }

    /// <summary>A tap of one finger: began in one frame, ended in the next.</summary>
    public void Tap(Vector2 screen, int finger = 0)
    {
        Touch(screen, TouchPhase.Began, finger);
        Touch(screen, TouchPhase.Ended, finger);
    }

    public void Wheel(Vector2 screen, float notches)
    {
        frame.MousePosition = screen;
        frame.Wheel = notches;
        Step();
    }

    // ---- keyboard ----

    /// <summary>Presses and releases a key (two frames).</summary>
    public void PressKey(Key key)
    {
        frame.KeysDown.Add(key);
        Step();
        frame.KeysUp.Add(key);
        Step();
    }

    public void Type(string text)
    {
        frame.TypedText = text;
        Step();
    }

    // ---- reading the scene ----

    public SceneObject? Find(string name) => World.Find(name);

    public SceneObject Get(string name) => World.Find(name) ?? throw new InvalidOperationException($"No object named \"{name}\".");

    /// <summary>The text of the label on the named object (or below it).</summary>
    public string TextOf(string name) =>
        (Get(name).GetComponentInChildren<Label>(includeInactive: true) ?? throw new InvalidOperationException($"\"{name}\" has no label.")).Text;

    public void Dispose()
    {
        Http.Dispose();
        if (ownsData)
        {
            try { Directory.Delete(Files.DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class ConsoleErrorLog : ILog
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine(message);
    }
}

public sealed class HeadlessOptions
{
    public int Seed { get; init; } = 12345;
    public string? DataPath { get; init; }
    public DateTime? Now { get; init; }
    public string SystemLanguage { get; init; } = "en-US";
    public string AppVersion { get; init; } = "1.0.0";
    public bool RethrowErrors { get; init; } = true;
    public bool EchoLog { get; init; }
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
}
