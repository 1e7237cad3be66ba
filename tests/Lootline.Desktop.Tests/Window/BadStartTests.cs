/*
 * Starts the game with arguments or an environment it must refuse and checks how it ends. Run
 * launches the process and gathers its exit code and both output streams; AssertOneLineError then
 * requires the expected code and a single prefixed line on the error stream. The cases cover bad
 * option values, a bad data folder variable and a missing display.
 */
using System.Diagnostics;
using Xunit;

namespace Lootline.Desktop.Tests.Window;

/// <summary>A start the game cannot make ends with one line saying why, never with a stack trace.</summary>
public class BadStartTests
{
    private static GameProcess.Result Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var psi = GameProcess.StartInfo(args);
        // Changes made here reach only the child process, so the test run keeps its own
        // environment.
        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; if they were read only after the wait, a full
        // pipe could block the game and end in the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not end.");
        }
        return new GameProcess.Result(p.ExitCode, output.Result, errors.Result);
    }

    private static void AssertOneLineError(GameProcess.Result r, int code, string message)
    {
        Assert.Equal(code, r.ExitCode);
        var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line, got: {r.Errors}");
        Assert.StartsWith("Lootline: ", lines[0]);
        Assert.Contains(message, lines[0]);
    }

    [Theory]
    [InlineData("--data {file}", "names the file")]
    [InlineData("--data=", "--data needs a folder")]
    [InlineData("--data {file}/below", "cannot be created")]
    [InlineData("--script {folder}/missing.txt", "does not exist")]
    [InlineData("--script {folder}", "names the folder")]
    [InlineData("--screen Nowhere", "--screen names no screen: \"Nowhere\"")]
    public void A_bad_option_value_is_one_line_and_exit_code_64(string line, string message)
    {
        using var game = new GameProcess();
        var file = game.PathIn("a-file.txt");
        File.WriteAllText(file, "not a folder");
        // The line is split before the placeholders are filled in, so a folder path containing
        // spaces stays one argument.
        var args = line.Split(' ').Select(a => a.Replace("{file}", file).Replace("{folder}", game.DataFolder)).ToList();
        // Cases about other options get the temporary data folder. The prefix test also matches
        // "--data=", which must stay the only data option in its case.
        if (!args.Any(a => a.StartsWith("--data", StringComparison.Ordinal))) args.InsertRange(0, ["--data", game.DataFolder]);
        AssertOneLineError(Run(args), 64, message);
    }

    [Fact]
    public void A_data_folder_variable_naming_a_file_is_one_line_and_exit_code_64()
    {
        using var game = new GameProcess();
        var file = game.PathIn("a-file.txt");
        File.WriteAllText(file, "not a folder");
        // No --data argument is given here, so the folder can come from the variable.
        AssertOneLineError(Run(["--frames", "1"], env => env["LOOTLINE_DATA"] = file), 64, "$LOOTLINE_DATA names the file");
    }

    [Fact]
    public void Without_a_display_the_game_says_how_to_run_under_xvfb()
    {
        using var game = new GameProcess();
        var r = Run(["--data", game.DataFolder, "--frames", "1", "--mute"], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, r.ExitCode);
        // Passing the result's own exit code makes this check only the single line and its text;
        // the line above already requires a code other than zero.
        AssertOneLineError(r, r.ExitCode, "xvfb-run");
        Assert.Contains("display is needed", r.Errors);
    }
}
