/*
 * Checks the limit on large save uploads in two ways. The first test runs the service in the test
 * process with one place and reads the shared LargeUploads count, while a HeldUpload keeps that
 * place taken until its Release is set. The second starts a real server process, so its memory can
 * be read apart from the test's own, signs in 64 players and sends all their saves at once. There
 * a 200 or a 503 is an accepted answer; the peak memory decides.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Lootline.Server;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Lootline.Server.Tests;

/// <summary>Large save uploads take a few places on the server, so many at once cannot drive it to gigabytes.</summary>
public sealed class UploadMemoryTests(ITestOutputHelper log)
{
    /// <summary>A save upload of a known length whose body stops after its first bytes until released.</summary>
    private sealed class HeldUpload(int length) : HttpContent
    {
        /// <summary>
        /// Completed by the test to let the body finish. Continuations run asynchronously, so
        /// SetResult returns without running the rest of the upload on the test's thread.
        /// </summary>
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var head = Encoding.UTF8.GetBytes("{\"savedAt\":\"2026-12-23T12:00:00Z\",\"data\":\"");
            await stream.WriteAsync(head);
            // Without the flush the first bytes could sit in a buffer, and the server might not
            // see the request while the body is held.
            await stream.FlushAsync();
            await Release.Task;
            // The filler makes the body exactly the announced length: for 5000, 42 bytes of head,
            // 4956 of x and 2 to close the JSON. A length under 44 would make the count negative
            // and throw.
            await stream.WriteAsync(Encoding.UTF8.GetBytes(new string('x', length - head.Length - 2) + "\"}"));
        }

        protected override bool TryComputeLength(out long size)
        {
            // Announces the full size in the Content-Length header, before the held part of the
            // body is sent.
            size = length;
            return true;
        }
    }

    [Fact]
    public async Task A_large_upload_waits_for_a_place_and_a_player_has_one_place_at_a_time()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["GameService:LargeUploadBytes"] = "1000",
            ["GameService:MaxLargeUploads"] = "1",
            ["GameService:LargeUploadWait"] = "00:00:00.2",
        });
        var uploads = service.Services.GetRequiredService<LargeUploads>();
        var ana = await service.SignInAsync();
        var bia = await service.SignInAsync();
        var held = new HeldUpload(5000);
        held.Headers.ContentType = new("application/json");
        var first = ana.Http.PutAsync("/v1/saves/Player", held);
        // Polls for at most about two seconds (100 × 20 ms); the assert after it reports an upload
        // that never took its place.
        for (var i = 0; i < 100 && uploads.InFlight == 0; i++) await Task.Delay(20);
        Assert.Equal(1, uploads.InFlight);

        var big = new string('y', 2000);
        var again = await ana.Http.PutSave("Player", big, service.Time.Now);
        Assert.Equal(HttpStatusCode.TooManyRequests, again.StatusCode);
        Assert.NotNull(again.Headers.RetryAfter);
        // Another player gets 503 where the holder got 429: here the server's only place is taken,
        // not the player's own.
        var busy = await bia.Http.PutSave("Player", big, service.Time.Now);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter);
        Assert.Contains("try again", (string)(await busy.Body())["detail"]!);
        Assert.Equal(HttpStatusCode.OK, (await bia.Http.PutSave("Player", "small", service.Time.Now)).StatusCode); // small ones pass

        held.Release.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await first).StatusCode);
        Assert.Equal(0, uploads.InFlight);
        Assert.Equal(HttpStatusCode.OK, (await bia.Http.PutSave("Player", big, service.Time.Now.AddMinutes(1))).StatusCode);
    }

    /// <summary>The bound this test holds the server to: its peak resident memory while it takes 64 uploads of 16 MiB at once.</summary>
    private const double PeakBoundMiB = 1024;

    [Fact]
    public async Task Sixty_four_uploads_of_16_MiB_at_once_keep_the_server_under_its_bound()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-upload-memory-").FullName;
        // 64 stored saves of 16 MiB are about a gigabyte: the folder goes whatever the outcome
        try
        {
            // All 64 players come from one client, and a 429 from a rate limit would fail the
            // check on the codes, so the limits are raised far above 64.
            var (server, answered) = await ServerProcess.StartAsync("--data", folder, "--GameService:RateLimits:WritesPerMinute=100000",
                "--GameService:RateLimits:SignInsPerMinute=100000", "--GameService:LogRequests=false");
            // Disposed on leaving the try block, before the finally deletes the data folder.
            await using var _ = server;
            Assert.True(answered, string.Join('\n', server.Output));
            var start = server.MemoryMiB("VmRSS");

            var save = new string('s', 16 * 1024 * 1024 - 1024); // the largest save, less room for the rest of the upload
            var body = Encoding.UTF8.GetBytes($"{{\"savedAt\":\"2026-12-23T12:00:00Z\",\"description\":\"big\",\"data\":\"{save}\"}}");
            // Each index gives its own device id, such as upload-memory-device-0007, so the
            // uploads belong to different players and do not meet the limit of one place per
            // player.
            var tokens = await Task.WhenAll(Enumerable.Range(0, 64).Select(async i =>
            {
                var signIn = await server.Http.PostAsJsonAsync("/v1/auth/device", new { deviceId = $"upload-memory-device-{i:D4}", displayName = "Big" });
                return (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["token"]!;
            }));
            var codes = await Task.WhenAll(tokens.Select(async token =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Put, "/v1/saves/Player") { Content = new ByteArrayContent(body) };
                request.Content.Headers.ContentType = new("application/json");
                request.Headers.Authorization = new("Bearer", token);
                using var answer = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                return answer.StatusCode;
            }));
            // VmHWM is the highest resident size since the process started, so a spike between two
            // readings still counts; VmRSS is only the current size.
            var peak = server.MemoryMiB("VmHWM");
            log.WriteLine($"64 uploads of 16 MiB: {codes.Count(c => c == HttpStatusCode.OK)} stored, {codes.Count(c => c == HttpStatusCode.ServiceUnavailable)} asked to wait (503); "
                + $"resident memory {start:0} MiB at start, peak {peak:0} MiB, {server.MemoryMiB("VmRSS"):0} MiB after");
            Assert.All(codes, c => Assert.True(c is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, c.ToString()));
            // Keeps a server that turns every upload away from passing on low memory alone.
            Assert.Contains(HttpStatusCode.OK, codes);
            // The 64 bodies alone come to about 1024 MiB, so holding them all in memory at once
            // would break the bound.
            Assert.True(peak < PeakBoundMiB, $"the server peaked at {peak:0} MiB");

            // the log lines carry their time
            Assert.Matches("\"Timestamp\":\"20\\d\\d-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\"", server.Output.First(l => l.StartsWith('{')));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A folder that cannot be removed must not hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
