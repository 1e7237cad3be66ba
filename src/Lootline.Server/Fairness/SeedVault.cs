using System.Security.Cryptography;
using System.Text;
using Lootline.Rules.Fairness;
using Lootline.Server.Storage;

namespace Lootline.Server.Fairness;

/// <summary>
/// Makes server seeds and seals them for the store with AES-256-GCM, bound to their commitment, so that a copy
/// of the database alone does not give away a seed before it is revealed. The seed itself is never logged and
/// never answered before its reveal.
/// </summary>
public sealed class SeedVault
{
    public const string KeyFileName = "seed-key";
    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private readonly byte[] key;

    public SeedVault(byte[] key)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"A seed key is {KeyBytes} bytes.", nameof(key));
        this.key = key;
    }

    /// <summary>The vault of the configured key, or of the key file in <paramref name="dataFolder"/> (made on first use).</summary>
    public static SeedVault Open(FairnessOptions options, string dataFolder)
    {
        if (options.SeedKey.Trim().Length > 0)
        {
            try
            {
                return new SeedVault(Convert.FromBase64String(options.SeedKey.Trim()));
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                throw new InvalidOperationException($"{FairnessOptions.Section}:SeedKey must be the Base64 text of {KeyBytes} random bytes.", e);
            }
        }
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, KeyFileName);
        try
        {
            var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
            var options0600 = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options0600.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new StreamWriter(path, Encoding.ASCII, options0600)) file.Write(Convert.ToBase64String(fresh));
            return new SeedVault(fresh);
        }
        catch (IOException) when (File.Exists(path))
        {
            // made before (or by another server starting at the same moment)
            return new SeedVault(Convert.FromBase64String(File.ReadAllText(path).Trim()));
        }
    }

    /// <summary>A new server seed, its commitment and its sealed form.</summary>
    public NewSeed Make()
    {
        var seed = FairnessScheme.NewServerSeed();
        var commitment = FairnessScheme.Commitment(seed);
        return new NewSeed(commitment, Seal(seed, commitment));
    }

    public string Seal(byte[] seed, string commitment)
    {
        var sealedBytes = new byte[NonceBytes + TagBytes + seed.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(nonce, seed, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Encoding.ASCII.GetBytes(commitment));
        return Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The seed of a sealed record; throws <see cref="CryptographicException"/> for another key or a damaged record.</summary>
    public byte[] Unseal(string sealedText, string commitment)
    {
        var sealedBytes = Convert.FromBase64String(sealedText);
        if (sealedBytes.Length != NonceBytes + TagBytes + FairnessScheme.ServerSeedBytes) throw new CryptographicException("A sealed seed has the wrong length.");
        var seed = new byte[FairnessScheme.ServerSeedBytes];
        using var aes = new AesGcm(key, TagBytes);
        aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), seed,
            Encoding.ASCII.GetBytes(commitment));
        if (FairnessScheme.Commitment(seed) != commitment) throw new CryptographicException("A sealed seed does not match its commitment.");
        return seed;
    }
}
