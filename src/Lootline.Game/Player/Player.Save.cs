using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lootline.Engine.Platform;
using Lootline.Game.Content;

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
        var snapshot = TakeSnapshot();
        StoreOfflineGold();
        var json = fromGPGS ? Build(snapshot).Json : FileDocument(snapshot)();
        // while an opening's purchase and its drop are being put together, the file waits for both
        if (!fromGPGS && SavesHeld) saveRequested = true;
        else if (!fromGPGS) WriteSaveFile(() => json, background: false);
        Refresh();
        return json;
    }

    // ---- when the progress was made ----

    private readonly SaveProgress progress = new();
    // the save document last made for the file: its own time and its progress time
    private volatile Tuple<string, DateTime>? lastFileProgress;

    /// <summary>
    /// The preference that keeps when the save file's progress was made, as "lastLogin|time" (64-bit binary date
    /// texts): it counts only for the save file whose "lastLogin" it names.
    /// </summary>
    public const string SaveProgressKey = "saveProgress";

    /// <summary>When the progress this player holds was made (the earliest time when it is not known).</summary>
    public DateTimeOffset ProgressTime => Offset(progress.ProgressAt);

    /// <summary>Dates the progress just loaded from the cloud by the time the cloud copy carries.</summary>
    public void DateLoadedProgress(DateTimeOffset madeAt) => progress.Redate(madeAt.LocalDateTime);

    private static DateTimeOffset Offset(DateTime t) =>
        t <= DateTime.MinValue.AddDays(2) ? DateTimeOffset.MinValue : t >= DateTime.MaxValue.AddDays(-2) ? DateTimeOffset.MaxValue : new DateTimeOffset(t);

    /// <summary>
    /// When the progress of a save file with this "lastLogin" was made: the time kept beside the file when it is
    /// that file's, else the save's own time (the earliest time when there is none).
    /// </summary>
    public static DateTimeOffset ProgressTimeOf(string? lastLoginText, IPrefsStore prefs) => Offset(ProgressOf(lastLoginText, prefs));

    private static DateTime ProgressOf(string? lastLoginText, IPrefsStore prefs)
    {
        if (string.IsNullOrEmpty(lastLoginText)) return DateTime.MinValue;
        try
        {
            if (prefs.HasKey(SaveProgressKey) && prefs.GetString(SaveProgressKey).Split('|') is [var of, var at] && of == lastLoginText)
                return DataMaster.DecodeBinaryText(at);
            return DataMaster.DecodeBinaryText(lastLoginText);
        }
        catch (FormatException)
        {
            return DateTime.MinValue;
        }
    }

    private (string Json, DateTime ProgressAt) Build(SaveSnapshot snapshot)
    {
        var (json, fingerprint) = snapshot.Build();
        return (json, progress.Note(fingerprint, snapshot.SavedAt));
    }

    // The document for the save file (made where the writer runs it), noting its progress time for the preference.
    private Func<string> FileDocument(SaveSnapshot snapshot) => () =>
    {
        var (json, at) = Build(snapshot);
        lastFileProgress = Tuple.Create(snapshot.LastLogin, at);
        return json;
    };

    private void StoreProgressTime()
    {
        if (lastFileProgress is { } p) Services.Prefs.SetString(SaveProgressKey, p.Item1 + "|" + DataMaster.ToBinaryText(p.Item2));
    }

    private Task cloudBuilds = Task.CompletedTask;

    /// <summary>
    /// Makes the save document for the cloud and hands it to <paramref name="done"/> on the main thread with the
    /// time its progress was made. The document is made on a worker (a large inventory never holds up a frame),
    /// in the order asked; <paramref name="now"/> makes it at once on this thread (quitting).
    /// </summary>
    public void BuildCloudSave(Action<string, DateTimeOffset> done, bool now = false)
    {
        var snapshot = TakeSnapshot();
        StoreOfflineGold();
        if (now)
        {
            var (json, at) = Build(snapshot);
            done(json, Offset(at));
            return;
        }
        var dispatcher = Services.Dispatcher;
        cloudBuilds = cloudBuilds.ContinueWith(_ =>
        {
            var (json, at) = Build(snapshot);
            dispatcher.Post(() => { if (!IsDestroyed) done(json, Offset(at)); });
        }, TaskScheduler.Default);
    }

    private void StoreOfflineGold()
    {
        if (GetComponent<IOfflineEarnings>() is { } bot) Services.Prefs.SetFloat(OfflineGoldKey, bot.current);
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

    private void WriteSaveFile(Func<string> json, bool background)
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
            Writer.Write(json());
            SaveSucceeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException
                                      or ArgumentException or NotSupportedException)
        {
            SaveFailed(e);
        }
    }

    /// <summary>The save document's values as they are now (main thread); the document can be written from it anywhere.</summary>
    public SaveSnapshot TakeSnapshot() => new()
    {
        Name = SaveSnapshot.SafeText(playerName),
        TapMgLvl = tapMgLvl,
        TapCritical = tapCritical,
        Level = level,
        Exp = Finite(exp, "exp"),
        Gold = Finite(gold, "gold"),
        Terms = terms,
        Gasto = Finite(goldGasto, "gasto"),
        MaxGold = Finite(maxGold, "maxgold"),
        CasesCount = casesCount,
        Anuncios = anuncios,
        Arcanes = arcanes,
        Crafted = crafted,
        Knifes = knifes,
        ProfilePhoto = profilePhoto,
        Medal = medal,
        Volume = Finite(volume, "volume"),
        MusicVolume = Finite(musicVolume, "musicVolume"),
        Timers = SaveSnapshot.SafeText(timers?.getTimersJson() ?? "{}"),
        SavedAt = Services.Clock.Now,
        PatchNotes = SaveSnapshot.SafeText(patchNotes),
        RewardReceiveds = rView != null ? [.. rewardReceiveds] : null,
        LastRewardClaim = lastRewardClaim == null ? null : SaveSnapshot.SafeText(lastRewardClaim),
        Inventory = [.. inventory],
        Battle = State.Battle?.ToJson(),
        LockedItems = LockedTexts(),
        PendingOpenings = PendingOpeningsToSave(),
    };

    private string[] LockedTexts()
    {
        var locks = State.Inventory.Locks;
        locks.Prune(inventory);
        return [.. locks.ToList()];
    }

    // A number that is not finite cannot be written as JSON: the nearest finite value is saved instead.
    private float Finite(float value, string key)
    {
        if (float.IsFinite(value)) return value;
        var saved = float.IsNaN(value) ? 0 : value > 0 ? float.MaxValue : float.MinValue;
        World.Log.Warning($"\"{key}\" was {value.ToString(CultureInfo.InvariantCulture)}; it is saved as {saved.ToString(CultureInfo.InvariantCulture)}.");
        return saved;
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
        var fileBytes = ReadSaveFile(path);
        // The encrypted file is Base64 and decrypted from its bytes; anything else is read as text (a plain JSON
        // save, or a file with a byte-order mark), as the text reader would.
        var fileText = LooksEncrypted(fileBytes) ? null : FileText(fileBytes);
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
        if (loaded == null && fileText != null)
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
                // the content just read is the file's: decrypt that
                loaded = fileText != null
                    ? SaveDocument.Parse(DataEncryptor.Decrypt(fileText, Settings))
                    : SaveDocument.Parse(DataEncryptor.DecryptToUtf8(fileBytes, Settings));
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
        // the progress loaded: later saves of the same progress keep its time
        progress.Reset(TakeSnapshot().Fingerprint(), ProgressOf(loaded.lastLogin, Services.Prefs));

        if (World.FindObjectOfType<ILeaderboardScores>() is { } services)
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
        lastRewardClaim = d.lastRewardClaim ?? lastRewardClaim;
        inventory = d.inventory;
        State.Battle = ReadBattle(d.battle);
        State.Inventory.Locks.Load(d.lockedItems, inventory);
        ApplyPendingOpenings(d);
    }

    // A battle record that cannot be read is left out (its price was paid when it started): the rest loads.
    private Rules.Battles.Battle? ReadBattle(string? text)
    {
        if (text == null) return null;
        try
        {
            return Rules.Battles.Battle.FromJson(text);
        }
        catch (FormatException e)
        {
            World.Log.Error($"The case battle in the save could not be read ({e.Message}); it is dropped.");
            return null;
        }
    }

    private byte[] ReadSaveFile(string path)
    {
        try
        {
            return Services.Files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportDamagedFile(path, e);
            throw;
        }
    }

    // Whether the content starts (after ASCII white space) with an ASCII character other than "{": the encrypted
    // form. A "{" or any other byte (a byte-order mark, other white space) is read as text.
    private static bool LooksEncrypted(byte[] content)
    {
        foreach (var b in content)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or 0x0B or 0x0C) continue;
            return b is not (byte)'{' and < 0x80;
        }
        return true;
    }

    /// <summary>
    /// The save file's content as a JSON document, plain or encrypted (decrypted from the bytes); throws as the
    /// JSON reader and the decryption do.
    /// </summary>
    public static JsonDocument ParseSaveFile(byte[] content, GameSettings settings) =>
        LooksEncrypted(content)
            ? JsonDocument.Parse(DataEncryptor.DecryptToUtf8(content, settings))
            : FileText(content) is var text && text.AsSpan().TrimStart().StartsWith("{")
                ? JsonDocument.Parse(text)
                : JsonDocument.Parse(DataEncryptor.Decrypt(text, settings));

    // The content as text, as the file's text reader reads it (UTF-8 unless a byte-order mark says otherwise).
    private static string FileText(byte[] content)
    {
        using var reader = new StreamReader(new MemoryStream(content, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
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
        dialogView?.Report(text);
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
    /// untouched. The main screen's warning strip shows it until a save succeeds; the message dialog says it once
    /// a run, as soon as it is free (another message showing first does not swallow it). Later failures are
    /// logged when their reason changes, so a failing disk does not fill the log.
    /// </summary>
    private void SaveFailed(Exception e)
    {
        var reason = $"{e.GetType().Name} {e.HResult}"; // the message names a new temporary file each time
        if (reason != lastSaveFailure)
            World.Log.Error($"The game could not be saved to {SavePath}: {e.Message} The last good save is kept.");
        lastSaveFailure = reason;
        TellSaveFailure();
    }

    // The dialog's message about the failing saves, once a run, when the dialog is free.
    private void TellSaveFailure()
    {
        if (saveFailureShown || lastSaveFailure == null) return;
        if (dialogView is not { } dialog) return;
        saveFailureShown = dialog.Report(MessageText(SaveFailedKey, SaveFailedMessage)
            .Replace("{folder}", Services.Files.DataPath, StringComparison.Ordinal));
    }

    private void SaveSucceeded()
    {
        StoreProgressTime();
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
