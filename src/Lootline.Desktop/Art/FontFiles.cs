namespace Lootline.Desktop.Art;

/// <summary>The fonts shipped with the game and the characters the interface bakes from them.</summary>
public static class FontFiles
{
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public static string Regular => Path.Combine(Directory, "DejaVuSans.ttf");

    public static string Bold => Path.Combine(Directory, "DejaVuSans-Bold.ttf");

    /// <summary>
    /// Every code point the interface texts may use: printable ASCII, Latin-1, Latin Extended-A,
    /// Cyrillic, and a few punctuation marks and symbols, sorted ascending without duplicates.
    /// </summary>
    public static int[] CodePoints()
    {
        var list = new List<int>(600);
        AddRange(list, 32, 126);
        AddRange(list, 160, 255);
        AddRange(list, 256, 383);
        AddRange(list, 1024, 1119);
        foreach (var c in "…•—–№«»€✓")
            list.Add(c);
        list.Sort();
        return [.. list.Distinct()];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++) list.Add(c);
    }
}
