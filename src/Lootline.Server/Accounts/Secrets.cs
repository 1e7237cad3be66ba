using System.Security.Cryptography;
using System.Text;

namespace Lootline.Server.Accounts;

/// <summary>Random tokens and codes, and the hashes under which they are stored (the service never keeps one in the clear).</summary>
public static class Secrets
{
    // no 0/O, 1/I/L: a recovery code is read off a screen and typed on another device
    private const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>A session token: 256 random bits, URL-safe Base64.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A user id: 128 random bits in hex.</summary>
    public static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A recovery code of 20 letters and digits (about 99 bits) in groups of four: "ABCD-EFGH-...".</summary>
    public static string NewRecoveryCode()
    {
        var chars = new char[20];
        for (var i = 0; i < chars.Length; i++) chars[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
        return string.Join('-', Enumerable.Range(0, 5).Select(g => new string(chars, g * 4, 4)));
    }

    /// <summary>A recovery code as typed (spaces, dashes and case do not matter), for hashing; null when it cannot be one.</summary>
    public static string? NormalizeRecoveryCode(string? typed)
    {
        if (typed == null) return null;
        var letters = new string(typed.Where(c => c is not ('-' or ' ')).Select(char.ToUpperInvariant).ToArray());
        return letters.Length == 20 && letters.All(CodeAlphabet.Contains) ? letters : null;
    }

    /// <summary>SHA-256 of the text under a purpose tag, in hex. The secrets hashed are random, so no salt or stretching is needed.</summary>
    public static string Hash(string purpose, string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + secret)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
