using System.Net.NetworkInformation;
using Lootline.Engine.Time;

namespace Lootline.Engine.Platform;

public enum HttpResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection failed or the time-out passed.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200-299.</summary>
    ProtocolError,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// One GET request. Its result is filled in on the main thread, so a routine that yields it resumes in a
/// frame that sees the whole result at once.
/// </summary>
public sealed class HttpRequest : IWaitable
{
    internal HttpRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    /// <summary>The HTTP status code, or 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }
    /// <summary>The body as text ("" when none).</summary>
    public string Text { get; private set; } = "";
    /// <summary>A short description of the failure, or null.</summary>
    public string? Error { get; private set; }

    internal void Complete(HttpResult result, int code, string text, string? error)
    {
        Result = result; ResponseCode = code; Text = text; Error = error; IsDone = true;
    }
}

public interface IHttpService
{
    /// <summary>Starts a GET; the returned request completes on the main thread.</summary>
    HttpRequest Get(string url);

    NetworkReachability Reachability { get; }
}

/// <summary>GET requests over <see cref="HttpClient"/>; results are handed to the frame loop through the dispatcher.</summary>
public sealed class HttpService(MainThreadDispatcher dispatcher, TimeSpan? timeout = null) : IHttpService, IDisposable
{
    private readonly HttpClient client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(20),
    };

    public NetworkReachability Reachability =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            dispatcher.Post(() => request.Complete(HttpResult.ConnectionError, 0, "", $"Not an http(s) address: {url}"));
            return request;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                using var response = await client.GetAsync(uri).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                var code = (int)response.StatusCode;
                var ok = response.IsSuccessStatusCode;
                dispatcher.Post(() => request.Complete(ok ? HttpResult.Success : HttpResult.ProtocolError, code, body,
                    ok ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}"));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                var message = e is TaskCanceledException ? "Request timeout" : e.Message;
                dispatcher.Post(() => request.Complete(HttpResult.ConnectionError, 0, "", message));
            }
        });
        return request;
    }

    public void Dispose() => client.Dispose();
}
