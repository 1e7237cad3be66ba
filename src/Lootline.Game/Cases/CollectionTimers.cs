using System.Globalization;
using System.Text;
using System.Text.Json;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

/// <summary>
/// Every running cooldown of the game ("CID#" + collection id, and "skipCollection") as whole seconds left,
/// counted down once per second. The save document keeps them as one indented JSON text; loading it takes off
/// the time that passed since that save.
/// </summary>
public sealed class CollectionTimers : Component, ICooldowns
{
    bool ICooldowns.IsRunning(string key) => exists(key);

    void ICooldowns.Start(string key, int seconds) => insert(key, seconds);

    public const string SkipKey = "skipCollection";

    public Dictionary<string, int> timers = new(StringComparer.Ordinal);
    public DataMaster? dataMgr;
    public Player.Player? player;
    public CollectionManager? collectionManager;
    public Label? debug;
    /// <summary>The map holds a loaded state and may count down.</summary>
    public bool loaded;

    protected override void Awake() => Repeat(tick, 1, 1);

    /// <summary>Adds a cooldown; the key must not be running already.</summary>
    public void insert(string collection, int time) => timers.Add(collection, time);

    public void update(string collection, int time) => timers[collection] = time;

    public void remove(string collection) => timers.Remove(collection);

    /// <summary>The seconds left, or 0 when the cooldown is not running.</summary>
    public int get(string collection) => timers.TryGetValue(collection, out var v) ? v : 0;

    public bool exists(string collection) => timers.ContainsKey(collection);

    /// <summary>The once-per-second countdown; a cooldown that reaches 0 ends.</summary>
    public void tick()
    {
        if (!loaded) return;
        foreach (var (key, v) in timers.ToArray())
        {
            if (v - 1 > 0) timers[key] = v - 1;
            else timers.Remove(key);
        }
    }

    /// <summary>
    /// The cooldowns as an indented JSON object, one member a line with the platform's line ending,
    /// "{}" when none runs.
    /// </summary>
    public string getTimersJson()
    {
        if (timers.Count == 0) return "{}";
        var newLine = Environment.NewLine;
        var sb = new StringBuilder("{").Append(newLine);
        var i = 0;
        foreach (var (key, v) in timers)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(key)).Append(": ").Append(v.ToString(CultureInfo.InvariantCulture));
            if (++i < timers.Count) sb.Append(',');
            sb.Append(newLine);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Replaces the cooldowns with those of a saved document, less the time since the save (from the player's
    /// "lastLogin" to the start of this run), then rebuilds the collection browser and lets the countdown run.
    /// A text that is not a JSON object of whole numbers loads as no cooldowns.
    /// </summary>
    public void LoadFromJson(string json)
    {
        timers.Clear();
        var pairs = Parse(json);
        var lastLogin = player?.lastLogin ?? "";
        if (lastLogin.Length > 2)
        {
            var clock = dataMgr ?? WorldOrNull?.FindObjectOfType<DataMaster>();
            var start = clock?.GetCurrentDate() ?? Services.Clock.Now;
            var saved = DataMaster.DecodeBinaryText(lastLogin);
            var elapsed = (start - saved).TotalSeconds;
            foreach (var (key, v) in pairs) timers[key] = (int)(v - elapsed);
        }
        else
        {
            foreach (var (key, v) in pairs) timers[key] = v;
        }
        (collectionManager ?? GetComponent<CollectionManager>() ?? WorldOrNull?.FindObjectOfType<CollectionManager>())?.Load();
        loaded = true;
    }

    private List<KeyValuePair<string, int>> Parse(string json)
    {
        var pairs = new List<KeyValuePair<string, int>>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("it is not a JSON object");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out var v))
                    throw new FormatException($"the value of \"{member.Name}\" is not a whole number");
                pairs.Add(new(member.Name, v));
            }
            return pairs;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Debug.Log($"Free-case timers not restored, the saved text is unreadable ({e.Message}): no cooldown runs.");
            return [];
        }
    }
}
