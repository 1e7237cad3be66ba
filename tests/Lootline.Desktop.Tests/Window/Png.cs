using Xunit;
using SkiaSharp;

namespace Lootline.Desktop.Tests.Window;

/// <summary>A screenshot read back for pixel checks.</summary>
internal sealed class Png
{
    private readonly SKBitmap bitmap;

    public Png(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}");
        bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture");
    }

    public int Width => bitmap.Width;
    public int Height => bitmap.Height;

    public SKColor At(int x, int y) => bitmap.GetPixel(x, y);

    /// <summary>How many different colours (quantised to 4 bits a channel) a region holds.</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                set.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | c.Blue >> 4);
            }
        return set.Count;
    }

    /// <summary>Whether any pixel of the region is close to <paramref name="colour"/>.</summary>
    public bool Contains(int x0, int y0, int x1, int y1, SKColor colour, int tolerance = 24)
    {
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (Math.Abs(c.Red - colour.Red) <= tolerance && Math.Abs(c.Green - colour.Green) <= tolerance && Math.Abs(c.Blue - colour.Blue) <= tolerance)
                    return true;
            }
        return false;
    }

    /// <summary>Whether every pixel of the region is one colour.</summary>
    public bool IsUniform(int x0, int y0, int x1, int y1) => DistinctColours(x0, y0, x1, y1) <= 1;
}
