/*
 * Runs the game's first screen in a headless host and checks the language files it writes, the
 * fade of its two images and the moment it gives way to Main. Start prepares the host, registers
 * the screens and opens the first one; each test then advances the frames itself and disposes the
 * host.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Localization;
using Xunit;

namespace Lootline.Game.Tests.Localization;

public class SplashFadeTests
{
    private static HeadlessHost Start(Action<HeadlessHost>? prepare = null)
    {
        var host = new HeadlessHost();
        // Runs before the first screen opens, so files written here are already in the folder when
        // the splash starts, as on a later start of the game.
        prepare?.Invoke(host);
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.FirstScreen);
        return host;
    }

    private static string Folder(HeadlessHost host) => LanguageManager.FolderOf(host.Files.DataPath);

    [Fact]
    public void TheBuiltInFilesAreRewrittenAtEveryStartAndOtherFilesAreLeftAlone()
    {
        using var host = Start(h =>
        {
            h.Files.CreateDirectory(Folder(h));
            // Has the name of a built-in file but no messages, so the comparison below can only
            // hold if the start overwrote it.
            h.Files.WriteAllText(Folder(h) + "en_US.json", """{"name":"English","version":"7.0","messages":{}}""");
            h.Files.WriteAllText(Folder(h) + "xx_XX.json", "mine");
        });
        host.Step();
        foreach (var prefix in BuiltInLanguages.Prefixes)
            Assert.Equal(BuiltInLanguages.Read(prefix), host.Files.ReadAllText(Folder(host) + prefix + ".json"));
        Assert.Equal("mine", host.Files.ReadAllText(Folder(host) + "xx_XX.json"));
        Assert.Equal("Splash", host.World.CurrentScreen);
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

        host.RunFor(0.1f);
        Assert.Equal("Main", host.World.CurrentScreen);
    }

    [Fact]
    public void TheSplashRunsOnTheGameClock()
    {
        using var host = Start();
        // The host clock no longer moves with the frames, so only the frame times passed to Step
        // can end the splash: 2.0 s after four frames is still short of 2.1 s, and the fifth makes
        // 2.5 s.
        host.ClockFollowsFrames = false;
        host.Step(1, 0.5f);
        host.Step(3, 0.5f); // 2.0 s of game time, whatever the calendar says
        Assert.Equal("Splash", host.World.CurrentScreen);
        host.Step(1, 0.5f);
        Assert.Equal("Main", host.World.CurrentScreen);
    }
}
