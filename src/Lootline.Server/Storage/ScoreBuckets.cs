using System.Numerics;

namespace Lootline.Server.Storage;

/// <summary>
/// Score buckets, so that a rank (1 + the number of higher scores) is found without counting a whole board:
/// the store keeps how many scores each bucket holds, sums the buckets above a score and counts only inside
/// its own bucket. Scores below 64 have a bucket each; above, a bucket spans 1/64 of a power of two, so any
/// score from 0 to 2^63 falls in one of about 3,700 buckets, in the order of the scores.
/// </summary>
public static class ScoreBuckets
{
    private const int Steps = 64; // buckets per power of two

    public static long Of(long score)
    {
        if (score < Steps) return Math.Max(0, score);
        var bits = 63 - BitOperations.LeadingZeroCount((ulong)score); // score in [2^bits, 2^(bits+1))
        var step = (score >> (bits - 6)) & (Steps - 1);
        return Steps + (long)(bits - 6) * Steps + step;
    }

    /// <summary>The scores of a bucket: from <c>Low</c> up to, not including, <c>High</c>.</summary>
    public static (long Low, long High) Range(long bucket)
    {
        if (bucket < Steps) return (bucket, bucket + 1);
        var bits = (int)((bucket - Steps) / Steps) + 6;
        var step = (bucket - Steps) % Steps;
        var width = 1L << (bits - 6);
        var low = (1L << bits) + step * width;
        var high = bits == 62 && step == Steps - 1 ? long.MaxValue : low + width;
        return (low, high);
    }
}
