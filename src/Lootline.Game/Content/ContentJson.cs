/*
 * Pairs one JSON object with the words that name it, so that each typed reader can throw a message
 * pointing at the entry. A caller parses the text, takes the root array, wraps each element and
 * calls OnlyKeys first, since that also establishes that the element is an object, which the
 * readers rely on. Required values go through Get, and optional ones ask Has before they do.
 */
using System.Globalization;
using System.Text.Json;

namespace Lootline.Game.Content;

/// <summary>
/// Reads one JSON object of a content file and turns every problem into a
/// <see cref="ContentException"/> that names the file and the entry ("where").
/// </summary>
internal readonly struct ContentJson
{
    /// <summary>
    /// A view into the JsonDocument it came from, usable only until that document is disposed.
    /// </summary>
    private readonly JsonElement element;

    public ContentJson(JsonElement element, string where)
    {
        this.element = element;
        Where = where;
    }

    public string Where { get; }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw", which also lets it stand
    /// inside expressions.
    /// </summary>
    public ContentException Fail(string problem) => new($"{Where}: {problem}");

    public static JsonDocument ParseDocument(string json, string file)
    {
        try
        {
            // Both settings loosen strict JSON, which would refuse a comma after the last entry
            // and any comment.
            return JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The array under <paramref name="key"/> of a file's root object.</summary>
    public static IEnumerable<JsonElement> RootArray(JsonDocument doc, string file, string key)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{file}: the root must be an object with an array \"{key}\"");
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: the root must hold an array \"{key}\"");
        // The method is not an iterator, so the checks above run at the call itself and not at the
        // first step of the loop.
        return list.EnumerateArray();
    }

    /// <summary>Rejects keys outside the given set, so a misspelt key is not silently ignored.</summary>
    public void OnlyKeys(params string[] allowed)
    {
        // TryGetProperty throws its own exception type on anything but an object, so this test has
        // to come before the readers.
        if (element.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
        foreach (var p in element.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail($"unknown key \"{p.Name}\"");
    }

    /// <summary>
    /// True also for a key written with the value null. Get counts null as missing, so an optional
    /// key set to null is an error; to get the fallback, the key must be left out.
    /// </summary>
    public bool Has(string key) => element.TryGetProperty(key, out _);

    private JsonElement Get(string key) =>
        element.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null
            ? v
            : throw Fail($"\"{key}\" is missing");

    public ContentJson Object(string key, string where)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Object) throw Fail($"\"{key}\" must be an object");
        return new ContentJson(v, where);
    }

    public string String(string key)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.String) throw Fail($"\"{key}\" must be a text");
        var s = v.GetString()!;
        // Blanks alone count as empty, but an accepted text is returned untrimmed.
        if (s.Trim().Length == 0) throw Fail($"\"{key}\" is empty");
        return s;
    }

    public string? OptionalString(string key) => Has(key) ? String(key) : null;

    public int Int(string key)
    {
        var v = Get(key);
        // Fractions and numbers beyond 32 bits are refused alike: 1.5 and 3000000000 both fail.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw Fail($"\"{key}\" must be a whole number");
        return i;
    }

    public int Int(string key, int fallback) => Has(key) ? Int(key) : fallback;

    /// <summary>
    /// Without a fallback the key is required. A fallback passes through the same sign check.
    /// </summary>
    public int NonNegativeInt(string key, int? fallback = null)
    {
        var i = fallback is { } f ? Int(key, f) : Int(key);
        if (i < 0) throw Fail($"\"{key}\" is negative ({i})");
        return i;
    }

    public float Float(string key)
    {
        var v = Get(key);
        // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinite as a
        // float, so it is refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !float.IsFinite((float)d))
            throw Fail($"\"{key}\" must be a number");
        return (float)d;
    }

    public float NonNegativeFloat(string key)
    {
        var f = Float(key);
        if (f < 0) throw Fail($"\"{key}\" is negative ({f.ToString(CultureInfo.InvariantCulture)})");
        return f;
    }

    public bool Bool(string key, bool fallback)
    {
        if (!Has(key)) return fallback;
        var v = Get(key);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"\"{key}\" must be true or false"),
        };
    }

    /// <summary>
    /// Null means that the key is absent; a present array of the wrong length throws.
    /// </summary>
    public float[]? OptionalFloats(string key, int count)
    {
        if (!Has(key)) return null;
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Fail($"\"{key}\" must be an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite((float)n.GetDouble()))
                throw Fail($"\"{key}\" must be an array of {count} numbers");
            result[i++] = (float)n.GetDouble();
        }
        return result;
    }

    /// <summary>
    /// Keeps the file's order and any repeats; ParseCollections is what refuses an id listed twice.
    /// </summary>
    public int[] Ints(string key)
    {
        if (!Has(key)) return [];
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"\"{key}\" must be an array of ids");
        var result = new List<int>();
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var i))
                throw Fail($"\"{key}\" must be an array of ids");
            result.Add(i);
        }
        return [.. result];
    }
}
