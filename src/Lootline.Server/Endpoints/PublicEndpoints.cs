using System.Collections.Frozen;
using Lootline.Server.Fairness;

namespace Lootline.Server.Endpoints;

/// <summary>
/// What anyone may read without signing in: the top of every leaderboard and the newest accepted drops (display
/// names, scores and drops only: no ids, tokens or seeds), and the service's public page that shows them, a static
/// page of HTML, CSS and a little JavaScript shipped inside the service.
/// </summary>
public static class PublicEndpoints
{
    private static readonly FrozenDictionary<string, (string Resource, string Type)> PageFiles = new Dictionary<string, (string, string)>
    {
        ["/"] = ("index.html", "text/html; charset=utf-8"),
        ["/page.css"] = ("page.css", "text/css; charset=utf-8"),
        ["/page.js"] = ("page.js", "text/javascript; charset=utf-8"),
    }.ToFrozenDictionary();

    public static IEndpointRouteBuilder MapPublicEndpoints(this IEndpointRouteBuilder app)
    {
        var open = app.MapGroup("/v1/public").AllowAnonymous().WithTags("Public");
        open.MapGet("/leaderboards", async (LiveFeed feed) => TypedResults.Ok(await feed.BoardsAsync()))
            .WithName("PublicLeaderboards").WithSummary("The top 50 of every leaderboard (equal scores ranked alike), display names only.");
        open.MapGet("/drops", async Task<IResult> (int? limit, LiveFeed feed) =>
        {
            if (DropFeedEndpoints.LimitProblem(limit) is { } bad) return bad;
            return TypedResults.Ok(await feed.DropsAsync(limit ?? 20, userId: null));
        }).WithName("PublicDrops").WithSummary("The newest accepted rare drops, display names only.");

        foreach (var (path, (resource, type)) in PageFiles)
        {
            var bytes = Read(resource);
            app.MapGet(path, (HttpContext http) =>
            {
                var headers = http.Response.Headers;
                headers.CacheControl = "no-cache";
                headers.XContentTypeOptions = "nosniff";
                // the page loads nothing but its own files and its own service's answers
                headers.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data:; frame-ancestors 'none'";
                return Results.Bytes(bytes, type);
            }).ExcludeFromDescription();
        }
        return app;
    }

    private static byte[] Read(string name)
    {
        using var stream = typeof(PublicEndpoints).Assembly.GetManifestResourceStream("Lootline.Server.PublicPage." + name)
            ?? throw new InvalidOperationException("The public page's file " + name + " is missing from the service.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
