using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Net.Http.Headers;

namespace Lootline.Server.Endpoints;

/// <summary>
/// "GET /languages/{prefix}.json": the language files of the configured folder, with an ETag (a hash of the
/// file) and "Cache-Control: no-cache", so a client revalidates and gets 304 while its copy is current.
/// </summary>
public static partial class LanguageEndpoints
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,40}$")]
    private static partial Regex PlainName();

    public static IEndpointRouteBuilder MapLanguageEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/languages/{prefix}.json", async (string prefix, HttpContext http, LanguageFolder folder) =>
        {
            // a plain file name only: nothing outside the folder can be named
            if (!PlainName().IsMatch(prefix)) return Problems.BadRequest("A language prefix is letters, digits, '_' and '-' (for example \"pt_BR\").");
            var path = Path.Combine(folder.Path, prefix + ".json");
            if (!File.Exists(path)) return Problems.NotFound($"There is no language file \"{prefix}.json\".");
            var bytes = await File.ReadAllBytesAsync(path, http.RequestAborted);
            var etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes))[..32] + "\"";
            http.Response.Headers.ETag = etag;
            http.Response.Headers.CacheControl = "no-cache";
            var match = http.Request.Headers.IfNoneMatch.ToString();
            if (match.Length > 0 && (match == "*" || match.Split(',').Any(t => t.Trim() == etag || t.Trim() == "W/" + etag)))
                return Results.StatusCode(StatusCodes.Status304NotModified);
            return Results.Bytes(bytes, "application/json; charset=utf-8");
        }).WithName("GetLanguageFile").WithSummary("A language file, revalidated by ETag.");
        return app;
    }
}

/// <summary>Where the language files are (by default the game's built-in files shipped beside the service).</summary>
public sealed record LanguageFolder(string Path)
{
    public static LanguageFolder From(string configured) => new(System.IO.Path.GetFullPath(
        string.IsNullOrWhiteSpace(configured) ? System.IO.Path.Combine(AppContext.BaseDirectory, "languages") : configured));
}
