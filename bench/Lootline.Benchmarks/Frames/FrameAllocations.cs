using System.Globalization;
using System.Numerics;
using Lootline.Desktop;
using Lootline.Desktop.Hosting;
using Lootline.Desktop.Rendering;
using Lootline.Engine.Hosting;
using Lootline.Engine.Scene;
using Lootline.Game;
using Lootline.Game.Cases;
using Lootline.Game.Localization;
using Raylib_cs;

namespace Lootline.Benchmarks.Frames;

/// <summary>
/// Bytes allocated on the main thread per frame, in steady state: the main screen, the idle case page and a
/// roll, each on the headless host and (with <c>--renderer</c>, under a display) with the renderer drawing every
/// frame. Each scene warms up for 300 frames, then 600 frames are measured with
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/>. The plain baseline is an empty loop measured the same way
/// (it allocates nothing, so the figures are the game's own).
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/Lootline.Benchmarks -- alloc [--renderer] [--types]</c>.
/// <c>--types</c> lists the types allocated during the measured frames (sampled by the runtime about every
/// 100 KB), to find where the bytes come from.
/// </remarks>
public static class FrameAllocations
{
    public const int WarmUpFrames = 300;
    public const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        var withRenderer = args.Contains("--renderer");
        using var types = args.Contains("--types") ? new AllocationSampler() : null;
        Console.WriteLine($"Allocated bytes per frame on the main thread ({MeasuredFrames} frames after {WarmUpFrames} of warm-up){(withRenderer ? ", with the renderer" : ", headless")}:");
        Console.WriteLine($"  {"Baseline (empty loop)",-28} {Measure(() => { }),10:0.0} B");
        Renderer? renderer = null;
        var box = Letterbox.For(1280, 720);
        if (withRenderer)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(1280, 720, "Lootline allocations");
        }
        try
        {
            foreach (var scene in new[] { "MainScreen", "IdleCasePage", "Roll", "Roll x10" })
            {
                using var game = new GameScene(scene);
                if (withRenderer)
                {
                    renderer = new Renderer(new GeneratedMedia(), game.Host.Log);
                    renderer.Textures.Background = false;
                }
                Action frame = renderer == null ? game.Frame : () =>
                {
                    game.Frame();
                    Raylib.BeginDrawing();
                    renderer.Draw(game.Host.World, box);
                    Raylib.EndDrawing();
                };
                for (var i = 0; i < WarmUpFrames; i++) frame();
                types?.Start();
                var perFrame = Measure(frame);
                types?.Stop(scene);
                var (mean, longest) = Time(frame);
                Console.WriteLine($"  {scene,-28} {perFrame,10:0.0} B   frame {mean,6:0.000} ms mean, {longest,6:0.000} ms longest");
                renderer?.Dispose();
                renderer = null;
            }
        }
        finally
        {
            if (withRenderer) Raylib.CloseWindow();
        }
        return 0;
    }

    // Wall time of each of the measured frames: their mean and the longest.
    private static (double mean, double longest) Time(Action frame)
    {
        var longest = 0L;
        var total = 0L;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            var d = System.Diagnostics.Stopwatch.GetTimestamp() - t;
            total += d;
            longest = Math.Max(longest, d);
        }
        var ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        return (total * ms / MeasuredFrames, longest * ms);
    }

    private static double Measure(Action frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
    }

    /// <summary>The game's main screen in one of the three states, stepped a frame at a time.</summary>
    private sealed class GameScene : IDisposable
    {
        private readonly string scene;
        private readonly CaseScript? caseScript;

        public GameScene(string scene)
        {
            this.scene = scene;
            Host = new HeadlessHost(new HeadlessOptions { Seed = 7, RethrowErrors = true });
            var folder = LanguageManager.FolderOf(Host.Files.DataPath);
            Host.Files.CreateDirectory(folder);
            foreach (var prefix in BuiltInLanguages.Prefixes)
                Host.Files.WriteAllText(folder + prefix + ".json", BuiltInLanguages.Read(prefix));
            GameApp.RegisterScreens(Host.World.Screens);
            Host.Open(GameApp.MainScreen);
            Host.Step();
            if (Host.Find("TermsPanel") is { ActiveSelf: true }) Host.Press("TermsConfirmButton");
            Host.Step(120);
            if (scene == "MainScreen") return;
            var card = Host.World.FindObjectOfType<CollectionManager>()!.parent!.Children[0].GetComponent<CollectionScript>()!;
            card.Inspect();
            Host.Step(2);
            caseScript = Host.Get("CaseScreen").GetComponent<CaseScript>()!;
            if (!scene.StartsWith("Roll", StringComparison.Ordinal)) return;
            Host.World.FindObjectOfType<Game.Player.Player>()!.IncreaseGold(1_000_000);
            if (scene == "Roll x10") caseScript.ChooseCount(10);
            caseScript.OpenCase();
            Host.Step(2);
        }

        public HeadlessHost Host { get; }

        private readonly List<Lootline.Engine.Widgets.AudioRequest> drained = [];

        public void Frame()
        {
            // keep the strips in the fast part of their rolls, so they never stop
            if (caseScript?.Playback is { Elapsed: > 2 } single) single.Restart();
            for (var i = 0; caseScript?.multi != null && i < caseScript.OpenLaneCount; i++)
                if (caseScript.multi.lanes[i].Playback is { Elapsed: > 2 } play) play.Restart();
            Host.Step();
            Host.World.Audio.DrainInto(drained);
            Host.World.Audio.History.Clear();
        }

        public void Dispose() => Host.Dispose();
    }
}
