using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Contracts;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Content;
using Lootline.Game.Player;
using Lootline.Game.UiKit;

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
public sealed class GPGSAuthentication : Component, ILeaderboardScores
{
    /// <summary>The name of the cloud saved game.</summary>
    public const string SaveName = "Player";
    public const string SignInFailedMessage = "We were unable to sign in at this time, please try again later.";
    /// <summary>
    /// The note the embedded game service leaves in the data folder when it found its database damaged and
    /// started a new one (the text is where the damaged file was kept); the player is told once, then it goes.
    /// </summary>
    public static readonly string ReplacedServiceDataNote = Path.Combine("service", "database-replaced.txt");

    /// <summary>How many replaced local saves are kept beside the save file.</summary>
    public const int ReplacedSavesKept = 5;

    public Player.Player? player;
    public ISavedTimers? timers;
    public Button? loginBtn;
    public Button? logoutBtn;
    /// <summary>Shown from sign-in until the first cloud read has ended.</summary>
    public SceneObject? loading;
    public DialogView? dialogView;
    /// <summary>The languages its messages are read in (set when the main screen is built).</summary>
    public Localization.LanguageManager? languages;
    /// <summary>Mode of the last open request: write (true) or read (false). Each request keeps its own mode.</summary>
    public bool isSaving;
    /// <summary>Seconds the start waits for the sign-in and the first cloud read before it goes on with the local save.</summary>
    public float firstReadDeadline = 4f;

    /// <summary>The game service's client; made from <see cref="settings"/> at the start when not given.</summary>
    public GameServiceClient? client;
    public GameSettings? settings;
    /// <summary>The leaderboard ids (from the settings).</summary>
    public GPGSIds? ids;
    /// <summary>Whether this component made (and so disposes of) the client.</summary>
    private bool ownsClient;

    private bool readPending;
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

    /// <summary>
    /// Whether the game waits for a sign-in or its cloud read (the player state may still be replaced). The start
    /// waits at most <see cref="firstReadDeadline"/> seconds; after that the game goes on with the local save.
    /// </summary>
    public bool IsSyncing => (signingIn || readPending) && !stoppedWaiting;

    // The start's wait for the first cloud read: when it began, and whether the deadline ended it.
    private double waitSince = double.NaN;
    private bool stoppedWaiting;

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
        player ??= GetComponent<Player.Player>();
        timers ??= GetComponent<ISavedTimers>();
        ReadServiceDataNote();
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
            World.Log.Warning("GPGS: sign-in failed (no game service is configured).");
            SignInFailed();
            return;
        }
        if (signingIn) return;
        signingIn = true;
        leaving = false;
        loading?.SetActive(true);
        if (!firstReadDone)
        {
            waitSince = World.Time.Time;
            stoppedWaiting = false;
        }
        client.SignIn(player?.playerName ?? "", r =>
        {
            signingIn = false;
            if (IsDestroyed) return;
            // the embedded service leaves its note before it answers: a repair made during this start is told now
            if (serviceDataNotice == null) ReadServiceDataNote();
            if (r.Ok)
            {
                OpenSave(false);
                ShowLogout();
                AccountChanged?.Invoke();
            }
            else
            {
                // the service's own reason (a refusal's detail, or why it could not be reached) is kept for the maintainer
                World.Log.Warning($"GPGS: sign-in failed ({(r.Status == 0 ? "no answer" : "HTTP " + r.Status)}: {r.Error}).");
                SignInFailed();
            }
        });
    }

    private void SignInFailed()
    {
        waitSince = double.NaN;
        stoppedWaiting = false;
        if (timers != null) timers.loaded = true;
        ShowLogin();
        loading?.SetActive(false);
        Report(ServiceTexts.Get(languages, ServiceTexts.SignInFailed, SignInFailedMessage));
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
            done?.Invoke(false, ServiceTexts.Get(languages, ServiceTexts.RecoveryFailed, "That recovery code did not work."));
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
                var failed = ServiceTexts.Get(languages, ServiceTexts.RecoveryFailed, "That recovery code did not work.");
                done?.Invoke(false, r.Status is 0 or 429 or >= 500 ? failed + " " + (r.Error ?? "") : failed);
                return;
            }
            leaving = false;
            loadWhateverTime = true;
            OpenSave(false);
            ShowLogout();
            AccountChanged?.Invoke();
            done?.Invoke(true, ServiceTexts.Get(languages, ServiceTexts.RecoveryDone, "This computer now plays on that account."));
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
    public void OnShowLeaderBoard() => leaderboards?.Show();

    /// <summary>The leaderboard page (set when the screen is built).</summary>
    public LeaderboardView? leaderboards;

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
        // once the start has stopped waiting, the free-case countdown runs on whatever the read brings
        if (timers != null && !stoppedWaiting) timers.loaded = false;
        client!.GetSave(SaveName, SaveRead);
    }

    // The first sign-in and read have taken longer than the deadline: the game goes on with the local save. Their
    // answer is still taken when it comes, as a later read: the cloud copy then wins only over older progress.
    private void StopWaiting()
    {
        stoppedWaiting = true;
        waitSince = double.NaN;
        World.Log.Warning($"GPGS: the game service has not answered within {firstReadDeadline.ToString("0.#", CultureInfo.InvariantCulture)} s; "
            + "the game goes on with the local save.");
        if (timers != null) timers.loaded = true;
        loading?.SetActive(false);
    }

    private void SaveRead(GameServiceResult<CloudSave?> r)
    {
        if (IsDestroyed) return;
        readPending = false;
        // after the deadline the player has played on: what this run saved since counts as progress
        var localTime = firstReadDone || stoppedWaiting ? player?.ProgressTime ?? LocalSaveTime() : startLocalTime;
        firstReadDone = true;
        waitSince = double.NaN;
        stoppedWaiting = false;
        var forced = loadWhateverTime;
        loadWhateverTime = false;
        var data = r.Ok ? r.Value?.Data : null;
        if (!r.Ok || string.IsNullOrEmpty(data) || data == " ")
        {
            if (!r.Ok) World.Log.Warning($"GPGS: the cloud save could not be read ({r.Error}).");
            if (timers != null) timers.loaded = true;
            loading?.SetActive(false);
            if (r.Ok) ReportAll();
        }
        else if (!forced && r.Value!.SavedAt > localTime && player != null && SameProgress(data, player.TakeSnapshot().ToJson()))
        {
            // the copy the last quit wrote: loading it would change nothing, and keeping the save aside would
            // look like a restore
            World.Log.Info("GPGS: the cloud save holds the same progress as the local save; the local save stays.");
            if (timers != null) timers.loaded = true;
            loading?.SetActive(false);
            player.DateLoadedProgress(r.Value.SavedAt);
            ReportAll();
        }
        else if (forced || r.Value!.SavedAt > localTime)
        {
            KeepLocalSaveAside(r.Value!.SavedAt);
            LoadSaveString(data);
            player?.DateLoadedProgress(r.Value.SavedAt);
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
        if (player == null) return;
        // The copy is dated by when its progress was made, not by this upload: two computers that played apart
        // keep the newer progress, whichever reconnects first. The document is made off the frame (at quit, now).
        player.BuildCloudSave((text, progressAt) =>
        {
            if (client == null) return;
            // the cloud holds this very progress already: another copy of it would only push older ones out of
            // the ten the service keeps
            if (progressAt != DateTimeOffset.MinValue && progressAt == uploadedProgress)
            {
                then?.Invoke();
                return;
            }
            var now = Services.Clock.Now;
            var description = "Saved at " + now.ToString(CultureInfo.CurrentCulture);
            var savedAt = progressAt == DateTimeOffset.MinValue ? new DateTimeOffset(now) : progressAt;
            client.PutSave(SaveName, text, savedAt, description, done: r =>
            {
                if (r is { Ok: true, Value.Accepted: true }) uploadedProgress = savedAt;
                SaveUpdate(r);
                then?.Invoke();
            });
        }, now: quitting);
    }

    private bool quitting;
    // the progress time of the last copy the service took from this run
    private DateTimeOffset uploadedProgress = DateTimeOffset.MinValue;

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
        if (!r.Value!.Accepted)
            World.Log.Info($"GPGS: the cloud keeps a newer save ({r.Value.Stored.Description}); it loads at the next sign-in.");
    }

    // ---- the kept cloud copies ----

    /// <summary>The cloud copies the service keeps (the last ten, newest first); a failure when signed out.</summary>
    public void ListCloudVersions(Action<GameServiceResult<IReadOnlyList<CloudSaveVersion>>> done)
    {
        if (!IsAuthenticated)
        {
            done(GameServiceResult<IReadOnlyList<CloudSaveVersion>>.Failure(401, "Not signed in to the game service."));
            return;
        }
        client!.ListSaveVersions(SaveName, done);
    }

    /// <summary>
    /// Makes a kept cloud copy the newest again and loads it here, the local save kept aside first (the progress
    /// replaced stays among the cloud copies too). <paramref name="done"/> gets whether it worked.
    /// </summary>
    public void RestoreCloudVersion(long version, Action<bool> done)
    {
        if (!IsAuthenticated || readPending)
        {
            done(false);
            return;
        }
        client!.RestoreSave(SaveName, version, r =>
        {
            if (IsDestroyed) return;
            if (!r.Ok || string.IsNullOrEmpty(r.Value?.Data))
            {
                World.Log.Warning($"GPGS: cloud copy {version} could not be restored ({r.Error}).");
                done(false);
                return;
            }
            KeepLocalSaveAside(r.Value.SavedAt);
            LoadSaveString(r.Value.Data);
            player?.DateLoadedProgress(r.Value.SavedAt);
            uploadedProgress = r.Value.SavedAt; // the service holds the restored copy already
            World.Log.Info($"GPGS: cloud copy {version} restored as version {r.Value.Version}.");
            AccountChanged?.Invoke();
            done(true);
        });
    }

    /// <summary>When the progress of the local save file was made (from its "lastLogin"); the earliest time when there is none.</summary>
    private DateTimeOffset LocalSaveTime()
    {
        try
        {
            var files = Services.Files;
            var path = Path.Combine(files.DataPath, Player.Player.SaveFileName);
            if (!files.FileExists(path)) return DateTimeOffset.MinValue;
            using var doc = Player.Player.ParseSaveFile(files.ReadAllBytes(path), player?.Settings ?? settings ?? GameSettings.Defaults);
            if (doc.RootElement.TryGetProperty("lastLogin", out var last) && last.ValueKind == JsonValueKind.String)
                return Player.Player.ProgressTimeOf(last.GetString(), Services.Prefs);
        }
        catch (Exception e) when (e is FormatException or JsonException or IOException or UnauthorizedAccessException
                                      or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            World.Log.Warning($"GPGS: the local save time cannot be read ({e.Message}); the cloud save counts as newer.");
        }
        return DateTimeOffset.MinValue;
    }

    // Two save documents hold the same progress when they differ at most in the moment of the save and the
    // free-case countdowns (which run on by themselves).
    internal static bool SameProgress(string a, string b)
    {
        try
        {
            if (JsonNode.Parse(a) is not JsonObject x || JsonNode.Parse(b) is not JsonObject y) return false;
            foreach (var key in (string[])["lastLogin", "timers"])
            {
                x.Remove(key);
                y.Remove(key);
            }
            return JsonNode.DeepEquals(x, y);
        }
        catch (JsonException)
        {
            return false;
        }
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

    protected override void OnApplicationQuit()
    {
        quitting = true;
        OpenSave(true);
    }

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
        if (unknownBoards[board])
        {
            pendingScores[board] = null;
            return;
        }
        if (World.Time.Time - lastReport[board] < ReportInterval) return; // sent by Update when the interval has passed
        pendingScores[board] = null;
        reporting[board] = true;
        lastReport[board] = World.Time.Time;
        ids ??= new GPGSIds(settings ?? player?.Settings ?? GameSettings.Defaults);
        var boardId = ids.IdOf(GPGSIds.BoardNames[board]);
        client!.SubmitScore(boardId, value, r =>
        {
            reporting[board] = false;
            if (IsDestroyed) return;
            if (r.Ok)
            {
                reportFailing[board] = false;
                Debug.Log(SuccessLines[board]);
            }
            else if (r.Status == 404)
            {
                // a board id the service does not offer (a wrong "leaderboards" setting): asking again cannot help
                unknownBoards[board] = true;
                World.Log.Warning($"GPGS: the game service does not know the leaderboard \"{boardId}\" ({GPGSIds.BoardNames[board]}); "
                    + $"its scores are not reported in this run ({r.Error}). \"{FailureTexts[board]}\"");
            }
            else if (!reportFailing[board])
            {
                // a background report: logged, not put in front of the player; the next report tries again
                reportFailing[board] = true;
                World.Log.Warning($"GPGS: score {value} not reported to \"{boardId}\" ({r.Error}). \"{FailureTexts[board]}\"");
            }
        });
    }

    /// <summary>Whether the service answered that it has no board of this id (index in <see cref="GPGSIds.BoardNames"/>).</summary>
    public bool IsUnknownBoard(int board) => unknownBoards[board];

    private readonly bool[] unknownBoards = new bool[GPGSIds.BoardNames.Length];
    private readonly bool[] reportFailing = new bool[GPGSIds.BoardNames.Length];

    // ---- a game-service database that was replaced ----

    private string? serviceDataNotice;

    /// <summary>The language key of the notice that the embedded service's damaged data was kept aside ("{file}").</summary>
    public const string ServiceDataReplacedKey = ServiceTexts.DataReplaced;

    public const string ServiceDataReplacedMessage =
        "The game service's data on this computer was damaged. It has been kept aside as {file} and a new one was started: this computer has a new cloud account, and your progress here is kept.";

    private void ReadServiceDataNote()
    {
        var files = Services.Files;
        var note = Path.Combine(files.DataPath, ReplacedServiceDataNote);
        try
        {
            if (!files.FileExists(note)) return;
            var aside = files.ReadAllText(note).Trim();
            // named inside the data folder: a whole path would not fit the dialog's lines
            if (Path.IsPathRooted(aside) && aside.StartsWith(files.DataPath, StringComparison.Ordinal))
                aside = Path.GetRelativePath(files.DataPath, aside);
            serviceDataNotice = ServiceTexts.Get(languages, ServiceDataReplacedKey, ServiceDataReplacedMessage).Replace("{file}", aside, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"GPGS: the note {note} cannot be read ({e.Message}).");
        }
    }

    // Shown once the dialog is free (a message showing first is not replaced), then the note goes.
    private void ShowServiceDataNotice()
    {
        if (serviceDataNotice == null || dialogView == null || !dialogView.Report(serviceDataNotice)) return;
        serviceDataNotice = null;
        var note = Path.Combine(Services.Files.DataPath, ReplacedServiceDataNote);
        try
        {
            Services.Files.Delete(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"GPGS: the note {note} cannot be removed ({e.Message}); the player may be told again.");
        }
    }

    protected override void Update(float deltaTime)
    {
        if (serviceDataNotice != null) ShowServiceDataNotice();
        if (!double.IsNaN(waitSince) && (signingIn || readPending) && World.Time.Time - waitSince >= firstReadDeadline) StopWaiting();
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
        dialogView?.Report(message);
    }
}
