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
/// A damaged file is moved aside (".damaged-" and the time) and the store starts empty, with a log line.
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
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the preferences are not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1) throw new JsonException($"the entry \"{key}\" is not a typed value");
                var (type, v) = o.First();
                values[key] = type switch
                {
                    "int" => v!.GetValue<int>(),
                    "float" => v!.GetValue<float>(),
                    "text" => v!.GetValue<string>(),
                    _ => throw new JsonException($"the entry \"{key}\" has the unknown type \"{type}\""),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            values.Clear();
            var aside = $"{path}.damaged-{clock.Now:yyyyMMdd-HHmmss}";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            log.Warning($"Preferences file {path} is damaged ({e.Message}); kept as {aside}, starting with empty preferences.");
        }
    }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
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
        try
        {
            AtomicFile.Write(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
            lastWrite = clock.UtcNow;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={Convert.ToString(kv.Value, CultureInfo.InvariantCulture)}"));
}
