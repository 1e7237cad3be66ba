namespace Lootline.Desktop;

/// <summary>The media of the game: pictures, fonts and sounds made by the project's own generators.</summary>
public sealed class GeneratedMedia : IMediaSource
{
    public PixelData? Paint(string key, int width, int height) => null;

    public (string? Regular, string? Bold) FontPaths
    {
        get
        {
            const string dir = "/usr/share/fonts/truetype/dejavu";
            var r = Path.Combine(dir, "DejaVuSans.ttf");
            var b = Path.Combine(dir, "DejaVuSans-Bold.ttf");
            return (File.Exists(r) ? r : null, File.Exists(b) ? b : null);
        }
    }

    public int[] CodePoints
    {
        get
        {
            var list = new List<int>();
            for (var c = 32; c <= 126; c++) list.Add(c);
            for (var c = 160; c <= 383; c++) list.Add(c);
            for (var c = 1024; c <= 1119; c++) list.Add(c);
            foreach (var c in "…•—–№«»€✓") list.Add(c);
            return [.. list.Distinct().Order()];
        }
    }

    public byte[]? SoundWav(string key, int sampleRate) => null;
}
