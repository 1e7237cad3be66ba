namespace Lootline.Game.Localization;

/// <summary>The three language files shipped inside the game, as the splash screen writes them.</summary>
public static class BuiltInLanguages
{
    /// <summary>The built-in prefixes, in the order of <see cref="SplashFade.files"/>.</summary>
    public static readonly string[] Prefixes = [LanguageManager.English, LanguageManager.Portuguese, LanguageManager.Russian];

    /// <summary>The whole text of a built-in file ("en_US" gives en_US.json).</summary>
    public static string Read(string prefix)
    {
        var assembly = typeof(BuiltInLanguages).Assembly;
        var file = prefix + ".json";
        var resource = assembly.GetManifestResourceNames().FirstOrDefault(n =>
                n.EndsWith("languages/" + file, StringComparison.Ordinal)
                || n.EndsWith("languages\\" + file, StringComparison.Ordinal)
                || n.EndsWith("languages." + file, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The built-in language file {file} is missing from the build.");
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The three files' texts: English, Brazilian Portuguese, Russian.</summary>
    public static string[] ReadAll() => [.. Prefixes.Select(Read)];
}
