using System.Text;
using Lootline.Contracts;
using Lootline.Server.Accounts;
using Lootline.Server.Storage;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Endpoints;

/// <summary>
/// The signed-in user's saved games (only their own: another user's name is simply not found). The newest
/// copy wins: an upload older, by the save time it carries, than the stored copy is answered 409 with the
/// stored copy; an upload may also name the version it replaces (0: only if none exists). The last 10
/// versions are kept, listed and restorable, so a bad upload never destroys progress.
/// </summary>
public static class SaveEndpoints
{
    public const int KeptVersions = 10;
    public const int MaxNameLength = 64;
    public const int MaxDescriptionLength = 256;

    /// <summary>How far ahead of the service's clock a save time may be (device clocks drift; a save from the far future would win forever).</summary>
    public static readonly TimeSpan MaxClockLead = TimeSpan.FromDays(1);

    public static IEndpointRouteBuilder MapSaveEndpoints(this IEndpointRouteBuilder app)
    {
        var saves = app.MapGroup("/v1/saves").RequireAuthorization().WithTags("Saved games");

        saves.MapGet("/{name}", async (string name, HttpContext http, IGameStore store) =>
        {
            if (NameProblem(name) is { } bad) return bad;
            var save = await store.GetSaveAsync(http.User.UserId(), name);
            return save == null ? Problems.NotFound($"There is no saved game named \"{name}\".") : TypedResults.Ok(Answer(save));
        }).WithName("GetSave").WithSummary("The newest copy of a saved game.");

        saves.MapPut("/{name}", async (string name, SaveUpload body, HttpContext http, IGameStore store, TimeProvider time,
            IOptions<GameServiceOptions> options) =>
        {
            if (NameProblem(name) is { } bad) return bad;
            if (body.Data == null) return Problems.BadRequest("\"data\" (the save text) is missing.");
            if (body.SavedAt is not { } savedAt) return Problems.BadRequest("\"savedAt\" (when the game saved it) is missing.");
            if (savedAt > time.GetUtcNow() + MaxClockLead)
                return Problems.BadRequest("\"savedAt\" is more than a day ahead of the service's clock; check the device's date.");
            if (Encoding.UTF8.GetByteCount(body.Data) > options.Value.MaxSaveBytes)
                return Problems.TooLarge($"A save may hold at most {options.Value.MaxSaveBytes} bytes.");
            var description = body.Description ?? "";
            if (description.Length > MaxDescriptionLength) return Problems.BadRequest($"\"description\" may hold at most {MaxDescriptionLength} characters.");
            if (body.ReplacesVersion is < 0) return Problems.BadRequest("\"replacesVersion\" cannot be negative.");
            var outcome = await store.WriteSaveAsync(http.User.UserId(), name, body.Data, savedAt.ToUnixTimeMilliseconds(), description,
                body.ReplacesVersion, KeptVersions);
            if (outcome.Written) return TypedResults.Ok(Answer(outcome.Save!));
            var why = outcome.Save == null
                ? $"There is no saved game named \"{name}\" to replace."
                : body.ReplacesVersion is { } v && v != outcome.Save.Version
                    ? $"The stored copy is version {outcome.Save.Version}, not version {v}."
                    : "The stored copy was saved later than this one; the newest copy is kept.";
            return TypedResults.Problem(why, statusCode: 409, title: "A newer copy is stored",
                extensions: new Dictionary<string, object?> { [SaveConflict.StoredCopy] = outcome.Save == null ? null : Answer(outcome.Save) });
        }).RequireRateLimiting(RateLimits.Writes).WithName("PutSave")
          .WithSummary("Stores a copy of a saved game unless a newer one is stored (409 with the stored copy).");

        saves.MapGet("/{name}/versions", async (string name, HttpContext http, IGameStore store) =>
        {
            if (NameProblem(name) is { } bad) return bad;
            var versions = await store.ListSaveVersionsAsync(http.User.UserId(), name);
            return TypedResults.Ok(new CloudSaveVersionList(versions.Select(v =>
                new CloudSaveVersion(v.Version, DateTimeOffset.FromUnixTimeMilliseconds(v.SavedAt), v.Description, v.Length)).ToList()));
        }).WithName("ListSaveVersions").WithSummary("The kept versions of a saved game, newest first.");

        saves.MapPost("/{name}/restore/{version:long}", async (string name, long version, HttpContext http, IGameStore store, TimeProvider time) =>
        {
            if (NameProblem(name) is { } bad) return bad;
            var restored = await store.RestoreSaveAsync(http.User.UserId(), name, version, time.GetUtcNow().ToUnixTimeMilliseconds(), KeptVersions);
            return restored == null
                ? Problems.NotFound($"The saved game \"{name}\" has no kept version {version}.")
                : TypedResults.Ok(Answer(restored));
        }).RequireRateLimiting(RateLimits.Writes).WithName("RestoreSave")
          .WithSummary("Makes a kept version the newest copy again (as a new version saved now).");

        return app;
    }

    private static IResult? NameProblem(string name) =>
        name.Length is 0 or > MaxNameLength || name.Any(char.IsControl)
            ? Problems.BadRequest($"A save name has 1 to {MaxNameLength} characters and no control characters.")
            : null;

    private static CloudSave Answer(SaveRecord s) =>
        new(s.Name, s.Data, DateTimeOffset.FromUnixTimeMilliseconds(s.SavedAt), s.Description, s.Version);
}
