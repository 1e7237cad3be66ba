namespace Lootline.Server.Endpoints;

/// <summary>"GET|HEAD /healthz" (the store answers and can be written) and "GET /ping" (a constant, the baseline of the load runs).</summary>
public static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/healthz", [HttpMethods.Get, HttpMethods.Head], async (StoreHealth health) =>
            await health.CheckAsync() is { } why
                ? Results.Problem(why, statusCode: 503, title: "Unhealthy")
                : Results.Json(new { status = "ok" }))
            .WithName("Health").WithSummary("Whether the service answers and its store can be read and written.");
        app.MapGet("/ping", () => Results.Text("pong")).WithName("Ping").ExcludeFromDescription();
        return app;
    }
}
