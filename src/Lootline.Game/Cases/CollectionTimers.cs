using System.Globalization;
using System.Text;
using System.Text.Json;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Time;
using Lootline.Engine.Widgets;
using Lootline.Game.Player;
using Lootline.Rules.Cases;

namespace Lootline.Game.Cases;

/// <summary>
/// Every running cooldown of the game ("CID#" + collection id, and "skipCollection") as whole seconds left,
/// counted down once per second. The save document keeps them as one indented JSON text; loading it takes off
/// the time that passed since that save.
/// </summary>
/// <remarks>
/// The time away is not the device clock's word alone. Loading, in order:
/// <list type="number">
/// <item>each saved cooldown is held to its own length (a collection's cooldown, the skip pause);</item>
/// <item>the device's time since the save is taken off, never less than nothing: a clock set back, or a save
/// dated ahead, leaves a wait as it was saved;</item>
/// <item>the time service is asked (as the reward calendar is); when it answers that less time has passed than the
/// device says (a clock set forward), the waits are given back what the device took off too much.</item>
/// </list>
/// </remarks>
public sealed class CollectionTimers : Component, ICooldowns, ISavedTimers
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

    Player.Player? ISavedTimers.player { get => player; set => player = value; }
    bool ISavedTimers.loaded { get => loaded; set => loaded = value; }

    protected override void Awake() => Repeat(tick, 1, 1);

    /// <summary>Adds a cooldown; the key must not be running already.</summary>
    public void insert(string collection, int time)
    {
        timers.Add(collection, time);
        startedSinceLoad.Add(collection);
    }

    public void update(string collection, int time)
    {
        timers[collection] = time;
        startedSinceLoad.Add(collection);
    }

    public void remove(string collection) => timers.Remove(collection);

    /// <summary>The seconds left, or 0 when the cooldown is not running.</summary>
    public int get(string collection) => timers.TryGetValue(collection, out var v) ? v : 0;

    public bool exists(string collection) => timers.ContainsKey(collection);

    /// <summary>The once-per-second countdown; a cooldown that reaches 0 ends.</summary>
    public void tick()
    {
        if (!loaded) return;
        ticksSinceLoad++;
        // counted down from a copy kept between ticks, so the once-a-second tick makes no garbage
        ticking.Clear();
        ticking.AddRange(timers);
        foreach (var (key, v) in ticking)
        {
            if (v - 1 > 0) timers[key] = v - 1;
            else timers.Remove(key);
        }
        ticking.Clear();
    }

    private readonly List<KeyValuePair<string, int>> ticking = [];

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
        startedSinceLoad.Clear();
        ticksSinceLoad = 0;
        pendingCheck = null;
        var manager = collectionManager ?? GetComponent<CollectionManager>();
        var pairs = Parse(json);
        for (var i = 0; i < pairs.Count; i++)
            pairs[i] = new(pairs[i].Key, Math.Min(pairs[i].Value, LengthOf(pairs[i].Key, manager)));
        var lastLogin = player?.lastLogin ?? "";
        if (lastLogin.Length > 2)
        {
            var clock = dataMgr ?? GetComponent<DataMaster>();
            var start = clock?.GetCurrentDate() ?? Services.Clock.Now;
            var saved = DataMaster.DecodeBinaryText(lastLogin);
            var elapsed = Math.Max(0, (start - saved).TotalSeconds);
            foreach (var (key, v) in pairs) timers[key] = (int)(v - elapsed);
            if (elapsed > 0) CheckWithTimeService(new LoadedCooldowns(pairs, saved, elapsed));
        }
        else
        {
            foreach (var (key, v) in pairs) timers[key] = v;
        }
        manager?.Load();
        loaded = true;
    }

    // ---- the length of a cooldown ----

    /// <summary>
    /// The longest a cooldown of <paramref name="key"/> can run: the skip pause, or the cooldown of the collection
    /// the key names; a key of no known collection is not limited.
    /// </summary>
    private static int LengthOf(string key, CollectionManager? manager)
    {
        if (key == SkipKey) return CaseScript.SkipAdvertPause;
        if (manager != null && key.StartsWith(CollectionKeyPrefix, StringComparison.Ordinal))
            foreach (var c in manager.collections)
                if (key.AsSpan(CollectionKeyPrefix.Length).SequenceEqual(c.id.ToString(CultureInfo.InvariantCulture)))
                    return (int)Math.Clamp(c.time, 0, int.MaxValue);
        return int.MaxValue;
    }

    private const string CollectionKeyPrefix = "CID#";

    // ---- the time away by the time service ----

    // What a load took off: the saved cooldowns (held to their lengths), the save's time and the seconds taken off.
    private sealed record LoadedCooldowns(List<KeyValuePair<string, int>> Pairs, DateTime SavedAt, double SecondsTakenOff);

    private LoadedCooldowns? pendingCheck;
    private int ticksSinceLoad;
    // Cooldowns started since the load are this run's own: the time service's answer leaves them alone.
    private readonly HashSet<string> startedSinceLoad = new(StringComparer.Ordinal);

    /// <summary>Tries of the time service after a load, and the pause between two of them (the service may still be starting).</summary>
    public const int TimeServiceTries = 3;
    public const float TimeServiceRetrySeconds = 2f;

    /// <summary>The cooldowns of the last load wait for the time service's word on the time away.</summary>
    public bool AwaitsTimeService => pendingCheck != null;

    private void CheckWithTimeService(LoadedCooldowns loadedCooldowns)
    {
        var url = Rewards.RewardViewScript.WithQuery(player?.Settings.TimeServiceUrl ?? "");
        if (url.Length == 0 || WorldOrNull == null) return;
        pendingCheck = loadedCooldowns;
        StartRoutine(AskTimeService(url, loadedCooldowns));
    }

    private System.Collections.IEnumerator AskTimeService(string url, LoadedCooldowns asked)
    {
        for (var attempt = 1; ; attempt++)
        {
            var request = Services.Http.Get(url);
            yield return request;
            if (pendingCheck != asked) yield break; // a newer load took over
            if (request.Result != HttpResult.ConnectionError) { Correct(asked, request.Text); break; }
            if (attempt >= TimeServiceTries)
            {
                Debug.Log("Free-case timers: the time service could not be reached; the device clock's time away stands.");
                break;
            }
            yield return Wait.Seconds(TimeServiceRetrySeconds);
            if (pendingCheck != asked) yield break;
        }
        pendingCheck = null;
    }

    // Gives each loaded cooldown back what the device took off beyond the time service's time away (never more:
    // a service that says more time has passed does not shorten a wait, and one behind the save gives no time away).
    private void Correct(LoadedCooldowns loadedCooldowns, string answer)
    {
        DateTime serviceNow;
        try
        {
            serviceNow = Rewards.RewardViewScript.ReadServerTime(answer);
        }
        catch (FormatException e)
        {
            Debug.Log($"Free-case timers: the time service's answer is no date ({e.Message}); the device clock's time away stands.");
            return;
        }
        var serviceAway = Math.Max(0, (serviceNow - loadedCooldowns.SavedAt).TotalSeconds - ticksSinceLoad);
        var overTaken = loadedCooldowns.SecondsTakenOff - serviceAway;
        if (overTaken < 1) return;
        Debug.Log($"Free-case timers: the device clock counts {loadedCooldowns.SecondsTakenOff:0} s since the save, the time service {serviceAway:0} s; the service's time counts.");
        foreach (var (key, saved) in loadedCooldowns.Pairs)
        {
            if (startedSinceLoad.Contains(key)) continue;
            var left = (int)(saved - serviceAway) - ticksSinceLoad;
            if (left > 0 && left > get(key)) timers[key] = left;
        }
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
