/*
 * Checks how the desktop host reads its command line and its scripts, and how it fits the 1280x720
 * view into a window. Parsing and letterbox tests call the host's classes inside the test process;
 * the unknown-option and version tests start the built game through GameProcess.RunRaw and judge
 * its exit code and streams. No test here asks for a display or shares state with another. The
 * readme test reads the repository's own README.md, which RepoRoot finds by walking up from the
 * test binaries.
 */
using Xunit;
using System.Numerics;
using Lootline.Desktop.Hosting;
using Lootline.Engine.Input;

namespace Lootline.Desktop.Tests.Window;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values_and_passed_on()
    {
        // Mixes both ways of giving a value, "--frames 30" and "--size=1920x1080"; "-4" must be
        // taken as the seed's value although it starts with a dash.
        var o = CommandLine.Parse(["--data", "/tmp/x", "--frames", "30", "--size=1920x1080", "--mute", "--seed", "-4", "--lang", "pt-BR", "--screenshot", "a.png"]);
        Assert.Equal(("/tmp/x", 30, 1920, 1080, true, -4, "pt-BR", "a.png"),
            (o.DataFolder, o.Frames, o.Width, o.Height, o.Mute, o.Seed, o.Language, o.ScreenshotPath));
        // Values is keyed by the option name without its dashes, and a switch that takes no value
        // is stored as "true".
        Assert.Equal("pt-BR", o.Values["lang"]);
        Assert.Equal("true", o.Values["mute"]);
    }

    [Theory]
    [InlineData("--frobnicate", "Unknown option \"--frobnicate\"")]
    [InlineData("stray", "Unexpected argument \"stray\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--size 12x", "WIDTHxHEIGHT")]
    [InlineData("--mute=yes", "takes no value")]
    [InlineData("--script a --script-inline b", "not both")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        // The line is cut at each space, so "--frames ten" arrives as two arguments and a case
        // here cannot hold an argument containing a space.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Help_and_the_readme_list_every_option()
    {
        var help = CommandLine.HelpText();
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var section = readme[readme.IndexOf("## Command-line options", StringComparison.Ordinal)..];
        // Cuts the section off at the next second-level heading, so a name mentioned further down
        // does not count; when this is the last section, the search gives -1 and the text runs to
        // the end.
        var next = section.IndexOf("\n## ", 5, StringComparison.Ordinal);
        if (next > 0) section = section[..next];
        foreach (var name in CommandLine.OptionNames)
        {
            Assert.Contains(name, help);
            // Only the opening backtick is matched, so the readme may put a value after the name
            // inside the same code span.
            Assert.Contains($"`{name}", section);
        }
        // A step's help starts with its word and may go on with arguments; just the word is looked
        // up.
        foreach (var (step, _) in Script.StepHelp) Assert.Contains(step.Split(' ')[0], section);
    }

    [Fact]
    public void An_unknown_option_stops_the_game_with_a_message_before_any_window()
    {
        var r = GameProcess.RunRaw(["--nope"]);
        Assert.Equal(64, r.ExitCode);
        Assert.Contains("Unknown option \"--nope\"", r.Errors);
    }

    [Fact]
    public void The_version_option_prints_the_version_and_exits_before_any_window()
    {
        var r = GameProcess.RunRaw(["--version"]);
        Assert.Equal((0, ""), (r.ExitCode, r.Errors));
        Assert.Equal($"Lootline {DesktopHost.AppVersion}", r.Output.Trim());
        // The pattern is open at the end, so a suffix after the three numbers passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", DesktopHost.AppVersion);
    }

    [Fact]
    public void Scripts_read_every_step_and_reject_bad_ones_with_the_line()
    {
        var steps = Script.Parse("wait 1.5; frames 30\n# a comment\nclick-name Start Button\nclick-world 0 -1; click-screen 640 360\nkey enter; type hello world\nwheel 10 20 -2; move-screen 1 2\nscreenshot /tmp/a b.png; dump-labels l.txt\nwait-for Panel 3; wait-screen Main; open-screen Main; quit");
        Assert.Equal(15, steps.Count);
        Assert.Equal(new ClickNameStep(3, "Start Button"), steps[2]);
        Assert.Equal(new ClickWorldStep(4, new Vector2(0, -1)), steps[3]);
        Assert.Equal(new KeyStep(5, Key.Enter), steps[5]);
        Assert.Equal(new TypeStep(5, "hello world"), steps[6]);
        Assert.Equal(new ScreenshotStep(7, "/tmp/a b.png"), steps[9]);
        Assert.Equal(new WaitForStep(8, "Panel", 3), steps[11]);

        foreach (var (bad, why) in new[] { ("jump 3", "unknown step"), ("wait soon", "not a number"), ("key Hyper", "unknown key"), ("click-world 1", "argument"), ("frames 1\nclick-name", "line 2") })
            Assert.Contains(why, Assert.Throws<ScriptException>(() => Script.Parse(bad)).Message);
    }

    [Fact]
    public void Letterbox_centres_the_view_and_maps_points_back_exactly()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (900, 900), (2560, 720), (1001, 677) })
        {
            var box = Letterbox.For(w, h);
            var (x, y, vw, vh) = box.Viewport;
            Assert.Equal(1280f / 720f, vw / vh, 3);
            // A 900x900 window gives a view of 900 x 506.25, touching left and right; 2560x720
            // gives 1280 x 720, touching top and bottom.
            Assert.True(MathF.Abs(vw - w) < 0.01f || MathF.Abs(vh - h) < 0.01f, "the view does not touch two edges");
            // Equal margins on both sides mean the view is centred: 640 left and right at
            // 2560x720.
            Assert.Equal(w - (x + vw), x, 3);
            Assert.Equal(h - (y + vh), y, 3);
            foreach (var p in new[] { Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720), new Vector2(13.25f, 701.5f) })
            {
                var back = box.WindowToReference(box.ReferenceToWindow(p));
                Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back} at {w}x{h}");
            }
            // the world origin is the middle of the window
            var mid = box.WorldToWindow(Vector2.Zero);
            Assert.True(Vector2.Distance(mid, new Vector2(w / 2f, h / 2f)) < 1e-3f);
        }
    }

    internal static string RepoRoot()
    {
        // Parent is null above the file system root, which ends the walk and leads to the
        // exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lootline.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("The repository root (Lootline.slnx) is not above the tests.");
    }
}
