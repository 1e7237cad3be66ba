using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Lootline.ClusterRun;

/// <summary>
/// The faults of the run, carried out by the script that laid the cluster out ("SCRIPT control VERB ...":
/// kill-server N, start-server N, stop-db, start-db) and by the delay line on one server's database link.
/// </summary>
internal sealed class ClusterControl(string script, string delaySocket)
{
    public async Task RunAsync(params string[] verb)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add("control");
        foreach (var v in verb) start.ArgumentList.Add(v);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("bash did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(bound.Token);
        var said = ((await output) + (await errors)).Trim();
        if (process.ExitCode != 0) throw new InvalidOperationException($"control {string.Join(' ', verb)} failed ({process.ExitCode}): {said}");
    }

    /// <summary>
    /// Sets the delay of the link (in each direction) through the delay line's management socket: Debian's
    /// wirefilter between two network namespaces, or the loopback delay proxy, which answers alike.
    /// </summary>
    public async Task SetDelayAsync(int milliseconds)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(delaySocket), bound.Token);
        await ReadUntil(socket, "$ ", bound.Token); // the prompt
        await socket.SendAsync(Encoding.ASCII.GetBytes($"delay {milliseconds}\n"), bound.Token);
        var answer = await ReadUntil(socket, "$ ", bound.Token);
        if (!answer.Contains("1000 Success", StringComparison.Ordinal))
            throw new InvalidOperationException($"the delay line refused \"delay {milliseconds}\": {answer.Trim()}");
    }

    private static async Task<string> ReadUntil(Socket socket, string end, CancellationToken ct)
    {
        var text = new StringBuilder();
        var buffer = new byte[1024];
        while (!text.ToString().EndsWith(end, StringComparison.Ordinal))
        {
            var n = await socket.ReceiveAsync(buffer, ct);
            if (n == 0) break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        return text.ToString();
    }
}
