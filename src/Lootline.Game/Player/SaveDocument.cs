using System.Globalization;
using System.Text.Json;

namespace Lootline.Game.Player;

/// <summary>
/// The values of one save document, read whole before any of them reaches the player: a document that
/// cannot be read completely (a text that is no valid text, a number that is not finite, a save time that
/// is no date) is refused with a <see cref="FormatException"/>, so a load never leaves a mix of old and new
/// fields. Values that are null were missing (or of another type) and keep the player's current value.
/// </summary>
public sealed class SaveDocument
{
    public string name = "";
    public int tapMgLvl;
    public int tapCritical;
    public int level;
    public float exp;
    public float gold;
    public float volume;
    public float musicVolume;
    public int terms;
    public float goldGasto;
    public float maxGold;
    public int casesCount;
    public int? anuncios;
    public int? arcanes;
    public int? crafted;
    public int? knifes;
    public int? profilePhoto;
    public int? medal;
    public string? lastLogin;
    public string? patchNotes;
    public string? timers;
    /// <summary>The record of a case battle started and not yet settled (older saves have none).</summary>
    public string? battle;
    public List<int> rewardReceiveds = [];
    /// <summary>The last reward claim's date text; absent in saves written before it was kept.</summary>
    public string? lastRewardClaim;
    public List<string> inventory = [];
    /// <summary>The locked items' texts, each as often as it is locked ("lockedItems"; older saves have none).</summary>
    public List<string> lockedItems = [];

    /// <summary>The key of the locked items' list, beside "inventory" (a key older versions of the game skip).</summary>
    public const string LockedItemsKey = "lockedItems";
    /// <summary>Openings whose strips had not stopped: each drop's item text and rarity (−1 when not given).</summary>
    public List<(string item, int rarity)> pendingOpenings = [];

    /// <summary>Reads a document's root object; throws <see cref="FormatException"/> when any value is unusable.</summary>
    public static SaveDocument Read(JsonElement root)
    {
        try
        {
            return ReadValues(root);
        }
        catch (InvalidOperationException e)
        {
            // a member name with an escaped half of a character pair cannot even be compared
            throw new FormatException($"the save document holds a name that is not valid ({e.Message})", e);
        }
    }

    private static SaveDocument ReadValues(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the save document is not a JSON object");
        var d = new SaveDocument
        {
            name = root.TryGetProperty("name", out var name) ? TextOf(name, "name") ?? "" : "",
            tapMgLvl = IntOr0(root, "tapMgLvl"),
            tapCritical = IntOr0(root, "tapCritical"),
            level = IntOr0(root, "level"),
            exp = FloatOr0(root, "exp"),
            gold = FloatOr0(root, "gold"),
            volume = FloatOr0(root, "volume"),
            musicVolume = FloatOr0(root, "musicVolume"),
            terms = IntOr0(root, "terms"),
            goldGasto = FloatOr0(root, "gasto"),
            maxGold = FloatOr0(root, "maxgold"),
            casesCount = IntOr0(root, "casescount"),
            anuncios = IfNumber(root, "anuncios"),
            arcanes = IfNumber(root, "arcanes"),
            crafted = IfNumber(root, "crafted"),
            knifes = IfNumber(root, "knifes"),
            profilePhoto = IfNumber(root, "profilePhoto"),
            medal = IfNumber(root, "medal"),
            lastLogin = IfString(root, "lastLogin"),
            patchNotes = IfString(root, "patch_notes"),
            timers = IfString(root, "timers"),
            battle = IfString(root, "battle"),
            lastRewardClaim = IfString(root, "lastRewardClaim"),
        };
        // The free-case timers count down from the save time: one that is no date stops the load here,
        // before anything of the document is used.
        if (d.lastLogin is { Length: > 2 } last) DataMaster.DecodeBinaryText(last);

        if (root.TryGetProperty("receivedRewards", out var rewards) && rewards.ValueKind == JsonValueKind.Array)
        {
            var n = Math.Min(IntOr0(root, "receivedRewardsCount"), rewards.GetArrayLength());
            for (var i = 0; i < n; i++)
                if (IntOf(rewards[i], "receivedRewards") is { } day) d.rewardReceiveds.Add(day);
        }

        var itemsCount = IntOr0(root, "itemsCount");
        if (itemsCount > 0 && root.TryGetProperty("inventory", out var inv) && inv.ValueKind == JsonValueKind.Array)
        {
            var n = Math.Min(itemsCount, inv.GetArrayLength());
            d.inventory.Capacity = n;
            for (var i = 0; i < n; i++)
                if (TextOf(inv[i], "inventory") is { } item) d.inventory.Add(item);
        }
        if (root.TryGetProperty(LockedItemsKey, out var locked) && locked.ValueKind == JsonValueKind.Array)
            foreach (var e in locked.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && TextOf(e, LockedItemsKey) is { } lockedText) d.lockedItems.Add(lockedText);
        if (root.TryGetProperty(Player.PendingOpeningsKey, out var pending) && pending.ValueKind == JsonValueKind.Array)
            foreach (var p in pending.EnumerateArray())
                if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("item", out var item) && TextOf(item, "item") is { } text)
                    d.pendingOpenings.Add((text, p.TryGetProperty("rarity", out var r) ? IntOf(r, "rarity") ?? -1 : -1));
        return d;
    }

    /// <summary>Parses a clear document text and reads it (see <see cref="Read(JsonElement)"/>).</summary>
    public static SaveDocument Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new FormatException($"the save document is no JSON ({e.Message})", e);
        }
    }

    /// <summary>Parses a clear document given as UTF-8 and reads it (see <see cref="Read(JsonElement)"/>).</summary>
    public static SaveDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            return Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new FormatException($"the save document is no JSON ({e.Message})", e);
        }
    }

    // ---- reading values ----

    private static string? TextOf(JsonElement e, string key)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    return e.GetString();
                }
                catch (InvalidOperationException x)
                {
                    // an escaped half of a character pair ("\ud800"): no text the game could have written
                    throw new FormatException($"\"{key}\" holds a text that is not valid ({x.Message})", x);
                }
            case JsonValueKind.Number:
                return e.GetRawText();
            default:
                return null;
        }
    }

    private static int? IntOf(JsonElement e, string key)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out var i)) return i;
                var d = Finite(e.GetDouble(), key, e.GetRawText());
                return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
            case JsonValueKind.String:
                return int.TryParse(TextOf(e, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : null;
            default:
                return null;
        }
    }

    private static float? FloatOf(JsonElement e, string key)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return (float)Finite((float)e.GetDouble(), key, e.GetRawText());
            case JsonValueKind.String:
                var text = TextOf(e, key);
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                    ? (float)Finite(s, key, text!)
                    : null;
            default:
                return null;
        }
    }

    // Gold or experience of NaN or infinity can never be saved again: such a document is refused.
    private static double Finite(double value, string key, string text) =>
        double.IsFinite(value) ? value : throw new FormatException($"\"{key}\" is {text}, not a finite number");

    private static int IntOr0(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? IntOf(v, key) ?? 0 : 0;

    private static float FloatOr0(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? FloatOf(v, key) ?? 0 : 0;

    private static int? IfNumber(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? IntOf(v, key) : null;

    private static string? IfString(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? TextOf(v, key) : null;
}
