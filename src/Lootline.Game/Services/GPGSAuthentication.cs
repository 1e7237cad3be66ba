using System.Globalization;
using System.Text.Json;
using Lootline.Contracts;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Game.Player;

namespace Lootline.Game.Services;

/// <summary>
/// The game services on the game service: sign-in, the cloud copy of the save ("Player") and the five
/// leaderboards. The player is signed in with this installation's device id at every start, without doing
/// anything; the recovery code shown in the settings links a new installation to the same account.
///
/// A start, in order:
/// 1. sign in with the device id, the loading indicator shown;
/// 2. read the cloud save (the free-case timers wait meanwhile; a write asked for now waits for the read);
/// 3. when the cloud copy was saved later than the local save, keep the local save file aside and load the
///    cloud copy (which reports the boards and lets the calendar pop up); otherwise write the local progress
///    to the cloud; an empty slot loads nothing;
/// 4. hide the loading indicator; the timers run.
/// Afterwards every focus change, pause, resume, quit, sign-out and kept or sold drop writes the cloud copy.
/// A write that fails is logged once and made again at the next of those moments.
/// </summary>
public sealed class GPGSAuthentication : Component
{
    /// <summary>The name of the cloud saved game.</summary>
    public const string SaveName = "Player";
    public const string SignInFailedMessage = "We were unable to sign in at this time, please try again later.";
    /// <summary>How many replaced local saves are kept beside the save file.</summary>
    public const int ReplacedSavesKept = 5;

    public Player.Player? player;
    public CollectionTimers? timers;
    public Button? loginBtn;
    public Button? logoutBtn;
    /// <summary>Shown from sign-in until the first cloud read has ended.</summary>
    public SceneObject? loading;
    public DialogView? dialogView;
    /// <summary>Mode of the last open request: write (true) or read (false). Each request keeps its own mode.</summary>
    public bool isSaving;

    /// <summary>The game service's client; made from <see cref="settings"/> at the start when not given.</summary>
    public GameServiceClient? client;
    public GameSettings? settings;
    /// <summary>The leaderboard ids (from the settings).</summary>
    public GPGSIds? ids;
    /// <summary>Whether this component made (and so disposes of) the client.</summary>
    private bool ownsClient;

    private bool readPending;
    // the save time of the newest cloud copy seen: a write is dated after it, so a copy loaded from a computer
    // whose clock runs ahead is not refused as newer than this one's progress
    private DateTimeOffset lastCloudTime = DateTimeOffset.MinValue;
    private bool writeAfterRead;
    private bool writeFailing;
    private bool leaving;
    // the next read loads the cloud copy whatever its time (a recovery code asked for that account's progress)
    private bool loadWhateverTime;

    /// <summary>Raised on the main thread when the account changes (signed in, signed out, recovered).</summary>
    public event Action? AccountChanged;

    /// <summary>Whether the player is signed in to the game service.</summary>
    public bool IsAuthenticated => client is { IsSignedIn: true } && !leaving;

    /// <summary>The signed-in account, or null.</summary>
    public GameAccount? Account => IsAuthenticated ? client!.Account : null;

    /// <summary>Whether the cloud read after sign-in is still running.</summary>
    public bool IsReading => readPending;

    /// <summary>Whether a sign-in or its cloud read is running (the player state may still be replaced).</summary>
    public bool IsSyncing => signingIn || readPending;

    private bool signingIn;

    // The save time of the save file as this run found it. The first cloud read compares against it, so what
    // this run saved before the read ended (a bonus, the terms) does not count as newer progress.
    private DateTimeOffset startLocalTime;
    private bool firstReadDone;

    protected override void Awake()
    {
        startLocalTime = LocalSaveTime();
        loading?.SetActive(false);
        ShowLogin();
    }

    protected override void Start()
    {
        player ??= GetComponent<Player.Player>() ?? World.FindObjectOfType<Player.Player>();
        timers ??= GetComponent<CollectionTimers>() ?? World.FindObjectOfType<CollectionTimers>();
        dialogView ??= World.FindObjectOfType<DialogView>();
        try
        {
            settings ??= player?.Settings ?? GameSettings.Defaults;
            ids ??= new GPGSIds(settings);
            if (client == null)
            {
                client = GameServiceClient.ForGame(Services, settings);
                ownsClient = client != null;
            }
            if (client == null)
            {
                World.Log.Info("GPGS: no game service is configured; the game is played on its local save.");
                return;
            }
            LogIn();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Report(e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (ownsClient) client?.Dispose();
    }

    // ---- sign-in and sign-out ----

    /// <summary>Signs in with the device id (the sign-in button calls it too).</summary>
    public void LogIn()
    {
        Debug.Log("GPGS::LOGIN()");
        if (client == null)
        {
            SignInFailed();
            return;
        }
        if (signingIn) return;
        signingIn = true;
        leaving = false;
        loading?.SetActive(true);
        client.SignIn(player?.playerName ?? "", r =>
        {
            signingIn = false;
            if (IsDestroyed) return;
            if (r.Ok)
            {
                OpenSave(false);
                ShowLogout();
                AccountChanged?.Invoke();
            }
            else SignInFailed();
        });
    }

    private void SignInFailed()
    {
        if (timers != null) timers.loaded = true;
        ShowLogin();
        loading?.SetActive(false);
        Report(ServiceTexts.Get(World, ServiceTexts.SignInFailed, SignInFailedMessage));
    }

    /// <summary>Writes the cloud copy once more, signs out (after that write has its answer) and shows the sign-in button.</summary>
    public void OnLogOut()
    {
        if (client == null) return;
        var wasSignedIn = IsAuthenticated;
        if (wasSignedIn) Write(then: () => { if (leaving) client?.Logout(); });
        else client.Logout();
        leaving = true;
        ShowLogin();
        AccountChanged?.Invoke();
    }

    /// <summary>
    /// Signs this installation into the account of <paramref name="code"/> and brings that account's progress
    /// here (the local save is kept aside first). The current account's progress is written to it before.
    /// <paramref name="done"/> gets whether it worked and the message to show.
    /// </summary>
    public void Recover(string code, Action<bool, string>? done = null)
    {
        if (client == null || string.IsNullOrWhiteSpace(code))
        {
            done?.Invoke(false, ServiceTexts.Get(World, ServiceTexts.RecoveryFailed, "That recovery code did not work."));
            return;
        }
        if (IsAuthenticated) Write();
        loading?.SetActive(true);
        client.Recover(code, r =>
        {
            if (IsDestroyed) return;
            if (!r.Ok)
            {
                loading?.SetActive(false);
                World.Log.Warning($"GPGS: the recovery code was refused ({r.Error}).");
                var failed = ServiceTexts.Get(World, ServiceTexts.RecoveryFailed, "That recovery code did not work.");
                done?.Invoke(false, r.Status is 0 or 429 or >= 500 ? failed + " " + (r.Error ?? "") : failed);
                return;
            }
            leaving = false;
            loadWhateverTime = true;
            OpenSave(false);
            ShowLogout();
            AccountChanged?.Invoke();
            done?.Invoke(true, ServiceTexts.Get(World, ServiceTexts.RecoveryDone, "This computer now plays on that account."));
        });
    }

    /// <summary>Asks the service for a new recovery code (the old one stops working); <paramref name="done"/> gets it, or null.</summary>
    public void NewRecoveryCode(Action<string?> done)
    {
        if (!IsAuthenticated)
        {
            done(null);
            return;
        }
        client!.NewRecoveryCode(r =>
        {
            if (!r.Ok) World.Log.Warning($"GPGS: no new recovery code ({r.Error}).");
            done(r.Ok ? r.Value : null);
            AccountChanged?.Invoke();
        });
    }

    /// <summary>Shows the sign-in button, hiding the sign-out button.</summary>
    public void ShowLogin()
    {
        if (logoutBtn != null && logoutBtn.Owner.ActiveSelf) logoutBtn.Owner.SetActive(false);
        loginBtn?.Owner.SetActive(true);
    }

    /// <summary>Shows the sign-out button, hiding the sign-in button.</summary>
    public void ShowLogout()
    {
        if (loginBtn != null && loginBtn.Owner.ActiveSelf) loginBtn.Owner.SetActive(false);
        logoutBtn?.Owner.SetActive(true);
    }

    /// <summary>Opens the leaderboard page.</summary>
    public void OnShowLeaderBoard() => World.FindObjectOfType<LeaderboardView>()?.Show();

    // ---- the cloud save ----

    /// <summary>Writes (true) or reads (false) the cloud save; nothing happens while signed out.</summary>
    public void OpenSave(bool saving)
    {
        if (!IsAuthenticated) return;
        isSaving = saving;
        if (saving) Write();
        else Read();
    }

    /// <summary>The save document as the cloud keeps it (built like a save, without writing the file).</summary>
    public string GetSaveString() => player?.SavePlayer(true) ?? "";

    /// <summary>Loads the player from a cloud document, then hides the loading indicator.</summary>
    public void LoadSaveString(string save)
    {
        try
        {
            player?.LoadPlayer(save);
        }
        catch (Exception e) when (e is FormatException or JsonException or IOException or UnauthorizedAccessException
                                      or System.Security.Cryptography.CryptographicException)
        {
            World.Log.Error($"GPGS: the cloud save could not be loaded: {e.Message}");
        }
        // a document without timers leaves none to wait for
        if (timers != null) timers.loaded = true;
        loading?.SetActive(false);
    }

    private void Read()
    {
        if (readPending) return;
        readPending = true;
        if (timers != null) timers.loaded = false;
        client!.GetSave(SaveName, SaveRead);
    }

    private void SaveRead(GameServiceResult<CloudSave?> r)
    {
        if (IsDestroyed) return;
        readPending = false;
        var localTime = firstReadDone ? LocalSaveTime() : startLocalTime;
        firstReadDone = true;
        var forced = loadWhateverTime;
        loadWhateverTime = false;
        var data = r.Ok ? r.Value?.Data : null;
        if (r.Ok && r.Value != null && r.Value.SavedAt > lastCloudTime) lastCloudTime = r.Value.SavedAt;
        if (!r.Ok || string.IsNullOrEmpty(data) || data == " ")
        {
            if (!r.Ok) World.Log.Warning($"GPGS: the cloud save could not be read ({r.Error}).");
            if (timers != null) timers.loaded = true;
            loading?.SetActive(false);
            if (r.Ok) ReportAll();
        }
        else if (forced || r.Value!.SavedAt > localTime)
        {
            KeepLocalSaveAside(r.Value!.SavedAt);
            LoadSaveString(data);
        }
        else
        {
            World.Log.Info($"GPGS: the cloud save of {r.Value!.SavedAt.LocalDateTime.ToString(CultureInfo.InvariantCulture)} is not newer than the local save; the local progress goes to the cloud.");
            if (timers != null) timers.loaded = true;
            loading?.SetActive(false);
            writeAfterRead = true;
            ReportAll();
        }
        if (writeAfterRead && IsAuthenticated)
        {
            writeAfterRead = false;
            Write();
        }
    }

    private void Write(Action? then = null)
    {
        if (client == null) return;
        // The read after sign-in decides which side is newer: a write now would overwrite the cloud copy unseen.
        if (readPending && then == null)
        {
            writeAfterRead = true;
            return;
        }
        var text = GetSaveString();
        var now = Services.Clock.Now;
        var description = "Saved at " + now.ToString(CultureInfo.CurrentCulture);
        var savedAt = new DateTimeOffset(now);
        if (savedAt <= lastCloudTime) savedAt = lastCloudTime.AddMilliseconds(1);
        client.PutSave(SaveName, text, savedAt, description, done: r =>
        {
            SaveUpdate(r);
            then?.Invoke();
        });
    }

    private void SaveUpdate(GameServiceResult<SaveWriteResult> r)
    {
        if (IsDestroyed) return;
        if (!r.Ok)
        {
            if (!writeFailing)
                World.Log.Warning($"GPGS: the cloud save could not be written ({r.Error}); it is written again at the next save.");
            writeFailing = true;
            return;
        }
        if (writeFailing) World.Log.Info("GPGS: the cloud save is written again.");
        writeFailing = false;
        if (r.Value!.Stored.SavedAt > lastCloudTime) lastCloudTime = r.Value.Stored.SavedAt;
        if (!r.Value!.Accepted)
            World.Log.Info($"GPGS: the cloud keeps a newer save ({r.Value.Stored.Description}); it loads at the next sign-in.");
    }

    /// <summary>The save time of the local save file ("lastLogin" of its document); the earliest time when there is none.</summary>
    private DateTimeOffset LocalSaveTime()
    {
        try
        {
            var files = Services.Files;
            var path = Path.Combine(files.DataPath, Player.Player.SaveFileName);
            if (!files.FileExists(path)) return DateTimeOffset.MinValue;
            var text = files.ReadAllText(path);
            if (!text.TrimStart().StartsWith('{')) text = DataEncryptor.Decrypt(text, player?.Settings ?? settings ?? GameSettings.Defaults);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("lastLogin", out var last) && last.ValueKind == JsonValueKind.String)
                return new DateTimeOffset(DataMaster.DecodeBinaryText(last.GetString()!));
        }
        catch (Exception e) when (e is FormatException or JsonException or IOException or UnauthorizedAccessException
                                      or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            World.Log.Warning($"GPGS: the local save time cannot be read ({e.Message}); the cloud save counts as newer.");
        }
        return DateTimeOffset.MinValue;
    }

    /// <summary>Copies the save file aside before the cloud copy replaces it; only the newest few copies stay.</summary>
    private void KeepLocalSaveAside(DateTimeOffset cloudTime)
    {
        if (player == null) return;
        var files = Services.Files;
        var path = player.SavePath;
        if (!files.FileExists(path)) return;
        try
        {
            var stamp = Services.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = $"{path}.before-cloud-{stamp}";
            for (var n = 1; files.FileExists(aside); n++) aside = $"{path}.before-cloud-{stamp}-{n}";
            files.WriteAllTextAtomic(aside, files.ReadAllText(path));
            World.Log.Info($"GPGS: the cloud save of {cloudTime.LocalDateTime.ToString(CultureInfo.InvariantCulture)} is newer; the local save is kept as {aside}.");
            var kept = files.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".before-cloud-*", false);
            foreach (var old in kept.OrderByDescending(f => f, StringComparer.Ordinal).Skip(ReplacedSavesKept)) files.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"GPGS: the local save could not be kept aside ({e.Message}).");
        }
    }

    // ---- when the cloud copy is written ----

    protected override void OnApplicationFocus(bool focused) => OpenSave(true);

    protected override void OnApplicationPause(bool paused) => OpenSave(true);

    protected override void OnApplicationQuit() => OpenSave(true);

    // ---- leaderboards ----

    /// <summary>Reports the highest gold balance reached (whole gold) to its board.</summary>
    public void increaseAccumulatedGold() => ReportScore(0, p => (long)Math.Clamp(p.maxGold, 0f, 1e15f));

    /// <summary>Reports the cases opened.</summary>
    public void increaseLordOfCases() => ReportScore(1, p => p.casesCount);

    /// <summary>Reports the trade-ups made.</summary>
    public void IncreaseMasterOfArtisans() => ReportScore(2, p => p.crafted);

    /// <summary>Reports the items of the red rarity won.</summary>
    public void IncreaseArcaneDropped() => ReportScore(3, p => p.arcanes);

    /// <summary>Reports the knives won.</summary>
    public void IncreaseKnivesDropped() => ReportScore(4, p => p.knifes);

    /// <summary>Reports the five boards, as a load does: the local progress kept after sign-in is live on the boards at once.</summary>
    private void ReportAll()
    {
        try
        {
            increaseAccumulatedGold();
            increaseLordOfCases();
            IncreaseMasterOfArtisans();
            IncreaseArcaneDropped();
            IncreaseKnivesDropped();
        }
        catch (InvalidOperationException e)
        {
            World.Log.Info("Error: " + e.Message);
        }
    }

    /// <summary>
    /// The shortest time between two reports to one board. Gold rises with every tap of the clicker: the reports
    /// of a board are folded into one per interval (the newest score), so a fast tapper stays far below the
    /// service's write limit.
    /// </summary>
    public const float ReportInterval = 2f;

    private readonly long?[] pendingScores = new long?[GPGSIds.BoardNames.Length];
    private readonly double[] lastReport = [.. Enumerable.Repeat(double.NegativeInfinity, GPGSIds.BoardNames.Length)];
    private readonly bool[] reporting = new bool[GPGSIds.BoardNames.Length];

    // board: the index in GPGSIds.BoardNames
    private void ReportScore(int board, Func<Player.Player, long> score)
    {
        if (!IsAuthenticated) return;
        var p = World.FindObjectOfType<Player.Player>() ?? throw new InvalidOperationException("There is no player on this screen.");
        pendingScores[board] = Math.Max(0, score(p));
        SendScore(board);
    }

    private void SendScore(int board)
    {
        if (pendingScores[board] is not { } value || reporting[board] || !IsAuthenticated) return;
        if (World.Time.Time - lastReport[board] < ReportInterval) return; // sent by Update when the interval has passed
        pendingScores[board] = null;
        reporting[board] = true;
        lastReport[board] = World.Time.Time;
        ids ??= new GPGSIds(settings ?? player?.Settings ?? GameSettings.Defaults);
        client!.SubmitScore(ids.IdOf(GPGSIds.BoardNames[board]), value, r =>
        {
            reporting[board] = false;
            if (IsDestroyed) return;
            if (r.Ok) Debug.Log(SuccessLines[board]);
            else
            {
                World.Log.Warning($"GPGS: score {value} not reported ({r.Error}).");
                Report(ServiceTexts.Get(World, ServiceTexts.ReportFailed[board], FailureTexts[board]));
            }
        });
    }

    protected override void Update(float deltaTime)
    {
        for (var board = 0; board < pendingScores.Length; board++)
            if (pendingScores[board] != null) SendScore(board);
    }

    private static readonly string[] SuccessLines =
    [
        "Increased Accumulated Gold.", "Increased Lord of Cases.", "Increased Lord of Artisans.",
        "Increased Number of Arcane dropped.", "Increased Number of Knives won.",
    ];

    private static readonly string[] FailureTexts =
    [
        "Don't is possible to increase accumulated gold.", "Don't is possible to increase lord of cases.",
        "Don't is possible to increase Lord of Artisans.", "Don't is possible to increase Number of Arcane dropped.",
        "Don't is possible to increase Number of Knives won.",
    ];

    private void Report(string message)
    {
        dialogView ??= World.FindObjectOfType<DialogView>();
        dialogView?.Report(message);
    }
}
