/*
 * Starts the game in a headless host and checks the first moments after launch: which English
 * language file ends up in the data folder, and how the splash screen fades and gives way to the
 * main one. Start builds the host, lets a test seed files, then registers the screens and opens
 * the first. The test then advances time with Step or RunFor and reads back files, log lines,
 * widget alphas or the name of the current screen.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Localization;

public class SplashFadeTests
{
    /// <summary>
    /// The prepare callback runs before the screens are registered and opened, so the files it
    /// writes are already in the data folder when the start-up code first looks there.
    /// </summary>
    private static HeadlessHost Start(Action<HeadlessHost>? prepare = null)
    {
        var host = new HeadlessHost();
        prepare?.Invoke(host);
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.FirstScreen);
        return host;
    }

    private static string Folder(HeadlessHost host) => LanguageManager.FolderOf(host.Files.DataPath);

    // What the English file in the folder holds before the start (null: none), whether the built-in one is
    // written over it, and what the log says.
    [Theory]
    [InlineData(null, true, "written (version 1.3): there was none")]
    [InlineData("""{"name":"English","version":"1.0","messages":{}}""", true, "replaces version 1.0")]  // as earlier versions wrote it
    [InlineData("""{"name":"English","version":"7.0","messages":{}}""", false, "kept: its version 7.0 is not older")] // a downloaded update
    [InlineData("""{"name":"Mine","version":"1.3","messages":{}}""", false, "kept: its version 1.3 is not older")]   // the player's own edit
    [InlineData("not json", true, "could not be used")]
    [InlineData("""{"name":"English","version":"new","messages":{}}""", true, "could not be used")]
    public void ABuiltInFileIsWrittenOnlyOverAnOlderOrUnusableOne(string? before, bool written, string logged)
    {
        using var host = Start(h =>
        {
            h.Files.CreateDirectory(Folder(h));
            if (before != null) h.Files.WriteAllText(Folder(h) + "en_US.json", before);
            // A language file outside the built-in check: it is not even JSON, and must still come
            // through the start unchanged.
            h.Files.WriteAllText(Folder(h) + "xx_XX.json", "mine");
        });
        host.Step();
        var path = Folder(host) + "en_US.json";
        Assert.Equal(written ? BuiltInLanguages.Read("en_US") : before, host.Files.ReadAllText(path));
        // Exactly one log line may hold both the path and the reason, so a message logged twice
        // fails as well as a missing one.
        Assert.Single(host.Log.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        // a file that could not be used is kept beside the new one
        if (logged == "could not be used") Assert.Equal(before, host.Files.ReadAllText(path + ".damaged"));
        Assert.Equal("mine", host.Files.ReadAllText(Folder(host) + "xx_XX.json"));
        Assert.Equal("Splash", host.World.CurrentScreen);
    }

    [Fact]
    public void AFileAsShippedIsLeftAsItIsWithoutALogLine()
    {
        // Seeding the folder with the built-in files themselves makes this an ordinary later
        // start, where there is nothing to replace and nothing to report.
        using var host = Start(h => ShellHost.WriteBuiltInLanguages(h));
        host.Step();
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("language file", StringComparison.Ordinal));
        foreach (var prefix in BuiltInLanguages.Prefixes)
            Assert.Equal(BuiltInLanguages.Read(prefix), host.Files.ReadAllText(Folder(host) + prefix + ".json"));
    }

    [Fact]
    public void TheLogoFadesInAndOutAndTheMainScreenOpensAfterTwoPointOneSeconds()
    {
        using var host = Start();
        var logo = host.Get("SplashLogo").GetComponent<Image>()!;
        var bg = host.Get("SplashBackground").GetComponent<Image>()!;
        host.Step();
        Assert.InRange(logo.Alpha, 0f, 0.05f);

        host.RunFor(0.8f);
        Assert.Equal(1f, logo.Alpha, 0.01f);
        Assert.Equal(0.5f, bg.Alpha, 0.01f);

        host.RunFor(1.25f); // 2.05 s: fading out, nearly gone
        Assert.Equal("Splash", host.World.CurrentScreen);
        Assert.InRange(logo.Alpha, 0f, 0.15f);

        // Together the runs now pass 2.1 s (0.8 + 1.25 + 0.1 = 2.15), while the check before stood
        // just short of it.
        host.RunFor(0.1f);
        Assert.Equal("Main", host.World.CurrentScreen);
    }

    [Fact]
    public void TheSplashRunsOnTheGameClock()
    {
        using var host = Start();
        // With the host's clock detached from the frames, only the time handed to Step can move
        // the splash on.
        host.ClockFollowsFrames = false;
        host.Step(1, 0.5f);
        host.Step(3, 0.5f); // 2.0 s of game time, whatever the calendar says
        Assert.Equal("Splash", host.World.CurrentScreen);
        // The fifth half second brings the total to 2.5 s, past the 2.1 s that four steps (2.0 s)
        // had not reached.
        host.Step(1, 0.5f);
        Assert.Equal("Main", host.World.CurrentScreen);
    }
}
