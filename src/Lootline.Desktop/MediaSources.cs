namespace Lootline.Desktop;

/// <summary>A painted picture: RGBA8 pixels, straight alpha, top row first.</summary>
public readonly record struct PixelData(int Width, int Height, byte[] Pixels);

/// <summary>Where the front end gets its pictures, fonts and sounds.</summary>
public interface IMediaSource
{
    /// <summary>Paints the picture for an art key at a size, or null when none can be painted.</summary>
    PixelData? Paint(string key, int width, int height);

    /// <summary>Paths of the regular and bold font files (null when no font is available).</summary>
    (string? Regular, string? Bold) FontPaths { get; }

    /// <summary>The code points to bake into the font atlases.</summary>
    int[] CodePoints { get; }

    /// <summary>The code points of players' names in other scripts, baked into atlases of their own once a text needs one.</summary>
    int[] NameCodePoints => [];

    /// <summary>A sound as a 16-bit WAV file in memory, or null.</summary>
    byte[]? SoundWav(string key, int sampleRate);
}
