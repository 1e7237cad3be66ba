using System.Security.Cryptography;

namespace Lootline.Rules.Fairness;

/// <summary>
/// The seeds of verifiable openings. The game service keeps a secret server seed of 32 random bytes per
/// account and publishes its commitment, the lower-case hex SHA-256 of those 32 bytes, before any opening uses
/// it; the game keeps a client seed, and the nonce counts the openings under the pair from 0. When the
/// service reveals the seed, anyone checks it against the commitment and recomputes every opening.
/// </summary>
public static class FairnessScheme
{
    public const int ServerSeedBytes = 32;

    /// <summary>The length of one HMAC-SHA256 block of the stream.</summary>
    public const int BlockBytes = 32;

    /// <summary>The longest client seed the service takes (in characters).</summary>
    public const int MaxClientSeedLength = 64;

    /// <summary>After this many openings under one server seed the service reveals it and commits a new one.</summary>
    public const int OpeningsPerSeed = 1000;

    public static byte[] NewServerSeed() => RandomNumberGenerator.GetBytes(ServerSeedBytes);

    /// <summary>A fresh client seed: 16 random hex digits (the player may replace it with any text).</summary>
    public static string NewClientSeed() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>The commitment of a server seed: lower-case hex SHA-256 of its bytes.</summary>
    public static string Commitment(ReadOnlySpan<byte> serverSeed) => Convert.ToHexStringLower(SHA256.HashData(serverSeed));

    /// <summary>Whether a revealed seed (hex) is the one a commitment promised.</summary>
    public static bool Matches(string serverSeedHex, string commitment)
    {
        if (serverSeedHex.Length != ServerSeedBytes * 2) return false;
        try
        {
            return string.Equals(Commitment(Convert.FromHexString(serverSeedHex)), commitment, StringComparison.OrdinalIgnoreCase);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// A client seed the service takes: 1 to <see cref="MaxClientSeedLength"/> printable ASCII characters, no
    /// spaces (so it reads and types the same everywhere).
    /// </summary>
    public static bool IsValidClientSeed(string? seed) =>
        seed is { Length: > 0 and <= MaxClientSeedLength } && seed.All(c => c is > ' ' and <= '~');
}
