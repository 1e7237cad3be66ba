/*
 * Runs pipelined HTTP/1 requests through RequestHeadReader and checks that the bytes come out
 * unchanged. A background task writes the pieces into a pipe while ReadAllAsync reads through the
 * head checks until the pipe completes, then returns the bytes and the reader. The test repeats
 * this with the text cut in two at each position and then sent byte by byte. It also needs
 * Checking to be true at the end, so a reader that stopped checking does not pass.
 */
using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Lootline.Server.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Xunit;

namespace Lootline.Server.Tests;

/// <summary>The head checks over an in-memory connection: what the web server reads through them, whatever the pieces the bytes come in.</summary>
public sealed class RequestHeadReaderTests
{
    private static readonly RequestHeadGuard Guard = new(Options.Create(new GameServiceOptions()),
        Options.Create(new Microsoft.AspNetCore.Http.Json.JsonOptions()), NullLoggerFactory.Instance);

    /// <summary>
    /// The counts must match the bodies: chunk sizes are hexadecimal, so 10 announces the 16
    /// characters after it, and Content-Length 12 covers {"data":"x"}. A wrong count would make
    /// body bytes read as the next head.
    /// </summary>
    private const string Requests =
        "POST /v1/saves/Player HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n5;name=\"v\"\r\nhello\r\n10\r\n0123456789abcdef\r\n0\r\nX-Sum: 1\r\n\r\n"
        + "\r\nGET /healthz HTTP/1.1\r\nHost: x\r\n\r\n"
        + "PUT /v1/saves/Player HTTP/1.1\r\nHost: x\r\nContent-Length: 12\r\n\r\n{\"data\":\"x\"}"
        + "GET /time?action=datetime HTTP/1.0\n\n";

    private sealed record Connection(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    /// <summary>Reads like the web server: all it is given, again and again, until the client is done.</summary>
    private static async Task<(byte[] Read, RequestHeadReader Reader)> ReadAllAsync(IEnumerable<byte[]> pieces)
    {
        // Threshold 0 turns back-pressure off, so the writer never waits for the reader, and the
        // small segments let a head span several buffers.
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 0, minimumSegmentSize: 16));
        var reader = new RequestHeadReader(new Connection(pipe.Reader, new Pipe().Writer), Guard);
        var writing = Task.Run(async () =>
        {
            foreach (var piece in pieces)
            {
                await pipe.Writer.WriteAsync(piece);
                await Task.Yield();
            }
            await pipe.Writer.CompleteAsync();
        });
        var read = new List<byte>();
        while (true)
        {
            var result = await reader.ReadAsync();
            read.AddRange(result.Buffer.ToArray());
            reader.AdvanceTo(result.Buffer.End);
            // Checked after the copy, because the last result can carry bytes too.
            if (result.IsCompleted) break;
        }
        await writing;
        return (read.ToArray(), reader);
    }

    [Fact]
    public async Task Good_requests_pass_byte_for_byte_and_stay_checked_wherever_they_are_cut()
    {
        var bytes = Encoding.ASCII.GetBytes(Requests);
        for (var cut = 0; cut <= bytes.Length; cut++)
        {
            var (read, reader) = await ReadAllAsync([bytes[..cut], bytes[cut..]]);
            Assert.True(bytes.AsSpan().SequenceEqual(read), $"cut at {cut}");
            Assert.True(reader.Checking, $"the checks gave up at the cut at {cut}");
        }
        var (oneByOne, byteReader) = await ReadAllAsync(bytes.Select(b => new[] { b }));
        Assert.Equal(bytes, oneByOne);
        Assert.True(byteReader.Checking);
    }
}
