using System.Runtime.CompilerServices;
using Xunit;

namespace Lootline.Game.Tests.Architecture;

/// <summary>
/// How the game's folders use each other, read from the compiled game. The rules project sits under all of them
/// (it references none; see the rules' own test). Between the game's folders the list of uses is written down in
/// folder-uses.txt: a use that is not in it fails here, so no new circle between folders comes in unnoticed, and a
/// use that went away asks to leave the list, so it only shrinks.
/// Set LOOTLINE_RECORD_FOLDER_USES=1 to write the list again after a change that is meant.
/// </summary>
public sealed class FolderUseTests
{
    private const string ListName = "folder-uses.txt";

    [Fact]
    public void The_folders_use_each_other_only_as_listed()
    {
        var graph = FolderGraph.Build();
        var actual = graph.SelectMany(kv => kv.Value.Select(to => (From: kv.Key.Length == 0 ? "(root)" : kv.Key, To: to.Key, Why: to.Value)))
            .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();
        var path = Path.Combine(Path.GetDirectoryName(SourceFile())!, ListName);
        if (Environment.GetEnvironmentVariable("LOOTLINE_RECORD_FOLDER_USES") == "1")
            File.WriteAllLines(path, actual.Select(e => $"{e.From} -> {e.To}"));
        var listed = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal);
        var added = actual.Where(e => !listed.Contains($"{e.From} -> {e.To}")).Select(e => $"{e.From} -> {e.To} ({e.Why})").ToList();
        var gone = listed.Except(actual.Select(e => $"{e.From} -> {e.To}"), StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "Folders use each other in a new way: " + string.Join("; ", added));
        Assert.True(gone.Count == 0, $"These uses are gone: take them out of {ListName}: " + string.Join("; ", gone));
    }

    [Fact]
    public void Composition_is_at_the_top_the_content_and_the_engine_bridge_at_the_bottom_and_circles_are_found()
    {
        var graph = FolderGraph.Build();
        // the bridge to the engine and the configured content sit under every view
        Assert.Empty(graph.GetValueOrDefault("Foundation") ?? []);
        Assert.Empty(graph.GetValueOrDefault("Content") ?? []);
        // only the game's entry point uses what builds the screens
        Assert.Equal([""], graph.Where(kv => kv.Value.ContainsKey("Composition")).Select(kv => kv.Key));
        Assert.Equal("A → B → A", FolderGraph.FindCircle(new() { ["A"] = new() { ["B"] = "" }, ["B"] = new() { ["A"] = "" } }));
        Assert.Null(FolderGraph.FindCircle(new() { ["A"] = new() { ["B"] = "" }, ["B"] = new() }));
    }

    private static string SourceFile([CallerFilePath] string path = "") => path;
}
