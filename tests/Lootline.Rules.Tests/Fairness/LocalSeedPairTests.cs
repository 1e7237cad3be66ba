/*
 * Checks that case openings rolled under a committed server seed can be verified once that seed is
 * revealed. The pair hands out draws together with the inputs of each opening, rotation reveals
 * the old seed, and the verifier rolls again from those inputs to compare results. Later tests
 * cover the point where a pair rotates by itself, for one opening or a batch.
 */
using Lootline.Rules.Fairness;
using Lootline.Rules.Randomness;
using Xunit;

namespace Lootline.Rules.Tests.Fairness;

public sealed class LocalSeedPairTests
{
    /// <summary>A stand-in roll: the first five draws of a case's opening.</summary>
    private static string Roll(int collectionId, IRandomSource draws) =>
        collectionId + ":" + string.Join(",", Enumerable.Range(0, 5).Select(_ => draws.Range(0, 1000)));

    [Fact]
    public void Openings_under_a_local_pair_verify_after_the_reveal_and_a_changed_result_or_seed_does_not()
    {
        var pair = LocalSeedPair.New("mine");
        var openings = new List<(OpeningInputs Inputs, string Result)>();
        for (var i = 0; i < 3; i++)
        {
            if (i == 2) pair.ClientSeed = "changed"; // the nonce goes on counting
            var (inputs, draws) = pair.Next(5, out var retired);
            Assert.Null(retired);
            openings.Add((inputs, Roll(5, draws)));
        }
        Assert.Equal([0L, 1, 2], openings.Select(o => o.Inputs.Nonce));
        Assert.All(openings, o => Assert.False(o.Inputs.Verified));

        var commitment = pair.Commitment;
        var revealed = pair.Rotate();
        // Three openings used nonces 0, 1 and 2, so the reveal reports 3.
        Assert.Equal((commitment, 3L), (revealed.Commitment, revealed.Openings));
        Assert.NotEqual(commitment, pair.Commitment);
        Assert.Equal(0, pair.Nonce);

        // The third opening matches too, although the client seed changed before it, because its
        // inputs are enough to repeat its draws.
        Assert.All(openings, o => Assert.Equal(VerifyOutcome.Match, OpeningVerifier.Verify(o.Inputs, revealed.ServerSeed, Roll, o.Result)));
        Assert.Equal(VerifyOutcome.Mismatch, OpeningVerifier.Verify(openings[0].Inputs, revealed.ServerSeed, Roll, openings[1].Result));
        // This second rotation reveals the next pair's seed, which does not belong to the
        // commitment stored with opening 0.
        Assert.Equal(VerifyOutcome.SeedNotCommitted, OpeningVerifier.Verify(openings[0].Inputs, pair.Rotate().ServerSeed, Roll, openings[0].Result));
    }

    [Fact]
    public void A_used_up_local_seed_is_revealed_before_the_next_opening()
    {
        // Starting the nonce at the limit makes the very next opening rotate first, so it gets
        // nonce 0 under the new commitment.
        var pair = new LocalSeedPair(new byte[32], "c", FairnessScheme.OpeningsPerSeed);
        var old = pair.Commitment;
        var (inputs, _) = pair.Next(1, out var retired);
        Assert.Equal((old, (long)FairnessScheme.OpeningsPerSeed), (retired!.Commitment, retired.Openings));
        Assert.Equal((pair.Commitment, 0L), (inputs.Commitment, inputs.Nonce));
        Assert.Throws<ArgumentException>(() => pair.ClientSeed = "with space");
    }

    /// <summary>
    /// The last nonces would be 999, 1000 and 999. Only the batch that would reach 1000 rotates,
    /// and it does so before its first opening, so no batch is split over two seeds.
    /// </summary>
    [Theory]
    [InlineData(990, 10, false)]
    [InlineData(991, 10, true)]
    [InlineData(999, 1, false)]
    public void Several_openings_at_once_take_consecutive_nonces_of_one_seed(long nonce, int count, bool rotated)
    {
        var pair = new LocalSeedPair(new byte[32], "c", nonce);
        var old = pair.Commitment;
        var openings = pair.Next(2, count, out var retired);
        Assert.Equal(rotated, retired != null);
        var first = rotated ? 0 : nonce;
        Assert.Equal(Enumerable.Range(0, count).Select(i => first + i), openings.Select(o => o.Inputs.Nonce));
        Assert.Single(openings.Select(o => o.Inputs.Commitment).Distinct());
        Assert.Equal(rotated, openings[0].Inputs.Commitment != old);
    }
}
