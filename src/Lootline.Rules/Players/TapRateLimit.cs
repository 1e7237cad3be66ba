namespace Lootline.Rules.Players;

/// <summary>
/// Taps are paid at a human rate: a bucket of <see cref="TapsPerSecond"/> taps that fills again at that rate.
/// Taps beyond it are shown but not paid, whatever sends them (a mouse, a finger, a script), so an autoclicker
/// cannot feed the gold board. Times are seconds of the game's clock; a clock that goes back fills nothing.
/// </summary>
public sealed class TapRateLimit
{
    /// <summary>The most taps paid in a second, and the most paid at once after a pause.</summary>
    public const int TapsPerSecond = 15;

    private double tokens = TapsPerSecond;
    private double? last;

    /// <summary>Whether a tap at <paramref name="now"/> is paid; a paid tap uses up one place.</summary>
    public bool TryPay(double now)
    {
        if (last is { } before && now > before) tokens = Math.Min(TapsPerSecond, tokens + (now - before) * TapsPerSecond);
        if (last is null || now > last) last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
