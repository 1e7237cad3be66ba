namespace Lootline.ClusterRun;

/// <summary>
/// One player of the run: signs in with its device, then, paced, reads boards, reports scores, uploads and
/// reads its save and now and then signs in again, as a game does. Every action is tried again after an outage
/// answer (honouring Retry-After) until it gets through or <see cref="GiveUpSeconds"/> have passed, and its time
/// is counted from when it was due, so a stall shows in full. What the service acknowledged goes in the ledger.
/// </summary>
internal sealed class Player(Ledger ledger, IServiceLink link, Tallies tallies, RunClock clock, Timeline timeline, int seed)
{
    public const double GiveUpSeconds = 20;
    private static readonly TimeSpan LongestRetryWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RetryWait = TimeSpan.FromMilliseconds(250);

    public static readonly string[] Boards = ["lb-gold-peak", "lb-cases-opened", "lb-trade-ups", "lb-knives-won", "lb-crimson-drops"];

    private readonly Random random = new(seed);
    private readonly Dictionary<string, long> progress = [];
    private long lastSavedAtMs;
    private string? cursor;
    private string? cursorBoard;

    public Ledger Ledger => ledger;

    /// <summary>The first steps of a game start (sign-in, the cloud copy, a score on every board, an upload), in the warm-up.</summary>
    public async Task StartAsync()
    {
        await Act(SignIn, clock.Now);
        await Act(ReadSave, clock.Now);
        foreach (var board in Boards) await Act(ReportScore(board), clock.Now);
        await Act(UploadSave(), clock.Now);
    }

    /// <summary>Actions every <paramref name="interval"/> seconds from <paramref name="from"/> (the first spread over one interval) until <paramref name="until"/>.</summary>
    public async Task RunAsync(double from, double until, double interval)
    {
        var due = from + interval * random.NextDouble();
        while (due < until)
        {
            var wait = clock.Until(due);
            if (wait > TimeSpan.Zero) await link.WaitAsync(wait);
            await Act(NextAction(), due);
            due += interval;
        }
    }

    /// <summary>The next action, ready to be attempted (as often as it takes: what it sends is fixed here).</summary>
    private Func<Task<StepKind>> NextAction()
    {
        if (!link.SignedIn) return SignIn;
        var board = Boards[random.Next(Boards.Length)];
        return random.Next(100) switch
        {
            < 35 => ReadTop(board),
            < 55 => () => ReadAround(board),
            < 75 => ReportScore(board),
            < 87 => UploadSave(),
            < 95 => ReadSave,
            _ => SignIn,
        };
    }

    private async Task Act(Func<Task<StepKind>> attempt, double due)
    {
        var phase = timeline.PhaseAt(due);
        link.Phase = phase;
        var attempts = 0;
        var gaveUp = false;
        while (true)
        {
            attempts++;
            var (kind, after) = await Attempt(attempt);
            if (kind != StepKind.Retry) break;
            if (clock.Now - due > GiveUpSeconds)
            {
                gaveUp = true;
                break;
            }
            await link.WaitAsync(after is { } a ? (a < LongestRetryWait ? a : LongestRetryWait) : RetryWait);
        }
        tallies.Action(phase, (clock.Now - due) * 1000, attempts, gaveUp);
    }

    private TimeSpan? pendingRetryAfter;

    private async Task<(StepKind, TimeSpan?)> Attempt(Func<Task<StepKind>> attempt)
    {
        pendingRetryAfter = null;
        var kind = await attempt();
        return (kind, pendingRetryAfter);
    }

    private StepKind Outcome<T>(Step<T> step)
    {
        if (step.Kind == StepKind.Retry) pendingRetryAfter = step.RetryAfter;
        return step.Kind;
    }

    // ---- the actions (one attempt each; state that a retry must repeat alike is fixed before the first) ----

    private async Task<StepKind> SignIn()
    {
        var step = await link.SignInAsync(ledger.Name);
        if (step.Kind == StepKind.Done)
        {
            if (ledger.UserId == null) ledger.UserId = step.Value;
            else if (ledger.UserId != step.Value) ledger.OtherAccountAnswers++;
        }
        return Outcome(step);
    }

    private async Task<StepKind> ReadSave()
    {
        var acked = ledger.LastAckedSeq;
        var step = await link.GetSaveAsync();
        if (step.Kind == StepKind.Done)
        {
            if (step.Value == null)
            {
                if (acked > 0) ledger.WrongReads.Add($"no saved game, after upload {acked} was acknowledged");
            }
            else if (SaveTexts.Read(step.Value.Data) is not { } seen || seen.Player != ledger.Name)
                ledger.WrongReads.Add("a saved game that is not this player's");
            else if (seen.Seq < acked)
                ledger.WrongReads.Add($"upload {seen.Seq}, after upload {acked} was acknowledged");
        }
        return Outcome(step);
    }

    private Func<Task<StepKind>> UploadSave()
    {
        // the same upload on every attempt: a retry of one that was stored after all is answered alike
        var seq = ++ledger.LastSentSeq;
        var at = lastSavedAtMs = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), lastSavedAtMs + 1);
        var text = ledger.SaveText(seq);
        return async () =>
        {
            var step = await link.PutSaveAsync(text, DateTimeOffset.FromUnixTimeMilliseconds(at));
            if (step.Kind == StepKind.Done) ledger.Saves.Add(new AckedSave(seq, step.Value!.Version, step.Value.SavedAtMs));
            return Outcome(step);
        };
    }

    private Func<Task<StepKind>> ReportScore(string board)
    {
        // scores grow as counters do, in steps of ten (so players tie), and now and then one below the best is sent
        var at = progress.TryGetValue(board, out var p) ? p : random.Next(0, 3000) * 10;
        progress[board] = at + random.Next(0, 40) * 10;
        var score = random.Next(5) == 0 ? Math.Max(0, at - random.Next(1, 60) * 10) : progress[board];
        var entry = ledger.Board(board);
        entry.Sent.Add(score);
        return async () =>
        {
            var step = await link.SubmitScoreAsync(board, score);
            if (step.Kind == StepKind.Done)
            {
                var best = step.Value;
                var floor = Math.Max(score, entry.AckedBest ?? 0);
                if (best < floor) ledger.WrongReads.Add($"{board}: the best answered, {best}, is below an acknowledged score {floor}");
                entry.AckedBest = floor;
            }
            return Outcome(step);
        };
    }

    private Func<Task<StepKind>> ReadTop(string board)
    {
        // a quarter of the reads go on to the next page of the last board read, as a player scrolling does
        var after = board == cursorBoard && random.Next(4) == 0 ? cursor : null;
        return async () =>
        {
            var step = await link.TopAsync(board, after);
            if (step.Kind == StepKind.Done) (cursor, cursorBoard) = (step.Value, board);
            return Outcome(step);
        };
    }

    private async Task<StepKind> ReadAround(string board)
    {
        var acked = ledger.Board(board).AckedBest;
        var step = await link.AroundAsync(board);
        if (step.Kind == StepKind.Done && acked is { } best)
        {
            var mine = step.Value!.FirstOrDefault(r => r.UserId == ledger.UserId);
            if (mine == null) ledger.WrongReads.Add($"{board}: around-me has no row of this player, after score {best} was acknowledged");
            else if (mine.Score < best) ledger.WrongReads.Add($"{board}: around-me shows {mine.Score}, after score {best} was acknowledged");
        }
        return Outcome(step);
    }
}
