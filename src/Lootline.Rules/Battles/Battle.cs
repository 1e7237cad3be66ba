using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Rules.Battles;

/// <summary>
/// One case battle as it is saved: the case, the rounds, the bots, what the player paid, every drop (decided when
/// the battle started, round by round, the player's first) and the winning side (0 the player, 1 on the bots). The
/// rolls on screen only show these drops; a battle the game was closed in is settled from this record at the next
/// start. <see cref="Strips"/> are the rolls' strips, kept only while the battle shows (never saved).
/// </summary>
public sealed class Battle
{
    public const int FormatVersion = 1;

    public Battle(int collectionId, int rounds, IReadOnlyList<int> bots, float paid, IReadOnlyList<OwnedItem> drops, int winner, int? tieDraw)
    {
        if (rounds < CaseBattles.MinRounds || rounds > CaseBattles.MaxRounds) throw new FormatException($"a battle has 1 to 5 rounds, not {rounds}");
        if (bots.Count < CaseBattles.MinBots || bots.Count > CaseBattles.MaxBots || bots.Any(b => BattleBot.Of(b) == null))
            throw new FormatException("a battle has 1 to 3 bots of the roster");
        if (drops.Count != rounds * (bots.Count + 1)) throw new FormatException($"a battle of {rounds} rounds and {bots.Count + 1} sides has {rounds * (bots.Count + 1)} drops, not {drops.Count}");
        if (winner < 0 || winner > bots.Count) throw new FormatException($"side {winner} cannot win a battle of {bots.Count + 1} sides");
        if (!float.IsFinite(paid) || paid < 0) throw new FormatException($"a battle's price cannot be {paid}");
        CollectionId = collectionId;
        Rounds = rounds;
        Bots = bots;
        Paid = paid;
        Drops = drops;
        Winner = winner;
        TieDraw = tieDraw;
    }

    public int CollectionId { get; }
    public int Rounds { get; }
    /// <summary>The bots' roster ids, side 1 first.</summary>
    public IReadOnlyList<int> Bots { get; }
    /// <summary>The gold the player paid: the case's price times the rounds.</summary>
    public float Paid { get; }
    /// <summary>The drops, round by round; within a round side 0 (the player) first.</summary>
    public IReadOnlyList<OwnedItem> Drops { get; }
    /// <summary>The side that wins every drop.</summary>
    public int Winner { get; }
    /// <summary>When the highest totals tie: the extra draw among the tied sides (an index into <see cref="TiedSides"/>).</summary>
    public int? TieDraw { get; }

    /// <summary>The strips the drops were rolled from (same order as <see cref="Drops"/>) and the index each landed on; null after a load.</summary>
    public IReadOnlyList<(RolledStrip Strip, int DropIndex)>? Strips { get; init; }

    public int Sides => Bots.Count + 1;

    public bool PlayerWon => Winner == 0;

    public OwnedItem DropOf(int round, int side) => Drops[round * Sides + side];

    /// <summary>A side's total after <paramref name="rounds"/> rounds (all by default).</summary>
    public double TotalOf(int side, int? rounds = null)
    {
        var total = 0.0;
        for (var r = 0; r < (rounds ?? Rounds); r++) total += DropOf(r, side).Price;
        return total;
    }

    /// <summary>The sides whose total is the highest, in side order.</summary>
    public IReadOnlyList<int> TiedSides => CaseBattles.Leaders(Enumerable.Range(0, Sides).Select(s => TotalOf(s)).ToList());

    /// <summary>The drops the winner takes: all of them.</summary>
    public double Pot => Drops.Sum(d => (double)d.Price);

    // ---- the saved form ----

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["version"] = FormatVersion,
            ["collection"] = CollectionId,
            ["rounds"] = Rounds,
            ["paid"] = Paid,
            ["bots"] = new JsonArray([.. Bots.Select(b => (JsonNode)b)]),
            ["drops"] = new JsonArray([.. Drops.Select(d => (JsonNode)d.Text)]),
            ["winner"] = Winner,
        };
        if (TieDraw is { } t) o["tieDraw"] = t;
        return o.ToJsonString();
    }

    /// <summary>Reads a saved battle; throws <see cref="FormatException"/> for a text that is no whole battle.</summary>
    public static Battle FromJson(string json)
    {
        try
        {
            var o = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("a saved battle is a JSON object");
            var drops = (o["drops"] as JsonArray ?? throw new FormatException("a saved battle has its drops"))
                .Select(n => OwnedItem.Parse(n!.GetValue<string>())).ToList();
            if (drops.Any(d => !float.IsFinite(d.Price) || d.Price < 0)) throw new FormatException("a saved battle's drop has a price that is no amount");
            var bots = (o["bots"] as JsonArray ?? throw new FormatException("a saved battle has its bots")).Select(n => n!.GetValue<int>()).ToList();
            return new Battle(
                o["collection"]!.GetValue<int>(), o["rounds"]!.GetValue<int>(), bots, o["paid"]!.GetValue<float>(), drops,
                o["winner"]!.GetValue<int>(), o["tieDraw"]?.GetValue<int>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or ArgumentException)
        {
            throw new FormatException($"the saved battle cannot be read ({e.Message})", e);
        }
    }
}
