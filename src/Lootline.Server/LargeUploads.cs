using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Claims;
using Microsoft.Extensions.Options;

namespace Lootline.Server;

/// <summary>
/// Bounds the memory that save uploads can take: a large upload (a save of megabytes, or a body of unknown
/// length) is read only while it holds one of a few places on this server, and a user holds at most
/// <see cref="GameServiceOptions.MaxLargeUploadsPerUser"/> of them. Past the user's share the answer is 429;
/// a server whose places stay taken for <see cref="GameServiceOptions.LargeUploadWait"/> answers 503. Both
/// come before the body is read, so a refused upload costs almost nothing.
///
/// Each place owns the buffers its upload is read into (the body, and the save text once unescaped), kept
/// from one upload to the next: large uploads cost no new memory, and what they hold is bounded by the
/// places times about three times the largest save.
/// </summary>
public sealed class LargeUploads
{
    private readonly GameServiceOptions options;
    private readonly SemaphoreSlim places;
    private readonly ConcurrentDictionary<string, int> perUser = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<UploadBuffers> buffers = [];

    public LargeUploads(IOptions<GameServiceOptions> options)
    {
        this.options = options.Value;
        places = new SemaphoreSlim(Math.Max(1, this.options.MaxLargeUploads));
    }

    /// <summary>Large uploads being read now (for tests and the log).</summary>
    public int InFlight => Math.Max(1, options.MaxLargeUploads) - places.CurrentCount;

    public bool IsLarge(HttpRequest request) =>
        HttpMethods.IsPut(request.Method) && request.Path.StartsWithSegments("/v1/saves")
        && (request.ContentLength is not { } length || length >= options.LargeUploadBytes);

    public async Task HandleAsync(HttpContext http, RequestDelegate next)
    {
        var user = http.User.FindFirstValue(ClaimTypes.NameIdentifier);
        if (user == null || !IsLarge(http.Request))
        {
            await next(http); // the sign-in check answers unauthenticated uploads before their bodies are read
            return;
        }
        if (perUser.AddOrUpdate(user, 1, (_, n) => n + 1) > Math.Max(1, options.MaxLargeUploadsPerUser))
        {
            Leave(user);
            await Refuse(http, StatusCodes.Status429TooManyRequests, "Too many uploads",
                "This player is already uploading a large save; wait for it to finish.", 2);
            return;
        }
        try
        {
            if (!await places.WaitAsync(options.LargeUploadWait, http.RequestAborted))
            {
                await Refuse(http, StatusCodes.Status503ServiceUnavailable, "Server busy",
                    "The service is receiving as many large saves as it can; try again in a few seconds.", 5);
                return;
            }
            var mine = buffers.TryTake(out var kept) ? kept : new UploadBuffers();
            http.Features.Set(mine);
            try
            {
                await next(http);
            }
            finally
            {
                http.Features.Set<UploadBuffers>(null);
                buffers.Add(mine);
                places.Release();
                if (http.Request.ContentLength is not { } length || length >= 4 * options.LargeUploadBytes) CollectInBackground();
            }
        }
        finally
        {
            Leave(user);
        }
    }

    /// <summary>
    /// The copies a store makes of a very large save are garbage once it is answered: they are collected in
    /// the background rather than left to grow the heap by a save's size per upload until the collector's own
    /// budget is spent (a few such uploads at once, each many megabytes, are where the memory goes).
    /// </summary>
    private static void CollectInBackground() => GC.Collect(2, GCCollectionMode.Forced, blocking: false);

    private void Leave(string user)
    {
        if (perUser.AddOrUpdate(user, 0, (_, n) => n - 1) <= 0) perUser.TryRemove(new KeyValuePair<string, int>(user, 0));
    }

    private static async Task Refuse(HttpContext http, int status, string title, string detail, int retryAfter)
    {
        http.Response.StatusCode = status;
        http.Response.Headers.RetryAfter = retryAfter.ToString(CultureInfo.InvariantCulture);
        if (HttpProtocol.IsHttp11(http.Request.Protocol)) http.Response.Headers.Connection = "close"; // the unread body is not drained
        await Results.Problem(detail, statusCode: status, title: title).ExecuteAsync(http);
    }
}

/// <summary>The buffers of one large-upload place, grown to the largest upload it has read.</summary>
public sealed class UploadBuffers
{
    private byte[] body = [];
    private byte[] text = [];

    public byte[] Body(int length) => body.Length >= length ? body : body = new byte[length];

    public byte[] Text(int length) => text.Length >= length ? text : text = new byte[length];
}
