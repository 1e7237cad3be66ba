using System.Diagnostics;

namespace Lootline.ClusterRun;

/// <summary>Seconds since the measured run began (negative before it: the sign-ins and the warm-up).</summary>
internal sealed class RunClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double zero = 1e6; // until the run is set to begin, every moment is long before it

    /// <summary>The measured run begins <paramref name="seconds"/> from now.</summary>
    public void BeginIn(double seconds) => zero = watch.Elapsed.TotalSeconds + seconds;

    public double Now => watch.Elapsed.TotalSeconds - zero;

    public TimeSpan Until(double t) => TimeSpan.FromSeconds(Math.Max(0, t - Now));
}
