using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Fairness;

/// <summary>
/// The random numbers of a verifiable opening: the bytes of
/// HMAC-SHA256(server seed, client seed + ":" + nonce + ":" + counter) for counter 0, 1, 2, … one after the
/// other, read as a stream.
/// <list type="bullet">
/// <item>An integer in [min, max) takes the next 4 bytes as a big-endian unsigned number x; with n = max − min,
/// x is refused and 4 more bytes are taken while x ≥ 2^32 − (2^32 mod n), so every value is equally likely; the
/// draw is min + (x mod n). A draw with max ≤ min is min and takes no bytes.</item>
/// <item>A float in [min, max] is min + (max − min) × k / 2^24, with k an integer drawn as above in
/// [0, 2^24 + 1), and exactly max for k = 2^24.</item>
/// </list>
/// Anyone with the revealed server seed, the client seed and the nonce recomputes the same draws with any
/// HMAC-SHA256 tool.
/// </summary>
public sealed class HmacDraws : IRandomSource
{
    private readonly Func<long, byte[]> blockAt;
    private byte[] block = [];
    private long counter = -1;
    private int offset;

    private HmacDraws(Func<long, byte[]> blockAt) => this.blockAt = blockAt;

    /// <summary>Draws of the opening number <paramref name="nonce"/> under this pair of seeds.</summary>
    public static HmacDraws For(ReadOnlySpan<byte> serverSeed, string clientSeed, long nonce)
    {
        var key = serverSeed.ToArray();
        return new HmacDraws(counter => Block(key, clientSeed, nonce, counter));
    }

    /// <summary>
    /// Draws from the first bytes of an opening's stream, as the game service hands them out before the server
    /// seed is revealed; a roll that needs more throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static HmacDraws FromStream(byte[] stream)
    {
        var copy = (byte[])stream.Clone();
        return new HmacDraws(counter =>
        {
            var start = counter * FairnessScheme.BlockBytes;
            if (start + FairnessScheme.BlockBytes > copy.Length)
                throw new InvalidOperationException($"The opening needs more than the {copy.Length} bytes of random stream it was given.");
            return copy.AsSpan((int)start, FairnessScheme.BlockBytes).ToArray();
        });
    }

    /// <summary>Bytes of the stream used so far.</summary>
    public long BytesUsed => counter < 0 ? 0 : counter * FairnessScheme.BlockBytes + offset;

    /// <summary>Block <paramref name="counter"/> of the stream: HMAC-SHA256(server seed, "clientSeed:nonce:counter").</summary>
    public static byte[] Block(byte[] serverSeed, string clientSeed, long nonce, long counter) =>
        HMACSHA256.HashData(serverSeed, Encoding.UTF8.GetBytes(
            clientSeed + ":" + nonce.ToString(CultureInfo.InvariantCulture) + ":" + counter.ToString(CultureInfo.InvariantCulture)));

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return (int)(min + Below((uint)((long)max - min)));
    }

    public float Range(float min, float max) => FloatSteps.Scale(min, max, Below(FloatSteps.Count) / FloatSteps.Last);

    /// <summary>A uniform number in [0, n) without modulo bias.</summary>
    private uint Below(uint n)
    {
        var limit = (ulong)uint.MaxValue + 1 - ((ulong)uint.MaxValue + 1) % n;
        while (true)
        {
            var x = NextUInt32();
            if (x < limit) return x % n;
        }
    }

    private uint NextUInt32()
    {
        Span<byte> four = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            if (offset == block.Length)
            {
                block = blockAt(++counter);
                offset = 0;
            }
            four[i] = block[offset++];
        }
        return BinaryPrimitives.ReadUInt32BigEndian(four);
    }
}

/// <summary>
/// A float draw is one of 2^24 + 1 equally likely steps from 0 to 1, both ends included, scaled onto
/// [min, max]: min + (max − min) × k / 2^24 for an integer k in [0, 2^24], and exactly max for k = 2^24 (as the
/// seeded source draws them).
/// </summary>
internal static class FloatSteps
{
    public const int Count = (1 << 24) + 1;
    public const float Last = 1 << 24;

    public static float Scale(float min, float max, float t) => t >= 1f ? max : min + (max - min) * t;
}
