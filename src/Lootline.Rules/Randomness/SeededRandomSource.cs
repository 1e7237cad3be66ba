namespace Lootline.Rules.Randomness;

/// <summary>
/// A random source from a seed (or from the clock). It draws exactly as the game's screens do, so a seed gives
/// the same openings with or without a screen around them.
/// </summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly Random random;

    public SeededRandomSource(int seed) => random = new Random(seed);

    public SeededRandomSource() => random = new Random();

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps from 0 to 1 inclusive, so both ends can come up
        var t = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        var v = min + (max - min) * t;
        return t >= 1f ? max : v;
    }
}
