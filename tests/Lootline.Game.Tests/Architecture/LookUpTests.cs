using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Xunit;

namespace Lootline.Game.Tests.Architecture;

/// <summary>
/// The game's components get what they need handed to them when the screen is built (the game context, or a
/// reference set by the builder). A component searches the screen by name or by type only where the game's design
/// has it do so: those searches are written down in named-look-ups.txt, one line each, and a search that is not
/// there fails here, as does a line whose search went away.
/// </summary>
public sealed partial class LookUpTests
{
    private const string ListName = "named-look-ups.txt";

    [GeneratedRegex(@"(?:\bWorld|\bworld|\bWorldOrNull\?|\bw)\s*\.\s*(?<call>Find|FindObjectOfType|FindObjectsOfType)\s*(?<type><[^>]+>)?\s*\((?<args>[^()]*)\)")]
    private static partial Regex LookUp();

    [GeneratedRegex(@"//.*$", RegexOptions.Multiline)]
    private static partial Regex LineComment();

    [Fact]
    public void The_game_searches_the_screen_only_where_its_design_says_so()
    {
        var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SourceFile())!, "..", "..", "..", "src", "Lootline.Game"));
        var found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => LookUp().Matches(LineComment().Replace(File.ReadAllText(f), ""))
                .Select(m => $"{Path.GetRelativePath(root, f).Replace('\\', '/')} {m.Groups["call"].Value}{m.Groups["type"].Value}({m.Groups["args"].Value.Trim()})"))
            .Order(StringComparer.Ordinal).ToList();
        var listed = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(SourceFile())!, ListName))
            .Where(l => l.Trim().Length > 0).Order(StringComparer.Ordinal).ToList();

        var added = Without(found, listed);
        var gone = Without(listed, found);
        Assert.True(added.Count == 0, "These searches of the screen are new: hand the component what it needs when the screen is built "
            + $"(or, where the game's design names the search, add it to {ListName}): " + string.Join("; ", added));
        Assert.True(gone.Count == 0, $"These searches are gone: take them out of {ListName}: " + string.Join("; ", gone));
    }

    [Fact]
    public void A_search_is_recognised_however_the_screen_is_reached_and_comments_are_left_out()
    {
        const string code = """
            var a = World.Find("LanguageManager")?.GetComponent<LanguageManager>();
            var b = WorldOrNull?.FindObjectOfType<AdManager>();
            foreach (var c in world.FindObjectsOfType<RewardItemScript>()) { }
            // World.Find("Commented")
            var d = Array.FindIndex(names, n => n == "x");
            """;
        var calls = LookUp().Matches(LineComment().Replace(code, "")).Select(m => m.Groups["call"].Value + m.Groups["type"].Value + "(" + m.Groups["args"].Value + ")");
        Assert.Equal(["Find(\"LanguageManager\")", "FindObjectOfType<AdManager>()", "FindObjectsOfType<RewardItemScript>()"], calls);
    }

    // The entries of `from` left once each entry of `take` has cancelled one equal entry.
    private static List<string> Without(List<string> from, List<string> take)
    {
        var left = from.ToList();
        foreach (var t in take) left.Remove(t);
        return left;
    }

    private static string SourceFile([CallerFilePath] string path = "") => path;
}
