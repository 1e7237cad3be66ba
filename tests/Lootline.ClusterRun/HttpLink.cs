/*
 * Turns each player action into a single HTTP request, and its answer into a Step that tells the
 * caller whether it is done, worth another try or refused. The calls go through Send, which
 * classifies the status and counts it in the tallies; they then read their value from the JSON
 * body or hand the failure to Fail. The token from a sign-in and the wait asked for by the last
 * answer are kept in unlocked fields, so one link must make its calls one after another.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lootline.ClusterRun;

/// <summary>A player's calls as plain HTTP requests through the proxy (JSON in and out, one attempt each).</summary>
internal sealed class HttpLink(HttpClient http, string deviceId, Tallies tallies) : IServiceLink
{
    /// <summary>
    /// The program gives the shared HttpClient no timeout, so this is the bound on an attempt. Two
    /// attempts that time out, with the player's 250 ms wait between them, take 20.25 s, which is
    /// past its 20 s limit for giving up.
    /// </summary>
    private static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(10);
    private string? token;

    public int Phase { get; set; } = -1;
    public bool SignedIn => token != null;

    public Task WaitAsync(TimeSpan time) => Task.Delay(time);

    public async Task<Step<string>> SignInAsync(string displayName)
    {
        var (step, body) = await Send(HttpMethod.Post, "/v1/auth/device", new { deviceId, displayName });
        if (step != StepKind.Done) return Fail<string>(step);
        token = (string)body!["token"]!;
        return Step<string>.Done((string)body["userId"]!);
    }

    public async Task<Step<SavedCopy?>> GetSaveAsync()
    {
        // A player without a save gets a 404, which comes back here as Done with a null body, so
        // the caller can tell "no save" from a failed read.
        var (step, body) = await Send(HttpMethod.Get, "/v1/saves/Player", null, notFoundIsAnswer: true);
        if (step != StepKind.Done) return Fail<SavedCopy?>(step);
        return Step<SavedCopy?>.Done(body == null ? null : Copy(body));
    }

    public async Task<Step<SavedCopy>> PutSaveAsync(string data, DateTimeOffset savedAt)
    {
        var (step, body) = await Send(HttpMethod.Put, "/v1/saves/Player", new { data, savedAt, description = "Saved in the cluster run" });
        return step == StepKind.Done ? Step<SavedCopy>.Done(Copy(body!)) : Fail<SavedCopy>(step);
    }

    public async Task<Step<long>> SubmitScoreAsync(string board, long score)
    {
        var (step, body) = await Send(HttpMethod.Post, $"/v1/leaderboards/{board}/scores", new { score });
        return step == StepKind.Done ? Step<long>.Done((long)body!["best"]!) : Fail<long>(step);
    }

    public async Task<Step<string?>> TopAsync(string board, string? cursor)
    {
        var query = "?limit=20" + (cursor == null ? "" : "&cursor=" + Uri.EscapeDataString(cursor));
        var (step, body) = await Send(HttpMethod.Get, $"/v1/leaderboards/{board}{query}", null);
        return step == StepKind.Done ? Step<string?>.Done((string?)body!["nextCursor"]) : Fail<string?>(step);
    }

    public async Task<Step<IReadOnlyList<BoardRow>>> AroundAsync(string board)
    {
        var (step, body) = await Send(HttpMethod.Get, $"/v1/leaderboards/{board}/around-me?limit=11", null);
        return step == StepKind.Done ? Step<IReadOnlyList<BoardRow>>.Done(Rows(body!)) : Fail<IReadOnlyList<BoardRow>>(step);
    }

    /// <summary>The rows of a board page answer.</summary>
    public static IReadOnlyList<BoardRow> Rows(JsonNode page) => page["entries"]!.AsArray()
        .Select(e => new BoardRow((long)e!["rank"]!, (string)e["userId"]!, (long)e["score"]!)).ToList();

    private static SavedCopy Copy(JsonNode save) =>
        new((string)save["data"]!, (long)save["version"]!, DateTimeOffset.Parse((string)save["savedAt"]!, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds());

    /// <summary>
    /// Takes the wait left by the latest Send, so it has to run before this link sends again.
    /// </summary>
    private Step<T> Fail<T>(StepKind kind) => kind == StepKind.Retry ? Step<T>.Retry(retryAfter) : Step<T>.Refused();

    private TimeSpan? retryAfter;

    /// <summary>
    /// One attempt. A success (and a 404 where "none" is an answer) is done; an outage answer (no answer, 502,
    /// 503, 504) and a 500 or 429 are worth another try; any other refusal of these well-formed calls is final.
    /// Everything but a success or an outage answer is a surprise, told with the service's own detail.
    /// </summary>
    private async Task<(StepKind, JsonNode?)> Send(HttpMethod method, string path, object? json, bool notFoundIsAnswer = false)
    {
        // Cleared first, so that an attempt without a Retry-After header does not inherit an
        // earlier answer's wait.
        retryAfter = null;
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(JsonSerializer.Serialize(json), Encoding.UTF8, "application/json");
        using var timeout = new CancellationTokenSource(AttemptTimeout);
        int status;
        string text;
        try
        {
            using var answer = await http.SendAsync(request, timeout.Token);
            text = await answer.Content.ReadAsStringAsync(timeout.Token);
            status = (int)answer.StatusCode;
            // Delta is set only when the header gives seconds; a date leaves the wait null, and
            // the player then falls back on its own 250 ms.
            if (answer.Headers.RetryAfter?.Delta is { } delta) retryAfter = delta;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            tallies.Answer(Phase, 0);
            return (StepKind.Retry, null);
        }
        tallies.Answer(Phase, status);
        if (status is >= 200 and < 300) return (StepKind.Done, text.Length == 0 ? null : JsonNode.Parse(text));
        if (status == 404 && notFoundIsAnswer) return (StepKind.Done, null);
        // Checked before the surprise is recorded, since the run brings about outages itself.
        if (Tallies.IsOutage(status)) return (StepKind.Retry, null);
        tallies.Surprise($"{status} for {method} {RouteOf(path)}: {Detail(text)}");
        if (status == 401) token = null; // the player signs in again before its next call
        return (status is 500 or 429 ? StepKind.Retry : StepKind.Refused, null);
    }

    private static string RouteOf(string path) => path.Split('?')[0];

    private static string Detail(string text)
    {
        // Falls back on the whole body when a JSON object has no detail, and on the first 200
        // characters when the text is not JSON.
        try { return (string?)JsonNode.Parse(text)?["detail"] ?? text; }
        catch (JsonException) { return text.Length > 200 ? text[..200] : text; }
    }

    /// <summary>
    /// The HttpClient is shared by the run's plain HTTP players and disposed by the program, so a
    /// link leaves it open.
    /// </summary>
    public void Dispose() { }
}
