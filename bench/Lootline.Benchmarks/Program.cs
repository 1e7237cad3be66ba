public static class BenchProgram
{
    public static void Main(string[] a)
    {
        if (a.Length > 0 && a[0] == "scratch") { Lootline.Benchmarks.Frames.Scratch.Run(); return; }
        if (a.Length > 0 && a[0] == "alloc") { Environment.ExitCode = Lootline.Benchmarks.Frames.FrameAllocations.Run(a[1..]); return; }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(a);
    }
}
