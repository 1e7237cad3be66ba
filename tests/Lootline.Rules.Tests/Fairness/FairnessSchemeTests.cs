/*
 * Checks the seed rules behind provably fair openings: a revealed server seed must match the
 * commitment published for it, a client seed must have an accepted form, and newly made seeds must
 * differ and pass those same rules.
 */
using Lootline.Rules.Fairness;
using Xunit;

namespace Lootline.Rules.Tests.Fairness;

public sealed class FairnessSchemeTests
{
    /// <summary>
    /// All rows face one commitment. The third seed differs from the first in its last hex digit
    /// alone, and malformed input must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", true)]
    [InlineData("000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F", true)] // hex in either case
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1e", false)] // another seed
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e", false)] // too short
    [InlineData("zz0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", false)] // not hex
    public void A_revealed_seed_matches_only_its_own_commitment(string seedHex, bool matches) =>
        Assert.Equal(matches, FairnessScheme.Matches(seedHex, "630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd"));

    /// <summary>
    /// The length limit of 64 is inclusive. A colon is accepted although it also separates the
    /// parts of the HMAC message.
    /// </summary>
    [Theory]
    [InlineData("lucky-7", true)]
    [InlineData("a:b", true)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("ünïcode", false)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123", true)] // 64
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234", false)] // 65
    public void Client_seeds_are_short_printable_ascii(string seed, bool valid) =>
        Assert.Equal(valid, FairnessScheme.IsValidClientSeed(seed));

    [Fact]
    public void New_seeds_are_fresh_each_time()
    {
        Assert.Equal(FairnessScheme.ServerSeedBytes, FairnessScheme.NewServerSeed().Length);
        Assert.NotEqual(FairnessScheme.NewServerSeed(), FairnessScheme.NewServerSeed());
        Assert.True(FairnessScheme.IsValidClientSeed(FairnessScheme.NewClientSeed()));
    }
}
