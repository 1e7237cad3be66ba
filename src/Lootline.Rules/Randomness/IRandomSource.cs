namespace Lootline.Rules.Randomness;

/// <summary>
/// Uniform random numbers for the rules. Integer draws include the lower bound and exclude the upper one;
/// float draws include both bounds.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [min, max); min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float in [min, max], both included.</summary>
    float Range(float min, float max);
}
