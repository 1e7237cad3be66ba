using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Platform;

namespace Lootline.Game.Content;

/// <summary>
/// The game's configured values: the save-file key material, addresses of remote services and service ids.
/// The defaults ship inside the game ("settings.json" under Content); a "settings.json" in the data folder
/// overrides any of them, key by key. An unreadable override is ignored with a log line.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The password of the save-file key derivation (UTF-8).</summary>
    public string SavePassword { get; private init; } = "";

    /// <summary>The salt of the save-file key derivation.</summary>
    public byte[] SaveSalt { get; private init; } = [];

    /// <summary>Base address of the remote language files ("" when none: the version check does not start).</summary>
    public string LanguageRepositoryBaseUrl { get; private init; } = "";

    /// <summary>The game's website, opened from the about text ("" when none).</summary>
    public string WebsiteUrl { get; private init; } = "";

    /// <summary>The credits page of the about text's thanks link ("" when none: the thanks text is shown instead).</summary>
    public string CreditsUrl { get; private init; } = "";

    /// <summary>The date-and-time service of the reward calendar ("" when none).</summary>
    public string TimeServiceUrl { get; private init; } = "";

    public string AdvertGameIdDesktop { get; private init; } = "";

    /// <summary>
    /// Base address of the game service (sign-in, cloud saves, leaderboards). Empty in the settings: the
    /// service the desktop embeds, whose address the host passes in <see cref="EmbeddedServiceOption"/>;
    /// "" here when there is neither.
    /// </summary>
    public string GameServiceUrl { get; private init; } = "";

    /// <summary>Whether the settings file names a game service of its own (the desktop then embeds none).</summary>
    public bool NamesRemoteGameService { get; private init; }

    /// <summary>The host option that carries the embedded game service's base address ("http://127.0.0.1:PORT/").</summary>
    public const string EmbeddedServiceOption = "embedded-game-service";

    /// <summary>Store links of the partner apps by app name, replacing the shipped ones.</summary>
    public IReadOnlyDictionary<string, string> PartnerAppUrls { get; private init; } = new Dictionary<string, string>();

    /// <summary>The game's store page, opened by the rating prompt ("" when none: the prompt only thanks).</summary>
    public string StoreUrl { get; private init; } = "";

    /// <summary>Leaderboard ids by their constant's name.</summary>
    public IReadOnlyDictionary<string, string> Leaderboards { get; private init; } = new Dictionary<string, string>();

    /// <summary>How long the house's rewarded advert plays before it pays, in seconds.</summary>
    public float AdvertRewardedSeconds { get; private init; } = 5f;

    /// <summary>After how many seconds the house's plain video can be skipped.</summary>
    public float AdvertSkipAfterSeconds { get; private init; } = 2f;

    /// <summary>How long the house's plain video plays before it closes by itself, in seconds.</summary>
    public float AdvertVideoSeconds { get; private init; } = 5f;

    /// <summary>The shipped defaults.</summary>
    public static GameSettings Defaults { get; } = Parse(ReadEmbedded(), null);

    /// <summary>
    /// Why the data folder's "settings.json" was not used (the shipped defaults are then), or null. The game
    /// tells the player (see <see cref="FilePath"/>).
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>The override file that was read or refused, or null when there is none.</summary>
    public string? FilePath { get; private set; }

    // The refused files and their problems this process has logged already.
    private static readonly HashSet<(string Path, string Problem)> Reported = [];

    // Repeated keys are refused: which of two values was meant cannot be known.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The settings of a world: the data folder's override, and the embedded service the host started, if any.</summary>
    public static GameSettings Load(Lootline.Engine.Platform.Services services) =>
        Load(services.Files, services.Log).WithGameService(services.Options.GetValueOrDefault(EmbeddedServiceOption));

    /// <summary>
    /// The settings with <paramref name="embeddedBaseUrl"/> as the game service when the settings name none;
    /// an empty time-service or language-repository address then points at that service ("time" and
    /// "languages/" under it). The calendar adds the query "?action=datetime" itself.
    /// </summary>
    public GameSettings WithGameService(string? embeddedBaseUrl)
    {
        var service = NamesRemoteGameService ? GameServiceUrl : embeddedBaseUrl?.Trim() ?? "";
        if (service.Length == 0) return this;
        var root = service.TrimEnd('/') + "/";
        return new GameSettings
        {
            SavePassword = SavePassword,
            SaveSalt = SaveSalt,
            LanguageRepositoryBaseUrl = LanguageRepositoryBaseUrl.Length > 0 ? LanguageRepositoryBaseUrl : root + "languages/",
            WebsiteUrl = WebsiteUrl,
            CreditsUrl = CreditsUrl,
            TimeServiceUrl = TimeServiceUrl.Length > 0 ? TimeServiceUrl : root + "time",
            AdvertGameIdDesktop = AdvertGameIdDesktop,
            PartnerAppUrls = PartnerAppUrls,
            StoreUrl = StoreUrl,
            GameServiceUrl = root,
            NamesRemoteGameService = NamesRemoteGameService,
            Leaderboards = Leaderboards,
            AdvertRewardedSeconds = AdvertRewardedSeconds,
            AdvertSkipAfterSeconds = AdvertSkipAfterSeconds,
            AdvertVideoSeconds = AdvertVideoSeconds,
            Problem = Problem,
            FilePath = FilePath,
        };
    }

    /// <summary>
    /// The defaults with the data folder's override applied, if there is one. An override that cannot be used
    /// (no JSON object, a repeated key, a value of the wrong type) gives the shipped defaults, a log line and
    /// <see cref="Problem"/>.
    /// </summary>
    public static GameSettings Load(IFileSystem files, ILog log)
    {
        var path = Path.Combine(files.DataPath, FileName);
        try
        {
            if (!files.FileExists(path)) return Defaults;
            var overrides = JsonNode.Parse(files.ReadAllText(path), null, Strict) as JsonObject
                ?? throw new JsonException("it is not a JSON object");
            var loaded = Parse(ReadEmbedded(), overrides);
            loaded.FilePath = path;
            return loaded;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException
                                      or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // read by the splash, the main screen and the embedded service: one line per start says it
            lock (Reported)
                if (Reported.Add((path, e.Message)))
                    log.Warning($"Settings file {path} ignored, the shipped settings are used: {e.Message}");
            var defaults = Parse(ReadEmbedded(), null);
            defaults.FilePath = path;
            defaults.Problem = e.Message;
            return defaults;
        }
    }

    private static JsonObject ReadEmbedded()
    {
        using var s = typeof(GameSettings).Assembly.GetManifestResourceStream("Lootline.Content.settings.json")
            ?? throw new InvalidOperationException("The game's settings are missing from the build.");
        return (JsonObject)JsonNode.Parse(s)!;
    }

    private static GameSettings Parse(JsonObject root, JsonObject? overrides)
    {
        if (overrides != null) Merge(root, overrides);
        var enc = Section(root, "saveEncryption");
        var advert = Section(root, "houseAdvert");
        var rewarded = Seconds(advert, "rewardedSeconds", isLength: true);
        var skipAfter = Seconds(advert, "skipAfterSeconds", isLength: false);
        var video = Seconds(advert, "videoSeconds", isLength: true);
        if (skipAfter > video) throw new FormatException("\"houseAdvert.skipAfterSeconds\" is longer than \"houseAdvert.videoSeconds\"");
        return new GameSettings
        {
            AdvertRewardedSeconds = rewarded,
            AdvertSkipAfterSeconds = skipAfter,
            AdvertVideoSeconds = video,
            SavePassword = Text(enc["password"], "saveEncryption.password"),
            SaveSalt = Hex(Text(enc["salt"], "saveEncryption.salt"), "saveEncryption.salt"),
            LanguageRepositoryBaseUrl = Text(root["languageRepositoryBaseUrl"], "languageRepositoryBaseUrl"),
            WebsiteUrl = Text(root["websiteUrl"], "websiteUrl"),
            CreditsUrl = Text(root["creditsUrl"], "creditsUrl"),
            TimeServiceUrl = Text(root["timeServiceUrl"], "timeServiceUrl"),
            AdvertGameIdDesktop = Text(root["advertGameIdDesktop"], "advertGameIdDesktop"),
            GameServiceUrl = Text(root["gameServiceUrl"], "gameServiceUrl").Trim(),
            NamesRemoteGameService = Text(root["gameServiceUrl"], "gameServiceUrl").Trim().Length > 0,
            PartnerAppUrls = TextMap(root, "partnerAppUrls"),
            StoreUrl = Text(root["storeUrl"], "storeUrl"),
            Leaderboards = TextMap(root, "leaderboards"),
        };
    }

    // ---- values of the expected type, or a problem that names the key and the type ----

    private static string Text(JsonNode? node, string key) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => throw new FormatException($"\"{key}\" must be a text in quotes, not {Kind(node)}"),
    };

    private static JsonObject Section(JsonObject root, string key) => root[key] switch
    {
        JsonObject o => o,
        null => throw new JsonException($"\"{key}\" is missing"),
        var other => throw new FormatException($"\"{key}\" must be an object ({{...}}), not {Kind(other)}"),
    };

    private static Dictionary<string, string> TextMap(JsonObject root, string key) => root[key] switch
    {
        null => new Dictionary<string, string>(StringComparer.Ordinal),
        JsonObject o => o.ToDictionary(kv => kv.Key, kv => Text(kv.Value, key + "." + kv.Key), StringComparer.Ordinal),
        var other => throw new FormatException($"\"{key}\" must be an object ({{...}}), not {Kind(other)}"),
    };

    private static byte[] Hex(string text, string key)
    {
        try
        {
            return Convert.FromHexString(text);
        }
        catch (FormatException)
        {
            throw new FormatException($"\"{key}\" must be a text of hexadecimal digits (0-9, a-f), in pairs");
        }
    }

    private static string Kind(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>The shortest a house advert may play (rewarded, or a plain video), in seconds: a shorter one pays adverts in a blink.</summary>
    public const double ShortestAdvertSeconds = 3;

    // A time of the house advert in seconds, at most an hour: a length (rewarded, or a plain video) at least the
    // shortest advert, the moment a video can be skipped above zero.
    private static float Seconds(JsonObject section, string key, bool isLength)
    {
        var value = section[key] switch
        {
            null => throw new JsonException($"\"houseAdvert.{key}\" is missing"),
            JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.GetValue<double>(),
            var other => throw new FormatException($"\"houseAdvert.{key}\" must be a number of seconds, not {Kind(other)}"),
        };
        if (isLength && !(value is >= ShortestAdvertSeconds and <= 3600))
            throw new FormatException($"\"houseAdvert.{key}\" must be at least {ShortestAdvertSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} and at most 3600 seconds");
        if (!(value is > 0 and <= 3600)) throw new FormatException($"\"houseAdvert.{key}\" must be above 0 and at most 3600 seconds");
        return (float)value;
    }

    private static void Merge(JsonObject target, JsonObject source)
    {
        foreach (var (key, value) in source.ToArray())
        {
            if (value is JsonObject o && target[key] is JsonObject t) Merge(t, o);
            else target[key] = value?.DeepClone();
        }
    }
}
