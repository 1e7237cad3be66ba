using System.Collections.Concurrent;
using Lootline.Desktop.Art;
using Lootline.Desktop.Audio;

namespace Lootline.Desktop;

/// <summary>The media of the game, all made by the project's own code: painted pictures, the shipped fonts, synthesised sounds.</summary>
public sealed class GeneratedMedia : IMediaSource
{
    private readonly ConcurrentDictionary<(string, int), Lazy<byte[]?>> sounds = new();

    public PixelData? Paint(string key, int width, int height)
    {
        var image = ArtGenerator.Render(key, width, height);
        return new PixelData(image.Width, image.Height, image.Pixels);
    }

    public (string? Regular, string? Bold) FontPaths =>
        (File.Exists(FontFiles.Regular) ? FontFiles.Regular : null, File.Exists(FontFiles.Bold) ? FontFiles.Bold : null);

    public int[] CodePoints => FontFiles.CodePoints();

    public int[] NameCodePoints => FontFiles.NameCodePoints();

    public byte[]? SoundWav(string key, int sampleRate) => Sound(key, sampleRate).Value;

    /// <summary>Starts synthesising every sound on worker threads, so the first play does not wait.</summary>
    public void PrepareSounds(int sampleRate)
    {
        foreach (var key in SoundSynth.Keys)
        {
            var lazy = Sound(key, sampleRate);
            ThreadPool.QueueUserWorkItem(_ => _ = lazy.Value);
        }
    }

    private Lazy<byte[]?> Sound(string key, int sampleRate) =>
        sounds.GetOrAdd((key, sampleRate), k => new Lazy<byte[]?>(() =>
        {
            var samples = SoundSynth.Render(k.Item1, k.Item2);
            return samples.Length == 0 ? null : SoundSynth.ToWav16(samples, k.Item2);
        }, LazyThreadSafetyMode.ExecutionAndPublication));
}
