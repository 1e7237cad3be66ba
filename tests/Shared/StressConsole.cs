namespace Lootline.Testing;

/// <summary>
/// How a stress program (one that plays the game in a loop until a test kills it) talks to the test that runs
/// it. Compiled into each stress program, linked from tests/Shared.
/// </summary>
internal static class StressConsole
{
    /// <summary>Whether at least <paramref name="needed"/> arguments came; if not, the usage goes to the error output.</summary>
    public static bool Accepts(string[] args, int needed, string usage)
    {
        if (args.Length >= needed) return true;
        Console.Error.WriteLine("usage: " + usage);
        return false;
    }

    /// <summary>One line to the test, flushed at once: the test may kill the program at any moment after it.</summary>
    public static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
