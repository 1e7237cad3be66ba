namespace Lootline.Rules.Fairness;

/// <summary>
/// Draws from <see cref="System.Random"/>: the seeded, repeatable source of tests and of a game without the
/// service. It gives exactly the numbers the engine's seeded random source gives for the same seed, so a
/// seeded run stays the same whichever of the two it draws from.
/// </summary>
public sealed class SeededDraws : IRandomDraws
{
    private readonly Random random;

    public SeededDraws(int seed) => random = new Random(seed);

    public SeededDraws() => random = new Random();

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Range(float min, float max)
    {
        var t = random.Next(0, FloatSteps.Count) / FloatSteps.Last;
        return FloatSteps.Scale(min, max, t);
    }
}

/// <summary>
/// A float draw is one of 2^24 + 1 equally likely steps from 0 to 1, both ends included, scaled onto
/// [min, max]: min + (max − min) × k / 2^24 for an integer k in [0, 2^24], and exactly max for k = 2^24.
/// </summary>
internal static class FloatSteps
{
    public const int Count = (1 << 24) + 1;
    public const float Last = 1 << 24;

    public static float Scale(float min, float max, float t) => t >= 1f ? max : min + (max - min) * t;
}
