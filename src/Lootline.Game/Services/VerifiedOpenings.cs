using Lootline.Contracts;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Items;
using Lootline.Game.Services;
using Lootline.Rules.Fairness;
using Lootline.Rules.Randomness;

namespace Lootline.Game.Services;

/// <summary>The random numbers of one opening and what decided them.</summary>
public sealed record OpeningDraws(OpeningInputs Inputs, IRandomSource Draws);

/// <summary>
/// Where a single opening takes its random numbers. With a game service configured, the opening is reserved
/// first (case and client seed) and rolled from the stream the service hands back, so the service can replay it;
/// the answer is awaited without stalling a frame, and after <see cref="ReserveTimeout"/> seconds, or signed out or
/// offline, the opening rolls on the game's local pair instead, marked unverified. Without any service configured
/// (a seeded run) <see cref="IsActive"/> is false and the case page draws from the screen's random source as it
/// always did, so such runs repeat exactly.
/// </summary>
public sealed class VerifiedOpenings : Component
{
    /// <summary>Real seconds an opening waits for its reservation before it rolls unverified.</summary>
    public float ReserveTimeout = 4f;

    public GPGSAuthentication? services;

    private FairnessLedger? ledger;
    private Action<OpeningDraws>? waiting;
    private int waitingCase;
    private double waitingSince;
    private int reservation;

    public FairnessLedger Ledger => ledger ??= FairnessLedger.Load(World.Services.Files, World.Log);

    /// <summary>
    /// True when a shared game service is configured (settings.json names it): openings then go through this source.
    /// The service this computer runs for itself would only vouch for its own computer, so with it (and with no
    /// service at all) openings draw as they always did.
    /// </summary>
    public bool IsActive => services?.client != null && services.settings?.NamesRemoteGameService == true;

    /// <summary>True while an opening waits for the service's answer.</summary>
    public bool IsWaiting => waiting != null;

    /// <summary>Raised (on the main thread) when the seeds, the nonce or the openings change.</summary>
    public event Action? Changed;

    private GameServiceClient? SignedIn => services is { IsAuthenticated: true } s ? s.client : null;

    /// <summary>
    /// Finds the random numbers of an opening of <paramref name="collectionId"/> and hands them to
    /// <paramref name="start"/>: at once on the local pair, or when the service answers (or the wait runs out).
    /// </summary>
    public void Begin(int collectionId, Action<OpeningDraws> start)
    {
        var client = SignedIn;
        // one reservation at a time: an opening asked for meanwhile rolls on the local pair; so does one made
        // before the service has answered this run at all (a service still starting would keep it waiting)
        if (client == null || waiting != null || !ServiceAnswered)
        {
            start(Local(collectionId));
            return;
        }
        waiting = start;
        waitingCase = collectionId;
        waitingSince = Environment.TickCount64 / 1000.0;
        var id = ++reservation;
        client.ReserveOpening(collectionId, Ledger.ClientSeed, r =>
        {
            if (IsDestroyed) return;
            if (id != reservation || waiting == null)
            {
                if (r.Ok) World.Log.Warning($"Fairness: the answer for opening {r.Value!.Nonce} came after the opening rolled unverified.");
                return;
            }
            var go = waiting;
            waiting = null;
            go(r.Ok && r.Value != null && Draws(r.Value) is { } d ? d : Fallback(collectionId, r.Error));
        });
    }

    private OpeningDraws? Draws(OpeningAnswer answer)
    {
        try
        {
            var stream = Convert.FromBase64String(answer.Stream);
            if (answer.Revealed is { } seed) Reveal(seed);
            Ledger.ServiceCommitment = answer.Commitment;
            Ledger.ServiceNonce = answer.Nonce + 1;
            return new OpeningDraws(new OpeningInputs(answer.Commitment, answer.ClientSeed, answer.Nonce, answer.CollectionId, Verified: true),
                HmacDraws.FromStream(stream));
        }
        catch (FormatException e)
        {
            World.Log.Error($"Fairness: the service's random stream could not be read ({e.Message}).");
            return null;
        }
    }

    private OpeningDraws Fallback(int collectionId, string? why)
    {
        World.Log.Warning($"Fairness: no reserved opening ({why ?? "no answer"}); this opening rolls on the local pair, unverified.");
        return Local(collectionId);
    }

    private OpeningDraws Local(int collectionId)
    {
        var (inputs, draws) = Ledger.Local.Next(collectionId, out var retired);
        if (retired != null) Ledger.Reveal(retired.Commitment, retired.ServerSeed, verified: false);
        return new OpeningDraws(inputs, draws);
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
        if (waiting == null || Environment.TickCount64 / 1000.0 - waitingSince < ReserveTimeout) return;
        var go = waiting;
        waiting = null;
        reservation++;
        go(Fallback(waitingCase, $"no answer within {ReserveTimeout:0.#} s"));
    }

    /// <summary>
    /// Records the opening's drop; a pink, red or knife drop of a verified opening is reported to the live feed,
    /// where the service replays the opening before it takes it.
    /// </summary>
    public void Landed(OpeningDraws opening, string strip, int dropIndex, int itemId, bool stattrack, int rarity)
    {
        Ledger.Add(new OpeningRecord(opening.Inputs, dropIndex, itemId, stattrack) { Strip = strip });
        Save();
        if (opening.Inputs.Verified && rarity >= WeaponRarity.PINK && SignedIn is { } client)
        {
            var i = opening.Inputs;
            client.ReportDrop(new DropReport(i.Commitment, i.Nonce, i.CollectionId, i.ClientSeed, itemId, stattrack), r =>
            {
                if (!r.Ok && r.Status != 409) World.Log.Warning($"Fairness: the drop of opening {i.Nonce} was not taken by the feed ({r.Status}: {r.Error}).");
            });
        }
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
