/*
 * Accepts TCP connections on loopback and joins each to a new connection to the target, with one
 * pump per direction. A pump stamps each chunk with a due time on arrival and queues it, and a
 * separate writer sends it on once that time has come. A management loop runs beside the accept
 * loop and changes the one delay that the pumps share. One lifetime token ends both loops and the
 * relays.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Lootline.ClusterRun;

/// <summary>
/// A TCP relay on loopback that holds every chunk for a settable delay in each direction: the stand-in for a
/// slow network link where network namespaces cannot be made. Its delay is set as wirefilter's is, by
/// "delay N" on a management socket (answered "1000 Success"). It stops by itself after its lifetime.
/// </summary>
internal sealed class DelayProxy(int listenPort, string targetHost, int targetPort, string managementSocket)
{
    /// <summary>
    /// Written by the management loop and read by pumps on other threads. A change applies to
    /// chunks received after it, while queued ones keep their due time.
    /// </summary>
    private volatile int delayMs;

    public async Task RunAsync(TimeSpan lifetime)
    {
        using var stop = new CancellationTokenSource(lifetime);
        var listener = new TcpListener(IPAddress.Loopback, listenPort);
        listener.Start();
        var management = ServeManagementAsync(stop.Token);
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = RelayAsync(client, stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            listener.Stop();
        }
        await management;
    }

    private async Task RelayAsync(TcpClient client, CancellationToken ct)
    {
        using (client)
        using (var server = new TcpClient { NoDelay = true })
        {
            client.NoDelay = true;
            try
            {
                await server.ConnectAsync(targetHost, targetPort, ct);
                await Task.WhenAll(Pump(client.Client, server.Client, ct), Pump(server.Client, client.Client, ct));
            }
            catch (Exception e) when (e is SocketException or IOException or OperationCanceledException) { }
        }
    }

    /// <summary>Reads chunks as they come and writes each one when its delay has passed, in order.</summary>
    private async Task Pump(Socket from, Socket to, CancellationToken ct)
    {
        // Unbounded, so receiving goes on while earlier chunks wait out their delay; otherwise the
        // link would also lose throughput.
        var line = Channel.CreateUnbounded<(long Due, byte[] Chunk)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var writer = Task.Run(async () =>
        {
            try
            {
                await foreach (var (due, chunk) in line.Reader.ReadAllAsync(ct))
                {
                    var wait = TimeSpan.FromTicks(due - DateTime.UtcNow.Ticks);
                    if (wait > TimeSpan.Zero) await Task.Delay(wait, ct);
                    await to.SendAsync(chunk, ct);
                }
                // Reached only after the queue has drained, so the end of the stream follows the
                // last delayed chunk, and the opposite direction can still carry data.
                to.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // Ends the receive still pending below, which could otherwise keep the pump
                // waiting although nothing can be passed on.
                from.Close();
            }
        }, ct);
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            // The slice is a copy, which the queue needs because the next receive refills the
            // buffer. With a delay of 50, a chunk is due 500,000 ticks after it was read.
            while ((n = await from.ReceiveAsync(buffer, ct)) > 0)
                line.Writer.TryWrite((DateTime.UtcNow.Ticks + TimeSpan.TicksPerMillisecond * delayMs, buffer[..n]));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        line.Writer.TryComplete();
        await writer;
    }

    private async Task ServeManagementAsync(CancellationToken ct)
    {
        File.Delete(managementSocket);
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(managementSocket));
        listener.Listen(4);
        try
        {
            while (true)
            {
                using var c = await listener.AcceptAsync(ct);
                await c.SendAsync(Encoding.ASCII.GetBytes("delay proxy\n$ "), ct);
                var buffer = new byte[256];
                var n = await c.ReceiveAsync(buffer, ct);
                var command = Encoding.ASCII.GetString(buffer, 0, n).Trim().Split(' ');
                // "delay 50" splits in two and sets 50; "delay -1", "delay x" and "delay 5 5" get
                // the 1001 answer and leave the delay alone.
                var answer = command is ["delay", var ms] && int.TryParse(ms, out var d) && d >= 0
                    ? Set(d) : "1001 Unknown command";
                await c.SendAsync(Encoding.ASCII.GetBytes(answer + "\n$ "), ct);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException) { }
        finally
        {
            File.Delete(managementSocket);
        }
    }

    private string Set(int milliseconds)
    {
        delayMs = milliseconds;
        return "1000 Success";
    }
}
