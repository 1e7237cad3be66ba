using Lootline.Rules.Fairness;
using Xunit;

namespace Lootline.Rules.Tests.Fairness;

public sealed class HmacDrawsTests
{
    private const string Seed = "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f";

    /// <summary>
    /// Worked out apart from this code, from the scheme as the README tells it:
    ///   echo -n "lootline:7:0" | openssl dgst -sha256 -mac HMAC -macopt hexkey:000102…1f
    ///     368fa825 70e636e0 327270a7 2d837fbe 04b6fd9b 54535663 12648550 f78e9436
    ///   echo -n "lootline:7:1" | …  7d2c2961 …
    ///   echo -n 000102…1f | xxd -r -p | sha256sum   630dcd29…
    /// The seven draws in [0, 1000) are those words mod 1000; the eighth word is too large for a draw over
    /// 2^31 + 1 values and is refused, so that draw takes the first word of the next block; the float takes the
    /// next word mod 2^24 + 1.
    /// </summary>
    [Fact]
    public void Anyone_recomputes_an_opening_from_the_revealed_seed_with_any_hmac_tool()
    {
        var seed = Convert.FromHexString(Seed);
        Assert.Equal("630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd", FairnessScheme.Commitment(seed));
        Assert.Equal("368fa82570e636e0327270a72d837fbe04b6fd9b5453566312648550f78e9436",
            Convert.ToHexStringLower(HmacDraws.Block(seed, "lootline", 7, 0)));

        var draws = HmacDraws.For(seed, "lootline", 7);
        Assert.Equal([357, 520, 743, 638, 339, 747, 616], Enumerable.Range(0, 7).Select(_ => draws.Range(0, 1000)));
        Assert.Equal(1026304353, draws.Range(-(1 << 30), (1 << 30) + 1));
        Assert.Equal(2.5f + 0.5f * (12981217 / 16777216f), draws.Range(2.5f, 3.0f));
        Assert.Equal(40, draws.BytesUsed);
    }

    [Fact]
    public void Float_draws_reach_both_bounds_and_integer_draws_never_reach_the_upper_one()
    {
        // words 0, 2^24 (the last step), 999 and 1000 in [0, 1000), and a refused word before an accepted one
        byte[] stream = [0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 3, 231, 255, 255, 255, 255, 0, 0, 3, 232, .. new byte[12]];
        var draws = HmacDraws.FromStream(stream);
        Assert.Equal(5f, draws.Range(5f, 45f));
        Assert.Equal(45f, draws.Range(5f, 45f));
        Assert.Equal(999, draws.Range(0, 1000));
        Assert.Equal(0, draws.Range(0, 1000)); // 2^32 − 1 lies in the biased tail and is drawn again: 1000 mod 1000
        Assert.Equal(20, draws.BytesUsed);
        Assert.Equal(7, draws.Range(7, 7)); // an empty range takes no bytes
        Assert.Equal(20, draws.BytesUsed);
    }

    [Fact]
    public void A_handed_out_stream_gives_the_same_draws_as_the_seed_and_refuses_to_run_past_its_end()
    {
        var seed = Convert.FromHexString(Seed);
        var stream = Enumerable.Range(0, 2).SelectMany(k => HmacDraws.Block(seed, "abc", 3, k)).ToArray();
        var fromSeed = HmacDraws.For(seed, "abc", 3);
        var fromStream = HmacDraws.FromStream(stream);
        for (var i = 0; i < 16; i++) Assert.Equal(fromSeed.Range(0, 61), fromStream.Range(0, 61));
        Assert.Throws<InvalidOperationException>(() => fromStream.Range(0, 61));
    }

    [Fact]
    public void Draws_are_uniform_over_a_small_range()
    {
        // 60,000 draws in [0, 6) from one fixed stream: a chi-square far below the 0.1% point (20.5 for 5 degrees)
        var draws = HmacDraws.For(Convert.FromHexString(Seed), "uniform", 0);
        var counts = new int[6];
        for (var i = 0; i < 60_000; i++) counts[draws.Range(0, 6)]++;
        var chi = counts.Sum(c => (c - 10_000.0) * (c - 10_000.0) / 10_000.0);
        Assert.True(chi < 20.5, $"chi-square {chi:0.0}: {string.Join(", ", counts)}");
    }

    [Fact]
    public void Another_nonce_or_client_seed_gives_another_stream()
    {
        var seed = Convert.FromHexString(Seed);
        var first = HmacDraws.Block(seed, "a", 0, 0);
        Assert.NotEqual(first, HmacDraws.Block(seed, "a", 1, 0));
        Assert.NotEqual(first, HmacDraws.Block(seed, "b", 0, 0));
        Assert.NotEqual(first, HmacDraws.Block(seed, "a", 0, 1));
    }
}
