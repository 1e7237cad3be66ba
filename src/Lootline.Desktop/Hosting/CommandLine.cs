/*
 * Turns the program's arguments into a DesktopOptions, checks the result against the machine, and
 * builds the help text. One table of options drives both parsing and help, so the two stay in
 * step. Parse comes first and looks only at the text; Validate then takes its result and touches
 * the disk, even creating the data folder. Both stop at the first problem with a
 * CommandLineException, while MissingDisplay returns its message instead of throwing.
 */
using System.Globalization;

namespace Lootline.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>
    /// Null when the option was not given; Validate then looks at the environment variable instead.
    /// </summary>
    public string? DataFolder { get; set; }
    /// <summary>Frames to run (after the script, if any) before the window closes; null runs until closed.</summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? ScriptFile { get; set; }
    public string? ScriptInline { get; set; }
    /// <summary>
    /// Width and Height change together, through ApplySize, which keeps both between 64 and 16384.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Mute { get; set; }
    public bool LogToStderr { get; set; }
    public int? Seed { get; set; }
    public string? Language { get; set; }
    public bool Gallery { get; set; }
    public string? Screen { get; set; }
    /// <summary>A page of the main screen to open at the start (its registered name).</summary>
    public string? Page { get; set; }
    public string? DumpLabelsPath { get; set; }
    public bool MeasureStartup { get; set; }
    public bool NoVsync { get; set; }

    /// <summary>Every option as it was given (name without dashes → value, "true" for flags), passed to the game.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
}

/// <summary>Reads the command line. Unknown options and bad values are errors with a message naming them.</summary>
public static class CommandLine
{
    /// <summary>
    /// A null Argument marks a flag, whose Apply receives "true". Otherwise Argument is the
    /// placeholder shown in the help and in the error for a missing value.
    /// </summary>
    private sealed record Option(string Name, string? Argument, string Help, Action<DesktopOptions, string> Apply);

    /// <summary>
    /// A new row is enough for Parse, HelpText and OptionNames to know an option. Names need their
    /// two leading dashes, because Parse cuts two characters to form the key in Values. An option
    /// with an empty action, such as --dev, leaves its mark only in Values.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--help", null, "Show this list and exit.", (o, _) => o.Help = true),
        new("--version", null, "Print the game's version and exit.", (o, _) => o.Version = true),
        new("--data", "DIR", "Data folder (saves, preferences, log). Default: $LOOTLINE_DATA, else ~/.local/share/Lootline.", (o, v) => o.DataFolder = v),
        new("--frames", "N", "Run N frames (after the script, if any), save the screenshot if asked, then exit.", (o, v) => o.Frames = PositiveInt("--frames", v, allowZero: true)),
        new("--screenshot", "PATH", "Save a PNG of the window after the frames (or when the window closes).", (o, v) => o.ScreenshotPath = v),
        new("--script", "FILE", "Play the input steps in FILE (one per line or separated by ';').", (o, v) => o.ScriptFile = v),
        new("--script-inline", "STEPS", "Play input steps given inline, e.g. \"wait 1.5; click-name StartButton; frames 10\".", (o, v) => o.ScriptInline = v),
        new("--size", "WxH", "Window size in pixels (default 1280x720).", ApplySize),
        new("--fullscreen", null, "Start in full screen (F11 toggles it).", (o, _) => o.Fullscreen = true),
        new("--mute", null, "No sound output.", (o, _) => o.Mute = true),
        new("--log-stderr", null, "Copy log lines to standard error.", (o, _) => o.LogToStderr = true),
        new("--seed", "N", "Seed the game's random numbers (repeatable runs).", (o, v) => o.Seed = Int("--seed", v)),
        new("--lang", "CULTURE", "Pretend the system language is CULTURE (en-US, pt-BR, ru-RU).", (o, v) => o.Language = v),
        new("--screen", "NAME", "Open the named screen instead of the first one.", (o, v) => o.Screen = v),
        new("--page", "NAME", "Open the named page of the main screen at the start (the names are listed below).", (o, v) => o.Page = v),
        new("--gallery", null, "Open the widget gallery (every widget kind, for looking at the renderer).", (o, _) => o.Gallery = true),
        new("--dump-labels", "PATH", "At exit, write every visible label as \"name<TAB>text\" lines to PATH.", (o, v) => o.DumpLabelsPath = v),
        new("--measure-startup", null, "Print the time from process start to the first drawn frame.", (o, _) => o.MeasureStartup = true),
        new("--no-vsync", null, "Do not wait for the display between frames (measurements).", (o, _) => o.NoVsync = true),
        new("--dev", null, "Open the developer panel (game-service checks; F12 shows and hides it).", (_, _) => { }),
    ];

    /// <summary>The option names, "--help" first.</summary>
    public static IEnumerable<string> OptionNames => Options.Select(o => o.Name);

    /// <summary>
    /// Arguments are applied from left to right, so a repeated option overwrites the earlier one:
    /// "--seed 1 --seed 2" leaves 2.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var result = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Only the first equals sign splits, so "--data=a=b" gives the value "a=b". Requiring
            // a position past 2 leaves "--=x" whole, to be reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inlineValue = arg[(eq + 1)..]; arg = arg[..eq]; }
            // The match is exact and case-sensitive, with no short forms. A leading dash only
            // decides which of the two messages is used.
            var option = Array.Find(Options, o => o.Name == arg)
                ?? throw new CommandLineException(arg.StartsWith('-')
                    ? $"Unknown option \"{arg}\". Run with --help for the list."
                    : $"Unexpected argument \"{arg}\". Run with --help for the list.");
            string value;
            if (option.Argument == null)
            {
                // Refusing a value here keeps "--mute=false" from switching mute on.
                if (inlineValue != null) throw new CommandLineException($"{option.Name} takes no value.");
                value = "true";
            }
            else if (inlineValue != null) value = inlineValue;
            else
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{option.Name} needs a value ({option.Argument}).");
                // The next argument is taken whatever it looks like, which lets "--seed -5" work.
                // Advancing i keeps the loop from reading it again as an option.
                value = args[++i];
            }
            // Apply runs first, so a malformed number or size throws before it is recorded. Values
            // keeps the text as typed: "800X600" stays so, while Width becomes 800.
            option.Apply(result, value);
            result.Values[option.Name[2..]] = value;
        }
        // Checked after the loop because the two options can come in either order.
        if (result.ScriptFile != null && result.ScriptInline != null)
            throw new CommandLineException("Give either --script or --script-inline, not both.");
        return result;
    }

    /// <summary>
    /// Checks what the command line and the environment name before anything starts: the data folder
    /// (<c>--data</c>, else <c>LOOTLINE_DATA</c>) must not be empty or a file and must be creatable, a
    /// <c>--script</c> must be a file that can be read, and a <c>--screen</c> must be one of
    /// <paramref name="screens"/>. Throws <see cref="CommandLineException"/> with a one-line message.
    /// </summary>
    public static void Validate(DesktopOptions o, IEnumerable<string> screens, Func<string, string?>? environment = null) =>
        Validate(o, screens, PageNames(), environment);

    /// <summary>The main screen's pages, made only when a --page is to be checked (making them costs start-up time).</summary>
    private static IEnumerable<string> PageNames()
    {
        // Being an iterator, this body does not run until someone walks the result, and Validate
        // walks it only when a page was given. Returning the names directly would fetch them on
        // every call.
        foreach (var name in Game.Composition.GamePages.Names) yield return name;
    }

    /// <summary>As the other form; a <c>--page</c> must be one of <paramref name="pages"/>.</summary>
    public static void Validate(DesktopOptions o, IEnumerable<string> screens, IEnumerable<string> pages, Func<string, string?>? environment = null)
    {
        // The key test separates a blank --data, which is an error, from an absent one, which is
        // fine. A blank environment variable simply counts as unset.
        if (o.Values.ContainsKey("data") && string.IsNullOrWhiteSpace(o.DataFolder))
            throw new CommandLineException("--data needs a folder, not an empty text.");
        // A caller can pass its own lookup to stand in for the process environment; null uses the
        // real one.
        var env = (environment ?? Environment.GetEnvironmentVariable)(Engine.Platform.DataFolder.EnvironmentVariable);
        // The option wins over the variable, which is then not checked. The source travels along
        // so that an error names the setting to correct.
        var (folder, source) = !string.IsNullOrWhiteSpace(o.DataFolder)
            ? (o.DataFolder, "--data")
            : !string.IsNullOrWhiteSpace(env) ? (env, "$" + Engine.Platform.DataFolder.EnvironmentVariable) : (null, null);
        // With neither given, no folder is checked or created here. The source is set whenever the
        // folder is.
        if (folder != null) CheckFolder(folder, source!);

        if (o.ScriptFile != null)
        {
            if (string.IsNullOrWhiteSpace(o.ScriptFile)) throw new CommandLineException("--script needs a file, not an empty text.");
            // Tested before existence, because File.Exists is false for a folder and the user
            // would be told that it does not exist.
            if (Directory.Exists(o.ScriptFile)) throw new CommandLineException($"--script names the folder \"{o.ScriptFile}\", not a file.");
            if (!File.Exists(o.ScriptFile)) throw new CommandLineException($"--script names \"{o.ScriptFile}\", which does not exist.");
        }

        // On failure the sequence is walked a second time for the message, so callers must pass
        // one that can be enumerated again.
        if (o.Screen != null && !screens.Contains(o.Screen, StringComparer.Ordinal))
            throw new CommandLineException($"--screen names no screen: \"{o.Screen}\" (screens: {string.Join(", ", screens)}).");

        if (o.Page != null && !pages.Contains(o.Page, StringComparer.Ordinal))
            throw new CommandLineException($"--page names no page: \"{o.Page}\" (pages: {string.Join(", ", pages)}).");
    }

    private static void CheckFolder(string folder, string source)
    {
        string full;
        try
        {
            // A relative path is resolved against the current directory, while the messages keep
            // the text the user typed.
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{source} names no usable folder (\"{folder}\"): {e.Message}");
        }
        // Creating a folder over a file would fail too, but with a vaguer message, so this case is
        // caught first.
        if (File.Exists(full)) throw new CommandLineException($"{source} names the file \"{folder}\", not a folder.");
        try
        {
            // Makes missing parent folders as well and does nothing if the folder exists. What it
            // creates stays, even if a later check in Validate fails.
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{source} names the folder \"{folder}\", which cannot be created: {e.Message}");
        }
    }

    /// <summary>
    /// Null when a window can be opened here; else the one line that says a display is needed and how to run
    /// without one. On Linux a display means DISPLAY (X11) or WAYLAND_DISPLAY.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?>? environment = null)
    {
        // Other systems do not announce a display through these variables, so nothing is tested
        // there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var env = environment ?? Environment.GetEnvironmentVariable;
        // One of the two is enough, and a variable set to an empty text counts as missing.
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "a display is needed to open the game's window (neither DISPLAY nor WAYLAND_DISPLAY is set); without one, run it under a virtual display: xvfb-run -a dotnet run --project src/Lootline.Desktop";
    }

    public static string HelpText()
    {
        var lines = new List<string>
        {
            "Lootline — a case-opening game.",
            "",
            "Usage: lootline [options]",
            "",
            "Options:",
        };
        foreach (var o in Options)
        {
            var left = o.Argument == null ? o.Name : $"{o.Name} {o.Argument}";
            // The left column is padded to 24 characters; a longer name is not cut but pushes its
            // help text to the right.
            lines.Add($"  {left,-24} {o.Help}");
        }
        lines.Add("");
        lines.Add("Script steps (for --script and --script-inline):");
        foreach (var (step, help) in Script.StepHelp)
            lines.Add($"  {step,-24} {help}");
        lines.Add("");
        lines.Add("Pages (for --page):");
        lines.Add("  " + string.Join(", ", Game.Composition.GamePages.Names));
        lines.Add("");
        lines.Add("Keys: F11 toggles full screen.");
        return string.Join(Environment.NewLine, lines);
    }

    private static void ApplySize(DesktopOptions o, string v)
    {
        // Lower-casing first lets "1920X1080" work. "800x600x2" fails on the number of parts, and
        // "800 x 600" fails because NumberStyles.None allows neither spaces nor signs.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new CommandLineException($"--size wants WIDTHxHEIGHT in pixels (at least 64x64), not \"{v}\".");
        // Assigned only once both numbers have passed, so a bad size never leaves half a change
        // behind.
        o.Width = w;
        o.Height = h;
    }

    /// <summary>
    /// The invariant culture makes the result independent of system settings. "2.5", "1,000" and
    /// numbers too large for an int all end in the same error.
    /// </summary>
    private static int Int(string name, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new CommandLineException($"{name} wants a whole number, not \"{v}\".");

    private static int PositiveInt(string name, string v, bool allowZero)
    {
        var n = Int(name, v);
        // A negative number parses well in Int and is turned away here. For --frames, which allows
        // zero, 0 passes and -1 is told "at least 0".
        if (n < 0 || (!allowZero && n == 0)) throw new CommandLineException($"{name} wants a number of at least {(allowZero ? 0 : 1)}, not \"{v}\".");
        return n;
    }
}

/// <summary>
/// The message is complete text meant for the user, naming the option or argument at fault, so a
/// handler can print it as it is.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
