/*
 * Turns a text script into a list of typed steps and plays them into the engine's input, frame by
 * frame. Script.Parse builds the whole list first and throws ScriptException on the first bad
 * step, so a script with a syntax error plays nothing. ScriptRunner then walks the list: its
 * caller runs BeforeFrame once ahead of each frame, which keeps calling Run until a step claims
 * that frame. Steps act by writing to the InputFrame, by calling IScriptHost or through the host's
 * World; a failure while playing goes to ReportFailure and the script moves on.
 */
using System.Globalization;
using System.Numerics;
using Lootline.Engine.Input;
using Lootline.Engine.Scene;

namespace Lootline.Desktop.Hosting;

/// <summary>One step of an input script.</summary>
public abstract record ScriptStep(int Line);

/// <summary>
/// Seconds is zero or more when it comes from Parse, which raises a negative value to 0.
/// </summary>
public sealed record WaitStep(int Line, float Seconds) : ScriptStep(Line);
public sealed record FramesStep(int Line, int Count) : ScriptStep(Line);
public sealed record ClickNameStep(int Line, string Name) : ScriptStep(Line);
/// <summary>
/// World stays in world units until the press, when Run converts it with the view as it is at that
/// frame.
/// </summary>
public sealed record ClickWorldStep(int Line, Vector2 World) : ScriptStep(Line);
public sealed record ClickScreenStep(int Line, Vector2 Screen) : ScriptStep(Line);
public sealed record MoveScreenStep(int Line, Vector2 Screen) : ScriptStep(Line);
public sealed record WheelStep(int Line, Vector2 Screen, float Notches) : ScriptStep(Line);
public sealed record KeyStep(int Line, Key Key) : ScriptStep(Line);
public sealed record TypeStep(int Line, string Text) : ScriptStep(Line);
public sealed record ScreenshotStep(int Line, string Path) : ScriptStep(Line);
public sealed record DumpLabelsStep(int Line, string Path) : ScriptStep(Line);
/// <summary>
/// Name is a single word here, unlike in ClickNameStep, because ParseStep takes the first argument
/// as the name and the second as the timeout.
/// </summary>
public sealed record WaitForStep(int Line, string Name, float Timeout) : ScriptStep(Line);
public sealed record WaitScreenStep(int Line, string Screen, float Timeout) : ScriptStep(Line);
public sealed record OpenScreenStep(int Line, string Screen) : ScriptStep(Line);
public sealed record QuitStep(int Line) : ScriptStep(Line);

/// <summary>
/// Input scripts: steps separated by new lines or ';', '#' starts a comment. Screen points are in pixels of the
/// 1280x720 reference view (origin top-left), whatever the window size; world points in world units.
/// </summary>
public static class Script
{
    /// <summary>
    /// Kept by hand beside the switch in ParseStep. A new step needs an entry here, a record, a
    /// case in ParseStep and a case in ScriptRunner.Run, whose default branch skips unknown steps
    /// silently.
    /// </summary>
    public static readonly IReadOnlyList<(string Step, string Help)> StepHelp =
    [
        ("wait SECONDS", "Let SECONDS of game time pass."),
        ("frames N", "Run N frames."),
        ("click-name NAME", "Click the centre of the object named NAME (press, then release a frame later)."),
        ("click-world X Y", "Click a world point (units, origin at the centre, y up)."),
        ("click-screen X Y", "Click a point of the 1280x720 reference view (origin top-left, y down)."),
        ("move-screen X Y", "Move the pointer there (hover)."),
        ("wheel X Y NOTCHES", "Turn the wheel over a reference point (positive scrolls up)."),
        ("key KEY", "Press and release a key (Enter, Escape, Space, Left, A, Digit1, F11 ...)."),
        ("type TEXT", "Type TEXT (the rest of the step) into the selected text input."),
        ("screenshot PATH", "Save a PNG of the window after this frame."),
        ("dump-labels PATH", "Write the visible labels (name<TAB>text) after this frame."),
        ("wait-for NAME [SECONDS]", "Wait until an active object named NAME exists (default limit 10 s)."),
        ("wait-screen NAME [SECONDS]", "Wait until the named screen is open (default limit 10 s)."),
        ("open-screen NAME", "Open a screen."),
        ("quit", "Quit as closing the window would."),
    ];

    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r", "").Split('\n');
        for (var li = 0; li < lines.Length; li++)
        {
            // Splitting on ';' comes before anything else, so names, paths and typed text cannot
            // contain one. Pieces of one line share its number in error messages.
            foreach (var raw in lines[li].Split(';'))
            {
                var s = raw.Trim();
                if (s.Length == 0 || s.StartsWith('#')) continue;
                steps.Add(ParseStep(s, li + 1));
            }
        }
        return steps;
    }

    /// <summary>
    /// Splits off the verb at the first space and ignores its case. Steps that take free text use
    /// rest, which keeps inner spaces ("click-name Big Door" gives "Big Door"); the others use
    /// args, split at spaces with empty entries dropped.
    /// </summary>
    private static ScriptStep ParseStep(string s, int line)
    {
        var space = s.IndexOf(' ');
        var verb = (space < 0 ? s : s[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : s[(space + 1)..].Trim();
        var args = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // Returns the exception instead of throwing it, so callers can write "throw Bad(...)"
        // inside a conditional expression.
        ScriptException Bad(string why) => new($"Script line {line}: \"{s}\": {why}");
        // Parses with the invariant culture, so "0.5" reads the same on every system; NaN and
        // infinities are refused because they would spoil positions and time sums.
        float Num(int i)
        {
            if (i >= args.Length) throw Bad("a number is missing");
            return float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw Bad($"\"{args[i]}\" is not a number");
        }
        // Without max the count must be exactly n; Count(1, 2) accepts one or two arguments.
        // Running it first lets the cases index args directly.
        void Count(int n, int max = -1)
        {
            if (args.Length < n || args.Length > (max < 0 ? n : max)) throw Bad($"expected {n}{(max > n ? $" to {max}" : "")} argument(s)");
        }

        switch (verb)
        {
            case "wait": Count(1); return new WaitStep(line, MathF.Max(0, Num(0)));
            case "frames":
                Count(1);
                // NumberStyles.None allows digits only, so "-3", "+3" and "1.5" are refused, as is
                // a number too large for an int.
                return int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? new FramesStep(line, n) : throw Bad("wants a whole number of frames");
            case "click-name": if (rest.Length == 0) throw Bad("the object name is missing"); return new ClickNameStep(line, rest);
            case "click-world": Count(2); return new ClickWorldStep(line, new Vector2(Num(0), Num(1)));
            case "click-screen": Count(2); return new ClickScreenStep(line, new Vector2(Num(0), Num(1)));
            case "move-screen": Count(2); return new MoveScreenStep(line, new Vector2(Num(0), Num(1)));
            case "wheel": Count(3); return new WheelStep(line, new Vector2(Num(0), Num(1)), Num(2));
            case "key":
                Count(1);
                // Enum.TryParse also accepts numeric text, even for values the enum lacks, so
                // IsDefined is needed to refuse those.
                return Enum.TryParse<Key>(args[0], ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k)
                    ? new KeyStep(line, k) : throw Bad($"unknown key \"{args[0]}\"");
            case "type": return new TypeStep(line, rest);
            case "screenshot": if (rest.Length == 0) throw Bad("the path is missing"); return new ScreenshotStep(line, rest);
            case "dump-labels": if (rest.Length == 0) throw Bad("the path is missing"); return new DumpLabelsStep(line, rest);
            case "wait-for": Count(1, 2); return new WaitForStep(line, args[0], args.Length > 1 ? Num(1) : 10f);
            case "wait-screen": Count(1, 2); return new WaitScreenStep(line, args[0], args.Length > 1 ? Num(1) : 10f);
            case "open-screen": Count(1); return new OpenScreenStep(line, args[0]);
            case "quit": Count(0); return new QuitStep(line);
            default: throw Bad($"unknown step \"{verb}\"");
        }
    }
}

public sealed class ScriptException(string message) : Exception(message);

/// <summary>What a running script asks of the host.</summary>
public interface IScriptHost
{
    World World { get; }
    void RequestScreenshot(string path);
    void RequestLabelDump(string path);
    void RequestQuit();
    void ReportFailure(string message);
}

/// <summary>
/// Plays script steps over the frames: before each frame it fills the frame's input. Steps that need no frame
/// (opening a screen, say) run back to back; a click takes two frames (press, release).
/// </summary>
public sealed class ScriptRunner(IReadOnlyList<ScriptStep> steps)
{
    private int index;
    /// <summary>
    /// Progress within the current step: 0 on its first call, 1 once it has started or pressed.
    /// Steps that need no such memory leave it alone.
    /// </summary>
    private int phase;
    private float elapsed;
    /// <summary>
    /// Not cleared by Next, since a FramesStep sets it on its own first call.
    /// </summary>
    private int framesLeft;

    /// <summary>
    /// Turns true as soon as the last step has advanced, which can be before the frame that step
    /// claimed has run. A closing screenshot, for example, is only requested at that point.
    /// </summary>
    public bool Finished => index >= steps.Count;

    /// <summary>Fills <paramref name="frame"/> for the coming frame of <paramref name="dt"/> seconds.</summary>
    public void BeforeFrame(IScriptHost host, InputFrame frame, float dt)
    {
        // Caps the steps run for one frame at 1000, so a long run of steps that need no frame
        // cannot hold it up; the rest continue at the next call.
        var guard = 0;
        while (!Finished && guard++ < 1000)
        {
            if (Run(steps[index], host, frame, dt)) return; // this step uses the frame
        }
    }

    /// <summary>
    /// Each finished or failed step must end here. The resets matter because the wait-for steps
    /// count elapsed without setting it first, and clicks and keys rely on phase starting at 0.
    /// </summary>
    private void Next()
    {
        index++;
        phase = 0;
        elapsed = 0;
    }

    /// <summary>Advances a step; true when the frame is taken by it.</summary>
    private bool Run(ScriptStep step, IScriptHost host, InputFrame frame, float dt)
    {
        var world = host.World;
        switch (step)
        {
            case WaitStep w:
                if (phase == 0) { phase = 1; elapsed = 0; }
                // Tested before dt is added, with a small tolerance for rounding in the sum. "wait
                // 1" at dt 0.25 takes four frames; the fifth call finds 1.0 and hands its frame to
                // the next step.
                if (elapsed >= w.Seconds - 1e-6f) { Next(); return false; }
                elapsed += dt;
                return true;
            case FramesStep f:
                if (phase == 0) { phase = 1; framesLeft = f.Count; }
                // "frames 3" claims three frames and gives the fourth to the next step; "frames 0"
                // claims none.
                if (framesLeft <= 0) { Next(); return false; }
                framesLeft--;
                return true;
            case ClickNameStep c:
                if (phase == 0)
                {
                    // The object is looked up for the press only, so it may vanish before the
                    // release without failing the step.
                    var o = world.Find(c.Name);
                    if (o == null || !o.ActiveInHierarchy)
                    {
                        host.ReportFailure($"Script line {c.Line}: no {(o == null ? "" : "active ")}object named \"{c.Name}\" to click.");
                        Next();
                        return false;
                    }
                    // Layout is applied before WorldBounds is read, so the click aims at where the
                    // object is laid out now.
                    world.ApplyLayout();
                    return Press(world.View.WorldToScreen(o.WorldBounds.Center), frame);
                }
                return Release(frame);
            case ClickWorldStep c:
                return phase == 0 ? Press(world.View.WorldToScreen(c.World), frame) : Release(frame);
            case ClickScreenStep c:
                return phase == 0 ? Press(c.Screen, frame) : Release(frame);
            case MoveScreenStep m:
                frame.MousePosition = m.Screen;
                Next();
                return true;
            case WheelStep w:
                frame.MousePosition = w.Screen;
                frame.Wheel = w.Notches;
                Next();
                return true;
            case KeyStep k:
                // Down and up go into separate frames, so the key is held across one frame
                // boundary, as with a click.
                if (phase == 0) { frame.KeysDown.Add(k.Key); phase = 1; return true; }
                frame.KeysUp.Add(k.Key);
                Next();
                return true;
            case TypeStep t:
                frame.TypedText = t.Text;
                Next();
                return true;
            case ScreenshotStep s:
                // Claims the frame so that no later step can change its input or open another
                // screen before the picture is taken.
                host.RequestScreenshot(s.Path);
                Next();
                return true;
            case DumpLabelsStep d:
                host.RequestLabelDump(d.Path);
                Next();
                return true;
            case WaitForStep w:
                // Success is tested before the timeout, so an object present at the last check
                // still counts. With a limit of 1 s and dt 0.5, checks happen at 0, 0.5, 1.0 and
                // 1.5, and only the last one fails.
                if (world.Find(w.Name) is { ActiveInHierarchy: true }) { Next(); return false; }
                if (elapsed > w.Timeout)
                {
                    host.ReportFailure($"Script line {w.Line}: \"{w.Name}\" did not appear within {w.Timeout} s.");
                    Next();
                    return false;
                }
                elapsed += dt;
                return true;
            case WaitScreenStep w:
                // Same order and timing as the wait for an object, but compares the current
                // screen's name exactly, case included.
                if (world.CurrentScreen == w.Screen) { Next(); return false; }
                if (elapsed > w.Timeout)
                {
                    host.ReportFailure($"Script line {w.Line}: screen \"{w.Screen}\" did not open within {w.Timeout} s.");
                    Next();
                    return false;
                }
                elapsed += dt;
                return true;
            case OpenScreenStep o:
                // Only these three exception types become a reported failure; others leave
                // BeforeFrame. Either way of finishing here claims no frame, so the next step
                // already meets the new screen.
                try { world.OpenScreen(o.Screen); }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
                {
                    host.ReportFailure($"Script line {o.Line}: cannot open screen \"{o.Screen}\": {e.Message}");
                }
                Next();
                return false;
            case QuitStep:
                host.RequestQuit();
                Next();
                return true;
            default:
                Next();
                return false;
        }
    }

    /// <summary>
    /// Shared first half of the click steps; setting phase to 1 sends the next call to Release.
    /// </summary>
    private bool Press(Vector2 screen, InputFrame frame)
    {
        frame.MousePosition = screen;
        frame.MouseButtons[0] = true;
        phase = 1;
        return true;
    }

    /// <summary>
    /// Clears the button and leaves the pointer position as the frame has it, then ends the click.
    /// </summary>
    private bool Release(InputFrame frame)
    {
        frame.MouseButtons[0] = false;
        Next();
        return true;
    }
}
