using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lootline.Server.Tests;

/// <summary>The service in this process on the real web server, on a loopback port, with its own SQLite folder.</summary>
public sealed class KestrelService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private KestrelService(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    public Uri Address { get; }

    /// <summary>Starts a service whose request heads may take <paramref name="headTimeout"/>; <paramref name="configure"/> may add endpoints.</summary>
    public static async Task<KestrelService> StartAsync(TimeSpan headTimeout, Action<WebApplicationBuilder>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("lootline-heads-").FullName;
        var app = GameServer.Build(configure == null ? ["--urls", "http://127.0.0.1:0"] : [], b =>
        {
            b.Configuration["GameService:DataFolder"] = folder;
            b.Configuration["GameService:LogRequests"] = "false";
            b.Configuration["GameService:RateLimits:SignInsPerMinute"] = "100000"; // the damaged-request test signs in often
            b.Configuration["GameService:RequestHeadTimeout"] = headTimeout.ToString();
            b.Logging.ClearProviders();
            configure?.Invoke(b);
        });
        await app.StartAsync();
        return new KestrelService(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>One answer as it came over the wire.</summary>
public sealed record RawAnswer(int Status, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;

    public JsonObject Problem => (JsonObject)JsonNode.Parse(Body)!;
}

/// <summary>A client connection that writes raw bytes and reads the answers back, for what a well-behaved HTTP client cannot send.</summary>
public sealed class RawConnection : IAsyncDisposable
{
    private readonly TcpClient socket;
    private readonly Stream stream;
    private readonly List<byte> buffered = [];
    private bool closed;

    private RawConnection(TcpClient socket, Stream stream)
    {
        this.socket = socket;
        this.stream = stream;
    }

    public static async Task<RawConnection> OpenAsync(Uri address)
    {
        var socket = new TcpClient { NoDelay = true };
        await socket.ConnectAsync(address.Host, address.Port);
        Stream stream = socket.GetStream();
        if (address.Scheme == "https")
        {
            var tls = new SslStream(stream, false, (_, _, _, _) => true);
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = "localhost",
                ApplicationProtocols = [SslApplicationProtocol.Http11],
            });
            stream = tls;
        }
        return new RawConnection(socket, stream);
    }

    /// <summary>Writes the bytes; a server that closes in the middle (as it should, past a limit) is not an error here.</summary>
    public async Task SendAsync(ReadOnlyMemory<byte> bytes, int piece = int.MaxValue, TimeSpan pause = default)
    {
        try
        {
            for (var at = 0; at < bytes.Length; at += piece)
            {
                await stream.WriteAsync(bytes.Slice(at, Math.Min(piece, bytes.Length - at)));
                await stream.FlushAsync();
                if (pause > TimeSpan.Zero) await Task.Delay(pause);
            }
        }
        catch (IOException) { }
    }

    public Task SendAsync(string text) => SendAsync(Encoding.Latin1.GetBytes(text));

    /// <summary>Tells the server the client has sent all it will (the connection stays open for the answers).</summary>
    public void EndSending() => socket.Client.Shutdown(SocketShutdown.Send);

    /// <summary>The next whole answer, or null when the server closes (or says nothing within <paramref name="patience"/>) first.</summary>
    public async Task<RawAnswer?> ReadAnswerAsync(TimeSpan? patience = null)
    {
        using var wait = new CancellationTokenSource(patience ?? TimeSpan.FromSeconds(20));
        try
        {
            while (true)
            {
                if (TryParse(out var answer)) return answer;
                if (closed) return null;
                var piece = new byte[16 * 1024];
                var n = await stream.ReadAsync(piece, wait.Token);
                if (n == 0) closed = true;
                else buffered.AddRange(piece.AsSpan(0, n));
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>Whether the server ends the connection (after any answers still to read) within <paramref name="patience"/>.</summary>
    public async Task<bool> ClosesAsync(TimeSpan patience)
    {
        while (await ReadAnswerAsync(patience) != null) { }
        return closed;
    }

    private bool TryParse(out RawAnswer answer)
    {
        answer = null!;
        var text = Encoding.Latin1.GetString(buffered.ToArray());
        var headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (headEnd < 0) return false;
        var lines = text[..headEnd].Split("\r\n");
        var status = int.Parse(lines[0].Split(' ')[1]);
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        var at = headEnd + 4;
        var body = new StringBuilder();
        if (headers.TryGetValue("content-length", out var length))
        {
            var n = int.Parse(length);
            if (text.Length < at + n) return false;
            body.Append(text, at, n);
            at += n;
        }
        else if (headers.TryGetValue("transfer-encoding", out var coding) && coding.Contains("chunked"))
        {
            while (true)
            {
                var lineEnd = text.IndexOf("\r\n", at, StringComparison.Ordinal);
                if (lineEnd < 0) return false;
                var size = Convert.ToInt32(text[at..lineEnd].Split(';')[0], 16);
                if (text.Length < lineEnd + 2 + size + 2) return false;
                body.Append(text, lineEnd + 2, size);
                at = lineEnd + 2 + size + 2;
                if (size == 0) break;
            }
        }
        buffered.RemoveRange(0, at);
        answer = new RawAnswer(status, headers, Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(body.ToString())));
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await stream.DisposeAsync();
        socket.Dispose();
    }
}
