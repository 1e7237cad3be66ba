using System.Text.Encodings.Web;
using System.Text.Json;
using Lootline.Server.Storage;

namespace Lootline.Server.Endpoints;

/// <summary>
/// Writes a stored save as the JSON of <see cref="Lootline.Contracts.CloudSave"/> (or a conflict's problem
/// answer carrying it) straight from its UTF-8 text, in pieces, so answering a 16 MiB save never needs a
/// string of it or one buffer for all of it.
/// </summary>
public sealed class SaveAnswerWriter(SaveRecord save, int status = StatusCodes.Status200OK, string? title = null, string? detail = null) : IResult
{
    private const int Piece = 64 * 1024;

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.Default, SkipValidation = false };

    /// <summary>A 409 problem answer with the stored copy (which may be none) under "stored".</summary>
    public static IResult Conflict(SaveRecord? stored, string detail) => stored == null
        ? TypedResults.Problem(detail, statusCode: 409, title: "A newer copy is stored",
            extensions: new Dictionary<string, object?> { [Lootline.Contracts.SaveConflict.StoredCopy] = null })
        : new SaveAnswerWriter(stored, StatusCodes.Status409Conflict, "A newer copy is stored", detail);

    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = status == StatusCodes.Status200OK ? "application/json; charset=utf-8" : "application/problem+json";
        var pipe = http.Response.BodyWriter;
        await using var json = new Utf8JsonWriter(pipe, Options);
        json.WriteStartObject();
        if (status != StatusCodes.Status200OK)
        {
            json.WriteString("type", "https://tools.ietf.org/html/rfc9110#section-15.5.10");
            json.WriteString("title", title);
            json.WriteNumber("status", status);
            json.WriteString("detail", detail);
            json.WritePropertyName(Lootline.Contracts.SaveConflict.StoredCopy);
            json.WriteStartObject();
        }
        json.WriteString("name", save.Name);
        json.WritePropertyName("data");
        var data = save.Data;
        if (data.Length == 0) json.WriteStringValue(""u8);
        for (var at = 0; at < data.Length; at += Piece)
        {
            var n = Math.Min(Piece, data.Length - at);
            json.WriteStringValueSegment(data.Span.Slice(at, n), isFinalSegment: at + n == data.Length);
            await json.FlushAsync(http.RequestAborted);
        }
        json.WriteString("savedAt", DateTimeOffset.FromUnixTimeMilliseconds(save.SavedAt));
        json.WriteString("description", save.Description);
        json.WriteNumber("version", save.Version);
        if (status != StatusCodes.Status200OK) json.WriteEndObject();
        json.WriteEndObject();
        await json.FlushAsync(http.RequestAborted);
    }
}
