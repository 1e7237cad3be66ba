namespace Lootline.Server;

/// <summary>The service's settings, bound from the "GameService" section (appsettings.json, environment, command line).</summary>
public sealed class GameServiceOptions
{
    public const string Section = "GameService";

    /// <summary>
    /// Folder of the SQLite file ("lootline-service.db") when no PostgreSQL connection string is given; empty:
    /// the user's local application data + "Lootline.Server" (on Linux ~/.local/share/Lootline.Server).
    /// </summary>
    public string DataFolder { get; set; } = "";

    public string ResolvedDataFolder => DataFolder.Trim().Length > 0
        ? Path.GetFullPath(DataFolder)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Lootline.Server");

    /// <summary>A PostgreSQL connection string; empty: SQLite in <see cref="DataFolder"/>.</summary>
    public string Database { get; set; } = "";

    /// <summary>Time zone of the time answer (an IANA or Windows id); empty: the machine's own.</summary>
    public string TimeZone { get; set; } = "";

    /// <summary>Folder of the language files handed out; empty: the game's built-in files shipped with the service.</summary>
    public string LanguagesFolder { get; set; } = "";

    /// <summary>The leaderboards by id; any other id is answered 404.</summary>
    public List<string> Leaderboards { get; set; } = [];

    /// <summary>The highest score a board accepts (higher ones are refused as absurd).</summary>
    public long MaxScore { get; set; } = 1_000_000_000_000_000;

    /// <summary>The largest save text accepted, in bytes of UTF-8 (a save of 100,000 items is about 2.5 MB).</summary>
    public int MaxSaveBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>How long a session token stays valid after sign-in.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Sessions one account may hold at once (a new sign-in past it ends the oldest).</summary>
    public int MaxSessionsPerAccount { get; set; } = 20;

    /// <summary>How often expired sessions and long-unused empty accounts are removed.</summary>
    public TimeSpan CleanupInterval { get; set; } = TimeSpan.FromHours(1);

    /// <summary>An account that never stored a save or a score and has not signed in for this long is removed.</summary>
    public TimeSpan UnusedAccountLifetime { get; set; } = TimeSpan.FromDays(180);

    /// <summary>Saved games (by name) one user may keep.</summary>
    public int MaxSavesPerUser { get; set; } = 5;

    /// <summary>The bytes one user's kept save versions may hold in all.</summary>
    public long MaxStoredBytesPerUser { get; set; } = 256L * 1024 * 1024;

    /// <summary>
    /// How far ahead of the service's clock a save's own time is taken as it is; an upload stamped later than
    /// that is stored with the service's time instead (a device clock set ahead must not win every conflict).
    /// </summary>
    public TimeSpan MaxClockLead { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>A request body at least this large (or of unknown length) counts as a large upload.</summary>
    public long LargeUploadBytes { get; set; } = 1024 * 1024;

    /// <summary>Large uploads read at once by this server; more wait up to <see cref="LargeUploadWait"/>, then get 503.</summary>
    public int MaxLargeUploads { get; set; } = 4;

    /// <summary>Large uploads of one user at once; another one gets 429.</summary>
    public int MaxLargeUploadsPerUser { get; set; } = 1;

    /// <summary>How long a large upload may wait for its turn.</summary>
    public TimeSpan LargeUploadWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long opening a PostgreSQL connection may take.</summary>
    public TimeSpan DatabaseConnectTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long one statement may take (PostgreSQL), or wait for another process's lock on the file (SQLite).</summary>
    public TimeSpan DatabaseCommandTimeout { get; set; } = TimeSpan.FromSeconds(3);

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>
    /// How long a request's head (its request line and headers) may take to arrive, from its first byte; past it
    /// the answer is 408. An idle connection between requests waits the web server's keep-alive time instead.
    /// </summary>
    public TimeSpan RequestHeadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Whether each request is logged (method, route, status, time, user).</summary>
    public bool LogRequests { get; set; } = true;
}

/// <summary>Requests per client in a window; over the limit the answer is 429 with Retry-After.</summary>
public sealed class RateLimitOptions
{
    /// <summary>Device sign-ins per client address per minute.</summary>
    public int SignInsPerMinute { get; set; } = 30;

    /// <summary>Recovery-code attempts per client address per 10 minutes.</summary>
    public int RecoveriesPer10Minutes { get; set; } = 5;

    /// <summary>Writes (save uploads and restores, score reports) per signed-in user per minute.</summary>
    public int WritesPerMinute { get; set; } = 120;
}
