using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Platform;
using Lootline.Rules.Fairness;

namespace Lootline.Game.Fairness;

/// <summary>
/// The game's side of verifiable openings, kept in "fairness.json" beside the save: the client seed, the game's
/// own local pair for openings without the service, the service's last commitment and nonce, and the recent
/// openings with their inputs (and their seed once revealed). A missing or damaged file starts afresh (logged):
/// older saves know nothing of it and load as before.
/// </summary>
public sealed class FairnessLedger
{
    public const string FileName = "fairness.json";

    /// <summary>Openings kept for the panel, newest first.</summary>
    public const int KeptOpenings = 40;

    private readonly List<OpeningRecord> openings = [];

    public FairnessLedger(LocalSeedPair local) => Local = local;

    /// <summary>The game's own pair (its seed is revealed to the player only when rotated).</summary>
    public LocalSeedPair Local { get; private set; }

    /// <summary>The client seed of the next openings, verified or local.</summary>
    public string ClientSeed
    {
        get => Local.ClientSeed;
        set => Local.ClientSeed = value;
    }

    /// <summary>The service's current commitment and next nonce, as last heard; null before any answer.</summary>
    public string? ServiceCommitment { get; set; }
    public long ServiceNonce { get; set; }

    /// <summary>The recent openings, newest first.</summary>
    public IReadOnlyList<OpeningRecord> Openings => openings;

    public void Add(OpeningRecord opening)
    {
        openings.Insert(0, opening);
        if (openings.Count > KeptOpenings) openings.RemoveRange(KeptOpenings, openings.Count - KeptOpenings);
    }

    /// <summary>Gives every kept opening made under <paramref name="commitment"/> its revealed seed.</summary>
    public void Reveal(string commitment, string serverSeedHex, bool verified)
    {
        foreach (var o in openings)
            if (o.Inputs.Verified == verified && string.Equals(o.Inputs.Commitment, commitment, StringComparison.OrdinalIgnoreCase))
                o.RevealedSeed = serverSeedHex;
    }

    /// <summary>Rotates the local pair and reveals its openings.</summary>
    public RevealedLocalSeed RotateLocal()
    {
        var revealed = Local.Rotate();
        Reveal(revealed.Commitment, revealed.ServerSeed, verified: false);
        return revealed;
    }

    public static FairnessLedger Load(IFileSystem files, ILog log)
    {
        if (!files.FileExists(FileName)) return new FairnessLedger(LocalSeedPair.New());
        try
        {
            var root = JsonNode.Parse(files.ReadAllText(FileName))!.AsObject();
            var local = new LocalSeedPair(Convert.FromHexString((string)root["localSeed"]!), (string)root["clientSeed"]!, (long)root["localNonce"]!);
            var ledger = new FairnessLedger(local)
            {
                ServiceCommitment = (string?)root["serviceCommitment"],
                ServiceNonce = (long?)root["serviceNonce"] ?? 0,
            };
            foreach (var o in root["openings"]?.AsArray() ?? [])
            {
                var inputs = new OpeningInputs((string)o!["commitment"]!, (string)o["clientSeed"]!, (long)o["nonce"]!, (int)o["collectionId"]!, (bool)o["verified"]!);
                // an opening of a kind this game does not know (a later version's) is passed over, the rest kept
                if (o["kind"] is { } named && OpeningKinds.Parse((string?)named) == null)
                {
                    log.Warning($"Fairness: an opening of the unknown kind \"{(string?)named}\" in {FileName} is left out.");
                    continue;
                }
                ledger.openings.Add(new OpeningRecord(inputs, (int)o["dropIndex"]!, (int)o["itemId"]!, (bool)o["stattrack"]!)
                {
                    RevealedSeed = (string?)o["revealedSeed"],
                    Strip = (string?)o["strip"] ?? "",
                    Purpose = PurposeOf(o, inputs.CollectionId),
                    Result = (string?)o["result"] ?? "",
                });
            }
            return ledger;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or NullReferenceException or IOException)
        {
            log.Error($"Fairness: {FileName} could not be read ({e.Message}); a new pair of seeds is used. Nothing in the save is touched.");
            return new FairnessLedger(LocalSeedPair.New());
        }
    }

    // an entry of an older file, or of a single opening, has no kind
    private static OpeningPurpose? PurposeOf(JsonNode o, int collectionId)
    {
        if (o["kind"] is null) return null;
        var kind = OpeningKinds.Parse((string?)o["kind"])!.Value;
        return new OpeningPurpose(kind, collectionId, (int?)o["count"] ?? 1, (int?)o["rounds"] ?? 0, (int?)o["bots"] ?? 0,
            (int?)o["targetId"] ?? 0, (int?)o["winningDraws"] ?? 0);
    }

    public void Save(IFileSystem files, ILog log)
    {
        var list = new JsonArray();
        foreach (var o in openings)
            list.Add(new JsonObject
            {
                ["commitment"] = o.Inputs.Commitment, ["clientSeed"] = o.Inputs.ClientSeed, ["nonce"] = o.Inputs.Nonce,
                ["collectionId"] = o.Inputs.CollectionId, ["verified"] = o.Inputs.Verified, ["dropIndex"] = o.DropIndex,
                ["itemId"] = o.ItemId, ["stattrack"] = o.Stattrack, ["revealedSeed"] = o.RevealedSeed, ["strip"] = o.Strip,
            });
        foreach (var (o, node) in openings.Zip(list))
            if (o.Purpose is { Kind: not OpeningKind.Single } p)
            {
                var entry = node!.AsObject();
                entry["kind"] = p.Kind.Name();
                entry["count"] = p.Count;
                entry["rounds"] = p.Rounds;
                entry["bots"] = p.Bots;
                entry["targetId"] = p.TargetId;
                entry["winningDraws"] = p.WinningDraws;
                entry["result"] = o.Result;
            }
        var root = new JsonObject
        {
            ["clientSeed"] = Local.ClientSeed, ["localSeed"] = Local.ServerSeedHex, ["localNonce"] = Local.Nonce,
            ["serviceCommitment"] = ServiceCommitment, ["serviceNonce"] = ServiceNonce, ["openings"] = list,
        };
        try
        {
            files.WriteAllTextAtomic(FileName, root.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Fairness: {FileName} could not be written ({e.Message}).");
        }
    }
}
