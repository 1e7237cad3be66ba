/*
 * Plays a faulty HTTP service over a raw TCP listener, in one of two modes fixed by the
 * constructor. Serve runs in the background from construction on, and either parks each accepted
 * client in held or answers it on a task of its own. Dispose ends the loop through the stop token
 * and then closes the parked clients.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lootline.Testing;

namespace Lootline.Game.Tests.GameServices;

/// <summary>
/// A game service that misbehaves on 127.0.0.1: it answers every request with one status and body, or
/// (with no status) takes the connection and never answers.
/// </summary>
internal sealed class StubGameService : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];

    public StubGameService(int? status = null, string body = "")
    {
        listener = new TcpListener(IPAddress.Loopback, LoopbackPort.Free());
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(() => Serve(status, body));
    }

    public string BaseUrl { get; }

    private async Task Serve(int? status, string body)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            if (status == null)
            {
                // The list keeps the connection open until Dispose. The lock is needed because
                // this loop runs in the background while Dispose walks the same list.
                lock (held) held.Add(client); // open, silent
                continue;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[65536];
                    // One read is enough, since the request is not parsed and its content does not
                    // change the answer.
                    try { _ = await stream.ReadAsync(buffer, stop.Token); }
                    catch (Exception e) when (e is OperationCanceledException or IOException) { return; }
                    var bytes = Encoding.UTF8.GetBytes(body);
                    // The length counts UTF-8 bytes, not characters: a body of "é" gives 2.
                    var head = $"HTTP/1.1 {status} Stub\r\nContent-Type: application/problem+json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head).Concat(bytes).ToArray());
                }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
