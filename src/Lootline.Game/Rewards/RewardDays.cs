/*
 * Turns the embedded JSON of calendar days into RewardOfDay objects. Load finds the resource and
 * hands its text to Parse, which converts one entry after another with the help of Vector and
 * Colour. The first broken entry ends the read, so a caller gets all entries or an exception, not
 * a part of them. No state is kept: a further Load reads the resource again and returns new
 * objects.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Media;
using Lootline.Game.Content;

namespace Lootline.Game.Rewards;

/// <summary>
/// The calendar's week of rewards from "reward_days.json": one entry per day in display order, with its type,
/// gold or candidate items, picture (an art key; none shows the drawn item), placement and colours.
/// Anything broken throws a <see cref="ContentException"/> naming the entry.
/// </summary>
public static class RewardDays
{
    public const string FileName = "reward_days.json";

    /// <summary>The days built into the game.</summary>
    public static RewardOfDay[] Load()
    {
        using var stream = typeof(RewardDays).Assembly.GetManifestResourceStream(ContentCatalog.ResourcePrefix + FileName)
            ?? throw new ContentException($"{FileName}: not built into the game");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static RewardOfDay[] Parse(string json)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException e) { throw new ContentException($"{FileName}: {e.Message}"); }
        if (root?["days"] is not JsonArray days) throw new ContentException($"{FileName}: \"days\" is missing");
        var result = new List<RewardOfDay>();
        for (var i = 0; i < days.Count; i++)
        {
            // The index counts from 0, so a fault in the third entry is reported as "day entry 2".
            var where = $"{FileName}: day entry {i}";
            if (days[i] is not JsonObject d) throw new ContentException($"{where} is not an object");
            try
            {
                // Enum.TryParse also accepts a number written as text; IsDefined refuses one that
                // matches no member. A missing amount becomes 0, and a missing or empty icon stays
                // null, which lets RewardItemScript show the drawn item's picture.
                var reward = new RewardOfDay
                {
                    day = d["day"]?.GetValue<int>() ?? throw new ContentException($"{where}: \"day\" is missing"),
                    type = Enum.TryParse<RewardType>(d["type"]?.GetValue<string>(), out var t) && Enum.IsDefined(t)
                        ? t : throw new ContentException($"{where}: \"type\" must be Gold, Weapon or Sticker"),
                    amount = d["amount"]?.GetValue<int>() ?? 0,
                    itemId = d["itemId"] is JsonArray ids ? [.. ids.Select(x => x!.GetValue<int>())] : [],
                    icon = d["icon"]?.GetValue<string>() is { Length: > 0 } key ? new Picture(key, 256, 256) : null,
                    position = Vector(d["position"], Vector3.Zero),
                    rotation = Vector(d["rotation"], Vector3.Zero),
                    scale = Vector(d["scale"], Vector3.One),
                };
                // A missing colour keeps the default that RewardOfDay sets.
                if (d["amountColor"] is { } a) reward.amountColor = Colour(a.GetValue<string>(), where);
                if (d["bgColor"] is { } b) reward.bgColor = Colour(b.GetValue<string>(), where);
                // Without an id RewardItemScript.Load has nothing to draw: drawnId would stay -1
                // and a claim would add no item.
                if (reward.type != RewardType.Gold && reward.itemId.Length == 0)
                    throw new ContentException($"{where}: an item reward needs at least one id in \"itemId\"");
                result.Add(reward);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException)
            {
                // Values of the wrong type and null array elements end up here; rethrowing puts
                // the entry's index before the message.
                throw new ContentException($"{where}: {e.Message}");
            }
        }
        return [.. result];
    }

    /// <summary>
    /// A single number v becomes (v, v, 1), so "scale": 1.5 gives (1.5, 1.5, 1). A missing or null
    /// node gives the fallback; an array of any length but three is refused.
    /// </summary>
    private static Vector3 Vector(JsonNode? node, Vector3 fallback) => node switch
    {
        null => fallback,
        JsonArray a when a.Count == 3 => new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()),
        JsonValue v => new Vector3(v.GetValue<float>(), v.GetValue<float>(), 1),
        _ => throw new FormatException("a vector is three numbers"),
    };

    private static Color32 Colour(string text, string where) =>
        Color32.TryParseHex(text, out var c) ? c : throw new ContentException($"{where}: \"{text}\" is not a colour");
}
