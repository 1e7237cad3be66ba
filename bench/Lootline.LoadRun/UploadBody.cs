using System.Net;
using System.Text;

namespace Lootline.LoadRun;

/// <summary>
/// The body of a save upload, written from one shared copy of its JSON start (the 1,000-item save) and a
/// short tail with this upload's time: the clients, which share the service's process, make no garbage of
/// their own per upload that the service's collector would then have to sweep.
/// </summary>
internal sealed class UploadBody : HttpContent
{
    private readonly byte[] start;
    private readonly byte[] tail;

    public UploadBody(byte[] start, DateTimeOffset savedAt)
    {
        this.start = start;
        tail = Encoding.UTF8.GetBytes($",\"savedAt\":\"{savedAt:O}\",\"description\":\"Saved at load\"}}");
        Headers.ContentType = new("application/json") { CharSet = "utf-8" };
    }

    /// <summary>The shared start of every upload: the save text as a JSON property.</summary>
    public static byte[] StartOf(string save) => Encoding.UTF8.GetBytes("{\"data\":" + System.Text.Json.JsonSerializer.Serialize(save));

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        await stream.WriteAsync(start);
        await stream.WriteAsync(tail);
    }

    protected override bool TryComputeLength(out long length)
    {
        length = start.Length + tail.Length;
        return true;
    }
}
