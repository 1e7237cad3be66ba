using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lootline.Engine.Platform;

/// <summary>The persistent key-value preferences: integer, float and text values by key.</summary>
public interface IPrefsStore
{
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float fallback = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to disk now.</summary>
    void Save();
}

/// <summary>
/// Preferences kept in one JSON file ({"key": {"int": 1}}, {"key": {"float": 0.5}}, {"key": {"text": "…"}}),
/// written atomically. Reading a value as another type than it was stored gives the fallback.
/// A damaged file is moved aside (".damaged-" and the time) and the store starts empty, with a log line; a
/// single bad entry (a repeated key, a null, a number out of range) is dropped with a log line, the others kept.
/// Changes are written at most once per second from <see cref="Flush"/>, and at once by <see cref="Save"/>.
/// </summary>
public sealed class JsonPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly ILog log;
    private readonly IClock clock;
    private bool dirty;
    private DateTime lastWrite = DateTime.MinValue;
    private string? lastWriteFailure;

    public JsonPrefsStore(string path, ILog log, IClock? clock = null)
    {
        this.path = path;
        this.log = log;
        this.clock = clock ?? new SystemClock();
        Load();
    }

    public string FilePath => path;

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {path} cannot be read ({e.Message}); starting with empty preferences.");
            return;
        }
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the preferences are not a JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                string? problem;
                string key;
                object? value;
                try
                {
                    problem = ReadEntry(entry, out key, out value);
                }
                catch (InvalidOperationException)
                {
                    // a type name with an escaped half of a character pair
                    (problem, key, value) = ("it holds a name that is not valid", SafeName(entry), null);
                }
                if (problem == null && values.ContainsKey(key)) problem = "it is repeated; the first one is kept";
                if (problem != null)
                {
                    dropped.Add(key);
                    log.Warning($"Preferences entry \"{key}\" dropped: {problem}.");
                    continue;
                }
                values[key] = value!;
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            log.Warning($"Preferences file {path} is damaged ({e.Message}); kept as {KeepAside()}, starting with empty preferences.");
            return;
        }
        if (dropped.Count > 0)
        {
            // the file keeps its old form aside; the next write holds the good entries only
            log.Warning($"Preferences file {path} had {dropped.Count} bad entr{(dropped.Count == 1 ? "y" : "ies")}; the file as it was is kept as {KeepAside(copy: true)}.");
            dirty = true;
        }
    }

    private static string SafeName(JsonProperty entry)
    {
        try { return entry.Name; }
        catch (InvalidOperationException) { return "(a name that is no valid text)"; }
    }

    // One entry {"key": {"int"|"float"|"text": value}}: null when it reads, else what is wrong with it.
    private static string? ReadEntry(JsonProperty entry, out string key, out object? value)
    {
        value = null;
        try
        {
            key = entry.Name;
        }
        catch (InvalidOperationException)
        {
            key = "(a name that is no valid text)";
            return "its name is no valid text";
        }
        var node = entry.Value;
        if (node.ValueKind != JsonValueKind.Object) return "it is not a typed value";
        using var members = node.EnumerateObject();
        if (!members.MoveNext()) return "it is not a typed value";
        var typed = members.Current;
        if (members.MoveNext()) return "it is not a typed value";
        var v = typed.Value;
        switch (typed.Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return "its value is not a whole number";
                value = i;
                return null;
            case "float":
                if (v.ValueKind != JsonValueKind.Number) return "its value is not a number";
                var f = (float)v.GetDouble();
                if (!float.IsFinite(f)) return $"its value {v.GetRawText()} is not a finite number";
                value = f;
                return null;
            case "text":
                if (v.ValueKind != JsonValueKind.String) return "its value is not a text";
                try
                {
                    value = v.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return "its value is no valid text";
                }
                return null;
            default:
                return $"it has the unknown type \"{typed.Name}\"";
        }
    }

    private string KeepAside(bool copy = false)
    {
        var aside = $"{path}.damaged-{clock.Now:yyyyMMdd-HHmmss}";
        try
        {
            if (copy) File.Copy(path, aside, overwrite: true);
            else File.Move(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {path} could not be kept aside: {e.Message}");
        }
        return aside;
    }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value)
    {
        // a number that is not finite cannot be written to the file: the old value stays
        if (!float.IsFinite(value))
        {
            log.Warning($"Preference \"{key}\" not set to {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers are kept.");
            return;
        }
        Put(key, value);
    }
    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    private void Put(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes pending changes if the last write is at least a second old (the frame loop calls it).</summary>
    public void Flush()
    {
        if (dirty && (clock.UtcNow - lastWrite).TotalSeconds >= 1) Save();
    }

    public void Save()
    {
        if (!dirty && File.Exists(path)) return;
        var root = new JsonObject();
        foreach (var (k, v) in values)
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["text"] = (string)v },
            };
        // a failed write is tried again a second later, not at every frame
        lastWrite = clock.UtcNow;
        try
        {
            AtomicFile.Write(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
            if (lastWriteFailure != null) log.Info($"Preferences are written to {path} again.");
            lastWriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // logged when the reason changes, so a full disk does not fill the log
            var reason = $"{e.GetType().Name} {e.HResult}"; // the message names a new temporary file each time
            if (reason != lastWriteFailure) log.Error($"Preferences could not be written to {path}: {e.Message}");
            lastWriteFailure = reason;
        }
    }

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={Convert.ToString(kv.Value, CultureInfo.InvariantCulture)}"));
}
