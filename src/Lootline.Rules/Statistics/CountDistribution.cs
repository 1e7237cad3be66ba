namespace Lootline.Rules.Statistics;

/// <summary>
/// The distribution of a count, as the probabilities of a run of values starting at <see cref="First"/>. Values
/// whose probability is below 10^-20 of the likeliest one are left out: together they cannot move a percentile by
/// anything a double can show.
/// </summary>
public sealed class CountDistribution
{
    private const double NegligibleShare = 1e-20;

    private readonly double[] p;

    private CountDistribution(long first, double[] probabilities)
    {
        First = first;
        p = probabilities;
    }

    public long First { get; }

    public IReadOnlyList<double> Probabilities => p;

    /// <summary>The probability of exactly <paramref name="value"/>.</summary>
    public double At(long value) => value >= First && value - First < Probabilities.Count ? Probabilities[(int)(value - First)] : 0;

    /// <summary>The probability of a value below <paramref name="value"/>.</summary>
    public double Below(long value)
    {
        var sum = 0.0;
        for (var i = 0; i < Probabilities.Count && First + i < value; i++) sum += Probabilities[i];
        return sum;
    }

    /// <summary>
    /// The binomial distribution of successes in <paramref name="trials"/> trials of chance <paramref name="chance"/>,
    /// computed term by term from its likeliest value outwards (each term from the one before, by the exact ratio of
    /// neighbouring terms), so no factorial ever overflows.
    /// </summary>
    public static CountDistribution Binomial(long trials, double chance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trials);
        if (trials == 0 || chance <= 0) return new CountDistribution(0, [1.0]);
        if (chance >= 1) return new CountDistribution(trials, [1.0]);
        var q = 1 - chance;
        var mode = Math.Min(trials, (long)Math.Floor((trials + 1) * chance));
        var peak = Math.Exp(LogChoose(trials, mode) + mode * Math.Log(chance) + (trials - mode) * Math.Log(q));
        var cutoff = peak * NegligibleShare;

        var above = new List<double>();
        var v = peak;
        for (var k = mode; k < trials; k++)
        {
            v *= (double)(trials - k) / (k + 1) * (chance / q);
            if (v < cutoff) break;
            above.Add(v);
        }
        var below = new List<double>();
        v = peak;
        for (var k = mode; k > 0; k--)
        {
            v *= (double)k / (trials - k + 1) * (q / chance);
            if (v < cutoff) break;
            below.Add(v);
        }
        var p = new double[below.Count + 1 + above.Count];
        for (var i = 0; i < below.Count; i++) p[below.Count - 1 - i] = below[i];
        p[below.Count] = peak;
        above.CopyTo(p, below.Count + 1);
        return new CountDistribution(mode - below.Count, p);
    }

    /// <summary>The distribution of the sum of two independent counts.</summary>
    public CountDistribution Plus(CountDistribution other)
    {
        var a = p;
        ReadOnlySpan<double> b = other.p;
        var sum = new double[a.Length + b.Length - 1];
        for (var i = 0; i < a.Length; i++)
        {
            var ai = a[i];
            var into = sum.AsSpan(i, b.Length);
            var j = 0;
            if (System.Numerics.Vector.IsHardwareAccelerated)
            {
                var w = System.Numerics.Vector<double>.Count;
                var scale = new System.Numerics.Vector<double>(ai);
                for (; j <= b.Length - w; j += w)
                    (new System.Numerics.Vector<double>(into[j..]) + scale * new System.Numerics.Vector<double>(b[j..])).CopyTo(into[j..]);
            }
            for (; j < b.Length; j++) into[j] += ai * b[j];
        }
        return Trimmed(First + other.First, sum);
    }

    private static CountDistribution Trimmed(long first, double[] p)
    {
        // (the sums' array is trimmed to the values that matter before the next sum)
        var cutoff = p.Max() * NegligibleShare;
        var lo = 0;
        while (lo < p.Length - 1 && p[lo] < cutoff) lo++;
        var hi = p.Length - 1;
        while (hi > lo && p[hi] < cutoff) hi--;
        return new CountDistribution(first + lo, p[lo..(hi + 1)]);
    }

    // ln(n choose k) as a sum of logarithms of the ratios (n - k + i) / i.
    private static double LogChoose(long n, long k)
    {
        k = Math.Min(k, n - k);
        var sum = 0.0;
        for (long i = 1; i <= k; i++) sum += Math.Log((double)(n - k + i) / i);
        return sum;
    }
}
