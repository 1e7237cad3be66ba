using Xunit;
using System.Diagnostics;
using SkiaSharp;

namespace Lootline.Desktop.Tests.Window;

/// <summary>The real game in a real window (under Xvfb in CI): screenshots, scripted input, quitting.</summary>
public class WindowTests
{
    private static void NeedDisplay() => Assert.SkipUnless(GameProcess.HasDisplay, GameProcess.NoDisplay);

    [Fact]
    public void First_screen_draws_a_picture_that_is_not_blank()
    {
        NeedDisplay();
        using var game = new GameProcess();
        var shot = game.PathIn("shots/first.png");
        // a second of the splash: its logo is painted on a worker, which a busy machine may keep waiting
        var r = game.Run("--mute", "--script-inline", "wait 1.2", "--frames", "1", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Errors);
        var png = new Png(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the middle of the screen holds a title and a button: many colours, and not the background's one
        Assert.True(png.DistinctColours(320, 180, 960, 540) >= 8, "the centre of the first screen is nearly blank");
        Assert.False(png.IsUniform(0, 0, 1280, 720));
    }

    [Fact]
    public void Gallery_is_letterboxed_and_draws_widgets_where_they_belong()
    {
        NeedDisplay();
        using var game = new GameProcess();
        var shot = game.PathIn("gallery.png");
        var labels = game.PathIn("labels.txt");
        var r = game.Run("--mute", "--gallery", "--size", "900x900", "--frames", "10", "--screenshot", shot, "--dump-labels", labels);
        Assert.True(r.ExitCode == 0, r.Errors);
        var png = new Png(shot);
        Assert.Equal((900, 900), (png.Width, png.Height));
        // 1280x720 scaled by 900/1280 is 506 pixels tall, centred: bars above and below in one neutral colour
        var bar = png.At(450, 20);
        Assert.True(png.IsUniform(0, 0, 900, 190), "the top bar is not plain");
        Assert.True(png.IsUniform(0, 710, 900, 900), "the bottom bar is not plain");
        Assert.True(bar.Red < 40 && bar.Green < 40 && bar.Blue < 40, $"bar colour {bar}");
        // the red square of the image column sits at reference (65, 110): window (46, 274)
        Assert.True(png.Contains(40, 268, 52, 280, new SKColor(220, 60, 60)), $"no red at the plain image, found {png.At(46, 274)}");
        // the scroll view's rows are drawn (pictures and text: many colours) inside its viewport
        Assert.True(png.DistinctColours(620, 250, 870, 420) >= 12);

        var lines = File.ReadAllLines(labels);
        Assert.Contains(lines, l => l.StartsWith("Russian\t") && l.Contains("Открой кейс"));
        Assert.Contains(lines, l => l.StartsWith("Portuguese\t") && l.Contains("prêmios raros"));
        // of 10,000 scroll entries only the few in the viewport are drawn
        var entries = lines.Count(l => l.StartsWith("EntryText\t"));
        Assert.InRange(entries, 5, 9);
        Assert.Contains(lines, l => l == "EntryText\tEntry #5000  item 1");
    }

    [Fact]
    public void A_scripted_click_reaches_a_button_and_typing_reaches_the_text_input()
    {
        NeedDisplay();
        using var game = new GameProcess();
        var labels = game.PathIn("labels.txt");
        var before = game.PathIn("before.png");
        var after = game.PathIn("after.png");
        var r = game.Run("--mute", "--gallery", "--size", "1000x700",
            "--script-inline", $"frames 3; screenshot {before}; click-name PlayButton; click-name EmptyInput; type Olá; frames 2; screenshot {after}",
            "--frames", "1", "--dump-labels", labels);
        Assert.True(r.ExitCode == 0, r.Errors);
        var lines = File.ReadAllLines(labels);
        Assert.Contains("PlayText\tCLICKED", lines);
        Assert.Contains("EmptyInput\tOlá", lines);
        // and the window shows it: the button's area changed between the two pictures
        var a = new Png(before);
        var b = new Png(after);
        var changed = 0;
        for (var y = 470; y < 520; y++)
            for (var x = 20; x < 160; x++)
                if (a.At(x, y) != b.At(x, y)) changed++;
        Assert.True(changed > 50, $"only {changed} pixels of the button changed");
    }

    [Fact]
    public void A_missing_object_in_a_script_fails_the_run()
    {
        NeedDisplay();
        using var game = new GameProcess();
        var r = game.Run("--mute", "--gallery", "--script-inline", "click-name NoSuchThing", "--frames", "1");
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("NoSuchThing", r.Errors);
    }

    [Fact]
    public void Quit_step_and_termination_signal_both_run_the_quit_hooks()
    {
        NeedDisplay();
        using (var game = new GameProcess())
        {
            var r = game.Run("--mute", "--script-inline", "frames 5; quit");
            Assert.True(r.ExitCode == 0, r.Errors);
            Assert.True(File.Exists(game.PathIn("prefs.json")), "the preferences were not written on quit");
        }

        using (var game = new GameProcess())
        {
            using var p = Process.Start(GameProcess.StartInfo(["--data", game.DataFolder, "--mute"]))!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var log = game.PathIn("lootline.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("First frame drawn"))) Thread.Sleep(50);
            Assert.True(File.Exists(log) && ReadShared(log).Contains("First frame drawn"), "the game never drew a frame");
            Assert.Equal(0, GameProcess.SendSignal(p.Id, 15)); // SIGTERM
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after SIGTERM");
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("Termination signal: quitting.", ReadShared(log));
            Assert.True(File.Exists(game.PathIn("prefs.json")));
        }
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }
}
