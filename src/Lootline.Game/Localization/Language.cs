using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lootline.Game.Localization;

/// <summary>
/// One loaded language file: its prefix (the file name less ".json"), display name, version text and
/// messages. Lookups never fail: a key that is missing, at any level, gives no text (null).
/// </summary>
public sealed class Language
{
    public readonly string prefix;
    public readonly string name;
    public readonly string version;
    public readonly JsonObject messages;

    /// <summary>Builds a language from a parsed file. A file without a "messages" object, or with a text that is not valid, is refused.</summary>
    public Language(string prefix, JsonObject info)
    {
        this.prefix = prefix;
        name = TextOf(info["name"]) ?? "";
        version = TextOf(info["version"]) ?? "";
        if (info["messages"] is not JsonObject m)
            throw new JsonException("the file has no \"messages\" object");
        try
        {
            // An independent copy: the caller's tree may be changed or reused.
            messages = JsonNode.Parse(m.ToJsonString())!.AsObject();
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException($"the file holds a text that is not valid ({e.Message})", e);
        }
        var cut = new List<string>();
        CutLongTexts(messages, "", cut);
        CutTexts = cut;
    }

    /// <summary>
    /// The longest a text of a language file may be, in UTF-16 characters; longer ones are cut there when the file
    /// is loaded. The longest shipped text (the patch notes) is under 500; a text of megabytes slows every label
    /// that shows it.
    /// </summary>
    public const int MaxTextLength = 4096;

    /// <summary>Where texts longer than <see cref="MaxTextLength"/> were cut when this file was loaded (dotted paths under "messages").</summary>
    public IReadOnlyList<string> CutTexts { get; } = [];

    private static void CutLongTexts(JsonNode? node, string path, List<string> cut)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o.ToArray())
                {
                    var inner = path.Length == 0 ? key : path + "." + key;
                    if (TooLong(value) is { } text)
                    {
                        o[key] = Shortened(text);
                        cut.Add(inner);
                    }
                    else CutLongTexts(value, inner, cut);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    var inner = $"{path}[{i}]";
                    if (TooLong(a[i]) is { } text)
                    {
                        a[i] = Shortened(text);
                        cut.Add(inner);
                    }
                    else CutLongTexts(a[i], inner, cut);
                }
                break;
        }
    }

    private static string? TooLong(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String && TextOf(v) is { Length: > MaxTextLength } text ? text : null;

    // The first MaxTextLength characters, less half a character pair left at the end.
    private static string Shortened(string text)
    {
        var length = char.IsHighSurrogate(text[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
        return text[..length];
    }

    private Language(string prefix)
    {
        this.prefix = prefix;
        name = prefix;
        version = "0";
        messages = [];
    }

    /// <summary>A language with no texts, answered when no file at all could be loaded.</summary>
    public static Language Empty(string prefix) => new(prefix);

    public string GetPrefix() => prefix;

    public string GetName() => name;

    public string GetVersion() => version;

    // Texts are looked up every frame by some panels: each is read out of the tree once.
    private readonly Dictionary<string, string?> messageTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> pathTexts = new(StringComparer.Ordinal);

    /// <summary>The text under <paramref name="index"/> at the top level of the messages, or null.</summary>
    public string? GetMessage(string index)
    {
        if (!messageTexts.TryGetValue(index, out var text))
        {
            text = TextOf(messages[index]);
            messageTexts[index] = text;
        }
        return text;
    }

    /// <summary>The value under <paramref name="index"/> at the top level (a section object for nested texts), or null.</summary>
    public JsonNode? GetNodeMessage(string index) => messages[index];

    /// <summary>
    /// The text at a dotted path ("upgradeUI.tap.title"): the first part by <see cref="GetNodeMessage"/>,
    /// the rest key by key. Null when any part is missing or not a section.
    /// </summary>
    public string? GetText(string path)
    {
        var dot = path.IndexOf('.');
        if (dot < 0) return GetMessage(path);
        if (pathTexts.TryGetValue(path, out var known)) return known;
        var text = ReadPath(path, dot);
        pathTexts[path] = text;
        return text;
    }

    private string? ReadPath(string path, int dot)
    {
        JsonNode? node = GetNodeMessage(path[..dot]);
        foreach (var key in path[(dot + 1)..].Split('.'))
        {
            if (node is not JsonObject section) return null;
            node = section[key];
        }
        return TextOf(node);
    }

    /// <summary>The text form of a string or number value; null for anything else.</summary>
    internal static string? TextOf(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        // a parsed value makes a new string each time it is read: each one is read once and kept with its node
        if (readTexts.TryGetValue(v, out var known)) return known;
        try
        {
            var text = v.GetValueKind() switch
            {
                JsonValueKind.String => v.GetValue<string>(),
                JsonValueKind.Number => v.ToJsonString(),
                _ => null,
            };
            if (text != null) readTexts.AddOrUpdate(v, text);
            return text;
        }
        catch (InvalidOperationException)
        {
            return null; // a text that is not valid reads as no text: look-ups never fail
        }
    }

    // Held no longer than the language trees the values belong to (a value's text never changes).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonValue, string> readTexts = [];

    public override string ToString() => $"{prefix} ({name} {version})";
}
