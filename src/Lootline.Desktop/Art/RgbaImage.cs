namespace Lootline.Desktop.Art;

/// <summary>
/// A picture painted by <see cref="ArtGenerator"/>: RGBA8 pixels, not premultiplied,
/// row-major with the top row first (4 bytes per pixel, no row padding).
/// </summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the picture size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Alpha of the pixel at (x, y).</summary>
    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];
}
