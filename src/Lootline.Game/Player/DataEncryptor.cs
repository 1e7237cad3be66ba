using System.Buffers;
using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lootline.Game.Content;

namespace Lootline.Game.Player;

/// <summary>
/// Turns the clear save document into the text kept in the save file and back: PBKDF2-HMAC-SHA1 (1000 rounds)
/// gives 48 bytes from the configured password and salt, the first 32 are the AES-256 key and the next 16 the
/// CBC vector; the clear text travels as UTF-16LE bytes with PKCS#7 padding, the stored text is Base64.
/// Stateless: the key and vector are derived again on every call, and nothing is caught.
/// </summary>
public static class DataEncryptor
{
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int IvBytes = 16;

    /// <summary>Encrypts with the game's shipped key material.</summary>
    public static string Encrypt(string clearText) =>
        Encrypt(clearText, GameSettings.Defaults.SavePassword, GameSettings.Defaults.SaveSalt);

    /// <summary>Decrypts with the game's shipped key material.</summary>
    public static string Decrypt(string cipherText) =>
        Decrypt(cipherText, GameSettings.Defaults.SavePassword, GameSettings.Defaults.SaveSalt);

    public static string Encrypt(string clearText, GameSettings settings) =>
        Encrypt(clearText, settings.SavePassword, settings.SaveSalt);

    public static string Decrypt(string cipherText, GameSettings settings) =>
        Decrypt(cipherText, settings.SavePassword, settings.SaveSalt);

    public static string Encrypt(string clearText, string password, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(clearText);
        var clear = Encoding.Unicode.GetBytes(clearText);
        using var aes = CreateAes(password, salt);
        var cipher = aes.EncryptCbc(clear, aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    public static string Decrypt(string cipherText, string password, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        // Texts that went through a URL or form decoder come back with spaces where "+" was.
        var cipher = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        using var aes = CreateAes(password, salt);
        var clear = aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
        return Encoding.Unicode.GetString(clear);
    }

    /// <summary>
    /// Decrypts a stored text given as its bytes (the save file's content) and returns the clear document as
    /// UTF-8, ready for a JSON reader: the same result as <see cref="Decrypt(string, GameSettings)"/> without a
    /// copy of the whole text in each form. <paramref name="stored"/> is overwritten (it holds the clear bytes
    /// afterwards). Throws <see cref="FormatException"/> for text that is no Base64 and
    /// <see cref="CryptographicException"/> for content that does not decrypt.
    /// </summary>
    public static ReadOnlyMemory<byte> DecryptToUtf8(byte[] stored, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stored);
        // Texts that went through a URL or form decoder come back with spaces where "+" was.
        stored.AsSpan().Replace((byte)' ', (byte)'+');
        if (Base64.DecodeFromUtf8InPlace(stored, out var cipherLength) != OperationStatus.Done)
            throw new FormatException("The stored text is not valid Base64.");
        using var aes = CreateAes(settings.SavePassword, settings.SaveSalt);
        var clearLength = aes.DecryptCbc(stored.AsSpan(0, cipherLength), aes.IV, stored, PaddingMode.PKCS7);
        var clear = stored.AsSpan(0, clearLength);
        // An odd byte left over is no whole UTF-16 unit: read it as the text decoder does.
        if (clearLength % 2 != 0) return Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(clear));
        var chars = MemoryMarshal.Cast<byte, char>(clear);
        var utf8 = GC.AllocateUninitializedArray<byte>(ReplacingUtf8.GetByteCount(chars));
        ReplacingUtf8.GetBytes(chars, utf8);
        return utf8;
    }

    // A lone half of a character pair becomes U+FFFD, as the UTF-16 text decoder makes it.
    private static readonly UTF8Encoding ReplacingUtf8 = new(false, false);

    private static Aes CreateAes(string password, byte[] salt)
    {
        Span<byte> material = stackalloc byte[KeyBytes + IvBytes];
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, material, Iterations, HashAlgorithmName.SHA1);
        var aes = Aes.Create();
        aes.Key = material[..KeyBytes].ToArray();
        aes.IV = material[KeyBytes..].ToArray();
        CryptographicOperations.ZeroMemory(material);
        return aes;
    }
}
