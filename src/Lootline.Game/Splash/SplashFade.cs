using System.Collections;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Time;
using Lootline.Engine.Widgets;

using Lootline.Game.Localization;

namespace Lootline.Game.Splash;

/// <summary>
/// The splash screen: makes sure the game may use the storage, writes the three built-in language files
/// into the languages folder, fades the logo in and out (on the game clock) and opens the main screen.
/// </summary>
/// <remarks>
/// A built-in file is written only where the folder has none, one of an older version, or one that cannot be used
/// (that one is kept beside it as ".damaged"): a downloaded update or the player's own edit of the same or a newer
/// version stays. Each write, and each kept file that differs from the shipped one, is logged.
/// </remarks>
public sealed class SplashFade : Component
{
    public const string WritePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ReadPermission = "android.permission.READ_EXTERNAL_STORAGE";
    public const float ShowSeconds = 1.35f;
    public const float FadeOutSeconds = 0.75f;

    public Image[] splashLogo = [];
    public Image? bg;
    public string loadLevel = GameApp.MainScreen;
    public int downloads;
    /// <summary>The built-in files: 0 English, 1 Brazilian Portuguese, 2 Russian.</summary>
    public string[] files = new string[3];
    public string langPath = "";
    /// <summary>Base address of the remote language files (used by <see cref="Download"/> only).</summary>
    public string repositoryBaseUrl = "";

    private readonly List<Fade> fades = [];

    // The sequence starts as the screen is built, so its waits count from the moment the splash appears.
    protected override void Awake() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var device = Services.Device;
        if (!device.HasPermission(WritePermission)) device.RequestPermission(WritePermission);
        if (!device.HasPermission(ReadPermission)) device.RequestPermission(ReadPermission);

        langPath = LanguageManager.FolderOf(Services.Files.DataPath);
        WriteBuiltInFiles();

        foreach (var logo in splashLogo) logo.Alpha = 0;
        if (bg != null) bg.Alpha = 0;

        FadeIn();
        yield return Wait.Seconds(ShowSeconds);
        FadeOut();
        yield return Wait.Seconds(FadeOutSeconds);
        World.OpenScreen(loadLevel);
    }

    private void WriteBuiltInFiles()
    {
        var fs = Services.Files;
        try
        {
            if (!fs.DirectoryExists(langPath)) fs.CreateDirectory(langPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error($"The languages folder {langPath} cannot be created: {e.Message}");
            return;
        }
        for (var i = 0; i < BuiltInLanguages.Prefixes.Length && i < files.Length; i++)
        {
            var path = langPath + BuiltInLanguages.Prefixes[i] + ".json";
            try
            {
                WriteBuiltInFile(path, files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game still starts; the manager loads whatever copy is there.
                Services.Log.Error($"The built-in language file {path} cannot be written: {e.Message}");
            }
        }
    }

    private void WriteBuiltInFile(string path, string shipped)
    {
        var fs = Services.Files;
        var log = Services.Log;
        var shippedVersion = VersionOf(shipped, out _) ?? "";
        if (!fs.FileExists(path))
        {
            fs.WriteAllTextAtomic(path, shipped);
            log.Info($"The built-in language file {path} was written (version {shippedVersion}): there was none.");
            return;
        }
        var present = fs.ReadAllText(path);
        if (present == shipped) return;
        var presentVersion = VersionOf(present, out var problem);
        if (presentVersion == null)
        {
            fs.WriteAllTextAtomic(path + DamagedSuffix, present);
            fs.WriteAllTextAtomic(path, shipped);
            log.Warning($"The built-in language file {path} was written (version {shippedVersion}): the file there could not be used ({problem}); it is kept as {path + DamagedSuffix}.");
            return;
        }
        LanguageManager.TryReadVersion(shippedVersion, out var shippedNumber);
        LanguageManager.TryReadVersion(presentVersion, out var presentNumber);
        if (shippedNumber > presentNumber)
        {
            fs.WriteAllTextAtomic(path, shipped);
            log.Info($"The built-in language file {path} was written (version {shippedVersion}): it replaces version {presentVersion}.");
        }
        else log.Info($"The language file {path} is kept: its version {presentVersion} is not older than the built-in {shippedVersion}.");
    }

    /// <summary>What a language file that cannot be used is kept as, beside the built-in one written over it.</summary>
    public const string DamagedSuffix = ".damaged";

    // The version text of a usable language file, or null and why the file cannot be used.
    private static string? VersionOf(string text, out string problem)
    {
        if (!LanguageFile.TryParse(text, out var file, out problem)) return null;
        var version = Language.TextOf(file["version"]) ?? "";
        if (LanguageManager.TryReadVersion(version, out _)) return version;
        problem = $"its version \"{version}\" is not a number";
        return null;
    }

    /// <summary>Logo pictures to opacity 1 over 0.75 s; the background to 0.5 over 0.5 s.</summary>
    public void FadeIn()
    {
        foreach (var logo in splashLogo) FadeTo(logo, 1f, 0.75f);
        if (bg != null) FadeTo(bg, 0.5f, 0.5f);
    }

    /// <summary>Logo pictures and background to opacity 0 over 0.75 s.</summary>
    public void FadeOut()
    {
        foreach (var logo in splashLogo) FadeTo(logo, 0f, 0.75f);
        if (bg != null) FadeTo(bg, 0f, 0.75f);
    }

    /// <summary>Fetches one language file from the repository and stores it.</summary>
    public IEnumerator Download(string language)
    {
        langPath = LanguageManager.FolderOf(Services.Files.DataPath);
        if (!LanguageManager.IsPlainFileName(language))
        {
            Services.Log.Warning($"Language prefix \"{language}\" refused: only letters, digits, \"_\" and \"-\" may name a language file.");
            yield break;
        }
        var request = Services.Http.Get(repositoryBaseUrl + language + ".json");
        yield return request;
        if (request.Result != HttpResult.Success)
        {
            Services.Log.Info("Não foi possivel realizar o download.");
            yield break;
        }
        if (!LanguageManager.TryParseLanguageFile(request.Text, out _, out var problem))
        {
            Services.Log.Warning($"The downloaded {language} language file was not written: {problem}");
            yield break;
        }
        try
        {
            Services.Files.WriteAllTextAtomic(langPath + language + ".json", request.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error($"The language file {langPath + language}.json cannot be written: {e.Message}");
            yield break;
        }
        Services.Log.Info("Download concluido.");
        downloads--;
    }

    private void FadeTo(Graphic g, float target, float seconds)
    {
        fades.RemoveAll(f => f.Target == g);
        fades.Add(new Fade(g, g.Alpha, target, seconds));
    }

    protected override void Update(float deltaTime)
    {
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            var f = fades[i];
            f.Elapsed += deltaTime;
            var t = f.Seconds <= 0 ? 1f : Math.Clamp(f.Elapsed / f.Seconds, 0f, 1f);
            f.Target.Alpha = f.From + (f.To - f.From) * t;
            if (t >= 1f) fades.RemoveAt(i);
        }
    }

    private sealed class Fade(Graphic target, float from, float to, float seconds)
    {
        public Graphic Target { get; } = target;
        public float From { get; } = from;
        public float To { get; } = to;
        public float Seconds { get; } = seconds;
        public float Elapsed;
    }
}
