/*
 * Pins down how the game's texts are encrypted for storage, and that they can be read back. Fixed
 * pairs hold the format itself, round trips cover awkward texts, and damaged input must raise a
 * particular exception. The later tests compare two ways of reading, Decrypt on the stored text
 * and DecryptToUtf8 on the bytes of the file, which must agree on both documents and errors.
 */
using System.Security.Cryptography;
using Lootline.Game.Content;
using Lootline.Game.Player;
using Xunit;

namespace Lootline.Game.Tests.PlayerState;

public class DataEncryptorTests
{
    [Theory]
    // computed outside the game: PBKDF2-HMAC-SHA1 key and vector, AES-256-CBC of the UTF-16LE bytes
    [InlineData("{\"gold\":250}", "vHe9E07fFS5JGFRN1t7FxaludNFlUyQH8RjjmWOCukI=")]
    [InlineData("", "1A/aOXY8IVc8IeD7RD+c/A==")]
    public void Stored_texts_match_the_file_format(string clear, string stored)
    {
        // Both directions are checked against fixed values, because a round trip alone would still
        // pass if the key, vector, padding or text encoding changed, and files already saved would
        // then no longer open.
        Assert.Equal(stored, DataEncryptor.Encrypt(clear));
        Assert.Equal(clear, DataEncryptor.Decrypt(stored));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly 8 chars!")] // 16 code units = 32 bytes: a whole padding block follows
    [InlineData("emoji 😀, clef 𝄞, ção, Ж")]
    public void Decrypting_gives_back_any_text(string clear)
    {
        var stored = DataEncryptor.Encrypt(clear);
        Assert.Equal(clear, DataEncryptor.Decrypt(stored));
        // Padding fills the last block: "a" is 2 bytes and becomes 16, while 32 bytes become 48.
        Assert.Equal(0, Convert.FromBase64String(stored).Length % 16);
        Assert.Equal(stored, DataEncryptor.Encrypt(clear)); // fixed key and vector
    }

    [Fact]
    public void The_empty_text_is_one_padding_block()
    {
        // Base64 turns each started group of 3 bytes into 4 characters, so a 16-byte block takes 6
        // groups, or 24 characters.
        Assert.Equal(24, DataEncryptor.Encrypt("").Length);
    }

    [Fact]
    public void Spaces_in_place_of_plus_signs_decrypt_the_same()
    {
        // Not every stored text contains a plus sign, so one that does is searched for; First
        // throws if none of the 200 has one, and the test cannot pass without trying the
        // replacement.
        var clear = Enumerable.Range(0, 200).Select(i => "item " + i).First(t => DataEncryptor.Encrypt(t).Contains('+'));
        var stored = DataEncryptor.Encrypt(clear);
        Assert.Equal(clear, DataEncryptor.Decrypt(stored.Replace('+', ' ')));
    }

    [Fact]
    public void Broken_stored_texts_raise_errors()
    {
        // The exclamation mark is outside the Base64 alphabet, so this fails in decoding; the 15
        // bytes below decode well but are no whole 16-byte block, so they fail in the cipher.
        Assert.Throws<FormatException>(() => DataEncryptor.Decrypt("not base64 at all!"));
        Assert.Throws<CryptographicException>(() => DataEncryptor.Decrypt(Convert.ToBase64String(new byte[15])));
    }

    [Fact]
    public void Other_key_material_gives_other_files()
    {
        var stored = DataEncryptor.Encrypt("{}", "other1", Convert.FromHexString("00112233445566778899aabbcc"));
        Assert.NotEqual(DataEncryptor.Encrypt("{}"), stored);
        // Reading back takes the same text and bytes that were used for writing.
        Assert.Equal("{}", DataEncryptor.Decrypt(stored, "other1", Convert.FromHexString("00112233445566778899aabbcc")));
        // The overload taking settings must match the short one when given the defaults, or the
        // two could not read each other's output.
        Assert.Equal(DataEncryptor.Encrypt("{}"), DataEncryptor.Encrypt("{}", GameSettings.Defaults));
    }

    // The save file is decrypted from its bytes straight to UTF-8: each stored form below must give the very
    // document the text decryption gives.
    public static TheoryData<string, string> StoredForms => new()
    {
        { "{\"gold\":250,\"inventory\":[\"1:7:12,5:0\"]}", "as written" },
        { "{\"name\":\"Жора ção 😀\"}", "as written" },
        { "{\"name\":\"\ud800 alone\"}", "as written" },   // a lone half of a pair: U+FFFD, as the text decoder reads it
        { "item 1", "plus signs as spaces" },
        { "{\"a\":\"" + new string('x', 300) + "\"}", "broken into lines" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Decrypting_the_file_bytes_gives_the_document_the_text_decryption_gives(string clear, string form)
    {
        var stored = DataEncryptor.Encrypt(clear);
        // This form replaces the stored text with one known to contain a plus sign. The expected
        // document is computed below from stored, not from clear, so the swap does not upset the
        // comparison.
        if (form == "plus signs as spaces") stored = Enumerable.Range(0, 200).Select(i => DataEncryptor.Encrypt("item " + i)).First(t => t.Contains('+')).Replace('+', ' ');
        // The 308-character document is 616 bytes, padded to 624, which makes 832 Base64
        // characters: ten lines of 76 and one of 72.
        if (form == "broken into lines") stored = string.Join("\r\n", stored.Chunk(76).Select(c => new string(c)));
        var utf8 = DataEncryptor.DecryptToUtf8(System.Text.Encoding.ASCII.GetBytes(stored), GameSettings.Defaults);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(DataEncryptor.Decrypt(stored)), utf8.ToArray());
    }

    [Fact]
    public void Broken_file_bytes_raise_the_errors_the_text_does()
    {
        Assert.Throws<FormatException>(() => DataEncryptor.DecryptToUtf8("not base64 at all!"u8.ToArray(), GameSettings.Defaults));
        // Four bytes is a valid Base64 length, so it is the two non-ASCII bytes that must be
        // refused rather than skipped.
        Assert.Throws<FormatException>(() => DataEncryptor.DecryptToUtf8([0xC3, 0xA7, (byte)'A', (byte)'A'], GameSettings.Defaults));
        Assert.Throws<CryptographicException>(() => DataEncryptor.DecryptToUtf8(System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[15])), GameSettings.Defaults));
        // Even an empty text is stored as one padding block, so an empty file is an error and not
        // an empty document.
        Assert.Throws<CryptographicException>(() => DataEncryptor.DecryptToUtf8([], GameSettings.Defaults));
    }
}
