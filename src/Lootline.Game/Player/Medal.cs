using System.Text.Json;
using Lootline.Engine.Media;
using Lootline.Game.Content;

namespace Lootline.Game.Player;

/// <summary>
/// One medal of the rebirth ladder: its name (a proper name, the same in every language), its picture and
/// the gold it grants when earned (0 or less grants nothing).
/// </summary>
public sealed class Medal
{
    public string name = "";
    public Picture? image;
    public int gold;

    public const string FileName = "medals.json";

    /// <summary>The picture of medal art number <paramref name="index"/>.</summary>
    public static Picture Picture(int index) => new(new ArtRecipe("medal").With("index", index).ToKey(), 128, 128);

    private static Medal[]? shipped;

    /// <summary>The medals shipped with the game, in the order they are earned (read once).</summary>
    public static Medal[] Shipped => shipped ??= Parse(ReadResource());

    /// <summary>Reads and checks a medals file; anything broken throws a <see cref="ContentException"/>.</summary>
    public static Medal[] Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("medals", out var list)
                || list.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{FileName}: no \"medals\" list");
            var medals = new List<Medal>();
            foreach (var m in list.EnumerateArray())
            {
                var at = $"{FileName}: medal {medals.Count}";
                var name = m.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (name.Trim().Length == 0) throw new ContentException($"{at} has no name");
                if (!m.TryGetProperty("image", out var i) || !i.TryGetInt32(out var image) || image < 0)
                    throw new ContentException($"{at} ({name}): \"image\" is not a picture number");
                if (!m.TryGetProperty("gold", out var g) || !g.TryGetInt32(out var gold))
                    throw new ContentException($"{at} ({name}): \"gold\" is not a whole number");
                medals.Add(new Medal { name = name, image = Picture(image), gold = gold });
            }
            if (medals.Count == 0) throw new ContentException($"{FileName}: the list is empty");
            return [.. medals];
        }
        catch (JsonException e)
        {
            throw new ContentException($"{FileName}: {e.Message}", e);
        }
    }

    private static string ReadResource()
    {
        using var stream = typeof(Medal).Assembly.GetManifestResourceStream(ContentCatalog.ResourcePrefix + FileName)
            ?? throw new ContentException($"{FileName}: not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
