using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lootline.Engine.Platform;
using Lootline.Game.Bots;
using Lootline.Game.Interface;
using Lootline.Game.Services;

namespace Lootline.Game.Player;

public sealed partial class Player
{
    public const string SaveFileName = "player.json";
    public const string OfflineGoldKey = "offlineGold";

    /// <summary>What the player reads when the save file turned out unreadable.</summary>
    public const string DamagedSaveMessage =
        "Your save file could not be read. It has been kept aside, untouched, and the game goes on from a new save.";

    // Set when the save file could not be read or decrypted: where it goes before the next save replaces it.
    private string? damagedAside;
    private bool damageReported;

    /// <summary>The save file: "player.json" in the data folder.</summary>
    public string SavePath => Path.Combine(Services.Files.DataPath, SaveFileName);

    /// <summary>
    /// Builds the save document, stores the offline bot's gold, writes the encrypted file (unless for the cloud),
    /// refreshes the interface and returns the document's compact clear JSON text.
    /// </summary>
    public string SavePlayer(bool fromGPGS)
    {
        var json = BuildDocument();
        if (GetComponent<OfflineBot>() is { } bot) Services.Prefs.SetFloat(OfflineGoldKey, bot.current);
        if (!fromGPGS)
        {
            KeepDamagedFileAside();
            Services.Files.WriteAllTextAtomic(SavePath, DataEncryptor.Encrypt(json, Settings));
        }
        Refresh();
        return json;
    }

    private string BuildDocument()
    {
        var buffer = new ArrayBufferWriter<byte>(1024 + inventory.Count * 24);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", playerName);
            w.WriteNumber("tapMgLvl", tapMgLvl);
            w.WriteNumber("tapCritical", tapCritical);
            w.WriteNumber("level", level);
            w.WriteNumber("exp", exp);
            w.WriteNumber("gold", gold);
            w.WriteNumber("terms", terms);
            w.WriteNumber("gasto", goldGasto);
            w.WriteNumber("maxgold", maxGold);
            w.WriteNumber("casescount", casesCount);
            w.WriteNumber("anuncios", anuncios);
            w.WriteNumber("arcanes", arcanes);
            w.WriteNumber("crafted", crafted);
            w.WriteNumber("knifes", knifes);
            w.WriteNumber("profilePhoto", profilePhoto);
            w.WriteNumber("medal", medal);
            w.WriteNumber("volume", volume);
            w.WriteNumber("musicVolume", musicVolume);
            w.WriteString("timers", timers?.getTimersJson() ?? "{}");
            w.WriteString("lastLogin", DataMaster.ToBinaryText(Services.Clock.Now));
            w.WriteString("patch_notes", patchNotes);
            if (rView != null)
            {
                w.WriteStartArray("receivedRewards");
                foreach (var day in rewardReceiveds) w.WriteNumberValue(day);
                w.WriteEndArray();
                w.WriteNumber("receivedRewardsCount", rewardReceiveds.Count);
            }
            w.WriteNumber("itemsCount", inventory.Count);
            w.WriteStartArray("inventory");
            foreach (var item in inventory) w.WriteStringValue(item);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Loads the player from <paramref name="data"/> when it is a JSON object, else from the save file (written
    /// first when missing; plain or encrypted), then reports the leaderboards, checks the patch notes, lets the
    /// reward calendar start and refreshes the interface. An unreadable file ends the load with its error.
    /// </summary>
    public void LoadPlayer(string? data)
    {
        var files = Services.Files;
        var path = SavePath;
        if (!files.FileExists(path)) SavePlayer(false);
        var fileText = ReadSaveFile(path);
        var doc = TryParseObject(data ?? fileText);
        var fromFile = data == null || doc == null;
        if (doc == null)
        {
            try
            {
                // the text just read is the file's content: decrypt that
                doc = ParseObject(DataEncryptor.Decrypt(fileText, Settings));
            }
            catch (Exception e) when (e is FormatException or CryptographicException or JsonException
                                          or IOException or UnauthorizedAccessException)
            {
                ReportDamagedFile(path, e);
                throw;
            }
        }
        using (doc)
        {
            try
            {
                ReadDocument(doc.RootElement);
            }
            catch (FormatException e) when (fromFile)
            {
                // The file opened but its content does not load (a save time that is no date): the load stops
                // before the items, so the next save must not replace the file.
                ReportDamagedFile(path, e);
                throw;
            }
        }

        if (World.FindObjectOfType<GPGSAuthentication>() is { } services)
        {
            try
            {
                services.increaseAccumulatedGold();
                services.increaseLordOfCases();
                services.IncreaseMasterOfArtisans();
                services.IncreaseArcaneDropped();
                services.IncreaseKnivesDropped();
            }
            catch (Exception e)
            {
                World.Log.Info("Error: " + e.Message);
            }
        }
        patchNotesView?.Check();
        rView?.FirstStart();
        Refresh();
    }

    private string ReadSaveFile(string path)
    {
        try
        {
            return Services.Files.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportDamagedFile(path, e);
            throw;
        }
    }

    private void ReadDocument(JsonElement root)
    {
        playerName = root.TryGetProperty("name", out var name) ? TextOf(name) ?? "" : "";
        tapMgLvl = IntOr0(root, "tapMgLvl");
        tapCritical = IntOr0(root, "tapCritical");
        level = IntOr0(root, "level");
        exp = FloatOr0(root, "exp");
        gold = FloatOr0(root, "gold");
        volume = FloatOr0(root, "volume");
        musicVolume = FloatOr0(root, "musicVolume");
        terms = IntOr0(root, "terms");
        goldGasto = FloatOr0(root, "gasto");
        maxGold = FloatOr0(root, "maxgold");
        casesCount = IntOr0(root, "casescount");

        IfNumber(root, "anuncios", ref anuncios);
        IfNumber(root, "arcanes", ref arcanes);
        IfNumber(root, "crafted", ref crafted);
        IfNumber(root, "knifes", ref knifes);
        IfNumber(root, "profilePhoto", ref profilePhoto);
        IfNumber(root, "medal", ref medal);

        if (root.TryGetProperty("lastLogin", out var last) && last.ValueKind == JsonValueKind.String) lastLogin = last.GetString()!;
        if (root.TryGetProperty("patch_notes", out var notes) && notes.ValueKind == JsonValueKind.String) patchNotes = notes.GetString()!;
        // After "lastLogin": the timers take off the time since that save.
        if (root.TryGetProperty("timers", out var t) && t.ValueKind == JsonValueKind.String) timers?.LoadFromJson(t.GetString()!);

        rewardReceiveds.Clear();
        if (root.TryGetProperty("receivedRewards", out var rewards))
        {
            var count = IntOr0(root, "receivedRewardsCount");
            if (rewards.ValueKind == JsonValueKind.Array)
            {
                var n = Math.Min(count, rewards.GetArrayLength());
                for (var i = 0; i < n; i++)
                    if (IntOf(rewards[i]) is { } day) rewardReceiveds.Add(day);
            }
        }

        var items = new List<string>();
        var itemsCount = IntOr0(root, "itemsCount");
        if (itemsCount > 0 && root.TryGetProperty("inventory", out var inv) && inv.ValueKind == JsonValueKind.Array)
        {
            var n = Math.Min(itemsCount, inv.GetArrayLength());
            items.Capacity = n;
            for (var i = 0; i < n; i++)
                if (TextOf(inv[i]) is { } item) items.Add(item);
        }
        inventory = items;
    }

    // ---- reading values ----

    private static JsonDocument? TryParseObject(string text)
    {
        // A JSON object starts with "{"; the encrypted file never does, so it is not parsed in vain.
        if (!text.AsSpan().TrimStart().StartsWith("{")) return null;
        try
        {
            return ParseObject(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonDocument ParseObject(string text)
    {
        var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new JsonException("The save document is not a JSON object.");
    }

    private static string? TextOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        _ => null,
    };

    private static int? IntOf(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out var i)) return i;
                var d = e.GetDouble();
                return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
            case JsonValueKind.String:
                return int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : null;
            default:
                return null;
        }
    }

    private static float? FloatOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.TryGetSingle(out var f) ? f : (float)e.GetDouble(),
        JsonValueKind.String => float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : null,
        _ => null,
    };

    private static int IntOr0(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? IntOf(v) ?? 0 : 0;

    private static float FloatOr0(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? FloatOf(v) ?? 0 : 0;

    private static void IfNumber(JsonElement root, string key, ref int field)
    {
        if (root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && IntOf(v) is { } i) field = i;
    }

    // ---- a save file that cannot be read ----

    private void ReportDamagedFile(string path, Exception e)
    {
        if (damagedAside == null)
        {
            var stamp = Services.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            damagedAside = FreeName($"{path}.damaged-{stamp}");
        }
        World.Log.Error($"The save file {path} cannot be read ({e.Message}); it will be kept as {damagedAside} before the next save.");
        if (damageReported) return;
        damageReported = true;
        if (World.FindObjectOfType<DialogView>() is { } dialog && !dialog.IsShowing())
        {
            if (dialog.messageTxt != null) dialog.messageTxt.Text = DamagedSaveText();
            dialog.Show(true);
        }
    }

    // The current language's text for a damaged save, or the English one when there is none.
    private string DamagedSaveText()
    {
        var messages = World.Find("LanguageManager")?.GetComponents<Content.IMessageSource>().FirstOrDefault();
        var text = messages?.GetMessage(DamagedSaveKey);
        return string.IsNullOrEmpty(text) ? DamagedSaveMessage : text;
    }

    /// <summary>The language key of the damaged-save message.</summary>
    public const string DamagedSaveKey = "save_damaged";

    private string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 1; Services.Files.FileExists(name); n++) name = $"{wanted}-{n}";
        return name;
    }

    private void KeepDamagedFileAside()
    {
        if (damagedAside == null) return;
        var files = Services.Files;
        var path = SavePath;
        if (files.FileExists(path))
        {
            var aside = FreeName(damagedAside);
            files.Move(path, aside);
            World.Log.Warning($"Damaged save file moved aside to {aside}; a new save file is written.");
        }
        damagedAside = null;
    }
}
