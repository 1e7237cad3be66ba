using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lootline.Game.Player;

namespace Lootline.Benchmarks.Save;

/// <summary>
/// What an autosave costs the frame it happens in, with 10,000 owned items: the frame builds the document and
/// hands it to the writer thread. Against the plain baseline of serialising the same 10,000 texts with
/// System.Text.Json, and beside the whole save done on the main thread (encryption and atomic write included).
/// </summary>
[MemoryDiagnoser]
public class AutosaveBenchmarks
{
    private const int Items = 10_000;

    private GameManagerBench bench = null!;
    private Player player = null!;
    private List<string> texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new GameManagerBench();
        player = bench.Player;
        bench.FillInventory(Items);
        texts = [.. player.inventory];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        player.WaitForSaves();
        bench.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int PlainSerialisationOfTheTexts() => JsonSerializer.Serialize(texts).Length;

    /// <summary>One frame in which an asked-for autosave falls due.</summary>
    [Benchmark]
    public bool FrameWithAnAutosave()
    {
        player.gold += 1;
        player.SaveSoon();
        bench.Host.Step(1, Player.AutosaveCoalesceSeconds + 0.01f);
        return player.SavePending;
    }

    /// <summary>The whole save on the main thread, as at quit.</summary>
    [Benchmark]
    public int SavePlayerOnTheMainThread() => player.SavePlayer(false).Length;
}
