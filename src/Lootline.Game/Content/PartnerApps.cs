using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Media;
using Lootline.Game.Services;

namespace Lootline.Game.Content;

/// <summary>
/// The partner apps the buy view offers ("partner_apps.json" under Content): name, bonus, store link, icon
/// recipe and the seconds to install. The store links can be replaced in "settings.json" ("partnerAppUrls",
/// by app name).
/// </summary>
public static class PartnerApps
{
    public const string FileName = "partner_apps.json";

    /// <summary>The picture key of an app's generated icon.</summary>
    public static string IconKey(string motif, string top, string bottom) =>
        new ArtRecipe("partner").With("motif", motif).With("top", top.TrimStart('#')).With("bottom", bottom.TrimStart('#')).ToKey();

    /// <summary>The shipped apps, with the links of <paramref name="settings"/> where it names one.</summary>
    public static AppInfo[] Load(GameSettings settings)
    {
        using var s = typeof(PartnerApps).Assembly.GetManifestResourceStream("Lootline.Content." + FileName)
            ?? throw new ContentException($"{FileName}: not built into the game");
        using var reader = new StreamReader(s);
        return Parse(reader.ReadToEnd(), settings.PartnerAppUrls);
    }

    public static AppInfo[] Parse(string json, IReadOnlyDictionary<string, string>? urls = null)
    {
        JsonArray list;
        try
        {
            list = JsonNode.Parse(json) as JsonArray ?? throw new ContentException($"{FileName}: not a JSON array");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{FileName}: {e.Message}");
        }
        var apps = new List<AppInfo>();
        foreach (var node in list)
        {
            if (node is not JsonObject o) throw new ContentException($"{FileName}: an entry is not an object");
            string Text(JsonNode? n, string what) =>
                n is JsonValue v && v.TryGetValue<string>(out var t) ? t : throw new ContentException($"{FileName}: an entry lacks \"{what}\"");
            var name = Text(o["name"], "name");
            var icon = o["icon"] as JsonObject ?? [];
            string IconText(string key, string fallback) => icon[key] is JsonValue v && v.TryGetValue<string>(out var t) ? t : fallback;
            apps.Add(new AppInfo
            {
                name = name,
                bonus = o["bonus"]?.GetValue<int>() ?? 0,
                url = urls != null && urls.TryGetValue(name, out var url) && url.Length > 0 ? url : Text(o["url"], "url"),
                icon = new Picture(IconKey(IconText("motif", "star"), IconText("top", "#56EFF3"), IconText("bottom", "#2B3350")), 128, 128),
                validTimeToInstall = o["validTimeToInstall"]?.GetValue<int>() ?? 10,
            });
        }
        return [.. apps];
    }
}
