using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lootline.Game.Localization;

/// <summary>
/// Reads the text of a language file (from the folder or from the repository) strictly: it must be a JSON
/// object with a "messages" object, no object in it may repeat a key (which of the two texts was meant cannot
/// be known), and every text must be valid (no escaped half of a character pair). A file that passes can be
/// looked up without any look-up failing.
/// </summary>
public static class LanguageFile
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>True and the parsed file when <paramref name="text"/> is a usable language file; else false and why.</summary>
    public static bool TryParse(string text, out JsonObject file, out string problem)
    {
        file = [];
        try
        {
            using (var doc = JsonDocument.Parse(text, Strict))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    problem = "it is not a JSON object";
                    return false;
                }
                if (!root.TryGetProperty("messages", out var messages) || messages.ValueKind != JsonValueKind.Object)
                {
                    problem = "it has no \"messages\" object";
                    return false;
                }
                if (FirstBadText(root, "") is { } where)
                {
                    problem = $"the text at \"{where}\" is not valid";
                    return false;
                }
            }
            file = JsonNode.Parse(text)!.AsObject();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Adds to the "messages" of <paramref name="file"/> every text of <paramref name="defaults"/>'s that it lacks,
    /// sections merged key by key; what the file has stays. Returns how many texts were added.
    /// </summary>
    public static int FillMissingTexts(JsonObject file, JsonObject defaults) =>
        file["messages"] is JsonObject into && defaults["messages"] is JsonObject from ? Fill(into, from) : 0;

    private static int Fill(JsonObject into, JsonObject from)
    {
        var added = 0;
        foreach (var (key, value) in from)
        {
            if (value == null) continue;
            if (!into.ContainsKey(key))
            {
                into[key] = value.DeepClone();
                added += value is JsonObject section ? Count(section) : 1;
            }
            else if (into[key] is JsonObject inner && value is JsonObject more) added += Fill(inner, more);
        }
        return added;
    }

    private static int Count(JsonObject section) => section.Sum(kv => kv.Value is JsonObject inner ? Count(inner) : 1);

    // The path of the first name or string that is no valid text, or null.
    private static string? FirstBadText(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path + "(name)"; }
                    var inner = path.Length == 0 ? name : path + "." + name;
                    if (FirstBadText(p.Value, inner) is { } bad) return bad;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                    if (FirstBadText(item, $"{path}[{i++}]") is { } bad) return bad;
                return null;
            case JsonValueKind.String:
                try
                {
                    e.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return path;
                }
            default:
                return null;
        }
    }
}
