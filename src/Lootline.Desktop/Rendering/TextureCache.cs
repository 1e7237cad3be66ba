using System.Collections.Concurrent;
using Lootline.Engine.Platform;
using Raylib_cs;

namespace Lootline.Desktop.Rendering;

/// <summary>
/// Picture textures: each art key is painted once per size by the media source — on worker threads, so a screen
/// full of new pictures does not stall the frame — then uploaded on the main thread and kept. A picture still
/// being painted is not drawn yet; <see cref="WaitForPending"/> finishes them all (before a screenshot).
/// A key that cannot be painted is remembered as missing (drawn as a plain panel).
/// </summary>
public sealed class TextureCache(IMediaSource media, ILog log) : IDisposable
{
    private readonly Dictionary<(string Key, int W, int H), Entry> entries = [];
    private readonly ConcurrentQueue<(Entry Entry, PixelData? Pixels, string? Error)> done = new();
    private int pending;
    private int failures;

    private sealed class Entry
    {
        public bool Ready;
        public Texture2D? Texture;
    }

    /// <summary>When false, pictures are painted on the calling thread at once (benchmarks, tests).</summary>
    public bool Background { get; set; } = true;

    public int Count => entries.Count;

    /// <summary>Pictures asked for whose painting has not been uploaded yet.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>The texture for a picture, or null while it is painted (or when it cannot be). <paramref name="missing"/> tells the two apart.</summary>
    public Texture2D? Get(string key, int width, int height, out bool missing)
    {
        if (!entries.TryGetValue((key, width, height), out var e)) e = Request(key, width, height);
        missing = e.Ready && e.Texture == null;
        return e.Texture;
    }

    // Kept apart from Get: the painting closure captures the key and size, and a hit must not pay for it.
    private Entry Request(string key, int width, int height)
    {
        var e = new Entry();
        entries[(key, width, height)] = e;
        if (Background)
        {
            Interlocked.Increment(ref pending);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try { done.Enqueue((e, media.Paint(key, width, height), null)); }
                catch (Exception ex) { done.Enqueue((e, null, $"Picture \"{key}\" ({width}x{height}) could not be painted: {ex.Message}")); }
            });
        }
        else
        {
            try { Finish(e, media.Paint(key, width, height), null); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Finish(e, null, $"Picture \"{key}\" could not be painted: {ex.Message}"); }
        }
        return e;
    }

    /// <summary>Uploads the pictures painted since the last call (the frame loop calls it before drawing).</summary>
    public void UploadFinished()
    {
        while (done.TryDequeue(out var d))
        {
            Finish(d.Entry, d.Pixels, d.Error);
            Interlocked.Decrement(ref pending);
        }
    }

    /// <summary>Waits until every picture asked for is painted and uploaded (at most <paramref name="timeout"/>).</summary>
    public void WaitForPending(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (Pending > 0 && DateTime.UtcNow < end)
        {
            UploadFinished();
            if (Pending > 0) Thread.Sleep(2);
        }
    }

    private void Finish(Entry e, PixelData? px, string? error)
    {
        e.Ready = true;
        if (error != null && failures++ < 10) log.Warning(error);
        if (px is { } p) e.Texture = Upload(p);
    }

    public static unsafe Texture2D Upload(PixelData px)
    {
        fixed (byte* p = px.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = px.Width,
                Height = px.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture is { } tex) Raylib.UnloadTexture(tex);
        entries.Clear();
    }
}
