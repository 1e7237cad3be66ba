using Lootline.Contracts;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Items;
using Lootline.Game.Services;
using Lootline.Rules.Fairness;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Fairness;

/// <summary>The random numbers of one opening and what decided them.</summary>
public sealed record OpeningDraws(OpeningInputs Inputs, IRandomSource Draws);

/// <summary>
/// The random numbers reserved for one purpose: one opening's for a single opening, a battle or an upgrade; one per
/// opening, on consecutive nonces, for several openings at once.
/// </summary>
public sealed record ReservedDraws(OpeningPurpose Purpose, IReadOnlyList<OpeningDraws> Openings)
{
    public OpeningDraws First => Openings[0];

    /// <summary>Reserved on the game service (false: the game's own local pair, unverified).</summary>
    public bool Verified => First.Inputs.Verified;
}

/// <summary>
/// Where openings, several openings at once, case battles and upgrades take their random numbers. With a shared
/// game service (settings.json names one) the numbers are reserved first, naming what they are for, and drawn from
/// the streams the service hands back, so the service can replay them; the answer is awaited without stalling a
/// frame, and after <see cref="ReserveTimeout"/> seconds, or signed out or offline, they draw from the game's local
/// pair instead, marked unverified. Without a shared service (the service this computer runs, or none) they draw
/// from the local pair at once, marked unverified, and reveal locally. Only a run whose random source is seeded
/// (tests, "--seed N") keeps drawing from the screen's source as it always did (<see cref="IsActive"/> false), so
/// such runs repeat exactly.
/// </summary>
public sealed class VerifiedOpenings : Component
{
    /// <summary>Real seconds an opening waits for its reservation before it rolls unverified.</summary>
    public float ReserveTimeout = 4f;

    public GPGSAuthentication? services;

    /// <summary>
    /// Whether openings draw from the local pair without a shared service; unset, they do unless the game's random
    /// source is seeded.
    /// </summary>
    public bool? localPairPlay;

    private FairnessLedger? ledger;
    private Action<ReservedDraws>? waiting;
    private OpeningPurpose? waitingFor;
    private double waitingSince;
    private int reservation;

    public FairnessLedger Ledger => ledger ??= FairnessLedger.Load(World.Services.Files, World.Log);

    /// <summary>
    /// True when a shared game service is configured (settings.json names it): openings are then reserved with it.
    /// The service this computer runs for itself would only vouch for its own computer.
    /// </summary>
    public bool UsesService => services?.client != null && services.settings?.NamesRemoteGameService == true;

    /// <summary>True when openings go through this source: with a shared service, or on the local pair in a run that is not seeded.</summary>
    public bool IsActive => UsesService || (localPairPlay ?? World.Services.Random is not SeededRandom { Repeatable: true });

    /// <summary>True while an opening waits for the service's answer.</summary>
    public bool IsWaiting => waiting != null;

    /// <summary>Raised (on the main thread) when the seeds, the nonce or the openings change.</summary>
    public event Action? Changed;

    /// <summary>The shared service's client once signed in (never the service this computer runs for itself).</summary>
    private GameServiceClient? SignedIn => UsesService && services is { IsAuthenticated: true } s ? s.client : null;

    /// <summary>
    /// Finds the random numbers of a single opening of <paramref name="collectionId"/> and hands them to
    /// <paramref name="start"/>: at once on the local pair, or when the service answers (or the wait runs out).
    /// </summary>
    public void Begin(int collectionId, Action<OpeningDraws> start) => Reserve(OpeningPurpose.Single(collectionId), r => start(r.First));

    /// <summary>
    /// Finds the random numbers of <paramref name="purpose"/> and hands them to <paramref name="start"/>: at once on
    /// the local pair, or when the service answers (or the wait runs out). One request, however many openings.
    /// </summary>
    public void Reserve(OpeningPurpose purpose, Action<ReservedDraws> start)
    {
        var client = SignedIn;
        // one reservation at a time: one asked for meanwhile draws on the local pair; so does one made before the
        // service has answered this run at all (a service still starting would keep it waiting)
        if (client == null || waiting != null || !ServiceAnswered)
        {
            start(Local(purpose));
            return;
        }
        waiting = start;
        waitingFor = purpose;
        waitingSince = Environment.TickCount64 / 1000.0;
        var id = ++reservation;
        client.ReserveOpening(purpose, Ledger.ClientSeed, r =>
        {
            if (IsDestroyed) return;
            if (id != reservation || waiting == null)
            {
                if (r.Ok) World.Log.Warning($"Fairness: the answer for nonce {r.Value!.Nonce} came after its {purpose.Kind.Name()} drew unverified.");
                return;
            }
            var go = waiting;
            waiting = null;
            waitingFor = null;
            go(r.Ok && r.Value != null && Draws(purpose, r.Value) is { } d ? d : Fallback(purpose, r.Error));
        });
    }

    internal ReservedDraws? Draws(OpeningPurpose purpose, OpeningAnswer answer)
    {
        try
        {
            var streams = answer.Streams is { Count: > 0 } many ? many : [answer.Stream];
            if (streams.Count != purpose.Nonces || answer.CollectionId != purpose.CollectionId)
            {
                World.Log.Error($"Fairness: the service answered {streams.Count} stream(s) of case {answer.CollectionId} for a {purpose.Kind.Name()} of {purpose.Nonces} of case {purpose.CollectionId}.");
                return null;
            }
            var bytes = streams.Select(Convert.FromBase64String).ToList();
            // a stream shorter than the opening needs would run dry in the middle of the roll
            if (bytes.FirstOrDefault(b => b.Length < purpose.StreamBytes) is { } shortStream)
            {
                World.Log.Error($"Fairness: the service answered {shortStream.Length} bytes of random stream where a {purpose.Kind.Name()} needs {purpose.StreamBytes}.");
                return null;
            }
            var openings = bytes.Select((b, i) => new OpeningDraws(
                new OpeningInputs(answer.Commitment, answer.ClientSeed, answer.Nonce + i, answer.CollectionId, Verified: true),
                HmacDraws.FromStream(b))).ToList();
            if (answer.Revealed is { } seed) Reveal(seed);
            Ledger.ServiceCommitment = answer.Commitment;
            Ledger.ServiceNonce = answer.Nonce + streams.Count;
            return new ReservedDraws(purpose, openings);
        }
        catch (FormatException e)
        {
            World.Log.Error($"Fairness: the service's random stream could not be read ({e.Message}).");
            return null;
        }
    }

    private ReservedDraws Fallback(OpeningPurpose purpose, string? why)
    {
        World.Log.Warning($"Fairness: no reserved {purpose.Kind.Name()} ({why ?? "no answer"}); it draws on the local pair, unverified.");
        return Local(purpose);
    }

    private ReservedDraws Local(OpeningPurpose purpose)
    {
        var openings = Ledger.Local.Next(purpose.CollectionId, purpose.Nonces, out var retired);
        if (retired != null) Ledger.Reveal(retired.Commitment, retired.ServerSeed, verified: false);
        return new ReservedDraws(purpose, [.. openings.Select(o => new OpeningDraws(o.Inputs, o.Draws))]);
    }

    private bool wasSignedIn;

    /// <summary>The service told its commitment since this sign-in: openings are then reserved with it.</summary>
    public bool ServiceAnswered { get; private set; }

    protected override void Update(float deltaTime)
    {
        // on sign-in, read the commitment at once: the panel has it, and the first reservation finds the service warm
        var signedIn = SignedIn != null;
        if (signedIn && !wasSignedIn) Refresh();
        if (!signedIn) ServiceAnswered = false;
        wasSignedIn = signedIn;
        // a network wait: measured in real seconds, whatever the frame rate
        if (waiting == null || waitingFor == null || Environment.TickCount64 / 1000.0 - waitingSince < ReserveTimeout) return;
        var go = waiting;
        var purpose = waitingFor;
        waiting = null;
        waitingFor = null;
        reservation++;
        go(Fallback(purpose, $"no answer within {ReserveTimeout:0.#} s"));
    }

    /// <summary>
    /// Records the opening's drop; a pink, red or knife drop of a verified opening is reported to the live feed,
    /// where the service replays the opening before it takes it.
    /// </summary>
    public void Landed(OpeningDraws opening, string strip, int dropIndex, int itemId, bool stattrack, int rarity)
    {
        Ledger.Add(new OpeningRecord(opening.Inputs, dropIndex, itemId, stattrack) { Strip = strip });
        Save();
        ReportDrop(opening.Inputs, itemId, stattrack, rarity, round: null);
    }

    /// <summary>
    /// Records several openings at once, a battle or an upgrade with what it gave (<see cref="OpeningOutcomes"/>), so
    /// the panel can verify it once its seed is revealed.
    /// </summary>
    public void Record(ReservedDraws draws, string outcome, OpeningPurpose? purpose = null)
    {
        Ledger.Add(new OpeningRecord(draws.First.Inputs, -1, 0, false) { Purpose = purpose ?? draws.Purpose, Result = outcome });
        Save();
    }

    /// <summary>
    /// Reports a pink, red or knife drop of a verified opening to the live feed (a battle's names the round of the
    /// player's own opening); other drops go nowhere.
    /// </summary>
    public void ReportDrop(OpeningInputs inputs, int itemId, bool stattrack, int rarity, int? round)
    {
        if (!inputs.Verified || rarity < WeaponRarity.PINK || SignedIn is not { } client) return;
        client.ReportDrop(new DropReport(inputs.Commitment, inputs.Nonce, inputs.CollectionId, inputs.ClientSeed, itemId, stattrack, round), r =>
        {
            if (!r.Ok && r.Status != 409) World.Log.Warning($"Fairness: the drop of nonce {inputs.Nonce} was not taken by the feed ({r.Status}: {r.Error}).");
        });
    }

    /// <summary>Sets the client seed of the next openings; false (nothing changed) for a seed the service would refuse.</summary>
    public bool SetClientSeed(string seed)
    {
        if (!FairnessScheme.IsValidClientSeed(seed)) return false;
        Ledger.ClientSeed = seed;
        Save();
        return true;
    }

    /// <summary>Reveals the current seeds (the service's when signed in, and the local pair's) and commits new ones.</summary>
    public void Rotate(Action<bool>? done = null)
    {
        Ledger.RotateLocal();
        Save();
        if (SignedIn is not { } client)
        {
            done?.Invoke(true);
            return;
        }
        client.RotateSeed(r =>
        {
            if (IsDestroyed) return;
            if (r.Ok && r.Value != null)
            {
                if (r.Value.Revealed is { } seed) Reveal(seed);
                Ledger.ServiceCommitment = r.Value.Current.Commitment;
                Ledger.ServiceNonce = r.Value.Current.Nonce;
                Save();
            }
            else World.Log.Warning($"Fairness: the service did not rotate its seed ({r.Status}: {r.Error}).");
            done?.Invoke(r.Ok);
        });
    }

    /// <summary>Reads the service's current commitment and its revealed seeds, for the panel.</summary>
    public void Refresh()
    {
        if (SignedIn is not { } client) return;
        client.GetFairness(r =>
        {
            if (IsDestroyed || !r.Ok || r.Value == null) return;
            ServiceAnswered = true;
            Ledger.ServiceCommitment = r.Value.Commitment;
            Ledger.ServiceNonce = r.Value.Nonce;
            Changed?.Invoke();
        });
        client.GetRevealedSeeds(20, r =>
        {
            if (IsDestroyed || !r.Ok || r.Value == null) return;
            foreach (var seed in r.Value.Seeds) Ledger.Reveal(seed.Commitment, seed.ServerSeed, verified: true);
            Save();
        });
    }

    private void Reveal(RevealedSeed seed) => Ledger.Reveal(seed.Commitment, seed.ServerSeed, verified: true);

    private void Save()
    {
        Ledger.Save(World.Services.Files, World.Log);
        Changed?.Invoke();
    }
}
