/*
 * Checks how language files are loaded, chosen, completed, and updated from a remote repository.
 * Open puts the built-in files in a headless host's folder, lets the test add files or
 * preferences, and then opens a screen on which the LanguageManager reads them. The update tests
 * start from OpenForCheck, serve a file from a LoopbackServer and drive the manager's routine to
 * its end with RunCheck. Many checks read the host's log, so the wording of those log lines is
 * part of what is fixed here.
 */
using System.Globalization;
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Localization;

public class LanguageManagerTests
{
    /// <summary>
    /// The title becomes the collections text, which the tests use to tell one version of a file
    /// from another. The arguments are pasted in without escaping, so a quote or backslash in them
    /// would break the JSON.
    /// </summary>
    private static string LanguageFile(string name, string version, string title = "Title") =>
        "{\"name\":\"" + name + "\",\"version\":\"" + version + "\",\"messages\":{\"currency\":\" G\",\"collections\":\"" + title + "\"}}";

    /// <summary>A screen with only the language manager, over the files already in the folder.</summary>
    private static (HeadlessHost Host, LanguageManager Manager, Dropdown List) Open(string systemLanguage = "en-US",
        Action<HeadlessHost>? prepare = null, string repository = "")
    {
        var host = new HeadlessHost(new HeadlessOptions { SystemLanguage = systemLanguage });
        ShellHost.WriteBuiltInLanguages(host);
        // The hook runs after the built-in files are written, so it can overwrite one of them, and
        // before the screen opens, so the manager sees its files and preferences on the first
        // load.
        prepare?.Invoke(host);
        LanguageManager? manager = null;
        Dropdown? list = null;
        // The callback only runs inside host.Open, so manager and list are null until then. The
        // dropdown is created first because the manager needs it from the start.
        host.Register("Test", world =>
        {
            list = world.Create("List").AddComponent(new Dropdown());
            manager = world.Create("LanguageManager").AddComponent(new LanguageManager { dropDown = list, repositoryBaseUrl = repository });
        });
        host.Open("Test");
        return (host, manager!, list!);
    }

    /// <summary>
    /// Callers append a file name directly, so the path must end with a separator.
    /// </summary>
    private static string Folder(HeadlessHost host) => LanguageManager.FolderOf(host.Files.DataPath);

    /// <summary>
    /// Portuguese of either country gets pt_BR, and a language the game does not ship, such as
    /// Spanish or German, gets English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("pt-PT", "pt_BR")]
    [InlineData("ru-RU", "ru_RU")]
    [InlineData("en-US", "en_US")]
    [InlineData("es-ES", "en_US")]
    [InlineData("de-DE", "en_US")]
    public void FirstStartPicksTheLanguageFromTheSystemAndStoresIt(string system, string expected)
    {
        var (host, manager, _) = Open(system);
        using var _h = host;
        // The detected language is also written to the preferences, where later starts find it as
        // a stored choice.
        Assert.Equal(expected, host.Prefs.GetString("language"));
        Assert.Equal(expected, manager.actual);
        Assert.Equal(expected, manager.Actual().GetPrefix());
    }

    [Fact]
    public void AStoredChoiceWinsOverTheSystemLanguage()
    {
        // The stored choice and the system language disagree on purpose, since otherwise the
        // result would not show which one was used.
        var (host, manager, _) = Open("pt-BR", h => h.Prefs.SetString("language", "ru_RU"));
        using var _h = host;
        Assert.Equal("ru_RU", manager.actual);
        Assert.Equal("Русский", manager.Actual().GetName());
    }

    [Fact]
    public void FilesOfTheFolderAndItsSubFoldersAreOfferedInFileNameOrder()
    {
        var (host, manager, list) = Open(prepare: h =>
        {
            var folder = Folder(h);
            h.Files.WriteAllText(folder + "xx_XX.json", LanguageFile("Extra", "1.0"));
            h.Files.CreateDirectory(folder + "more");
            h.Files.WriteAllText(folder + "more/de_DE.json", LanguageFile("Deutsch", "1.0", "Sammlungen"));
            // The prefix comes from the file name, not from the name inside the file, and both
            // endings are dropped, which gives twice.
            h.Files.WriteAllText(folder + "twice.json.json", LanguageFile("Twice", "1.0"));
            h.Files.WriteAllText(folder + "broken.json", "{ not json");
            h.Files.WriteAllText(folder + "array.json", "[1, 2]");
            // This is valid JSON but has no messages, so it counts as malformed along with the two
            // files above.
            h.Files.WriteAllText(folder + "empty.json", """{"name":"Empty","version":"1"}""");
        });
        using var _h = host;

        // The order follows the bare file name, not the path, which is why de_DE from the
        // sub-folder comes first.
        Assert.Equal(["de_DE", "en_US", "pt_BR", "ru_RU", "twice", "xx_XX"], manager.languagesPrefix);
        // The names stand in the order of the prefixes, not in their own alphabetical order, so an
        // index in the dropdown picks the matching prefix.
        Assert.Equal(["Deutsch", "English", "Português (Brasil)", "Русский", "Twice", "Extra"], list.Options);
        Assert.Contains("de_DE language has been loaded.", host.Log.Lines);
        // the malformed files are skipped with a line each; the others still load
        Assert.Equal(3, host.Log.Lines.Count(l => l.StartsWith("The language file ", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal)));

        // choosing an entry of the list stores that entry's prefix and makes it current
        list.Value = 0;
        Assert.Equal("de_DE", host.Prefs.GetString("language"));
        Assert.Equal("Sammlungen", manager.Actual().GetMessage("collections"));
    }

    [Fact]
    public void LookUpsOfMissingKeysGiveNoTextAndAMissingFileFallsBackToEnglish()
    {
        var (host, manager, _) = Open(prepare: h => h.Prefs.SetString("language", "zz_ZZ"));
        using var _h = host;
        Assert.Null(manager.Get("zz_ZZ"));
        Assert.False(manager.Exists("zz_ZZ"));
        // Prefixes are compared with regard to letter case, so EN_US does not find en_US.
        Assert.Null(manager.Get("EN_US"));
        // Get reports the missing language as null, but Actual has to return something usable, so
        // it falls back to English for the stored zz_ZZ.
        var lang = manager.Actual();
        Assert.Equal("en_US", lang.GetPrefix());
        Assert.Equal("Collections", lang.GetMessage("collections"));
        Assert.Null(lang.GetMessage("no_such_key"));
        Assert.Null(lang.GetText("upgradeUI.tap.no_such_key"));
        Assert.Null(lang.GetText("no_such_section.title"));
        // The key currency holds a text, not a section, so a path that goes on below it finds
        // nothing and must not throw.
        Assert.Null(lang.GetText("currency.title"));
        Assert.Equal("Click Power", lang.GetText("upgradeUI.tap.title"));
    }

    [Fact]
    public void AKeptBuiltInFileLackingNewerTextsGetsThemFromTheGame()
    {
        // a downloaded update (or the player's own edit) from before the game had some of its texts
        var (host, manager, _) = Open(prepare: h => h.Files.WriteAllText(Folder(h) + "en_US.json",
            "{\"name\":\"English\",\"version\":\"9\",\"messages\":{\"collections\":\"Mine\",\"upgradeUI\":{\"tap\":{\"title\":\"Tap!\"}}}}"));
        using var _h = host;
        var lang = manager.Get("en_US")!;
        Assert.Equal("Mine", lang.GetMessage("collections"));         // its own texts stay
        Assert.Equal("Tap!", lang.GetText("upgradeUI.tap.title"));
        Assert.Equal(" G", lang.GetMessage("currency"));              // the rest come from the game
        // Missing texts are filled in at depth: the file has an upgradeUI section with its own tap
        // title, and the critical title is still added beside it.
        Assert.Equal("Critical Click", lang.GetText("upgradeUI.critical.title"));
        Assert.Single(host.Log.Lines, l => l.Contains("en_US.json", StringComparison.Ordinal) && l.Contains("built-in", StringComparison.Ordinal));
        // a language the game does not ship gets nothing added
        Assert.Null(manager.Get("xx_XX"));
    }

    [Fact]
    public void ATextLongerThanTheLongestATextMayBeIsCutOnLoadAndLogged()
    {
        var huge = new string('x', 10_000_000);
        // a character pair straddling the cut goes whole
        var pair = new string('y', Language.MaxTextLength - 1) + "\uD83D\uDE00" + "zz";
        var (host, manager, _) = Open(prepare: h => h.Files.WriteAllText(Folder(h) + "xx_XX.json",
            "{\"name\":\"Long\",\"version\":\"1\",\"messages\":{\"collections\":\"" + huge + "\",\"panels\":{\"a\":\"" + pair + "\",\"b\":\"short\"}}}"));
        using var _h = host;
        var lang = manager.Get("xx_XX")!;
        // The text is cut to exactly the maximum length, with no mark added at its end.
        Assert.Equal(new string('x', Language.MaxTextLength), lang.GetMessage("collections"));
        // The pair takes the last allowed position and the one after it. Cutting between them
        // would leave half a character, so the result is one shorter than the maximum.
        Assert.Equal(new string('y', Language.MaxTextLength - 1), lang.GetText("panels.a"));
        Assert.Equal("short", lang.GetText("panels.b"));
        var line = Assert.Single(host.Log.Lines, l => l.Contains("xx_XX.json", StringComparison.Ordinal) && l.Contains("cut", StringComparison.Ordinal));
        // One line covers the whole file: collections and panels.a were cut and panels.b was not,
        // which makes two.
        Assert.Contains("2 texts", line);
        Assert.Contains("collections", line);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("en_US.json", StringComparison.Ordinal) && l.Contains("cut", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutARepositoryTheVersionCheckDoesNotStart()
    {
        var (host, _, _) = Open();
        using var _h = host;
        Assert.Contains(host.Log.Lines, l => l.Contains("No language repository is configured", StringComparison.Ordinal));
    }

    // ---- the remote version check ----

    private static (HeadlessHost Host, LanguageManager Manager) OpenForCheck(string localVersion, string? localPrefix = "en_US")
    {
        // The local file says Old in its collections text, so a test can see whether a remote file
        // has replaced it. A null prefix writes nothing and leaves the built-in files as they are.
        var (host, manager, _) = Open(prepare: h =>
        {
            if (localPrefix != null) h.Files.WriteAllText(Folder(h) + localPrefix + ".json", LanguageFile("English", localVersion, "Old"));
        });
        return (host, manager);
    }

    /// <summary>
    /// Open was given no repository, so no check started with the screen and the one run here is
    /// the only one. A routine that never ends fails with a message instead of hanging the run.
    /// </summary>
    private static void RunCheck(HeadlessHost host, LanguageManager manager, string baseUrl)
    {
        manager.repositoryBaseUrl = baseUrl;
        var routine = manager.StartRoutine(manager.VerifyVersionFromGit());
        Assert.True(host.RunUntil(() => routine.IsDone, 15), "the version check did not end");
    }

    [Theory]
    [InlineData("1.2", "1.3")]
    [InlineData("1.25", "1.3")] // compared as numbers, not as texts in the device's format
    [InlineData("0.9", "1.0e0")]
    [InlineData("2", " 1,000 ")] // white space and group separators are part of a number text
    public void ANewerRemoteVersionReplacesTheFileAndReloads(string local, string remote)
    {
        var culture = CultureInfo.CurrentCulture;
        // In this culture the point separates groups, so 1.25 would read as 125 and 1.3 as 13 and
        // the update would be missed. Versions have to be read without regard to the device's
        // format.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR"); // a decimal-comma device
        try
        {
            var (host, manager) = OpenForCheck(local);
            using var _h = host;
            using var server = new LoopbackServer();
            // The spacing differs from what LanguageFile writes, so the comparison below shows
            // that the downloaded text is stored as it came and not written out anew.
            var body = "{ \"name\": \"English\", \"version\": \"" + remote + "\", \"messages\": { \"collections\": \"New\" } }";
            server.Answer("en_US.json", body);

            RunCheck(host, manager, server.BaseUrl);

            Assert.Equal(body, host.Files.ReadAllText(Folder(host) + "en_US.json"));
            // The new text is available without opening the screen again, so the check has
            // reloaded the files after storing.
            Assert.Equal("New", manager.Actual().GetMessage("collections"));
            Assert.Contains($"English ({local}) > new version: {remote}", host.Log.Lines);
            Assert.Contains("Baixando atualização do idioma English.", host.Log.Lines);
        }
        finally
        {
            // Restored even when an assertion fails, so that the decimal comma does not leak into
            // other tests on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("1.2", "1.2")]
    [InlineData("1.3", "1.25")]
    public void AnEqualOrOlderRemoteVersionChangesNothing(string local, string remote)
    {
        var (host, manager) = OpenForCheck(local);
        using var _h = host;
        using var server = new LoopbackServer();
        server.Answer("en_US.json", LanguageFile("English", remote, "New"));
        var before = host.Files.ReadAllText(Folder(host) + "en_US.json");

        RunCheck(host, manager, server.BaseUrl);

        // The one request proves that the check did ask the server, so the unchanged file below is
        // a decision and not a check that never ran.
        Assert.Equal(1, server.Requests);
        Assert.Equal(before, host.Files.ReadAllText(Folder(host) + "en_US.json"));
        Assert.Equal("Old", manager.Actual().GetMessage("collections"));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Baixando", StringComparison.Ordinal));
    }

    /// <summary>
    /// Where a version can be read it is above the local 1.0, so the download would be accepted but
    /// for the defect in the body. The rows range from text that is not JSON to a repeated key and
    /// half of a surrogate pair, which some JSON readers let through.
    /// </summary>
    public static readonly TheoryData<string> BadBodies = new()
    {
        "{ not json",
        "[\"a list\"]",
        """{"name":"English","version":"9.0"}""",
        """{"name":"English","version":"9.0","messages":"texts"}""",
        """{"name":"English","version":"nine","messages":{}}""",
        """{"name":"English","version":"9.0","messages":{"collections":"A","collections":"B"}}""",
        """{"name":"English","version":"9.0","version":"9.1","messages":{}}""",
        """{"name":"English","version":"9.0","messages":{"inspect":{"damage":"\ud800"}}}""",
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void AMalformedRemoteFileWritesNothing(string body)
    {
        var (host, manager) = OpenForCheck("1.0");
        using var _h = host;
        using var server = new LoopbackServer();
        server.Answer("en_US.json", body);
        var before = host.Files.ReadAllText(Folder(host) + "en_US.json");

        RunCheck(host, manager, server.BaseUrl);

        Assert.Equal(before, host.Files.ReadAllText(Folder(host) + "en_US.json"));
        Assert.Equal("Old", manager.Actual().GetMessage("collections"));
    }

    [Fact]
    public void HttpAndNetworkErrorsLogAndChangeNothing()
    {
        var (host, manager) = OpenForCheck("1.0");
        using var _h = host;
        var before = host.Files.ReadAllText(Folder(host) + "en_US.json");
        using (var server = new LoopbackServer())
        {
            // The body is a valid, newer file, so only the status of 500 can stop it from being
            // stored.
            server.Answer("en_US.json", LanguageFile("English", "9.0"), status: 500);
            RunCheck(host, manager, server.BaseUrl); // an HTTP error
        }
        RunCheck(host, manager, LoopbackServer.ClosedBaseUrl()); // nothing listens: a network error

        // Both kinds of failure log the same line, one for each run.
        Assert.Equal(2, host.Log.Lines.Count(l => l == "Erro ao baixar a atualização."));
        Assert.Equal(before, host.Files.ReadAllText(Folder(host) + "en_US.json"));
    }

    [Fact]
    public void DownloadStoresAFileWithoutReloadingAndLogsFailures()
    {
        var (host, manager) = OpenForCheck("1.0");
        using var _h = host;
        using var server = new LoopbackServer();
        // Only fr_FR.json is given an answer, so the request for xx_XX further down fails.
        server.Answer("fr_FR.json", LanguageFile("Français", "1.0"));
        manager.repositoryBaseUrl = server.BaseUrl;

        var ok = manager.StartRoutine(manager.Download("fr_FR"));
        Assert.True(host.RunUntil(() => ok.IsDone, 15));
        Assert.True(host.Files.FileExists(Folder(host) + "fr_FR.json"));
        Assert.Contains("Download concluido.", host.Log.Lines);
        // Download only puts the file on disk. The manager does not know the language until the
        // files are loaded again.
        Assert.False(manager.Exists("fr_FR"));

        var missing = manager.StartRoutine(manager.Download("xx_XX"));
        Assert.True(host.RunUntil(() => missing.IsDone, 15));
        Assert.Contains("Não foi possivel realizar o download.", host.Log.Lines);
    }

    /// <summary>
    /// The rows are a step up to the parent folder, a sub-folder, a drive path and an empty name.
    /// The prefix becomes part of a file path and a request, so it has to be a plain file name.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/en_US")]
    [InlineData("C:\\x")]
    [InlineData("")]
    public void APrefixThatIsNotAPlainFileNameIsRefused(string prefix)
    {
        // The prefix is stored as the chosen language because that is where the version check gets
        // it, while Download receives it as an argument below.
        var (host, manager, _) = Open(prepare: h => h.Prefs.SetString("language", prefix));
        using var _h = host;
        using var server = new LoopbackServer();
        // A newer English file is on offer, so a check that quietly fell back to English would
        // show up as a request.
        server.Answer("en_US.json", LanguageFile("English", "9.0"));

        RunCheck(host, manager, server.BaseUrl);
        var download = manager.StartRoutine(manager.Download(prefix));
        Assert.True(host.RunUntil(() => download.IsDone, 15));

        // The refusal comes before the network is used. The two log lines checked next are one
        // from the version check and one from Download.
        Assert.Equal(0, server.Requests);
        Assert.Equal(2, host.Log.Lines.Count(l => l.StartsWith("Language prefix", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal)));
        // Looks at the real disk, one level above the language folder, where the first row would
        // have put its file.
        Assert.False(File.Exists(Path.Combine(host.Files.DataPath, "outside.json")));
    }
}
