using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Platform;
using Lootline.Game.Content;

namespace Lootline.Game.Services;

/// <summary>
/// The game's side of the game service (sign-in, cloud saves, leaderboards). Every call returns at once;
/// its answer is handed to the frame loop and delivered on the main thread, like the engine's web answers.
///
/// One call, in order:
/// 1. the request is built on the main thread (with the session token of that moment);
/// 2. it is sent on a worker, with a time-out per attempt; idempotent calls (reads, save uploads that carry
///    their save time, score reports, device sign-in, sign-out) are tried again after a connection failure,
///    a time-out or a 5xx answer;
/// 3. the answer is read into a <see cref="GameServiceResult{T}"/> and posted to the main thread, where the
///    client's own state (the account, the "service is down" note) changes and the caller's callback runs.
///
/// A service that cannot be reached is logged once, and once more when it answers again; the game keeps
/// running on its local save meanwhile.
/// </summary>
public sealed partial class GameServiceClient : IDisposable
{
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;
    private readonly MainThreadDispatcher dispatcher;
    private readonly ILog log;
    private readonly IFileSystem files;
    private string? token;
    private string? deviceId;
    private bool reportedDown;
    private bool disposed;

    public GameServiceClient(string baseUrl, IFileSystem files, MainThreadDispatcher dispatcher, ILog log,
        HttpMessageHandler? handler = null, GameServiceClientOptions? options = null)
    {
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The game-service address is not an http(s) address: \"{baseUrl}\".", nameof(baseUrl));
        BaseUrl = uri.ToString();
        Options = options ?? new GameServiceClientOptions();
        this.files = files;
        this.dispatcher = dispatcher;
        this.log = log;
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = Options.AttemptTimeout }, disposeHandler: handler == null)
        {
            BaseAddress = uri,
            Timeout = Timeout.InfiniteTimeSpan, // each attempt has its own time-out
        };
        http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    /// <summary>
    /// The client for the game's configured service (<see cref="GameSettings.GameServiceUrl"/>, the embedded
    /// service when the settings name none), or null when there is neither.
    /// </summary>
    public static GameServiceClient? ForGame(Lootline.Engine.Platform.Services services, GameSettings settings)
    {
        if (string.IsNullOrEmpty(settings.GameServiceUrl)) return null;
        try
        {
            return new GameServiceClient(settings.GameServiceUrl, services.Files, services.Dispatcher, services.Log);
        }
        catch (ArgumentException e)
        {
            services.Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>The service's address, ending in "/".</summary>
    public string BaseUrl { get; }

    public GameServiceClientOptions Options { get; }

    /// <summary>The signed-in account, or null.</summary>
    public GameAccount? Account { get; private set; }

    public bool IsSignedIn => Account != null && token != null;

    /// <summary>This installation's device id (made and kept in the data folder on first use).</summary>
    public string DeviceId => deviceId ??= DeviceIdentity.LoadOrCreate(files, log);

    /// <summary>Whether the last call found the service unreachable (it is logged once, not at every call).</summary>
    public bool ServiceDown => reportedDown;

    // ---- sending ----

    private void Send<T>(HttpMethod method, string path, object? body, bool idempotent,
        Func<HttpStatusCode, string, GameServiceResult<T>> read, Action<GameServiceResult<T>>? done,
        Action<GameServiceResult<T>>? onMainThread = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var bearer = token;
        var payload = body == null ? null : JsonSerializer.Serialize(body, body.GetType(), Json);
        _ = Task.Run(async () =>
        {
            var result = await SendAttempts(method, path, payload, bearer, idempotent, read).ConfigureAwait(false);
            dispatcher.Post(() =>
            {
                NoteReachability(result.Status, result.Error);
                if (result.Status == 401 && bearer != null && bearer == token)
                {
                    log.Warning("Game service: the session has ended; sign in again.");
                    token = null;
                    Account = null;
                }
                onMainThread?.Invoke(result);
                done?.Invoke(result);
            });
        });
    }

    private async Task<GameServiceResult<T>> SendAttempts<T>(HttpMethod method, string path, string? payload,
        string? bearer, bool idempotent, Func<HttpStatusCode, string, GameServiceResult<T>> read)
    {
        var attempts = idempotent ? 1 + Options.Retries : 1;
        GameServiceResult<T> last = GameServiceResult<T>.Failure(0, "not sent");
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0) await Task.Delay(Options.RetryDelay * attempt).ConfigureAwait(false);
            using var request = new HttpRequestMessage(method, path);
            if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            if (payload != null) request.Content = new StringContent(payload, Encoding.UTF8, "application/json");
            using var cts = new CancellationTokenSource(Options.AttemptTimeout);
            try
            {
                using var response = await http.SendAsync(request, cts.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code >= 500) { last = GameServiceResult<T>.Failure(code, ProblemMessage(text, response)); continue; }
                try { return read(response.StatusCode, text); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
                {
                    return GameServiceResult<T>.Failure(code, $"The game service gave an answer that cannot be read: {e.Message}");
                }
            }
            catch (OperationCanceledException)
            {
                last = GameServiceResult<T>.Failure(0, $"No answer within {Options.AttemptTimeout.TotalSeconds:0.#} s");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException)
            {
                last = GameServiceResult<T>.Failure(0, e.Message);
            }
        }
        return last;
    }

    private void NoteReachability(int status, string? error)
    {
        if (status == 0)
        {
            if (!reportedDown) log.Warning($"Game service {BaseUrl} cannot be reached ({error}); the game goes on with its local save.");
            reportedDown = true;
        }
        else if (reportedDown)
        {
            reportedDown = false;
            log.Info($"Game service {BaseUrl} answers again.");
        }
    }

    /// <summary>The message of a refusal: the problem answer's detail or title, else the status line.</summary>
    internal static string ProblemMessage(string body, HttpResponseMessage? response = null, int? status = null)
    {
        try
        {
            if (JsonNode.Parse(body) is JsonObject o)
            {
                var detail = (o["detail"] as JsonValue)?.ToString() ?? (o["title"] as JsonValue)?.ToString();
                if (!string.IsNullOrEmpty(detail)) return detail;
            }
        }
        catch (JsonException) { }
        var code = response != null ? (int)response.StatusCode : status ?? 0;
        return $"HTTP {code} {response?.ReasonPhrase}".TrimEnd();
    }

    /// <summary>Reads a 2xx answer's JSON as <typeparamref name="T"/>; anything else is a failure with the service's message.</summary>
    private static Func<HttpStatusCode, string, GameServiceResult<T>> As<T>() => (code, text) =>
        (int)code is >= 200 and < 300
            ? GameServiceResult<T>.Success(JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("empty answer"), (int)code)
            : GameServiceResult<T>.Failure((int)code, ProblemMessage(text, status: (int)code));

    private static string Segment(string value) => Uri.EscapeDataString(value);

    private bool RequireSession<T>(Action<GameServiceResult<T>>? done)
    {
        if (token != null) return true;
        if (done != null) dispatcher.Post(() => done(GameServiceResult<T>.Failure(401, "Not signed in to the game service.")));
        return false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        http.Dispose();
    }
}

/// <summary>Time-outs and retries of the game-service client.</summary>
public sealed record GameServiceClientOptions
{
    /// <summary>How long one attempt may take before it counts as no answer.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Further attempts of an idempotent call after a failure with no usable answer.</summary>
    public int Retries { get; init; } = 2;

    /// <summary>Pause before the second attempt (doubled before the third, and so on).</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(300);
}
