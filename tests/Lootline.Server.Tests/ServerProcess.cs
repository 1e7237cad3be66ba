using System.Diagnostics;
using System.Globalization;
using Lootline.Testing;

namespace Lootline.Server.Tests;

/// <summary>The service as its own process on a loopback port (for what only a real process shows: its memory, its exit, its log).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> output = [];
    private bool disposed;

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
    }

    public HttpClient Http { get; }

    public int Id => process.Id;

    public IReadOnlyList<string> Output { get { lock (output) return output.ToList(); } }

    /// <summary>Starts the service with these arguments (beside its address) and waits until it answers; null when it exits first.</summary>
    public static async Task<(ServerProcess Server, bool Answered)> StartAsync(params string[] args)
    {
        var port = LoopbackPort.Free();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lootline.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var a in args) start.ArgumentList.Add(a);
        var server = new ServerProcess(Process.Start(start)!, port);
        server.process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (server.output) server.output.Add(e.Data); };
        server.process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (server.output) server.output.Add("stderr: " + e.Data); };
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !server.process.HasExited)
        {
            try
            {
                if ((await server.Http.GetAsync("/healthz")).IsSuccessStatusCode) return (server, true);
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        return (server, false);
    }

    public async Task<int> ExitCodeAsync()
    {
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        process.WaitForExit(); // the output is all read
        return process.ExitCode;
    }

    /// <summary>A figure of the process's memory from /proc in MiB: "VmHWM" (the peak resident set) or "VmRSS" (now).</summary>
    public double MemoryMiB(string field)
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
        Http.Dispose();
    }
}
