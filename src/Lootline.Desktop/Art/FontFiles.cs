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

    /// <summary>
    /// The further code points players' names may use, baked only once a name needs them: the combining accents,
    /// Hebrew, Arabic with Persian letters and the joined forms the layout draws them with, as far as both fonts
    /// have them; sorted ascending without duplicates.
    /// </summary>
    public static int[] NameCodePoints()
    {
        var list = new List<int>(500);
        foreach (var (first, last) in NameScripts) AddRange(list, first, last);
        return [.. list.Distinct().Order()];
    }

    private static readonly (int First, int Last)[] NameScripts =
    [
        // combining accents
        (0x0300, 0x034F), (0x0351, 0x0353), (0x0357, 0x0358), (0x035A, 0x035A), (0x035C, 0x0362),
        // Hebrew letters and points
        (0x05B0, 0x05C3), (0x05C6, 0x05C7), (0x05D0, 0x05EA), (0x05F0, 0x05F4),
        // Arabic, with Persian letters
        (0x060C, 0x060C), (0x061B, 0x061B), (0x061F, 0x061F), (0x0621, 0x063A), (0x0640, 0x0655), (0x0660, 0x0670),
        (0x067E, 0x067E), (0x0686, 0x0686), (0x0698, 0x0698), (0x06A9, 0x06A9), (0x06AF, 0x06AF), (0x06CC, 0x06CC),
        (0x06F0, 0x06F9),
        // the joined forms of those letters
        (0xFB56, 0xFB59), (0xFB7A, 0xFB7D), (0xFB8A, 0xFB8B), (0xFB8E, 0xFB95), (0xFBFC, 0xFBFF),
        (0xFE70, 0xFE74), (0xFE76, 0xFEFC),
    ];

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++) list.Add(c);
    }
}
