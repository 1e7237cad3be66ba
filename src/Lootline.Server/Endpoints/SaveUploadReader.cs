using System.IO.Pipelines;
using System.Text.Json;

namespace Lootline.Server.Endpoints;

/// <summary>
/// Reads a save upload (<see cref="Lootline.Contracts.SaveUpload"/> on the wire) without making a string of
/// its save text: the body is read into one buffer and the text is kept as its UTF-8 bytes, which is what
/// the store writes. A 16 MiB save costs about its own size twice, not the five or six times that binding
/// it to a string and answering it again would.
/// </summary>
public static class SaveUploadReader
{
    /// <summary>The upload's parts; <see cref="Data"/> is the save text in UTF-8.</summary>
    public sealed record Parts(ReadOnlyMemory<byte>? Data, DateTimeOffset? SavedAt, string? Description, long? ReplacesVersion);

    public const string ShapeProblem = "The request is not valid: its body must be JSON of the shape the API describes (see /openapi/v1.json).";

    /// <summary>
    /// The upload, or null with the reason when the body is not the JSON of one. A large upload is read into
    /// its place's <paramref name="buffers"/> (its data stays valid while the place is held).
    /// </summary>
    public static async Task<(Parts? Upload, string? Problem)> ReadAsync(HttpRequest request, UploadBuffers? buffers, CancellationToken ct)
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, "The body must be JSON (Content-Type: application/json).");
        var body = await ReadBodyAsync(request.BodyReader, request.ContentLength, buffers, ct);
        try
        {
            return (Parse(body, buffers), null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return (null, ShapeProblem);
        }
    }

    private static async Task<ReadOnlyMemory<byte>> ReadBodyAsync(PipeReader reader, long? length, UploadBuffers? buffers, CancellationToken ct)
    {
        // the body limit has already been checked against the declared length, and is enforced while reading
        if (length is { } n)
        {
            var into = buffers?.Body((int)n) ?? new byte[n];
            var at = 0;
            while (true)
            {
                var result = await reader.ReadAsync(ct);
                foreach (var segment in result.Buffer)
                {
                    if (at + segment.Length > n) throw new BadHttpRequestException("The body is longer than its Content-Length.");
                    segment.Span.CopyTo(into.AsSpan(at));
                    at += segment.Length;
                }
                reader.AdvanceTo(result.Buffer.End);
                if (result.IsCompleted) break;
            }
            return into.AsMemory(0, at);
        }
        using var unknown = new MemoryStream();
        while (true)
        {
            var result = await reader.ReadAsync(ct);
            foreach (var segment in result.Buffer) unknown.Write(segment.Span);
            reader.AdvanceTo(result.Buffer.End);
            if (result.IsCompleted) break;
        }
        return unknown.ToArray();
    }

    private static Parts Parse(ReadOnlyMemory<byte> body, UploadBuffers? buffers)
    {
        var json = new Utf8JsonReader(body.Span);
        if (!json.Read() || json.TokenType != JsonTokenType.StartObject) throw new JsonException("not an object");
        ReadOnlyMemory<byte>? data = null;
        DateTimeOffset? savedAt = null;
        string? description = null;
        long? replaces = null;
        while (json.Read() && json.TokenType != JsonTokenType.EndObject)
        {
            if (json.TokenType != JsonTokenType.PropertyName) throw new JsonException("a property name was expected");
            var name = json.GetString()!;
            json.Read();
            var isNull = json.TokenType == JsonTokenType.Null;
            switch (name.ToLowerInvariant())
            {
                case "data":
                    data = isNull ? null : Utf8Of(ref json, body, buffers);
                    break;
                case "savedat":
                    savedAt = isNull ? null : json.TokenType == JsonTokenType.String && json.TryGetDateTimeOffset(out var t) ? t : throw new JsonException("savedAt");
                    break;
                case "description":
                    description = isNull ? null : json.TokenType == JsonTokenType.String ? json.GetString() : throw new JsonException("description");
                    break;
                case "replacesversion":
                    replaces = isNull ? null : json.GetInt64();
                    break;
                default:
                    json.Skip();
                    break;
            }
        }
        if (json.TokenType != JsonTokenType.EndObject) throw new JsonException("the object does not end");
        return new Parts(data, savedAt, description, replaces);
    }

    /// <summary>The string value's text in UTF-8: the body's own bytes when nothing is escaped, else unescaped into the place's buffer.</summary>
    private static ReadOnlyMemory<byte> Utf8Of(ref Utf8JsonReader json, ReadOnlyMemory<byte> body, UploadBuffers? buffers)
    {
        if (json.TokenType != JsonTokenType.String) throw new JsonException("data");
        if (!json.ValueIsEscaped) return body.Slice((int)json.TokenStartIndex + 1, json.ValueSpan.Length); // after the opening quote
        var unescaped = buffers?.Text(json.ValueSpan.Length) ?? new byte[json.ValueSpan.Length];
        var n = json.CopyString(unescaped);
        return unescaped.AsMemory(0, n);
    }
}
