/*
 * Checks that ScoreBuckets.Of and ScoreBuckets.Range agree with each other over a sorted spread of
 * scores, and that the SQL function score_bucket gives the same number as Of. The first test is
 * plain arithmetic; the second needs PostgreSQL and queries the test service's database over its
 * own connection.
 */
using Lootline.Server.Storage;
using Xunit;

namespace Lootline.Server.Tests;

public sealed class ScoreBucketTests
{
    [Fact]
    public void Buckets_follow_the_scores_and_their_ranges_hold_exactly_their_scores()
    {
        // long.MaxValue itself is left out, because a range that ends before its high bound cannot
        // hold it.
        long[] samples = [0, 1, 63, 64, 65, 127, 128, 129, 1000, 4095, 4096, 40_000_000, 40_000_001, 1L << 40, 1_000_000_000_000_000, long.MaxValue - 1];
        var random = new Random(3);
        var scores = samples.Concat(Enumerable.Range(0, 2000).Select(_ => random.NextInt64(0, long.MaxValue))).Order().ToArray();
        for (var i = 0; i < scores.Length; i++)
        {
            var bucket = ScoreBuckets.Of(scores[i]);
            var (low, high) = ScoreBuckets.Range(bucket);
            Assert.InRange(scores[i], low, high - 1);
            Assert.Equal(bucket, ScoreBuckets.Of(low));
            // Ranges are half-open: low is in the bucket and high opens the next one, unless high
            // is already long.MaxValue.
            if (high < long.MaxValue) Assert.Equal(bucket + 1, ScoreBuckets.Of(high));
            if (i > 0) Assert.True(ScoreBuckets.Of(scores[i - 1]) <= bucket);
        }
    }

    [Fact]
    public async Task PostgreSQL_puts_every_score_in_the_same_bucket_as_the_service()
    {
        await using var service = await TestService.StartAsync(StoreKind.Postgres);
        long[] scores = [0, 1, 63, 64, 65, 127, 128, 4095, 4096, 40_000_000, 40_000_001, (1L << 40) - 1, 1L << 40, 1_000_000_000_000_000, long.MaxValue - 1, long.MaxValue];
        await using var c = new Npgsql.NpgsqlConnection(service.ConnectionString);
        await c.OpenAsync();
        foreach (var score in scores)
        {
            await using var cmd = new Npgsql.NpgsqlCommand("SELECT score_bucket(@s)", c) { Parameters = { new("s", score) } };
            Assert.Equal(ScoreBuckets.Of(score), (long)(await cmd.ExecuteScalarAsync())!);
        }
    }
}
