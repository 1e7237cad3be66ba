using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Hosting;

/// <summary>
/// Checks each request head on a connection before the web server's parser reads it, so that what the parser
/// would refuse with an empty answer (a NUL in the address, a request line or headers far too long, a head
/// that comes too slowly) is answered as the service's other refusals are: a problem with a detail. The
/// checks run on every HTTP/1 endpoint, after TLS where there is TLS (see <see cref="RequestHeadReader"/>).
/// The web server's own limits stay behind them, a little looser, for whatever passes.
/// </summary>
public sealed class RequestHeadGuard
{
    /// <summary>The longest request line read: the longest address and room for the method and the version.</summary>
    public const int MaxRequestLineBytes = RequestPipeline.MaxTargetLength + 1024;

    /// <summary>How long, after a refusal, the client's remaining bytes are read and dropped before the connection closes.</summary>
    internal static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(2);

    /// <summary>How many of them at most.</summary>
    internal const long DrainBytes = 8L * 1024 * 1024;

    private readonly JsonSerializerOptions json;
    private readonly ILogger log;
    private readonly bool logRefusals;

    public RequestHeadGuard(IOptions<GameServiceOptions> options, IOptions<JsonOptions> json, ILoggerFactory logs)
    {
        HeadTimeout = options.Value.RequestHeadTimeout;
        logRefusals = options.Value.LogRequests;
        this.json = json.Value.SerializerOptions;
        log = logs.CreateLogger("Lootline.Server.Requests");
    }

    /// <summary>How long a request head may take from its first byte to its blank line.</summary>
    public TimeSpan HeadTimeout { get; }

    /// <summary>
    /// Sets the web server's limits behind the checks and puts the checks on every endpoint (those from
    /// "--urls", configuration or code alike; an endpoint's own defaults set later replace them).
    /// </summary>
    public void Configure(KestrelServerOptions kestrel)
    {
        kestrel.Limits.MaxRequestLineSize = 4 * RequestPipeline.MaxTargetLength;
        kestrel.Limits.MaxRequestHeadersTotalSize = 4 * RequestPipeline.MaxHeaderBytes;
        kestrel.Limits.RequestHeadersTimeout = HeadTimeout + TimeSpan.FromSeconds(2);
        kestrel.ConfigureEndpointDefaults(Guard);
    }

    /// <summary>Puts the checks on one endpoint: in front of its HTTP/1 parser, behind its TLS if it has any.</summary>
    public void Guard(ListenOptions listen) => listen.Use(next =>
    {
        if ((listen.Protocols & HttpProtocols.Http1) == 0) return next;
        // the endpoint is complete when its connection steps are built: its name says whether TLS is among them
        if (listen.ToString()?.StartsWith("https:", StringComparison.OrdinalIgnoreCase) == true)
            return connection => next(new AfterTlsConnection(connection, this));
        return async connection =>
        {
            var transport = connection.Transport;
            connection.Transport = new RequestHeadReader(transport, this);
            try
            {
                await next(connection);
            }
            finally
            {
                connection.Transport = transport;
            }
        };
    });

    /// <summary>Writes a whole HTTP/1.1 answer for the refusal, in the shape of the service's problem answers, and flushes it.</summary>
    internal async ValueTask AnswerAsync(PipeWriter output, HeadRefusal refusal)
    {
        var problem = TypedResults.Problem(refusal.Detail, statusCode: refusal.Status, title: refusal.Title).ProblemDetails;
        var traceId = $"00-{ActivityTraceId.CreateRandom()}-{ActivitySpanId.CreateRandom()}-00";
        problem.Extensions["traceId"] = traceId;
        var body = JsonSerializer.SerializeToUtf8Bytes(problem, json);
        var head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {refusal.Status} {ReasonPhrases.GetReasonPhrase(refusal.Status)}\r\nContent-Type: application/problem+json\r\n"
            + $"Content-Length: {body.Length}\r\nConnection: close\r\nDate: {DateTimeOffset.UtcNow:r}\r\nServer: Kestrel\r\n\r\n");
        if (logRefusals) log.LogInformation("HTTP request head refused {Status} {Detail} {TraceId}", refusal.Status, refusal.Detail, traceId);
        try
        {
            output.Write(Encoding.ASCII.GetBytes(head));
            output.Write(body);
            await output.FlushAsync();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ConnectionResetException or OperationCanceledException)
        {
            // the client is gone already
        }
    }
}
