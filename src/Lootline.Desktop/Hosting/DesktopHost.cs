using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Lootline.Desktop.Audio;
using Lootline.Desktop.Rendering;
using Lootline.Engine.Input;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game;
using Raylib_cs;

namespace Lootline.Desktop.Hosting;

/// <summary>
/// The game in a raylib window: builds the services, opens the first screen, and runs the frame loop
/// (input, world step, sound, drawing) until the window closes, the game quits, the frame count runs out, or
/// Ctrl+C / a termination signal arrives. Closing always runs the quit hooks first, so the game saves.
/// </summary>
public sealed class DesktopHost : IScriptHost, IDisposable
{
    private readonly DesktopOptions options;
    private readonly IMediaSource media;
    private readonly InputFrame frame = new();
    private readonly WindowInput input = new();
    private readonly List<string> pendingScreenshots = [];
    private readonly List<string> pendingDumps = [];
    private readonly List<PosixSignalRegistration> signals = [];
    private readonly Task setup;
    private FileLog? fileLog;
    private HttpService? http;
    private EmbeddedGameService? gameService;
    private World? world;
    private ILog? log;
    private ScriptRunner? script;
    private Task<Art.RgbaImage>? icon;
    private Renderer? renderer;
    private AudioOutput? audio;
    private volatile bool signalled;
    private bool quitRequested;
    private bool quitDone;
    private bool minimized;
    private bool focused = true;
    private int failures;

    public DesktopHost(DesktopOptions options, IMediaSource media)
    {
        this.options = options;
        this.media = media;
        if (options.ScriptFile != null || options.ScriptInline != null)
        {
            var text = options.ScriptInline ?? File.ReadAllText(options.ScriptFile!);
            script = new ScriptRunner(Script.Parse(text));
        }
        // the services and the world are made on a worker while the main thread opens the window, the longest
        // step before the first frame; Run waits for both
        setup = Task.Run(Setup);
    }

    private void Setup()
    {
        var dataPath = DataFolder.Resolve(options.DataFolder);
        var files = new DiskFileSystem(dataPath);
        fileLog = new FileLog(Path.Combine(files.DataPath, "lootline.log"), options.LogToStderr);
        log = fileLog;
        var clock = new SystemClock();
        var dispatcher = new MainThreadDispatcher();
        var prefs = new JsonPrefsStore(Path.Combine(files.DataPath, "prefs.json"), log, clock);
        http = new HttpService(dispatcher, log: log);
        gameService = EmbeddedGameService.StartUnlessRemote(files, log);
        var services = new Services
        {
            Prefs = prefs,
            Files = files,
            Http = http,
            Clock = clock,
            Random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom(),
            Device = new DesktopDevice(AppVersion, log, options.Language) { FollowsLanguageNumbers = true },
            Log = log,
            Dispatcher = dispatcher,
            Options = EmbeddedGameService.WithAddress(options.Values, gameService),
        };
        var made = new World(services);
        made.QuitRequested += () => quitRequested = true;
        GameApp.RegisterScreens(made.Screens);
        Gallery.GalleryScreen.Register(made.Screens);
        world = made;
    }

    /// <summary>The game's world (made while the window opens: there from the start of <see cref="Run"/>'s first frame).</summary>
    public World World => world ?? throw new InvalidOperationException("The game is not set up yet.");

    public ILog Log => log ?? throw new InvalidOperationException("The game is not set up yet.");

    /// <summary>The version the game reports: the assembly's informational version without build metadata.</summary>
    public static string AppVersion
    {
        get
        {
            var asm = typeof(DesktopHost).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                // Cuts the build metadata: "1.4.0+abc" gives "1.4.0".
                var plus = info.IndexOf('+');
                return plus < 0 ? info : info[..plus];
            }
            return asm.GetName().Version?.ToString(3) ?? "1.0.0";
        }
    }

    /// <summary>Script steps that could not be carried out (a missing object, say).</summary>
    public int Failures => failures;

    public Renderer Renderer => renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Runs the game until it ends; returns the process exit code (0, or 3 when a script step failed).</summary>
    public int Run()
    {
        var timeline = StartupTimeline.Current;
        RegisterSignals();

        Raylib.SetTraceLogLevel(options.LogToStderr ? TraceLogLevel.Warning : TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Lootline");
        timeline.Mark("window");
        setup.GetAwaiter().GetResult(); // a folder that cannot be used is thrown here, as before the window
        timeline.Mark("host");
        Log.Info($"Lootline {AppVersion} starting; data folder {World.Services.Files.DataPath}.");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            Console.Error.WriteLine("Lootline: the window could not be opened (is there a display?).");
            return 2;
        }
        // the window's icon is painted on a worker and set once it is ready: it need not hold up the first frame
        icon = Task.Run(() => Art.ArtGenerator.Render(Art.AppIconArt.Key, 64, 64));
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!options.NoVsync) Raylib.SetTargetFPS(60);
        if (options.Fullscreen) ToggleFullscreen();

        renderer = new Renderer(media, Log);
        timeline.Mark("renderer");
        audio = new AudioOutput(media, Log, options.Mute);
        if (audio.Enabled && media is GeneratedMedia generated) generated.PrepareSounds(AudioOutput.SampleRate);
        timeline.Mark("audio");

        var first = options.Gallery ? Gallery.GalleryScreen.Name : options.Screen ?? GameApp.FirstScreen;
        World.OpenScreen(first);
        timeline.Mark("screen");

        var framesLeft = options.Frames;
        var firstFrame = true;
        while (true)
        {
            if (Raylib.WindowShouldClose() || signalled) { RequestQuit(); }
            if (quitRequested) break;

            var dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            if (firstFrame || dt <= 0) dt = 1f / 60f;
            Lifecycle();
            if (icon is { IsCompleted: true }) SetWindowIcon();

            var box = CurrentLetterbox();
            var scripted = script is { Finished: false };
            input.Read(frame, box, pointer: !scripted);
            if (frame.KeysDown.Contains(Key.F11)) ToggleFullscreen();
            script?.BeforeFrame(this, frame, dt);
            if (quitRequested) break;

            World.Step(dt, frame);
            if (firstFrame) timeline.Mark("first step");
            frame.EndFrame();
            if (quitRequested) break;
            audio.Update(World);

            Raylib.BeginDrawing();
            renderer.RecordLabels = pendingDumps.Count > 0 || options.DumpLabelsPath != null;
            renderer.Draw(World, box);
            var lastFrame = script is not { Finished: false } && framesLeft is <= 1;
            if (lastFrame && options.ScreenshotPath != null) pendingScreenshots.Add(options.ScreenshotPath);
            if (pendingScreenshots.Count > 0)
            {
                if (renderer.Textures.Pending > 0)
                {
                    // photograph the pictures too: finish painting them and draw the frame again
                    renderer.Textures.WaitForPending(TimeSpan.FromSeconds(20));
                    renderer.Draw(World, box);
                }
                Rlgl.DrawRenderBatchActive();
                foreach (var path in pendingScreenshots) SaveScreenshot(path);
                pendingScreenshots.Clear();
            }
            foreach (var path in pendingDumps) WriteLabels(path);
            pendingDumps.Clear();
            Raylib.EndDrawing();

            if (firstFrame)
            {
                firstFrame = false;
                timeline.Mark("first frame");
                var ms = timeline.Elapsed;
                Log.Info($"First frame drawn {ms:F0} ms after the process started.");
                if (options.MeasureStartup)
                {
                    Console.WriteLine($"Startup: first frame drawn {ms:F0} ms after the process started.");
                    Console.WriteLine(timeline.StepsLine());
                }
                // the font sizes most screens use are baked now, while the splash shows, not before it: the first
                // frame bakes only the ones it draws with, and the first page does not stall
                renderer.Fonts.Preload();
            }

            if (script is not { Finished: false } && framesLeft is { } left)
            {
                if (left <= 1) { RequestQuit(); break; }
                framesLeft = left - 1;
            }
        }
        if (options.ScreenshotPath != null && options.Frames == null) SaveFinalScreenshot();
        FinishQuit();
        if (options.DumpLabelsPath != null) WriteLabels(options.DumpLabelsPath);
        return failures > 0 ? 3 : 0;
    }

    private void SaveFinalScreenshot()
    {
        // the window is about to close: draw one more frame to photograph
        if (renderer == null) return;
        Raylib.BeginDrawing();
        // Waits up to 20 seconds before drawing, so a single draw shows the finished pictures.
        renderer.Textures.WaitForPending(TimeSpan.FromSeconds(20));
        renderer.Draw(World, CurrentLetterbox());
        Rlgl.DrawRenderBatchActive();
        SaveScreenshot(options.ScreenshotPath!);
        Raylib.EndDrawing();
    }

    private unsafe void SetWindowIcon()
    {
        var task = icon!;
        icon = null;
        if (!task.IsCompletedSuccessfully) return;
        var picture = task.Result;
        fixed (byte* pixels = picture.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>
    /// Worked out anew each frame because the window can be resized. The loop uses one box for both
    /// input and drawing, so pointer positions match the picture.
    /// </summary>
    private Letterbox CurrentLetterbox() => Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Polls the window and passes on changes alone: ten minimised frames give one Pause(true), and
    /// restoring the window gives one Pause(false).
    /// </summary>
    private void Lifecycle()
    {
        var min = Raylib.IsWindowMinimized();
        if (min != minimized)
        {
            minimized = min;
            World.Pause(min);
        }
        var foc = Raylib.IsWindowFocused();
        if (foc != focused)
        {
            focused = foc;
            World.Focus(foc);
        }
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        // Reads the state back from raylib, so the log tells what the window did and not what was
        // asked.
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen." : "Windowed.");
    }

    private void RegisterSignals()
    {
        try
        {
            foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
                signals.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true; // the frame loop quits cleanly
                    // The handler does no more than this, since the world and raylib belong to the
                    // loop's thread.
                    signalled = true;
                }));
        }
        catch (PlatformNotSupportedException) { }
    }

    // ---- IScriptHost ----

    public void RequestScreenshot(string path) => pendingScreenshots.Add(path);

    public void RequestLabelDump(string path) => pendingDumps.Add(path);

    /// <summary>Quits as closing the window does: every quit hook runs once, then the loop ends.</summary>
    public void RequestQuit()
    {
        FinishQuit();
        quitRequested = true;
    }

    private void FinishQuit()
    {
        if (quitDone) return;
        // Set before World.Quit, so a hook that asks to quit again does not start the hooks a
        // second time.
        quitDone = true;
        if (signalled) Log.Info("Termination signal: quitting.");
        World.Quit();
    }

    /// <summary>
    /// Counts the failure and lets the game go on; Run turns any count above zero into exit code 3.
    /// </summary>
    public void ReportFailure(string message)
    {
        failures++;
        Log.Error(message);
        Console.Error.WriteLine(message);
    }

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            // Reports failure by returning false and not by throwing, hence the two failure paths.
            // The image is unmanaged memory and has to be unloaded either way.
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}.");
            else ReportFailure($"Screenshot could not be written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"Screenshot could not be written to {full}: {e.Message}");
        }
    }

    private void WriteLabels(string path)
    {
        if (renderer == null) return;
        var full = Path.GetFullPath(path);
        var sb = new StringBuilder();
        // Writes one line per label. Backslashes are doubled first; done later, that would also
        // double those added for line breaks and tabs.
        foreach (var (name, text) in renderer.VisibleLabels)
            sb.Append(name).Append('\t').Append(text.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t")).Append('\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written as UTF-8 without a byte order mark, so the first line starts with the
            // label's name.
            File.WriteAllText(full, sb.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"Labels could not be written to {full}: {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
        audio?.Dispose();
        renderer?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        try { setup.Wait(); }
        catch (AggregateException) { } // Run has reported it; what was made is closed below
        http?.Dispose();
        gameService?.Dispose();
        fileLog?.Dispose();
    }
}
