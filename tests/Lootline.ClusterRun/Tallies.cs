namespace Lootline.ClusterRun;

/// <summary>What the players saw in one phase: how long each action took from when it was due, and every answer.</summary>
internal sealed class PhaseTally
{
    /// <summary>Milliseconds from each action's scheduled send time to its last answer (its retries included).</summary>
    public List<double> Latencies { get; } = [];

    /// <summary>The HTTP status of every attempt (0: no answer: refused, reset or timed out).</summary>
    public Dictionary<int, int> Answers { get; } = [];

    /// <summary>Actions that needed more than one attempt.</summary>
    public int Retried { get; set; }

    /// <summary>Actions that had no usable answer after retrying for <see cref="Player.GiveUpSeconds"/>.</summary>
    public int GaveUp { get; set; }

    public int AnswersOf(params int[] statuses) => statuses.Sum(s => Answers.GetValueOrDefault(s));

    public void Add(PhaseTally other)
    {
        Latencies.AddRange(other.Latencies);
        foreach (var (status, n) in other.Answers) Answers[status] = Answers.GetValueOrDefault(status) + n;
        Retried += other.Retried;
        GaveUp += other.GaveUp;
    }
}

/// <summary>
/// One player's tallies by phase (index -1: the warm-up), and the answers that should not have come at all
/// (a 500, a refusal of a well-formed call), with what they said. Safe to add to from the game client's workers.
/// </summary>
internal sealed class Tallies(int phases)
{
    private readonly PhaseTally warmUp = new();
    private readonly PhaseTally[] byPhase = Enumerable.Range(0, phases).Select(_ => new PhaseTally()).ToArray();
    private readonly List<string> surprises = [];
    private readonly object gate = new();

    public PhaseTally Of(int phase) => phase < 0 ? warmUp : byPhase[phase];

    public IReadOnlyList<string> Surprises { get { lock (gate) return surprises.ToList(); } }

    public void Answer(int phase, int status)
    {
        lock (gate)
        {
            var t = Of(phase);
            t.Answers[status] = t.Answers.GetValueOrDefault(status) + 1;
        }
    }

    public void Surprise(string what)
    {
        lock (gate) surprises.Add(what);
    }

    public void Action(int phase, double milliseconds, int attempts, bool gaveUp)
    {
        lock (gate)
        {
            var t = Of(phase);
            t.Latencies.Add(milliseconds);
            if (attempts > 1) t.Retried++;
            if (gaveUp) t.GaveUp++;
        }
    }

    /// <summary>An answer the run tolerates: a success, or one that says "not now" (the proxy or the store is unavailable, or no answer came).</summary>
    public static bool IsOutage(int status) => status is 0 or 502 or 503 or 504;
}
