using System.Net;
using System.Text;
using Lootline.Testing;

namespace Lootline.Game.Tests.Localization;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers GETs from a table of paths (404 for the rest).</summary>
internal sealed class LoopbackServer : IDisposable
{
    private HttpListener listener = new();
    private readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);

    private sealed record Route(int Status, string Body, string? Location, bool Chunked);
    private readonly object gate = new();
    private int requests;

    public LoopbackServer()
    {
        // Another test may take the free port between the probe and the start: try again on a fresh one.
        // A listener that failed to start is dropped whole: clearing its prefixes would touch the taken port again.
        for (var attempt = 0; ; attempt++)
        {
            Port = LoopbackPort.Free();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                try { listener.Close(); } catch (HttpListenerException) { }
            }
        }
        BaseUrl = $"http://127.0.0.1:{Port}/lang/";
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>The repository base address (ends in "/").</summary>
    public string BaseUrl { get; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>
    /// Answers GETs of <paramref name="file"/>; <paramref name="location"/> makes it a redirect, and
    /// <paramref name="chunked"/> sends the body without announcing its length.
    /// </summary>
    public void Answer(string file, string body, int status = 200, string? location = null, bool chunked = false)
    {
        lock (gate) routes["/lang/" + file] = new Route(status, body, location, chunked);
    }

    /// <summary>A base address on a port where nothing listens.</summary>
    public static string ClosedBaseUrl() => $"http://127.0.0.1:{LoopbackPort.Free()}/lang/";


    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref requests);
            Route answer;
            lock (gate) answer = routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var a) ? a : new Route(404, "not found", null, false);
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            if (answer.Location != null) ctx.Response.RedirectLocation = answer.Location;
            if (answer.Chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = bytes.Length;
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // the client stopped reading (an answer it refused)
                ctx.Response.Abort();
            }
        }
    }

    /// <summary>
    /// Closes the listener, which also stops it. (Stop and then Close would let the port go and bind it again for
    /// a moment: if another program took the port in between, Close throws "Address already in use".)
    /// </summary>
    public void Dispose() => listener.Close();
}
