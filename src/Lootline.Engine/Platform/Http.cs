using System.Net.NetworkInformation;
using Lootline.Engine.Time;

namespace Lootline.Engine.Platform;

public enum HttpResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection failed or the time-out passed.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200-299; its body is in <see cref="HttpRequest.Text"/>.</summary>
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
    /// <summary>The body as text, of an error status too ("" when no answer came).</summary>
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
    /// <summary>The largest answer <see cref="Get(string)"/> takes: 1 MB (language files, time answers).</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Starts a GET of an answer of at most <see cref="DefaultMaxBytes"/>; the returned request completes on the main thread.</summary>
    HttpRequest Get(string url);

    /// <summary>Starts a GET of an answer of at most <paramref name="maxBytes"/> bytes (a larger one is refused as an error).</summary>
    HttpRequest Get(string url, long maxBytes) => Get(url);

    NetworkReachability Reachability { get; }
}

/// <summary>
/// GET requests over <see cref="HttpClient"/>; results are handed to the frame loop through the dispatcher.
/// Every request ends with a result or an error: only http and https addresses are asked and only redirects
/// to them are followed (at most <see cref="MaxRedirects"/>), and an answer larger than the request's limit is
/// refused without being read whole.
/// </summary>
public sealed class HttpService(MainThreadDispatcher dispatcher, TimeSpan? timeout = null, ILog? log = null) : IHttpService, IDisposable
{
    public const int MaxRedirects = 5;

    private readonly HttpClient client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(20),
    };

    public NetworkReachability Reachability =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public HttpRequest Get(string url) => Get(url, IHttpService.DefaultMaxBytes);

    public HttpRequest Get(string url, long maxBytes)
    {
        var request = new HttpRequest(url);
        if (!IsWebAddress(url, out var uri))
        {
            dispatcher.Post(() => request.Complete(HttpResult.ConnectionError, 0, "", $"Not an http(s) address: {url}"));
            return request;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                var (code, reason, body) = await Fetch(uri, maxBytes).ConfigureAwait(false);
                var ok = code is >= 200 and <= 299;
                // an error status is an answer too: its body goes to the caller with the status
                dispatcher.Post(() => request.Complete(ok ? HttpResult.Success : HttpResult.ProtocolError, code, body,
                    ok ? null : $"HTTP/1.1 {code} {reason}"));
            }
            catch (Exception e)
            {
                var message = e is TaskCanceledException or OperationCanceledException ? "Request timeout" : e.Message;
                if (e is AnswerTooLargeException) log?.Warning($"The answer of {url} was refused: {e.Message}");
                dispatcher.Post(() => request.Complete(HttpResult.ConnectionError, 0, "", message));
            }
        });
        return request;
    }

    private static bool IsWebAddress(string url, out Uri uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private async Task<(int Code, string? Reason, string Body)> Fetch(Uri uri, long maxBytes)
    {
        for (var hop = 0; ; hop++)
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is >= 300 and <= 399 && response.Headers.Location is { } location)
            {
                if (hop >= MaxRedirects) throw new HttpRequestException($"more than {MaxRedirects} redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    throw new HttpRequestException($"a redirect to {next.Scheme}: addresses is not followed");
                uri = next;
                continue;
            }
            var body = await ReadLimited(response.Content, maxBytes).ConfigureAwait(false);
            return (code, response.ReasonPhrase, body);
        }
    }

    private static async Task<string> ReadLimited(HttpContent content, long maxBytes)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBytes)
            throw new AnswerTooLargeException(declared, maxBytes);
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new AnswerTooLargeException(null, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        var charset = content.Headers.ContentType?.CharSet;
        var encoding = System.Text.Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        buffer.Position = 0;
        using var reader = new StreamReader(buffer, encoding, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    public void Dispose() => client.Dispose();

    private sealed class AnswerTooLargeException(long? declared, long limit)
        : IOException(declared is { } d ? $"it is {d} bytes, more than the {limit} allowed" : $"it is more than the {limit} bytes allowed");
}
