using System.Globalization;

namespace Lootline.Server.Endpoints;

/// <summary>"GET /time?action=datetime": the service's local time as "dd-MM-yyyy HH:mm:ss" in plain text (the reward calendar's clock).</summary>
public static class TimeEndpoints
{
    public const string Format = "dd-MM-yyyy HH:mm:ss";

    public static IEndpointRouteBuilder MapTimeEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/time", (string? action, TimeProvider time, ServiceClock clock) =>
            action is null or "datetime"
                ? Results.Text(clock.LocalNow(time).ToString(Format, CultureInfo.InvariantCulture), "text/plain; charset=utf-8")
                : Problems.BadRequest($"Unknown action \"{action}\"; the only action is \"datetime\"."))
            .WithName("GetTime").WithSummary("The service's local date and time as dd-MM-yyyy HH:mm:ss.");
        return app;
    }
}

/// <summary>The time zone of the time answer (a setting; the machine's own when empty).</summary>
public sealed class ServiceClock
{
    public ServiceClock(string timeZoneId)
    {
        Zone = string.IsNullOrWhiteSpace(timeZoneId) ? TimeZoneInfo.Local : TimeZoneInfo.FindSystemTimeZoneById(timeZoneId.Trim());
    }

    public TimeZoneInfo Zone { get; }

    public DateTime LocalNow(TimeProvider time) => TimeZoneInfo.ConvertTime(time.GetUtcNow(), Zone).DateTime;
}
