using Lootline.Contracts;
using Lootline.Engine.Hosting;
using Lootline.Game.Services;

namespace Lootline.ClusterRun;

/// <summary>
/// A player's calls through the game's own client (<see cref="GameServiceClient"/>, with its own retries), its
/// answers delivered by a headless frame loop on the player's own thread, as they are in the game.
/// </summary>
internal sealed class GameLink : IServiceLink
{
    private readonly HeadlessHost host;
    private readonly GameServiceClient client;

    public GameLink(string baseUrl, string dataFolder, Tallies tallies)
    {
        host = new HeadlessHost(new HeadlessOptions { DataPath = dataFolder });
        var counting = new AnswerCounter(tallies, () => Phase) { InnerHandler = new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(8) } };
        client = new GameServiceClient(baseUrl, host.Files, host.Dispatcher, host.Log, counting);
    }

    public int Phase { get; set; } = -1;
    public bool SignedIn => client.IsSignedIn;

    /// <summary>The installation's device id (made in its data folder, as the game makes it).</summary>
    public string DeviceId => client.DeviceId;

    public Task WaitAsync(TimeSpan time)
    {
        Thread.Sleep(time);
        return Task.CompletedTask;
    }

    public Task<Step<string>> SignInAsync(string displayName) =>
        Done(Await<GameServiceResult<GameAccount>>(d => client.SignIn(displayName, d)), a => a.UserId);

    public Task<Step<SavedCopy?>> GetSaveAsync() =>
        Done(Await<GameServiceResult<CloudSave?>>(d => client.GetSave(GameServiceClient.PlayerSave, d)), s => s == null ? null : Copy(s));

    public Task<Step<SavedCopy>> PutSaveAsync(string data, DateTimeOffset savedAt)
    {
        var r = Await<GameServiceResult<SaveWriteResult>>(d => client.PutSave(GameServiceClient.PlayerSave, data, savedAt, "Saved by the game in the cluster run", done: d));
        // a conflict is a successful call that did not store the copy: this player's uploads never conflict
        if (r.Ok && !r.Value!.Accepted) return Task.FromResult(Step<SavedCopy>.Refused());
        return Done(r, w => Copy(w.Stored));
    }

    public Task<Step<long>> SubmitScoreAsync(string board, long score) =>
        Done(Await<GameServiceResult<ScoreResult>>(d => client.SubmitScore(board, score, d)), s => s.Best);

    public Task<Step<string?>> TopAsync(string board, string? cursor) =>
        Done(Await<GameServiceResult<LeaderboardPage>>(d => client.GetTop(board, 20, cursor, d)), p => p.NextCursor);

    public Task<Step<IReadOnlyList<BoardRow>>> AroundAsync(string board) =>
        Done(Await<GameServiceResult<LeaderboardPage>>(d => client.GetAroundMe(board, 11, d)),
            p => (IReadOnlyList<BoardRow>)p.Entries.Select(e => new BoardRow(e.Rank, e.UserId, e.Score)).ToList());

    private static SavedCopy Copy(CloudSave s) => new(s.Data, s.Version, s.SavedAt.ToUnixTimeMilliseconds());

    /// <summary>The client's answer: done, or worth another try when it found the service unreachable or failing (after its own retries).</summary>
    private static Task<Step<TOut>> Done<TIn, TOut>(GameServiceResult<TIn> r, Func<TIn, TOut> value) => Task.FromResult(
        r.Ok ? Step<TOut>.Done(value(r.Value!))
        : r.Status is 0 or >= 500 or 429 ? Step<TOut>.Retry()
        : Step<TOut>.Refused());

    /// <summary>Makes a call and runs frames until its answer is delivered on this thread.</summary>
    private T Await<T>(Action<Action<T>> call) where T : class
    {
        T? answer = null;
        call(r => answer = r);
        if (!host.RunUntil(() => answer != null, 60f)) throw new TimeoutException("the game's client delivered no answer within 60 s");
        return answer!;
    }

    public void Dispose()
    {
        client.Dispose();
        host.Dispose();
    }

    /// <summary>Counts the status of every attempt the game's client makes (its own retries would hide a 500 otherwise).</summary>
    private sealed class AnswerCounter(Tallies tallies, Func<int> phase) : DelegatingHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            try
            {
                var answer = await base.SendAsync(request, ct);
                var status = (int)answer.StatusCode;
                tallies.Answer(phase(), status);
                var route = request.RequestUri?.AbsolutePath ?? "";
                var expected = answer.IsSuccessStatusCode || Tallies.IsOutage(status)
                    || (status == 404 && request.Method == HttpMethod.Get && route.StartsWith("/v1/saves/", StringComparison.Ordinal));
                if (!expected) tallies.Surprise($"{status} for {request.Method} {route} (the game's client)");
                return answer;
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                tallies.Answer(phase(), 0);
                throw;
            }
        }
    }
}
