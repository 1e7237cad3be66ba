using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lootline.Game.Player;

/// <summary>
/// The values of one save document, copied from the player on the main thread (a copy of the item list, the
/// small texts made safe, the numbers made finite) so the document itself can be written on any thread: a
/// large inventory is turned into JSON off the frame. <see cref="ToJson"/> writes the keys in the save's order,
/// the same bytes whichever thread runs it.
/// </summary>
public sealed class SaveSnapshot
{
    public required string Name { get; init; }
    public int TapMgLvl { get; init; }
    public int TapCritical { get; init; }
    public int Level { get; init; }
    public float Exp { get; init; }
    public float Gold { get; init; }
    public int Terms { get; init; }
    public float Gasto { get; init; }
    public float MaxGold { get; init; }
    public int CasesCount { get; init; }
    public int Anuncios { get; init; }
    public int Arcanes { get; init; }
    public int Crafted { get; init; }
    public int Knifes { get; init; }
    public int ProfilePhoto { get; init; }
    public int Medal { get; init; }
    public float Volume { get; init; }
    public float MusicVolume { get; init; }
    public required string Timers { get; init; }
    /// <summary>The moment of this save.</summary>
    public DateTime SavedAt { get; init; }
    /// <summary>The moment of this save, as the 64-bit binary date text.</summary>
    public string LastLogin => DataMaster.ToBinaryText(SavedAt);
    public required string PatchNotes { get; init; }
    /// <summary>The claimed reward days, or null when the reward calendar is absent (the keys are then not written).</summary>
    public int[]? RewardReceiveds { get; init; }
    /// <summary>The case battle started and not yet settled, as its record's JSON text ("battle"); null for none.</summary>
    public string? Battle { get; init; }
    /// <summary>The last reward claim's date text (written with the received days, when there is one).</summary>
    public string? LastRewardClaim { get; init; }
    /// <summary>The items as the player owns them; each is made safe while the document is written.</summary>
    public required string[] Inventory { get; init; }
    /// <summary>The locked items' texts, each as often as it is locked.</summary>
    public string[] LockedItems { get; init; } = [];
    /// <summary>Openings whose strips had not stopped: each decided drop's item text and rarity (written only when there are any).</summary>
    public (string Item, int Rarity)[] PendingOpenings { get; init; } = [];

    /// <summary>The compact clear JSON text of the save document.</summary>
    public string ToJson() => Build().Json;

    /// <summary>
    /// The document's text and the fingerprint of its progress: a hash of everything in it but the moment of
    /// the save and the free-case countdowns, so two saves of the same progress have the same fingerprint.
    /// </summary>
    public (string Json, byte[] Fingerprint) Build()
    {
        var buffer = Write(out var fingerprint);
        return (Encoding.UTF8.GetString(buffer.WrittenSpan), fingerprint);
    }

    /// <summary>The fingerprint of <see cref="Build"/> alone (the document is written but never made a text).</summary>
    public byte[] Fingerprint()
    {
        Write(out var fingerprint);
        return fingerprint;
    }

    // The document as UTF-8, and the fingerprint of its progress.
    private ArrayBufferWriter<byte> Write(out byte[] fingerprint)
    {
        int countdownsFrom, countdownsTo;
        var buffer = new ArrayBufferWriter<byte>(1024 + Inventory.Length * 24);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteNumber("tapMgLvl", TapMgLvl);
            w.WriteNumber("tapCritical", TapCritical);
            w.WriteNumber("level", Level);
            w.WriteNumber("exp", Exp);
            w.WriteNumber("gold", Gold);
            w.WriteNumber("terms", Terms);
            w.WriteNumber("gasto", Gasto);
            w.WriteNumber("maxgold", MaxGold);
            w.WriteNumber("casescount", CasesCount);
            w.WriteNumber("anuncios", Anuncios);
            w.WriteNumber("arcanes", Arcanes);
            w.WriteNumber("crafted", Crafted);
            w.WriteNumber("knifes", Knifes);
            w.WriteNumber("profilePhoto", ProfilePhoto);
            w.WriteNumber("medal", Medal);
            w.WriteNumber("volume", Volume);
            w.WriteNumber("musicVolume", MusicVolume);
            w.Flush();
            countdownsFrom = buffer.WrittenCount;
            w.WriteString("timers", Timers);
            w.WriteString("lastLogin", LastLogin);
            w.Flush();
            countdownsTo = buffer.WrittenCount;
            w.WriteString("patch_notes", PatchNotes);
            if (RewardReceiveds != null)
            {
                w.WriteStartArray("receivedRewards");
                foreach (var day in RewardReceiveds) w.WriteNumberValue(day);
                w.WriteEndArray();
                w.WriteNumber("receivedRewardsCount", RewardReceiveds.Length);
                if (LastRewardClaim != null) w.WriteString("lastRewardClaim", LastRewardClaim);
            }
            if (Battle != null) w.WriteString("battle", Battle);
            if (PendingOpenings.Length > 0)
            {
                w.WriteStartArray(Player.PendingOpeningsKey);
                foreach (var (item, rarity) in PendingOpenings)
                {
                    w.WriteStartObject();
                    w.WriteString("item", SafeText(item));
                    w.WriteNumber("rarity", rarity);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteNumber("itemsCount", Inventory.Length);
            w.WriteStartArray("inventory");
            foreach (var item in Inventory) w.WriteStringValue(SafeText(item));
            w.WriteEndArray();
            // written only when something is locked, so a save without locks is the same bytes as before
            if (LockedItems.Length > 0)
            {
                w.WriteStartArray(SaveDocument.LockedItemsKey);
                foreach (var item in LockedItems) w.WriteStringValue(SafeText(item));
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        var written = buffer.WrittenSpan;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(written[..countdownsFrom]);
        hash.AppendData(written[countdownsTo..]);
        fingerprint = hash.GetHashAndReset();
        return buffer;
    }

    /// <summary>
    /// A text with half of a character pair (a name cut in the middle of an emoji) cannot be written as JSON:
    /// each lone half becomes U+FFFD.
    /// </summary>
    public static string SafeText(string? text)
    {
        if (text == null) return "";
        var i = 0;
        for (; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            break;
        }
        if (i >= text.Length) return text;
        var sb = new StringBuilder(text.Length);
        for (var j = 0; j < text.Length; j++)
        {
            var c = text[j];
            if (char.IsHighSurrogate(c) && j + 1 < text.Length && char.IsLowSurrogate(text[j + 1])) { sb.Append(c).Append(text[++j]); }
            else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }
}
