public static class BenchProgram
{
    public static void Main(string[] a)
    {
        // "alloc": bytes allocated per frame by the running game (see Frames/FrameAllocations.cs)
        if (a.Length > 0 && a[0] == "alloc") { Environment.ExitCode = Lootline.Benchmarks.Frames.FrameAllocations.Run(a[1..]); return; }
        // "history-fill DIR [OPENINGS] [DAYS]": a made-up history of openings to look at or measure
        if (a.Length > 0 && a[0] == "history-fill") { Environment.ExitCode = Lootline.Benchmarks.History.HistoryFill.Run(a[1..]); return; }
        // "memory": what stays reachable after many strips, and memory per owned item (see Memory/MemoryFigures.cs)
        if (a.Length > 0 && a[0] == "memory") { Environment.ExitCode = Lootline.Benchmarks.Memory.MemoryFigures.Run(a[1..]); return; }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(a);
    }
}
