using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Localization;

/// <summary>
/// Loads every language file of the languages folder, keeps the player's choice (preference "language"),
/// answers text look-ups, switches the language from the settings drop-down, and brings the current
/// language's file up to date from the language repository when the machine is online.
/// Lives on the "LanguageManager" object of the main screen; set up when the object is created, before
/// any other component of the screen starts.
/// </summary>
public sealed class LanguageManager : Component, Content.IMessageSource
{
    public const string PrefsKey = "language";
    public const string English = "en_US";
    public const string Portuguese = "pt_BR";
    public const string Russian = "ru_RU";
    public const string FolderName = "languages";

    public string langPath = "";
    public List<Language>? languages;
    public List<string>? languagesPrefix;
    /// <summary>The language selection list of the settings page; may be absent.</summary>
    public Dropdown? dropDown;
    public string actual = English;
    public IInterfaceRefresh? interfaceMgr;

    /// <summary>Base address of the remote language files, ending in "/"; empty: no version check.</summary>
    public string repositoryBaseUrl = "";

    /// <summary>The languages folder of a data folder, always ending in "/".</summary>
    public static string FolderOf(string dataPath) => dataPath.TrimEnd('/', '\\') + "/" + FolderName + "/";

    protected override void Awake()
    {
        var files = Services.Files;
        langPath = FolderOf(files.DataPath);
        languages = [];
        languagesPrefix = [];
        try
        {
            if (!files.DirectoryExists(langPath)) files.CreateDirectory(langPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only data folder: the built-in texts stand in for the files
            Services.Log.Error($"The languages folder {langPath} cannot be created: {e.Message}");
        }

        var prefs = Services.Prefs;
        if (!prefs.HasKey(PrefsKey)) prefs.SetString(PrefsKey, FirstStartChoice(Services.Device.SystemLanguage));
        actual = prefs.GetString(PrefsKey, English);
        UseNumbersOf(actual);

        if (dropDown != null) AttachDropDown(dropDown);
        Load();

        if (string.IsNullOrWhiteSpace(repositoryBaseUrl))
            Services.Log.Info("No language repository is configured: the language version check does not start.");
        else if (Services.Http.Reachability != NetworkReachability.NotReachable)
            StartRoutine(VerifyVersionFromGit());

        interfaceMgr ??= World.Find("Interface")?.GetComponent<IInterfaceRefresh>();
    }

    /// <summary>The language a first start picks from the system language ("pt-BR" gives "pt_BR").</summary>
    public static string FirstStartChoice(string systemLanguage)
    {
        var lang = systemLanguage.Split('-', '_')[0].ToLowerInvariant();
        return lang switch
        {
            "pt" => Portuguese,
            "ru" => Russian,
            _ => English,
        };
    }

    /// <summary>
    /// The current language; when its file is missing, English; when no file loaded at all, an empty
    /// language (every look-up gives no text).
    /// </summary>
    public Language Actual() => Get(actual) ?? Get(English) ?? Language.Empty(actual);

    /// <summary>The current language's message of <paramref name="key"/> (items read their "currency" here).</summary>
    public string? GetMessage(string key) => Actual().GetMessage(key);

    /// <summary>
    /// The loaded language with this prefix (case-sensitive), or null. Before the manager is set up it
    /// reads "en_US.json" from the languages folder instead, whatever was asked.
    /// </summary>
    public Language? Get(string language)
    {
        if (languages == null) return ReadEnglishBeforeSetUp();
        foreach (var l in languages)
            if (l.prefix == language) return l;
        return null;
    }

    public bool Exists(string language) => Get(language) != null;

    // "pt_BR" reads its numbers as pt-BR does (decimal commas), wherever the host lets the language set them
    private void UseNumbersOf(string prefix)
    {
        if (prefix.Length == 5 && prefix[2] == '_') Services.Device.UseNumberFormatOf(prefix.Replace('_', '-'));
    }

    /// <summary>Picks entry <paramref name="lang"/> of the selection list: stores it, makes it current and relabels the interface.</summary>
    public void Set(int lang)
    {
        if (languagesPrefix == null || lang < 0 || lang >= languagesPrefix.Count) return;
        Services.Prefs.SetString(PrefsKey, languagesPrefix[lang]);
        actual = languagesPrefix[lang];
        UseNumbersOf(actual);
        interfaceMgr ??= World.Find("Interface")?.GetComponent<IInterfaceRefresh>();
        interfaceMgr?.UpdateAll();
    }

    /// <summary>Connects the selection list: it is filled at every load and picks the language.</summary>
    public void AttachDropDown(Dropdown list)
    {
        if (dropDown != null && dropDown != list) dropDown.onValueChanged.RemoveAll();
        dropDown = list;
        list.onValueChanged.RemoveAll();
        list.onValueChanged.Add(Set);
        if (languages != null) FillDropDown();
    }

    /// <summary>(Re)loads every "*.json" of the folder and its sub-folders, in file-name order.</summary>
    public void Load()
    {
        var files = Services.Files;
        var paths = files.GetFiles(langPath, "*.json", includeSubfolders: true)
            .OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal)
            .ThenBy(p => p, StringComparer.Ordinal)
            .ToArray();
        var loaded = new List<Language>();
        var prefixes = new List<string>();
        foreach (var path in paths)
        {
            var prefix = Path.GetFileName(path).Replace(".json", "", StringComparison.Ordinal);
            string text;
            try
            {
                text = files.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Services.Log.Warning($"The language file {path} was skipped: {e.Message}");
                continue;
            }
            if (!LanguageFile.TryParse(text, out var info, out var problem))
            {
                Services.Log.Warning($"The language file {path} was skipped: {problem}");
                continue;
            }
            // A built-in language's file is kept when it is not older than the game's (a downloaded update, the
            // player's own edit): texts the game added since come from the game itself.
            if (BuiltInLanguages.Prefixes.Contains(prefix)
                && LanguageFile.TryParse(BuiltInLanguages.Read(prefix), out var builtIn, out _)
                && LanguageFile.FillMissingTexts(info, builtIn) is > 0 and var added)
                Services.Log.Info($"The language file {path} lacks {added} texts of the game; the built-in {prefix} ones are used for them.");
            var language = new Language(prefix, info);
            if (language.CutTexts.Count > 0)
                Services.Log.Warning($"The language file {path}: {language.CutTexts.Count} texts were longer than {Language.MaxTextLength} characters and are cut there (the first is \"{language.CutTexts[0]}\").");
            loaded.Add(language);
            prefixes.Add(prefix);
            Services.Log.Info(prefix + " language has been loaded.");
        }
        // A built-in language whose file is missing or unusable comes from the game itself.
        foreach (var prefix in BuiltInLanguages.Prefixes)
        {
            if (prefixes.Contains(prefix)) continue;
            if (!LanguageFile.TryParse(BuiltInLanguages.Read(prefix), out var info, out _)) continue;
            loaded.Add(new Language(prefix, info));
            prefixes.Add(prefix);
            Services.Log.Warning($"The {prefix} language file is missing or unusable in {langPath}: the built-in {prefix} texts are used.");
        }
        languages = loaded;
        languagesPrefix = prefixes;
        FillDropDown();
    }

    private void FillDropDown()
    {
        if (dropDown == null || languages == null) return;
        dropDown.Options.Clear();
        foreach (var l in languages) dropDown.Options.Add(l.name);
        dropDown.SetValueWithoutNotify(Math.Max(0, languagesPrefix!.IndexOf(actual)));
    }

    /// <summary>Fetches the current language's remote file and, when its version is newer, replaces the local file and reloads.</summary>
    public IEnumerator VerifyVersionFromGit()
    {
        var prefix = actual;
        if (!IsPlainFileName(prefix))
        {
            RefusePrefix(prefix);
            yield break;
        }
        var request = Services.Http.Get(repositoryBaseUrl + prefix + ".json");
        yield return request;
        if (request.Result != HttpResult.Success)
        {
            Services.Log.Info("Erro ao baixar a atualização.");
            yield break;
        }
        if (!LanguageFile.TryParse(request.Text, out var remote, out var problem))
        {
            Services.Log.Warning($"The remote {prefix} language file was ignored: {problem}");
            yield break;
        }
        var local = Get(prefix);
        if (local == null)
        {
            Services.Log.Warning($"The {prefix} language file is not loaded here: its version cannot be compared.");
            yield break;
        }
        var remoteText = Language.TextOf(remote["version"]) ?? "";
        if (!TryReadVersion(remoteText, out var remoteVersion) || !TryReadVersion(local.version, out var localVersion))
        {
            Services.Log.Warning($"The {prefix} language versions \"{remoteText}\" and \"{local.version}\" cannot be compared.");
            yield break;
        }
        if (remoteVersion > localVersion)
        {
            Services.Log.Info(local.name + " (" + local.version + ") > new version: " + remoteText);
            Services.Log.Info("Baixando atualização do idioma " + local.name + ".");
            if (!WriteLanguageFile(langPath + prefix + ".json", request.Text)) yield break;
            Load();
        }
    }

    /// <summary>Fetches one named file from the repository and stores it, without reloading.</summary>
    public IEnumerator Download(string language)
    {
        if (!IsPlainFileName(language))
        {
            RefusePrefix(language);
            yield break;
        }
        var request = Services.Http.Get(repositoryBaseUrl + language + ".json");
        yield return request;
        if (request.Result != HttpResult.Success)
        {
            Services.Log.Info("Não foi possivel realizar o download.");
            yield break;
        }
        if (!LanguageFile.TryParse(request.Text, out _, out var problem))
        {
            Services.Log.Warning($"The downloaded {language} language file was not written: {problem}");
            yield break;
        }
        if (!WriteLanguageFile(langPath + language + ".json", request.Text)) yield break;
        Services.Log.Info("Download concluido.");
    }

    private void RefusePrefix(string prefix) =>
        Services.Log.Warning($"Language prefix \"{prefix}\" refused: only letters, digits, \"_\" and \"-\" may name a language file.");

    /// <summary>True when <paramref name="prefix"/> is a plain file name: letters, digits, "_" and "-" only.</summary>
    public static bool IsPlainFileName(string prefix) =>
        prefix.Length > 0 && prefix.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Reads a version text as a number, the same way on every machine (invariant culture): white space,
    /// a sign, a decimal point, group separators and an exponent are accepted.
    /// </summary>
    public static bool TryReadVersion(string text, out double version) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out version)
        && double.IsFinite(version);

    /// <summary>True when <paramref name="text"/> is a usable language file (see <see cref="LanguageFile.TryParse"/>).</summary>
    public static bool TryParseLanguageFile(string text, out JsonObject file, out string problem) =>
        LanguageFile.TryParse(text, out file, out problem);

    // Replaces a language file atomically (a crash leaves the old file or the new one); false when it failed.
    private bool WriteLanguageFile(string path, string text)
    {
        try
        {
            Services.Files.WriteAllTextAtomic(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error($"The language file {path} cannot be written: {e.Message}");
            return false;
        }
    }

    private Language? ReadEnglishBeforeSetUp()
    {
        var files = WorldOrNull?.Services.Files;
        if (files == null) return null;
        var path = FolderOf(files.DataPath) + English + ".json";
        try
        {
            if (files.FileExists(path) && LanguageFile.TryParse(files.ReadAllText(path), out var o, out _)) return new Language(English, o);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return LanguageFile.TryParse(BuiltInLanguages.Read(English), out var builtIn, out _) ? new Language(English, builtIn) : null;
    }
}
