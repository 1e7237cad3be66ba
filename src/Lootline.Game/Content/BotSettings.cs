using System.Text.Json;

namespace Lootline.Game.Content;

/// <summary>How one idle bot is configured: how long it takes to fill, how much it holds, and the level that unlocks it.</summary>
public sealed record BotConfig(int maxTime, float maxGold, int requiredLevel);

/// <summary>The two bots' values, from the content file "bots.json" built into the game.</summary>
public sealed record BotSettings(BotConfig Offline, BotConfig Online)
{
    public const string FileName = "bots.json";

    private static BotSettings? shipped;

    /// <summary>The values shipped with the game (read once).</summary>
    public static BotSettings Shipped => shipped ??= Parse(ReadResource());

    /// <summary>Reads and checks a bots file; anything missing or out of range throws a <see cref="ContentException"/>.</summary>
    public static BotSettings Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return new BotSettings(ReadBot(doc.RootElement, "offline"), ReadBot(doc.RootElement, "online"));
        }
        catch (JsonException e)
        {
            throw new ContentException($"{FileName}: {e.Message}", e);
        }
    }

    private static BotConfig ReadBot(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var bot) || bot.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{FileName}: no \"{name}\" bot");
        int Int(string key) => bot.TryGetProperty(key, out var v) && v.TryGetInt32(out var i)
            ? i : throw new ContentException($"{FileName}: {name}.{key} is not a whole number");
        var maxTime = Int("maxTime");
        var requiredLevel = Int("requiredLevel");
        var maxGold = bot.TryGetProperty("maxGold", out var g) && g.ValueKind == JsonValueKind.Number
            ? g.GetSingle() : throw new ContentException($"{FileName}: {name}.maxGold is not a number");
        if (maxTime <= 0) throw new ContentException($"{FileName}: {name}.maxTime must be above 0");
        if (!(maxGold > 0) || float.IsInfinity(maxGold)) throw new ContentException($"{FileName}: {name}.maxGold must be above 0");
        if (requiredLevel is < 1 or > Player.Player.MaxLevel)
            throw new ContentException($"{FileName}: {name}.requiredLevel must be a level from 1 to {Player.Player.MaxLevel}");
        return new BotConfig(maxTime, maxGold, requiredLevel);
    }

    private static string ReadResource()
    {
        var assembly = typeof(BotSettings).Assembly;
        using var stream = assembly.GetManifestResourceStream(ContentCatalog.ResourcePrefix + FileName)
            ?? throw new ContentException($"{FileName}: not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
