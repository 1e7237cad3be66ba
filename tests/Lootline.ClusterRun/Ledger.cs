namespace Lootline.ClusterRun;

/// <summary>A save upload the service acknowledged: which of the player's uploads it was, and the version it became.</summary>
internal sealed record AckedSave(long Seq, long Version, long SavedAtMs);

/// <summary>One player's scores on one board: what it sent and the best the service acknowledged.</summary>
internal sealed class BoardLedger
{
    public HashSet<long> Sent { get; } = [];
    public long? AckedBest { get; set; }
}

/// <summary>
/// What one player sent and what the service acknowledged (checked against the database after the run), and
/// what its own reads found wrong at the time (an earlier copy than one already acknowledged, another player's data).
/// </summary>
internal sealed class Ledger(string name, string deviceId)
{
    public string Name { get; } = name;
    public string DeviceId { get; } = deviceId;
    public string? UserId { get; set; }

    /// <summary>Sign-ins of this device that answered another account than its first sign-in did.</summary>
    public int OtherAccountAnswers { get; set; }

    public List<AckedSave> Saves { get; } = [];

    /// <summary>The highest upload number sent (acknowledged or not).</summary>
    public long LastSentSeq { get; set; }

    public long LastAckedSeq => Saves.Count == 0 ? 0 : Saves.Max(s => s.Seq);

    public Dictionary<string, BoardLedger> Boards { get; } = [];

    /// <summary>Reads that missed an acknowledged write of this player, or showed data that is not this player's.</summary>
    public List<string> WrongReads { get; } = [];

    public BoardLedger Board(string id) => Boards.TryGetValue(id, out var b) ? b : Boards[id] = new BoardLedger();

    /// <summary>The save text of the player's upload number <paramref name="seq"/> (the same text for a retry).</summary>
    public string SaveText(long seq) => SaveTexts.Of(Name, seq);
}

/// <summary>Save texts of the run's players: a header naming the player and the upload, and a 1,000-item inventory.</summary>
internal static class SaveTexts
{
    private static readonly string Inventory = "[" + string.Join(",",
        Enumerable.Range(0, 1000).Select(i => $"\"{i % 2}:{i % 300}:{i % 97}.25:{i % 12}\"")) + "]";

    public static string Of(string player, long seq) => $"{{\"player\":\"{player}\",\"seq\":{seq},\"inventory\":{Inventory}}}";

    /// <summary>The player and upload number a save text names, or null when it is not one of the run's texts.</summary>
    public static (string Player, long Seq)? Read(string text)
    {
        try
        {
            var o = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
            return ((string)o["player"]!, (long)o["seq"]!);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }
}
