using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lootline.Engine.Platform;
using Lootline.Game.Bots;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Services;

namespace Lootline.Game.Player;

public sealed partial class Player
{
    public const string SaveFileName = "player.json";
    public const string OfflineGoldKey = "offlineGold";

    /// <summary>What the player reads when the save file turned out unreadable.</summary>
    public const string DamagedSaveMessage =
        "Your save file could not be read whole, so none of it was loaded: the game starts again from the beginning. The file has been kept aside, untouched, in the data folder.";

    // Set when the save file could not be read or decrypted: where it goes before the next save replaces it.
    private string? damagedAside;
    private bool damageReported;

    /// <summary>The save file: "player.json" in the data folder.</summary>
    public string SavePath => Path.Combine(Services.Files.DataPath, SaveFileName);

    /// <summary>
    /// Builds the save document, stores the offline bot's gold, writes the encrypted file (unless for the cloud),
    /// refreshes the interface and returns the document's compact clear JSON text. A file that cannot be
    /// written is reported (<see cref="SaveFailed"/>) and leaves the old file as it was; the game goes on.
    /// </summary>
    public string SavePlayer(bool fromGPGS)
    {
        var json = BuildDocument();
        StoreOfflineGold();
        // while an opening's purchase and its drop are being put together, the file waits for both
        if (!fromGPGS && SavesHeld) saveRequested = true;
        else if (!fromGPGS) WriteSaveFile(json, background: false);
        Refresh();
        return json;
    }

    private void StoreOfflineGold()
    {
        if (GetComponent<OfflineBot>() is { } bot) Services.Prefs.SetFloat(OfflineGoldKey, bot.current);
    }

    private SaveFileWriter Writer => writer ??= CreateWriter();

    private SaveFileWriter? writer;

    private SaveFileWriter CreateWriter()
    {
        var dispatcher = Services.Dispatcher;
        return new SaveFileWriter(Services.Files, SavePath, Settings)
        {
            // reported on the main thread, where the dialog lives
            BackgroundFailure = e => dispatcher.Post(() => { if (!IsDestroyed) SaveFailed(e); }),
            BackgroundSuccess = () => dispatcher.Post(() => { if (!IsDestroyed) SaveSucceeded(); }),
        };
    }

    /// <summary>Waits for saves being written off the main thread (quitting, tests).</summary>
    public void WaitForSaves() => writer?.WaitForWrites();

    private void WriteSaveFile(string json, bool background)
    {
        lastWriteAt = WorldOrNull?.Time.Time ?? 0;
        sinceSave = 0;
        saveRequested = false;
        if (!KeepDamagedFileAside()) return;
        if (background)
        {
            Writer.WriteInBackground(json);
            return;
        }
        try
        {
            Writer.Write(json);
            SaveSucceeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException
                                      or ArgumentException or NotSupportedException)
        {
            SaveFailed(e);
        }
    }

    private string BuildDocument()
    {
        var buffer = new ArrayBufferWriter<byte>(1024 + inventory.Count * 24);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", SafeText(playerName));
            w.WriteNumber("tapMgLvl", tapMgLvl);
            w.WriteNumber("tapCritical", tapCritical);
            w.WriteNumber("level", level);
            w.WriteNumber("exp", Finite(exp, "exp"));
            w.WriteNumber("gold", Finite(gold, "gold"));
            w.WriteNumber("terms", terms);
            w.WriteNumber("gasto", Finite(goldGasto, "gasto"));
            w.WriteNumber("maxgold", Finite(maxGold, "maxgold"));
            w.WriteNumber("casescount", casesCount);
            w.WriteNumber("anuncios", anuncios);
            w.WriteNumber("arcanes", arcanes);
            w.WriteNumber("crafted", crafted);
            w.WriteNumber("knifes", knifes);
            w.WriteNumber("profilePhoto", profilePhoto);
            w.WriteNumber("medal", medal);
            w.WriteNumber("volume", Finite(volume, "volume"));
            w.WriteNumber("musicVolume", Finite(musicVolume, "musicVolume"));
            w.WriteString("timers", SafeText(timers?.getTimersJson() ?? "{}"));
            w.WriteString("lastLogin", DataMaster.ToBinaryText(Services.Clock.Now));
            w.WriteString("patch_notes", SafeText(patchNotes));
            if (rView != null)
            {
                w.WriteStartArray("receivedRewards");
                foreach (var day in rewardReceiveds) w.WriteNumberValue(day);
                w.WriteEndArray();
                w.WriteNumber("receivedRewardsCount", rewardReceiveds.Count);
            }
            WritePendingOpenings(w);
            w.WriteNumber("itemsCount", inventory.Count);
            w.WriteStartArray("inventory");
            foreach (var item in inventory) w.WriteStringValue(SafeText(item));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // A number that is not finite cannot be written as JSON: the nearest finite value is saved instead.
    private float Finite(float value, string key)
    {
        if (float.IsFinite(value)) return value;
        var saved = float.IsNaN(value) ? 0 : value > 0 ? float.MaxValue : float.MinValue;
        World.Log.Warning($"\"{key}\" was {value.ToString(CultureInfo.InvariantCulture)}; it is saved as {saved.ToString(CultureInfo.InvariantCulture)}.");
        return saved;
    }

    // A text with half of a character pair (a name cut in the middle of an emoji) cannot be written as JSON:
    // each lone half becomes U+FFFD.
    private static string SafeText(string? text)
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

    /// <summary>
    /// Loads the player from <paramref name="data"/> when it is a JSON object, else from the save file (written
    /// first when missing; plain or encrypted), then reports the leaderboards, checks the patch notes, lets the
    /// reward calendar start and refreshes the interface. The document is read whole before anything of it is
    /// used: a file that cannot be read or loaded whole is kept aside, reported, and ends the load with its
    /// error, leaving every field as it was.
    /// </summary>
    public void LoadPlayer(string? data)
    {
        var files = Services.Files;
        var path = SavePath;
        RemoveStaleTemporaries();
        if (files.DirectoryExists(path))
        {
            var folder = new IOException($"{path} is a folder, not a save file");
            SaveFailed(folder);
            throw folder;
        }
        if (!files.FileExists(path)) SavePlayer(false);
        var fileText = ReadSaveFile(path);
        SaveDocument? loaded = null;
        if (data != null)
        {
            loaded = TryReadClear(data, out var dataProblem);
            if (dataProblem != null)
            {
                World.Log.Error($"The saved game handed in to load is damaged ({dataProblem.Message}); nothing of it was loaded.");
                throw dataProblem;
            }
        }
        if (loaded == null)
        {
            loaded = TryReadClear(fileText, out var plainProblem);
            if (loaded == null && plainProblem != null)
            {
                // a plain JSON save file whose content does not load whole
                ReportDamagedFile(path, plainProblem);
                throw plainProblem;
            }
        }
        if (loaded == null)
        {
            try
            {
                // the text just read is the file's content: decrypt that
                loaded = SaveDocument.Parse(DataEncryptor.Decrypt(fileText, Settings));
            }
            catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
            {
                ReportDamagedFile(path, e);
                throw e as FormatException ?? new FormatException(e.Message, e);
            }
        }
        Apply(loaded);
        // an opening that a quit or a crash cut short lands first
        CompletePendingOpenings();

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

    /// <summary>
    /// The document in a clear text, or null when the text is no JSON object (then it may be the encrypted
    /// form). <paramref name="problem"/> is set when the text is a JSON object that does not load whole.
    /// </summary>
    private static SaveDocument? TryReadClear(string text, out FormatException? problem)
    {
        problem = null;
        // A JSON object starts with "{"; the encrypted file never does, so it is not parsed in vain.
        if (!text.AsSpan().TrimStart().StartsWith("{")) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            try
            {
                return SaveDocument.Read(doc.RootElement);
            }
            catch (FormatException e)
            {
                problem = e;
                return null;
            }
        }
    }

    private void Apply(SaveDocument d)
    {
        playerName = d.name;
        tapMgLvl = d.tapMgLvl;
        tapCritical = d.tapCritical;
        level = d.level;
        exp = d.exp;
        gold = d.gold;
        volume = d.volume;
        musicVolume = d.musicVolume;
        terms = d.terms;
        goldGasto = d.goldGasto;
        maxGold = d.maxGold;
        casesCount = d.casesCount;
        anuncios = d.anuncios ?? anuncios;
        arcanes = d.arcanes ?? arcanes;
        crafted = d.crafted ?? crafted;
        knifes = d.knifes ?? knifes;
        profilePhoto = d.profilePhoto ?? profilePhoto;
        medal = d.medal ?? medal;
        lastLogin = d.lastLogin ?? lastLogin;
        patchNotes = d.patchNotes ?? patchNotes;
        // After "lastLogin": the timers take off the time since that save.
        if (d.timers != null) timers?.LoadFromJson(d.timers);
        rewardReceiveds.Clear();
        rewardReceiveds.AddRange(d.rewardReceiveds);
        inventory = d.inventory;
        ApplyPendingOpenings(d);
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
        ShowMessage(DamagedSaveText());
    }

    /// <summary>Whether this run told the player that the save file could not be read.</summary>
    public bool DamagedSaveReported => damageReported;

    // The message dialog's rule: shown unless a message is showing already.
    private void ShowMessage(string text)
    {
        if (World.FindObjectOfType<DialogView>() is { } dialog) dialog.Report(text);
    }

    // The current language's text of a message, or the English one when there is none.
    private string MessageText(string key, string english)
    {
        var messages = World.Find("LanguageManager")?.GetComponents<Content.IMessageSource>().FirstOrDefault();
        var text = messages?.GetMessage(key);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    private string DamagedSaveText() => MessageText(DamagedSaveKey, DamagedSaveMessage);

    /// <summary>The language key of the damaged-save message.</summary>
    public const string DamagedSaveKey = "save_damaged";

    /// <summary>The language key of the message shown when progress cannot be saved; "{folder}" is the data folder.</summary>
    public const string SaveFailedKey = "save_failed";

    /// <summary>What the player reads when the save file cannot be written ("{folder}": the data folder).</summary>
    public const string SaveFailedMessage =
        "Your progress cannot be saved: the game cannot write to its data folder {folder}. Free some disk space or make the folder writable; the last good save is kept.";

    private string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 1; Services.Files.FileExists(name); n++) name = $"{wanted}-{n}";
        return name;
    }

    /// <summary>Moves a damaged save file aside before the first save replaces it; false when that failed (then nothing may be written).</summary>
    private bool KeepDamagedFileAside()
    {
        if (damagedAside == null) return true;
        var files = Services.Files;
        var path = SavePath;
        if (files.FileExists(path))
        {
            var aside = FreeName(damagedAside);
            try
            {
                files.Move(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"The damaged save file {path} cannot be moved aside ({e.Message}); it is not written over.");
                SaveFailed(e);
                return false;
            }
            World.Log.Warning($"Damaged save file moved aside to {aside}; a new save file is written.");
        }
        damagedAside = null;
        return true;
    }

    /// <summary>The language key of the message about an unusable "settings.json" ("{file}", "{problem}").</summary>
    public const string SettingsDamagedKey = "settings_damaged";

    public const string SettingsDamagedMessage = "The settings file {file} could not be used ({problem}). The game runs with its own settings.";

    // A data-folder "settings.json" that could not be used: the player learns which file and why.
    private void ReportSettingsProblem()
    {
        if (Settings.Problem is not { } problem) return;
        ShowMessage(MessageText(SettingsDamagedKey, SettingsDamagedMessage)
            .Replace("{file}", Settings.FilePath ?? GameSettings.FileName, StringComparison.Ordinal)
            .Replace("{problem}", problem, StringComparison.Ordinal));
    }

    // ---- a save file that cannot be written ----

    private bool saveFailureShown;
    private string? lastSaveFailure;

    /// <summary>Whether the last save attempt failed.</summary>
    public bool LastSaveFailed => lastSaveFailure != null;

    /// <summary>
    /// A save could not be written (read-only folder, full disk, a folder in the file's place): the old file is
    /// untouched. The first failure of a run shows the message dialog; later ones are logged when their reason
    /// changes, so a failing disk does not fill the log.
    /// </summary>
    private void SaveFailed(Exception e)
    {
        var reason = $"{e.GetType().Name} {e.HResult}"; // the message names a new temporary file each time
        if (reason != lastSaveFailure)
            World.Log.Error($"The game could not be saved to {SavePath}: {e.Message} The last good save is kept.");
        lastSaveFailure = reason;
        if (saveFailureShown) return;
        saveFailureShown = true;
        ShowMessage(MessageText(SaveFailedKey, SaveFailedMessage).Replace("{folder}", Services.Files.DataPath, StringComparison.Ordinal));
    }

    private void SaveSucceeded()
    {
        if (lastSaveFailure == null) return;
        lastSaveFailure = null;
        World.Log.Info($"The game is saved again to {SavePath}.");
    }

    // Temporary files of saves that a crash or a kill interrupted.
    private bool stalesRemoved;

    private void RemoveStaleTemporaries()
    {
        if (stalesRemoved) return;
        stalesRemoved = true;
        if (Services.Files is DiskFileSystem disk) disk.RemoveStaleTemporaries(World.Log);
    }
}
