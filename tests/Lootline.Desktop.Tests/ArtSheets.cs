/*
 * Renders groups of art keys into PNG sheets under one temp folder. Each method builds its keys
 * from the catalogue or from fixed index ranges and passes them to the sheet renderer with the
 * sizes and a file name. Nothing is asserted, so a run fails only if something throws, and the
 * pictures have to be looked at. The methods share just the folder and the palettes and can run in
 * any order; the file names are fixed, so a new run writes to the same paths.
 */
using Lootline.Desktop.Art;
using Xunit;

namespace Lootline.Desktop.Tests;

/// <summary>
/// Contact sheets for judging the art by eye; run on demand with
/// "dotnet test --project tests/Lootline.Desktop.Tests -- --explicit only". Sheets go to the temp folder.
/// </summary>
public class ArtSheets
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "lootline-art");

    /// <summary>
    /// Three hex colours per entry, split at the colons by the methods below; an entry with fewer
    /// parts would make them fail on the index.
    /// </summary>
    private static readonly string[] Palettes = ["3FA34D:1E3B22:C9D46B", "E0602A:2A1A14:F2C14E", "2F6FDB:0F1C3A:8EE3F5", "B23BD6:2B0F38:F59AE8", "D8D8D8:303030:E84545"];

    [Fact(Explicit = true)]
    public void Items()
    {
        var keys = new List<string>();
        var i = 0;
        foreach (var shape in ArtCatalog.Shapes)
        {
            // The lists wrap separately, so neighbouring cells vary in several ways at once: shape
            // 7 takes palette 7 % 5 = 2 and rarity 7 % 7 = 0.
            var pal = Palettes[i % Palettes.Length].Split(':');
            var pattern = ArtCatalog.Patterns[i % ArtCatalog.Patterns.Count];
            keys.Add($"item?shape={shape}&pattern={pattern}&c1={pal[0]}&c2={pal[1]}&c3={pal[2]}&rarity={i % 7}&view=small&seed=3");
            i++;
        }
        ArtGenerator.RenderContactSheet(keys, 128, 96, 6, Path.Combine(Folder, "items-128.png"));
        ArtGenerator.RenderContactSheet(keys, 256, 192, 4, Path.Combine(Folder, "items-256.png"));
        // The inspect keys are made by text replacement, so they depend on "view=small" being
        // spelled exactly so in the keys above. This sheet and the next hold up to six shapes
        // each, and the third takes all from the thirteenth on, so it grows with the catalogue.
        ArtGenerator.RenderContactSheet([.. keys.Take(6).Select(k => k.Replace("view=small", "view=inspect"))], 512, 384, 2, Path.Combine(Folder, "items-inspect-a.png"));
        ArtGenerator.RenderContactSheet([.. keys.Skip(6).Take(6).Select(k => k.Replace("view=small", "view=inspect"))], 512, 384, 2, Path.Combine(Folder, "items-inspect-b.png"));
        ArtGenerator.RenderContactSheet([.. keys.Skip(12).Select(k => k.Replace("view=small", "view=inspect"))], 512, 384, 2, Path.Combine(Folder, "items-inspect-c.png"));
    }

    [Fact(Explicit = true)]
    public void Patterns()
    {
        var keys = new List<string>();
        var i = 0;
        foreach (var pattern in ArtCatalog.Patterns)
        {
            // The index is raised after use, so the first pattern gets palette 0. Shape, rarity
            // and seed stay fixed to leave only pattern and colours to compare.
            var pal = Palettes[i++ % Palettes.Length].Split(':');
            keys.Add($"item?shape=rifle_a&pattern={pattern}&c1={pal[0]}&c2={pal[1]}&c3={pal[2]}&rarity=3&view=small&seed=1");
        }
        ArtGenerator.RenderContactSheet(keys, 256, 192, 5, Path.Combine(Folder, "patterns-256.png"));
    }

    [Fact(Explicit = true)]
    public void Stickers()
    {
        var keys = new List<string>();
        var i = 0;
        foreach (var glyph in ArtCatalog.Glyphs)
        {
            var pal = Palettes[i % Palettes.Length].Split(':');
            // The second and third palette colours are swapped compared with the item keys.
            keys.Add($"item?shape=sticker&glyph={glyph}&c1={pal[0]}&c2={pal[2]}&c3={pal[1]}&rarity={i % 7}&seed={i}");
            i++;
        }
        ArtGenerator.RenderContactSheet(keys, 192, 144, 5, Path.Combine(Folder, "stickers.png"));
    }

    [Fact(Explicit = true)]
    public void Others()
    {
        string[] colors = ["3B7DD8", "D8A03B", "8E3BD8", "2FB36A", "D83B3B"];
        var cases = new List<string>();
        // Two cases for each of the styles 0 to 3. The colours run on across styles and start
        // again at the sixth case, where (2 * 2 + 1) % 5 = 0.
        for (var s = 0; s < 4; s++)
            for (var c = 0; c < 2; c++)
                cases.Add($"case?color={colors[(s * 2 + c) % colors.Length]}&style={s}&seed={c}");
        ArtGenerator.RenderContactSheet(cases, 256, 192, 4, Path.Combine(Folder, "cases.png"));
        // Levels 0 and 19 lie outside the ranks, so the first and last cells should both show the
        // unranked emblem.
        ArtGenerator.RenderContactSheet([.. Enumerable.Range(0, 20).Select(l => $"rank?level={l}")], 160, 160, 5, Path.Combine(Folder, "ranks.png"));
        ArtGenerator.RenderContactSheet([.. Enumerable.Range(0, ArtCatalog.AvatarCount).Select(l => $"avatar?index={l}")], 128, 128, 6, Path.Combine(Folder, "avatars.png"));
        ArtGenerator.RenderContactSheet([.. Enumerable.Range(0, ArtCatalog.AvatarCount).Select(l => $"avatarbg?index={l}")], 128, 128, 6, Path.Combine(Folder, "avatarbgs.png"));
        ArtGenerator.RenderContactSheet([.. Enumerable.Range(0, 10).Select(l => $"medal?index={l}")], 160, 160, 5, Path.Combine(Folder, "medals.png"));
        ArtGenerator.RenderContactSheet([.. ArtCatalog.UiIcons.Select(n => $"ui?name={n}")], 64, 64, 10, Path.Combine(Folder, "ui.png"));
        // The last two keys are unknown on purpose, an unknown family and an unknown shape, to
        // show the placeholder next to the logo.
        ArtGenerator.RenderContactSheet(["logo", "nothing?x=1", "item?shape=laser"], 512, 192, 1, Path.Combine(Folder, "logo.png"));
    }
}
