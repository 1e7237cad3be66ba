using System.Diagnostics;
using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Lootline.Server;

/// <summary>The service's own middleware: request size limits and one structured log line per request.</summary>
public static class RequestPipeline
{
    /// <summary>The body limit of every call but a save upload.</summary>
    public const long SmallBodyLimit = 64 * 1024;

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
