using System.Runtime.CompilerServices;
using Xunit;

namespace Lootline.Game.Tests.Architecture;

/// <summary>
/// How the game's folders use each other, read from the compiled game. The rules project sits under all of them
/// (it references none; see the rules' own test). Between the game's folders there is no circle: they form layers,
/// written down bottom first in folder-layers.txt, and a folder uses only folders listed before it. A use upward
/// is mended by moving a file to the folder it belongs to, or by a small interface declared in the lower folder
/// and implemented by the higher one.
/// </summary>
public sealed class FolderUseTests
{
    private const string LayersName = "folder-layers.txt";

    [Fact]
    public void The_folders_form_layers_with_no_circle()
    {
        var graph = FolderGraph.Build();
        var circles = FolderGraph.Tangles(graph)
            .Select(group => $"{string.Join(", ", group)} reach each other, e.g. {FolderGraph.FindCircle(FolderGraph.Within(graph, group))}")
            .ToList();
        Assert.True(circles.Count == 0, "The game's folders use each other in a circle: " + string.Join("; ", circles));
    }

    [Fact]
    public void Each_folder_uses_only_the_folders_under_it_in_the_recorded_layers()
    {
        var graph = FolderGraph.Build();
        var path = Path.Combine(Path.GetDirectoryName(SourceFile())!, LayersName);
        var order = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var rank = order.Select((f, i) => (f, i)).ToDictionary(p => p.f, p => p.i, StringComparer.Ordinal);

        var folders = graph.Keys.Concat(graph.Values.SelectMany(u => u.Keys)).Select(Name).Distinct().ToList();
        var unlisted = folders.Where(f => !rank.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0, $"Put these folders in {LayersName}, above the first folder that uses them: " + string.Join(", ", unlisted));
        var gone = order.Except(folders, StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, $"These folders are gone: take them out of {LayersName}: " + string.Join(", ", gone));

        var upward = graph.SelectMany(kv => kv.Value.Select(to => (From: Name(kv.Key), To: to.Key, Why: to.Value)))
            .Where(e => rank[e.To] >= rank[e.From])
            .Select(e => $"{e.From} uses {e.To}, listed after it ({e.Why})")
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(upward.Count == 0, "Folders use folders above them: " + string.Join("; ", upward));
    }

    [Fact]
    public void Composition_is_at_the_top_the_content_and_the_engine_bridge_at_the_bottom()
    {
        var graph = FolderGraph.Build();
        // the bridge to the engine and the configured content sit under every view
        Assert.Empty(graph.GetValueOrDefault("Foundation") ?? []);
        Assert.Empty(graph.GetValueOrDefault("Content") ?? []);
        // only the game's entry point uses what builds the screens
        Assert.Equal([""], graph.Where(kv => kv.Value.ContainsKey("Composition")).Select(kv => kv.Key));
    }

    [Fact]
    public void A_circle_is_found_and_named_even_with_folders_hanging_off_it()
    {
        Dictionary<string, Dictionary<string, string>> graph = new()
        {
            ["A"] = new() { ["B"] = "" },
            ["B"] = new() { ["C"] = "", ["E"] = "" },
            ["C"] = new() { ["A"] = "" },
            ["D"] = new() { ["A"] = "" },
            ["E"] = new(),
        };
        var group = Assert.Single(FolderGraph.Tangles(graph));
        Assert.Equal(["A", "B", "C"], group);
        Assert.Equal("A → B → C → A", FolderGraph.FindCircle(FolderGraph.Within(graph, group)));
        graph["C"].Clear();
        Assert.Empty(FolderGraph.Tangles(graph));
        Assert.Null(FolderGraph.FindCircle(graph));
    }

    private static string Name(string folder) => folder.Length == 0 ? "(root)" : folder;

    private static string SourceFile([CallerFilePath] string path = "") => path;
}
