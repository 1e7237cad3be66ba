using System.Diagnostics;
using System.Security.Claims;
using Lootline.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Lootline.Server;

/// <summary>The service's own middleware: request size limits and one structured log line per request.</summary>
public static class RequestPipeline
{
    /// <summary>The body limit of every call but a save upload.</summary>
    public const long SmallBodyLimit = 64 * 1024;

    /// <summary>The longest address (path and query) the service reads; longer ones are answered 414.</summary>
    public const int MaxTargetLength = 8 * 1024;

    /// <summary>The most header bytes the service reads; more are answered 431.</summary>
    public const int MaxHeaderBytes = 32 * 1024;

    /// <summary>
    /// Refuses, with a problem answer, an address longer than <see cref="MaxTargetLength"/> (414), headers
    /// larger than <see cref="MaxHeaderBytes"/> (431) and a path holding a control character such as NUL,
    /// once decoded (400). What the raw request already shows is refused earlier, by <see cref="RequestHeadGuard"/>.
    /// </summary>
    public static IApplicationBuilder UseRequestLimits(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        var request = http.Request;
        var target = request.Path.Value?.Length + request.PathBase.Value?.Length + request.QueryString.Value?.Length ?? 0;
        if (target > MaxTargetLength)
        {
            await Refuse(http, HeadRefusal.AddressTooLong);
            return;
        }
        long headers = 0;
        foreach (var (key, values) in request.Headers)
        {
            headers += key.Length + 4;
            foreach (var v in values) headers += v?.Length ?? 0;
        }
        if (headers > MaxHeaderBytes)
        {
            await Refuse(http, HeadRefusal.HeadersTooLarge);
            return;
        }
        if (request.Path.Value is { } path && (path.AsSpan().ContainsAnyInRange('\u0000', '\u001f') || path.Contains('\u007f')))
        {
            await Refuse(http, HeadRefusal.ControlCharacter);
            return;
        }
        await next(http);
    });

    // the same texts as the checks on the connection give for the same refusals
    private static Task Refuse(HttpContext http, HeadRefusal refusal)
    {
        http.Response.StatusCode = refusal.Status;
        return Results.Problem(refusal.Detail, statusCode: refusal.Status, title: refusal.Title).ExecuteAsync(http);
    }

    /// <summary>Large save uploads wait for one of a few places (see <see cref="LargeUploads"/>).</summary>
    public static IApplicationBuilder UseLargeUploads(this IApplicationBuilder app)
    {
        var uploads = app.ApplicationServices.GetRequiredService<LargeUploads>();
        return app.Use((http, next) => uploads.HandleAsync(http, next));
    }

    /// <summary>
    /// Refuses a body larger than its route allows with 413 before it is read. A save upload may carry the
    /// largest save text, JSON-escaped (up to twice its size), and the rest of the upload.
    /// </summary>
    public static IApplicationBuilder UseBodyLimits(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        var options = http.RequestServices.GetRequiredService<IOptions<GameServiceOptions>>().Value;
        var limit = HttpMethods.IsPut(http.Request.Method) && http.Request.Path.StartsWithSegments("/v1/saves")
            ? 2L * options.MaxSaveBytes + SmallBodyLimit
            : SmallBodyLimit;
        var feature = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = limit;
        if (http.Request.ContentLength > limit)
        {
            http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            await Results.Problem($"The request body may hold at most {limit} bytes here.", statusCode: 413,
                title: "Request too large").ExecuteAsync(http);
            return;
        }
        await next(http);
    });

    /// <summary>Logs each request as "HTTP {Method} {Route} {Status} {ElapsedMs} {UserId}" (the route's pattern: no values, no secrets).</summary>
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Lootline.Server.Requests");
        var enabled = app.ApplicationServices.GetRequiredService<IOptions<GameServiceOptions>>().Value.LogRequests;
        if (!enabled) return app;
        return app.Use(async (http, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(http);
            }
            finally
            {
                var route = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
                logger.LogInformation("HTTP {Method} {Route} {Status} {ElapsedMs:0.0} {UserId}",
                    http.Request.Method, route, http.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                    http.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? "-");
            }
        });
    }
}
