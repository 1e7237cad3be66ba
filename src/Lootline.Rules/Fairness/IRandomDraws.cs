namespace Lootline.Rules.Fairness;

/// <summary>
/// The random numbers a roll takes. Integer draws include the lower bound and exclude the upper one (a draw
/// in [0, 1000) never gives 1000); float draws include both bounds (a draw in [5, 45] may give 5 and 45).
/// The same calls, in the same order, give the same opening: the strip, the drop and the experience.
/// </summary>
public interface IRandomDraws
{
    /// <summary>A uniform integer in [min, max); min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float in [min, max], both included.</summary>
    float Range(float min, float max);
}
