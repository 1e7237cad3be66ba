using Lootline.Server.Storage;
using Microsoft.AspNetCore.Diagnostics;

namespace Lootline.Server;

/// <summary>
/// Turns a failure that is not the service's fault into the problem answer it deserves: a store that cannot
/// be reached or written is 503 with Retry-After (the client may try again in a moment), a request the
/// server stopped reading (too slow, too large) has its own status. Anything else stays a 500 problem.
/// </summary>
public sealed class StoreOutages(IProblemDetailsService problems, ILogger<StoreOutages> log) : IExceptionHandler
{
    /// <summary>What a 503 asks the client to wait, in seconds.</summary>
    public const int RetryAfterSeconds = 5;

    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception exception, CancellationToken ct)
    {
        int status;
        string title, detail;
        if (exception is BadHttpRequestException bad)
        {
            status = bad.StatusCode;
            title = "Request not read";
            detail = status == StatusCodes.Status408RequestTimeout
                ? "The request's body came too slowly; send it again."
                : "The request could not be read: " + bad.Message;
        }
        else if (StoreFailures.IsOutage(exception))
        {
            status = StatusCodes.Status503ServiceUnavailable;
            title = "Store unavailable";
            detail = $"The service cannot reach or write its store just now; try again in {RetryAfterSeconds} seconds.";
            http.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            log.LogWarning("Store unavailable: {Error}", exception.GetBaseException().Message);
        }
        else return false;
        if (http.Response.HasStarted) return true;
        http.Response.StatusCode = status;
        return await problems.TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = http,
            Exception = exception,
            ProblemDetails = { Status = status, Title = title, Detail = detail },
        });
    }
}
