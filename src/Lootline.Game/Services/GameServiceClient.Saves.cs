using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Contracts;

namespace Lootline.Game.Services;

/// <summary>
/// Cloud saves: the newest copy wins. An upload carries the time it was saved; the service refuses one older
/// than what it holds and answers with the stored copy instead, so the caller can load it.
/// </summary>
public sealed partial class GameServiceClient
{
    /// <summary>The name of the game's cloud saved game.</summary>
    public const string PlayerSave = "Player";

    /// <summary>The stored copy of the saved game <paramref name="name"/>; a null value when there is none.</summary>
    public void GetSave(string name, Action<GameServiceResult<CloudSave?>> done)
    {
        if (!RequireSession(done)) return;
        Send<CloudSave?>(HttpMethod.Get, $"v1/saves/{Segment(name)}", null, idempotent: true, (code, text) => code switch
        {
            HttpStatusCode.NotFound => GameServiceResult<CloudSave?>.Success(null, 404),
            _ => As<CloudSave>()(code, text) is var r && r.Ok
                ? GameServiceResult<CloudSave?>.Success(r.Value, r.Status)
                : GameServiceResult<CloudSave?>.Failure(r.Status, r.Error ?? ""),
        }, done);
    }

    /// <summary>
    /// Uploads a saved game. <paramref name="replacesVersion"/>, when given, is the version this upload
    /// replaces (0: only if none exists yet); another stored version makes it a conflict, like an older save
    /// time does. A conflict is a successful call whose value is not <see cref="SaveWriteResult.Accepted"/>.
    /// </summary>
    public void PutSave(string name, string data, DateTimeOffset savedAt, string description, long? replacesVersion = null,
        Action<GameServiceResult<SaveWriteResult>>? done = null)
    {
        if (!RequireSession(done)) return;
        // the same upload sent twice is answered alike, so it can be tried again
        Send(HttpMethod.Put, $"v1/saves/{Segment(name)}", new SaveUpload(data, savedAt, description, replacesVersion), idempotent: true,
            (code, text) => code switch
            {
                HttpStatusCode.Conflict => GameServiceResult<SaveWriteResult>.Success(
                    new SaveWriteResult(false, StoredCopy(text)), 409),
                _ => As<CloudSave>()(code, text) is var r && r.Ok
                    ? GameServiceResult<SaveWriteResult>.Success(new SaveWriteResult(true, r.Value!), r.Status)
                    : GameServiceResult<SaveWriteResult>.Failure(r.Status, r.Error ?? ""),
            }, done);
    }

    /// <summary>The kept versions of a saved game, newest first.</summary>
    public void ListSaveVersions(string name, Action<GameServiceResult<IReadOnlyList<CloudSaveVersion>>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Get, $"v1/saves/{Segment(name)}/versions", null, idempotent: true,
            As<CloudSaveVersionList>().Then(v => v.Versions), done);
    }

    /// <summary>Makes a kept version the newest copy again (as a new version, saved now); answers the new copy.</summary>
    public void RestoreSave(string name, long version, Action<GameServiceResult<CloudSave>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Post, $"v1/saves/{Segment(name)}/restore/{version}", null, idempotent: false, As<CloudSave>(), done);
    }

    private static CloudSave StoredCopy(string problem)
    {
        var stored = (JsonNode.Parse(problem) as JsonObject)?[SaveConflict.StoredCopy] ?? throw new JsonException("the conflict answer has no stored copy");
        return stored.Deserialize<CloudSave>(Json) ?? throw new JsonException("the stored copy is empty");
    }
}
