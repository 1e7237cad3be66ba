namespace Lootline.Engine.Platform;

/// <summary>
/// Uniform random numbers. Integer draws include the lower bound and exclude the upper one;
/// float draws include both bounds.
/// </summary>
public interface IRandom
{
    /// <summary>A uniform integer in [min, max); min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float in [min, max], both included.</summary>
    float Range(float min, float max);
}

public sealed class SeededRandom : IRandom
{
    private readonly Random random;

    public SeededRandom(int seed)
    {
        random = new Random(seed);
        Repeatable = true;
    }

    public SeededRandom() => random = new Random();

    /// <summary>True when made from a seed: the same draws come again in every run (tests, seeded runs).</summary>
    public bool Repeatable { get; }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps from 0 to 1 inclusive, so both ends can come up
        var t = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        var v = min + (max - min) * t;
        return t >= 1f ? max : v;
    }
}
