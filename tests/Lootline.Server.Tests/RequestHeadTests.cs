/*
 * Sends raw bytes to the service on Kestrel and checks how request heads are answered. The tests
 * share one running service through the class fixture, started with a one second head time-out,
 * while the TLS test starts its own. Bad heads must get a problem answer and a closed connection,
 * after normal answers to good requests sent before them on the same connection. Other tests cover
 * the time-out, cutting into pieces, the HTTP/2 preface and damaged input. SignIn, Chunked and
 * WithLength build request text whose lengths must be right, since a wrong one shifts where the
 * next head starts.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Hosting;
using Xunit;

namespace Lootline.Server.Tests;

/// <summary>
/// Request heads the web server's own parser would refuse with an empty answer, sent over raw connections to
/// the service on the real web server: each is answered with a problem, and good requests pass untouched.
/// </summary>
public sealed class RequestHeadTests(RequestHeadTests.Service service) : IClassFixture<RequestHeadTests.Service>
{
    /// <summary>How long a head may take in these tests.</summary>
    private static readonly TimeSpan HeadTimeout = TimeSpan.FromSeconds(1);

    public sealed class Service : IAsyncLifetime
    {
        public KestrelService Running { get; private set; } = null!;

        public async ValueTask InitializeAsync() => Running = await KestrelService.StartAsync(HeadTimeout);

        public async ValueTask DisposeAsync() => await Running.DisposeAsync();
    }

    /// <summary>
    /// For device head-check-chunked-01 the body is 36 characters, so the first chunk line says 21,
    /// hexadecimal for 33, and the second chunk holds the last three. The body must be longer than
    /// three characters, as a first size of 0 would end it at once.
    /// </summary>
    private static string SignIn(string device) => Chunked("POST", "/v1/auth/device", $"{{\"deviceId\":\"{device}\"}}");

    /// <summary>A request whose body comes in two chunks, the first with an extension, and ends with a trailer.</summary>
    private static string Chunked(string method, string path, string json) =>
        $"{method} {path} HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"
        + $"{json.Length - 3:x};note=\"first\"\r\n{json[..^3]}\r\n3\r\n{json[^3..]}\r\n0\r\nX-Checksum: none\r\n\r\n";

    /// <summary>
    /// Content-Length counts bytes but json.Length counts characters, so the body must be ASCII for
    /// the two to agree.
    /// </summary>
    private static string WithLength(string method, string path, string json) =>
        $"{method} {path} HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: {json.Length}\r\n\r\n{json}";

    private const string Health = "GET /healthz HTTP/1.1\r\nHost: x\r\n\r\n";

    /// <summary>
    /// Each row gives a reason for failure messages, the text to send and the statuses expected in
    /// order, of which the last is the refusal. The large rows hold 1 &lt;&lt; 20 characters of
    /// padding, or 1 &lt;&lt; 17 header lines of 8 characters, which also makes 1,048,576. The last
    /// row has no empty line to end its head, so the 414 has to come from the request line alone.
    /// </summary>
    public static TheoryData<string, string, int[]> BadHeads => new()
    {
        { "a NUL in the path", "GET /v1/saves/a\0b HTTP/1.1\r\nHost: x\r\n\r\n", [400] },
        { "a byte that is not ASCII in the path", "GET /caf\u00e9 HTTP/1.1\r\nHost: x\r\n\r\n", [400] },
        { "a request line of 1 MB", $"GET /{new string('a', 1 << 20)} HTTP/1.1\r\nHost: x\r\n\r\n", [414] },
        { "a header section of 1 MB", $"GET /healthz HTTP/1.1\r\nHost: x\r\nX-Padding: {new string('p', 1 << 20)}\r\n\r\n", [431] },
        { "many headers of 1 MB in all", "GET /healthz HTTP/1.1\r\nHost: x\r\n" + string.Concat(Enumerable.Repeat("X-A: 1\r\n", 1 << 17)) + "\r\n", [431] },
        { "a NUL in a header", "GET /healthz HTTP/1.1\r\nHost: x\r\nX-Note: a\0b\r\n\r\n", [400] },
        { "a header line without a colon", "GET /healthz HTTP/1.1\r\nHost: x\r\nno colon here\r\n\r\n", [400] },
        { "an unknown HTTP version", "GET /healthz HTTP/1.7\r\nHost: x\r\n\r\n", [505] },
        { "no Host", "GET /healthz HTTP/1.1\r\n\r\n", [400] },
        { "two lengths", "POST /v1/auth/device HTTP/1.1\r\nHost: x\r\nContent-Length: 2\r\nContent-Length: 3\r\n\r\n{}", [400] },
        { "a body coded other than in chunks", "POST /v1/auth/device HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: gzip\r\n\r\n", [400] },
        { "a NUL after a chunked body", SignIn("head-check-chunked-01") + "GET /a\0b HTTP/1.1\r\nHost: x\r\n\r\n", [200, 400] },
        { "a NUL after a counted body", WithLength("POST", "/v1/auth/device", "{\"deviceId\":\"head-check-counted-01\"}")
            + "GET /a\0b HTTP/1.1\r\nHost: x\r\n\r\n", [200, 400] },
        { "a long line after a good request", Health + $"GET /{new string('a', 1 << 20)} HTTP/1.1\r\n", [200, 414] },
    };

    [Theory, MemberData(nameof(BadHeads))]
    public async Task A_bad_head_is_a_problem_answer_and_ends_the_connection(string why, string request, int[] statuses)
    {
        await using var connection = await RawConnection.OpenAsync(service.Running.Address);
        var sending = connection.SendAsync(request); // the server may stop reading long before the end

        for (var i = 0; i < statuses.Length; i++)
        {
            var answer = await connection.ReadAnswerAsync();
            Assert.True(answer != null, $"{why}: answer {i + 1} missing");
            Assert.Equal(statuses[i], answer.Status);
            // Earlier answers belong to good requests, so only their status counts; with [200,
            // 400] the checks below run for the 400 alone.
            if (i < statuses.Length - 1) continue;
            Assert.Equal("application/problem+json", answer.Header("Content-Type"));
            Assert.Equal("close", answer.Header("Connection"));
            var problem = answer.Problem;
            Assert.Equal(statuses[i], (int)problem["status"]!);
            Assert.False(string.IsNullOrWhiteSpace((string?)problem["title"]), why);
            Assert.False(string.IsNullOrWhiteSpace((string?)problem["detail"]), why);
            Assert.StartsWith("00-", (string)problem["traceId"]!);
        }
        // The send has to finish before the sending side is ended, or a write could still be
        // running on it.
        await sending;
        connection.EndSending(); // else the service reads on for a moment, in case more is on its way
        Assert.True(await connection.ClosesAsync(TimeSpan.FromSeconds(10)), why);
    }

    [Fact]
    public async Task A_refusal_on_the_connection_reads_as_the_services_own_refusal_of_the_same_thing()
    {
        // 9,000 characters: past the service's limit, within what reaches the service's own middleware check
        await using var first = await RawConnection.OpenAsync(service.Running.Address);
        await first.SendAsync($"GET /v1/saves/{new string('a', 9000)} HTTP/1.1\r\nHost: x\r\n\r\n");
        var checkedEarly = (await first.ReadAnswerAsync())!;
        using var http = new HttpClient { BaseAddress = service.Running.Address };
        var fromMiddleware = await http.GetAsync("/v1/saves/" + new string('a', 8200));

        Assert.Equal(HttpStatusCode.RequestUriTooLong, fromMiddleware.StatusCode);
        var late = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(await fromMiddleware.Content.ReadAsStringAsync())!;
        var early = checkedEarly.Problem;
        // Compares the member names in order, so a member added, dropped or moved on one side only
        // fails here.
        Assert.Equal(late.Select(p => p.Key), early.Select(p => p.Key));
        // Only these four are compared by value, since traceId differs from request to request.
        foreach (var key in new[] { "type", "title", "status", "detail" })
            Assert.Equal(late[key]!.ToJsonString(), early[key]!.ToJsonString());
    }

    [Fact]
    public async Task The_head_time_out_counts_from_the_heads_first_byte_not_from_an_idle_keep_alive()
    {
        await using var connection = await RawConnection.OpenAsync(service.Running.Address);
        // At 1.5 seconds the wait is longer than the 1 second time-out, so a timer started on
        // connecting would end in 408 instead of 200.
        await Task.Delay(HeadTimeout * 1.5); // idle before the first request: the web server's keep-alive, not the head's time-out
        await connection.SendAsync(Health);
        Assert.Equal(200, (await connection.ReadAnswerAsync())!.Status);
        await Task.Delay(HeadTimeout * 1.5); // idle between requests
        await connection.SendAsync(Health);
        Assert.Equal(200, (await connection.ReadAnswerAsync())!.Status);

        var started = Stopwatch.StartNew();
        // The 43 bytes go out in 11 pieces with 150 ms between them, about 1.5 seconds in all, and
        // no empty line ends the head. Bytes are thus still arriving when the time-out is reached.
        var trickle = connection.SendAsync(Encoding.ASCII.GetBytes("GET /healthz HTTP/1.1\r\nHost: x\r\nX-Slow: yes"), piece: 4, pause: TimeSpan.FromMilliseconds(150));
        var answer = await connection.ReadAnswerAsync();
        var waited = started.Elapsed;
        await trickle;

        Assert.Equal(408, answer!.Status);
        Assert.Equal("application/problem+json", answer.Header("Content-Type"));
        Assert.Contains("too slowly", (string)answer.Problem["detail"]!);
        // The range is 0.9 to 4 seconds, which leaves room for coarse timers below and a busy
        // machine above.
        Assert.InRange(waited, HeadTimeout * 0.9, HeadTimeout + TimeSpan.FromSeconds(3));
    }

    [Theory]
    [InlineData(int.MaxValue)] // all in one write
    [InlineData(1)]            // a byte at a time: every boundary falls inside a head, a chunk line or a body
    [InlineData(7)]
    public async Task Good_pipelined_requests_and_a_chunked_upload_pass_however_they_are_cut(int piece)
    {
        // The ids carry piece as eight hexadecimal digits, 7fffffff, 00000001 or 00000007, so each
        // run signs in devices of its own.
        var requests = Health
            + SignIn($"head-check-pieces-{piece:x8}")
            + "\r\n" // an empty line between requests is allowed
            + WithLength("POST", "/v1/auth/device", $"{{\"deviceId\":\"head-check-length-{piece:x8}\"}}")
            + "GET /time?action=datetime HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n";
        await using var connection = await RawConnection.OpenAsync(service.Running.Address);
        await connection.SendAsync(Encoding.ASCII.GetBytes(requests), piece);

        // The last request asks for Connection: close, so the server ends the connection after it,
        // ReadAnswerAsync returns null and the loop stops.
        var answers = new List<RawAnswer>();
        while (await connection.ReadAnswerAsync() is { } answer) answers.Add(answer);

        Assert.Equal([200, 200, 200, 200], answers.Select(a => a.Status));
        Assert.Contains("\"token\"", answers[1].Body);
        Assert.Contains("\"token\"", answers[2].Body);
        Assert.Matches(@"^\d\d-\d\d-\d{4} \d\d:\d\d:\d\d$", answers[3].Body);
    }

    [Fact]
    public async Task The_http2_preface_is_left_to_the_web_server()
    {
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(service.Running.Address.Host, service.Running.Address.Port);
        var stream = socket.GetStream();
        // An HTTP/2 client opens with this fixed text and then a SETTINGS frame, here an empty
        // one: three length bytes of 0, type 4, flags 0 and a four-byte stream id of 0.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("PRI * HTTP/2.0\r\n\r\nSM\r\n\r\n").Concat(new byte[] { 0, 0, 0, 4, 0, 0, 0, 0, 0 }).ToArray());

        // A frame header is 9 bytes with the type in the fourth. An HTTP/1.1 answer would have the
        // P of HTTP there, 0x50, and fail the check.
        var frame = new byte[9];
        await stream.ReadExactlyAsync(frame).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(frame[3], new byte[] { 0x04, 0x07 }); // the web server's own HTTP/2 answer (settings, or go-away), no HTTP/1.1 refusal
    }

    [Fact]
    public async Task Random_and_damaged_requests_never_hang_or_break_the_service()
    {
        // The fixed seed repeats the same payloads on each run, so a failure can be reproduced.
        // ToList below draws them in sequence before the concurrent sends start, which matters
        // because one Random must not be used by several threads at once.
        var random = new Random(2611);
        var good = Encoding.ASCII.GetBytes(Health + SignIn("head-check-fuzz-000001") + WithLength("PUT", "/v1/saves/Player", "{\"data\":\"x\"}"));
        var payloads = Enumerable.Range(0, 120).Select(i =>
        {
            // Every third payload, 40 of the 120, is 1 to 2,999 random bytes; the rest are the
            // good requests with one to five bytes changed, inserted or removed.
            if (i % 3 == 0) return RandomBytes(random, random.Next(1, 3000));
            var bytes = good.ToList();
            for (var flips = random.Next(1, 6); flips > 0; flips--)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(3))
                {
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    case 1: bytes.Insert(at, (byte)random.Next(256)); break;
                    default: bytes.RemoveAt(at); break;
                }
            }
            // Keeps at least half the bytes; Next excludes its upper bound, so the + 1 is what
            // lets a payload go out uncut.
            return bytes.Take(random.Next(bytes.Count / 2, bytes.Count + 1)).ToArray();
        }).ToList();

        foreach (var batch in payloads.Chunk(24))
        {
            await Task.WhenAll(batch.Select(async (payload, i) =>
            {
                await using var connection = await RawConnection.OpenAsync(service.Running.Address);
                // i counts within the batch, and % binds before +, so piece sizes vary: 1 byte for
                // i = 0, 38 for 1 and 8 for 11.
                await connection.SendAsync(payload, piece: 1 + i * 37 % 400);
                connection.EndSending();
                var answers = new List<RawAnswer>();
                var ended = false;
                var patience = Stopwatch.StartNew();
                // A null answer means the connection has ended, and only that sets ended. If the
                // time runs out first, the assert below fails with the payload in Base64, ready to
                // be sent again.
                while (patience.Elapsed < TimeSpan.FromSeconds(15))
                {
                    if (await connection.ReadAnswerAsync(TimeSpan.FromSeconds(15)) is not { } answer)
                    {
                        ended = true;
                        break;
                    }
                    answers.Add(answer);
                }
                Assert.True(ended, "the connection neither answered nor closed: " + Convert.ToBase64String(payload));
                // The PUT in the good text carries no sign-in, so 401 can be its normal answer and
                // is left out; other statuses from 400 up need a problem body.
                foreach (var a in answers.Where(a => a.Status is >= 400 and not 401))
                    Assert.True(a.Header("Content-Type") == "application/problem+json" && a.Body.Contains("\"detail\""),
                        $"{a.Status} without a problem for {Convert.ToBase64String(payload)}");
            }));
        }

        using var http = new HttpClient { BaseAddress = service.Running.Address };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public async Task The_checks_run_behind_tls()
    {
        using var certificate = SelfSigned();
        await using var tls = await KestrelService.StartAsync(HeadTimeout, b => b.WebHost.ConfigureKestrel(k =>
            k.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate))));
        // Without this, a service listening on plain HTTP would let the test pass with no TLS in
        // play.
        Assert.Equal("https", tls.Address.Scheme);

        await using (var good = await RawConnection.OpenAsync(tls.Address))
        {
            await good.SendAsync(Health + Health);
            Assert.Equal(200, (await good.ReadAnswerAsync())!.Status);
            Assert.Equal(200, (await good.ReadAnswerAsync())!.Status);
        }
        await using var bad = await RawConnection.OpenAsync(tls.Address);
        await bad.SendAsync("GET /a\0b HTTP/1.1\r\nHost: x\r\n\r\n");
        var answer = await bad.ReadAnswerAsync();
        Assert.Equal(400, answer!.Status);
        Assert.Equal("application/problem+json", answer.Header("Content-Type"));
        Assert.Contains("control character", (string)answer.Problem["detail"]!);
    }

    /// <summary>
    /// Makes a certificate valid from a day ago to a day ahead, which leaves room for clock
    /// differences. Export and reload give it a key that outlives the disposed key and made, and
    /// one that TLS on Windows can use, as it does not accept keys held only in memory. The caller
    /// disposes the result.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }
}
