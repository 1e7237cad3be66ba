/*
 * Puts bad language files and awkward web answers in front of the game and checks that texts stay
 * available and requests end. The language tests prepare the languages folder first and then open
 * a LanguageManager, which does its loading as its screen opens, so files written later would not
 * be seen. The web tests start a loopback server, run frames through Fetch until the request is
 * done and compare the result with the text. A refused answer ends as ConnectionError with no
 * text.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Platform;
using Lootline.Game.Localization;
using Lootline.Game.Tests.Interface;
using Lootline.Game.Tests.Localization;
using Xunit;

namespace Lootline.Game.Tests.Robustness;

/// <summary>One bad language file or web answer never blanks the game's texts or hangs a request.</summary>
public class LanguageAndWebTests
{
    /// <summary>
    /// The screen's builder runs inside Open, so the variable is set by the time it is returned.
    /// Files and folders must be prepared before this call.
    /// </summary>
    private static LanguageManager OpenManager(HeadlessHost host)
    {
        LanguageManager? manager = null;
        host.Register("Test", w => manager = w.Create("LanguageManager").AddComponent(new LanguageManager()));
        host.Open("Test");
        return manager!;
    }

    [Fact]
    public void A_language_file_with_a_repeated_key_is_skipped_and_the_others_load()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SystemLanguage = "pt-BR" });
        ShellHost.WriteBuiltInLanguages(host);
        var folder = LanguageManager.FolderOf(host.Files.DataPath);
        File.WriteAllText(folder + "pt_BR.json", """{"name":"Português","version":"1","messages":{"home":"Início","home":"Casa"}}""");
        // The escape is half of a character pair, which no valid text can hold. Unlike pt_BR, this
        // language has no built-in texts to fall back on.
        File.WriteAllText(folder + "xx_XX.json", """{"name":"Extra","version":"1","messages":{"home":"\udc00"}}""");
        var manager = OpenManager(host);

        // The skipped pt_BR is still offered, backed by its built-in texts and now last in the
        // list, while xx_XX is gone.
        Assert.Equal(["en_US", "ru_RU", "pt_BR"], manager.languagesPrefix);
        Assert.Equal("Início", manager.Actual().GetMessage("home")); // the built-in texts of the skipped file
        Assert.Contains(host.Log.Lines, l => l.Contains("pt_BR.json was skipped") && l.Contains("Duplicate"));
        Assert.Contains(host.Log.Lines, l => l.Contains("xx_XX.json was skipped"));
        Assert.Contains(host.Log.Lines, l => l.Contains("built-in pt_BR texts are used"));
    }

    [Fact]
    public void Without_any_language_file_the_built_in_texts_are_used()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SystemLanguage = "ru-RU" });
        // A plain file with the folder's name keeps the folder from existing, so no language file
        // can be read or written.
        File.WriteAllText(Path.Combine(host.Files.DataPath, "languages"), "a file where the folder belongs");
        var manager = OpenManager(host);
        Assert.Equal(BuiltInLanguages.Prefixes, manager.languagesPrefix);
        Assert.False(string.IsNullOrEmpty(manager.Actual().GetMessage("home")));
        // The system language still decides among the built-in texts.
        Assert.Equal("ru_RU", manager.Actual().prefix);
    }

    [Fact]
    public void A_tree_with_a_text_that_is_not_valid_is_refused_as_a_file_not_at_look_up()
    {
        // JsonNode.Parse accepts the lone half pair, because it decodes strings only when they are
        // read. The constructor therefore has to check the texts, nested ones included, or the
        // fault would surface at some later look-up.
        var info = System.Text.Json.Nodes.JsonNode.Parse("""{"name":"N","version":"1","messages":{"a":"ok","s":{"b":"\ud800"}}}""")!.AsObject();
        Assert.Throws<System.Text.Json.JsonException>(() => new Language("zz", info));
    }

    [Fact]
    public void The_splash_writes_the_built_in_files_whole_and_leaves_no_temporary_files()
    {
        using var host = new HeadlessHost();
        var folder = LanguageManager.FolderOf(host.Files.DataPath);
        Directory.CreateDirectory(folder);
        // Stands for a write that was cut off; the splash must replace it and not take it for a
        // finished file because it exists.
        File.WriteAllText(folder + "en_US.json", "half a fi");
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.SplashScreen);
        host.Step();
        foreach (var prefix in BuiltInLanguages.Prefixes)
            Assert.Equal(BuiltInLanguages.Read(prefix), File.ReadAllText(folder + prefix + ".json"));
        // A leftover temporary file would mean that a write was not carried through to its final
        // name.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Requests advance with the host's frames, so waiting means running frames, for at most 20
    /// seconds. The limit turns a hanging request into a failed test.
    /// </summary>
    private static HttpRequest Fetch(HeadlessHost host, Func<HttpRequest> start)
    {
        var request = start();
        Assert.True(host.RunUntil(() => request.IsDone, 20), "the request never ended");
        return request;
    }

    /// <summary>
    /// The first two leave http for another scheme and must not be followed. The last stays on the
    /// web but never arrives, so the number of redirects has to be bounded.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/lang/loop.json")] // redirects to itself, again and again
    public void A_redirect_off_the_web_or_round_in_circles_ends_with_an_error(string location)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Answer("loop.json", "", 302, location);
        var r = Fetch(host, () => host.Http.Get(server.BaseUrl + "loop.json"));
        Assert.Equal((HttpResult.ConnectionError, ""), (r.Result, r.Text));
    }

    [Fact]
    public void A_redirect_to_another_web_address_is_followed()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Answer("old.json", "", 301, server.BaseUrl + "new.json");
        server.Answer("new.json", "{\"moved\":true}");
        var r = Fetch(host, () => host.Http.Get(server.BaseUrl + "old.json"));
        Assert.Equal((HttpResult.Success, "{\"moved\":true}"), (r.Result, r.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // no length announced: counted while reading
    public void An_answer_over_the_limit_is_refused_with_a_log_line(bool chunked)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // Ten characters over the default limit, one byte each, so only the limit itself can be
        // the reason for the refusal.
        var big = new string('x', (int)IHttpService.DefaultMaxBytes + 10);
        server.Answer("big.json", big, chunked: chunked);
        server.Answer("fits.json", big[..1000], chunked: chunked);

        var r = Fetch(host, () => host.Http.Get(server.BaseUrl + "big.json"));
        Assert.Equal((HttpResult.ConnectionError, ""), (r.Result, r.Text));
        Assert.Contains(host.Log.Lines, l => l.Contains("big.json was refused"));
        Assert.Equal(HttpResult.Success, Fetch(host, () => host.Http.Get(server.BaseUrl + "fits.json")).Result);
        // The same answer passes once the caller raises the limit, which shows that the limit
        // belongs to the request and that the server's answer is otherwise sound.
        Assert.Equal(HttpResult.Success, Fetch(host, () => host.Http.Get(server.BaseUrl + "big.json", 4 * IHttpService.DefaultMaxBytes)).Result);
    }
}
