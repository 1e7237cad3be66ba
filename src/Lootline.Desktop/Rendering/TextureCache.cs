using Lootline.Engine.Platform;
using Raylib_cs;

namespace Lootline.Desktop.Rendering;

/// <summary>
/// Picture textures: each art key is painted once per size by the media source, uploaded and kept.
/// A key that cannot be painted is remembered as missing (drawn as a plain tinted rectangle).
/// </summary>
public sealed class TextureCache(IMediaSource media, ILog log) : IDisposable
{
    private readonly Dictionary<(string Key, int W, int H), Texture2D?> textures = [];
    private int failures;

    public int Count => textures.Count;

    /// <summary>Milliseconds spent painting and uploading so far.</summary>
    public double PaintMilliseconds { get; private set; }

    public Texture2D? Get(string key, int width, int height)
    {
        var k = (key, width, height);
        if (textures.TryGetValue(k, out var t)) return t;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Texture2D? result = null;
        try
        {
            if (media.Paint(key, width, height) is { } px) result = Upload(px);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (failures++ < 10) log.Warning($"Picture \"{key}\" ({width}x{height}) could not be painted: {e.Message}");
        }
        PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        textures[k] = result;
        return result;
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
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
