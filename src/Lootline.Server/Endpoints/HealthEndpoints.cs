/*
 * Offers a probe that asks the store for an answer and turns a wrong answer or an exception into a
 * 503 problem, next to a constant answer that never touches the store.
 */
using Lootline.Server.Storage;

namespace Lootline.Server.Endpoints;

/// <summary>"GET /healthz" (the store answers) and "GET /ping" (a constant, the baseline of the load runs).</summary>
public static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", async (IGameStore store, CancellationToken ct) =>
        {
            try
            {
                return await store.PingAsync(ct) ? Results.Json(new { status = "ok" }) : Unhealthy("the store gave a wrong answer");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Cancellation is not caught, so a request the client gave up on is not reported
                // as a store failure.
                return Unhealthy("the store cannot be reached");
            }
        }).WithName("Health").WithSummary("Whether the service and its store answer.");
        app.MapGet("/ping", () => Results.Text("pong")).WithName("Ping").ExcludeFromDescription();
        return app;
    }

    private static IResult Unhealthy(string why) => Results.Problem(why, statusCode: 503, title: "Unhealthy");
}
