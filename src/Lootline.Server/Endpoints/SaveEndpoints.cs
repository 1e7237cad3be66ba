using System.Text;
using System.Text.RegularExpressions;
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
///
/// A user keeps a few saved games (by name) and a bounded number of bytes in all; a save's time is taken
/// as the device gives it up to a few minutes ahead of the service's clock, and past that the service's own
/// time is stored, so a device whose clock runs a day ahead cannot win every conflict for a day.
/// </summary>
public static partial class SaveEndpoints
{
    /// <summary>
    /// Passed to the store on both upload and restore, as each of them adds a version.
    /// </summary>
    public const int KeptVersions = 10;
    public const int MaxNameLength = 64;
    public const int MaxDescriptionLength = 256;

    public static IEndpointRouteBuilder MapSaveEndpoints(this IEndpointRouteBuilder app)
    {
        var saves = app.MapGroup("/v1/saves").RequireAuthorization().WithTags("Saved games");

        saves.MapGet("/{name}", async (string name, HttpContext http, IGameStore store) =>
        {
            if (NameProblem(name) is { } bad) return bad;
            var save = await store.GetSaveAsync(http.User.UserId(), name);
            return save == null ? Problems.NotFound($"There is no saved game named \"{name}\".") : new SaveAnswerWriter(save);
        }).Produces<CloudSave>().WithName("GetSave").WithSummary("The newest copy of a saved game.");

        saves.MapPut("/{name}", async (string name, HttpContext http, IGameStore store, TimeProvider time,
            IOptions<GameServiceOptions> options) =>
        {
            if (NameProblem(name) is { } bad) return bad;
            var (body, unreadable) = await SaveUploadReader.ReadAsync(http.Request, http.Features.Get<UploadBuffers>(), http.RequestAborted);
            if (body == null) return Problems.BadRequest(unreadable!);
            if (body.Data is not { } data) return Problems.BadRequest("\"data\" (the save text) is missing.");
            if (body.SavedAt is not { } savedAt) return Problems.BadRequest("\"savedAt\" (when the game saved it) is missing.");
            var now = time.GetUtcNow();
            if (savedAt > now + options.Value.MaxClockLead) savedAt = now; // a clock running ahead: the service's time orders this copy
            if (data.Length > options.Value.MaxSaveBytes)
                return Problems.TooLarge($"A save may hold at most {options.Value.MaxSaveBytes} bytes.");
            var description = body.Description ?? "";
            if (description.Length > MaxDescriptionLength) return Problems.BadRequest($"\"description\" may hold at most {MaxDescriptionLength} characters.");
            if (body.ReplacesVersion is < 0) return Problems.BadRequest("\"replacesVersion\" cannot be negative.");
            var quota = new SaveQuota(options.Value.MaxSavesPerUser, options.Value.MaxStoredBytesPerUser);
            var outcome = await store.WriteSaveAsync(http.User.UserId(), name, data, savedAt.ToUnixTimeMilliseconds(), description,
                body.ReplacesVersion, KeptVersions, quota);
            switch (outcome.Kind)
            {
                case SaveWriteKind.Written: return new SaveAnswerWriter(outcome.Save!);
                case SaveWriteKind.TooManyNames:
                    return Problems.QuotaReached($"A player may keep at most {quota.MaxNames} saved games; this one would be another.");
                case SaveWriteKind.OverQuota:
                    return Problems.QuotaReached($"A player's kept save versions may hold at most {quota.MaxBytes} bytes in all; this copy would pass that.");
            }
            var why = outcome.Save == null
                ? $"There is no saved game named \"{name}\" to replace."
                : body.ReplacesVersion is { } v && v != outcome.Save.Version
                    ? $"The stored copy is version {outcome.Save.Version}, not version {v}."
                    : "The stored copy was saved later than this one; the newest copy is kept.";
            return SaveAnswerWriter.Conflict(outcome.Save, why);
        }).Accepts<SaveUpload>("application/json").Produces<CloudSave>().RequireRateLimiting(RateLimits.Writes).WithName("PutSave")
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
                : new SaveAnswerWriter(restored);
        }).Produces<CloudSave>().RequireRateLimiting(RateLimits.Writes).WithName("RestoreSave")
          .WithSummary("Makes a kept version the newest copy again (as a new version saved now).");

        return app;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex SafeName();

    /// <summary>A save name is a plain word: letters, digits, '.', '_' and '-', 1 to 64 of them, and not "." or "..".</summary>
    public static bool IsSafeName(string name) => SafeName().IsMatch(name) && name is not ("." or "..");

    private static IResult? NameProblem(string name) => IsSafeName(name)
        ? null
        : Problems.BadRequest($"A save name has 1 to {MaxNameLength} letters, digits, '.', '_' or '-' (and is not \".\" or \"..\").");
}
