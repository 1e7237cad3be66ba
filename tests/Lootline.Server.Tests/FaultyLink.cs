using System.Net;
using System.Net.Sockets;

namespace Lootline.Server.Tests;

/// <summary>
/// A loopback TCP link between the service and its database that a test can cut (the database is down:
/// connections are refused and open ones dropped) or freeze (the database hangs: bytes stop flowing both
/// ways, new connections are accepted and then hear nothing), and mend again.
/// </summary>
public sealed class FaultyLink : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string targetHost;
    private readonly int targetPort;
    private readonly List<TcpClient> open = [];
    private readonly CancellationTokenSource closing = new();
    private volatile bool down;
    private volatile TaskCompletionSource flowing = Flowing();

    public FaultyLink(string targetHost, int targetPort)
    {
        this.targetHost = targetHost;
        this.targetPort = targetPort;
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Cut()
    {
        down = true;
        lock (open)
        {
            foreach (var c in open) c.Dispose();
            open.Clear();
        }
    }

    public void Freeze() => flowing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Mend()
    {
        down = false;
        flowing.TrySetResult();
    }

    private static TaskCompletionSource Flowing()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    private async Task AcceptLoop()
    {
        while (!closing.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(closing.Token); }
            catch (Exception) { return; }
            if (down) { client.Dispose(); continue; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        var server = new TcpClient();
        try
        {
            await server.ConnectAsync(targetHost, targetPort);
            lock (open) { open.Add(client); open.Add(server); }
            await Task.WhenAny(Pump(client.GetStream(), server.GetStream()), Pump(server.GetStream(), client.GetStream()));
        }
        catch (Exception) { }
        finally
        {
            client.Dispose();
            server.Dispose();
        }
    }

    private async Task Pump(NetworkStream from, NetworkStream to)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            await flowing.Task;
            var n = await from.ReadAsync(buffer, closing.Token);
            if (n == 0) return;
            await flowing.Task; // a freeze holds what was read, as a hung server would
            await to.WriteAsync(buffer.AsMemory(0, n), closing.Token);
        }
    }

    public ValueTask DisposeAsync()
    {
        closing.Cancel();
        listener.Stop();
        Mend();
        Cut();
        return ValueTask.CompletedTask;
    }
}
