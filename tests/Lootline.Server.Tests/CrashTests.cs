/*
 * Starts the server as a separate process, lets six tasks write saves and scores to it, kills it
 * at a random moment and repeats this for four rounds on one data folder. The writers record in
 * acknowledged and bestScore only what was answered with 200. Each later round begins with
 * CheckAcknowledged, which compares those records with what the restarted server returns, and a
 * fifth start checks the last round. StartServer returns only when the health check succeeds, so
 * requests can follow at once.
 */
using Xunit;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lootline.Testing;

namespace Lootline.Server.Tests;

/// <summary>
/// The service process is killed (SIGKILL) in the middle of a stream of writes, again and again, and started
/// again on the same SQLite file: every write it answered with success is still there.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const int Writers = 6;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lootline-crash-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Killing_the_server_loses_no_write_it_answered()
    {
        var acknowledged = new long[Writers]; // per save slot: the highest counter answered 200
        var bestScore = 0L;
        // Taken in the first round and reused after each restart, so the sign-in has to survive
        // the kills as well.
        string? token = null;
        // The fixed seed repeats the delays, but not the exact write that a kill interrupts.
        var random = new Random(1405);
        for (var round = 0; round < 4; round++)
        {
            var (server, http) = await StartServer();
            try
            {
                if (token == null)
                {
                    var signIn = await http.PostAsJsonAsync("/v1/auth/device", new { deviceId = "crash-test-device-0001", displayName = "Crash" });
                    token = (string)(await signIn.Body())["token"]!;
                }
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
                // Runs before this round's writers start, so it sees just what earlier rounds
                // left. In the first round the records are all zero and nothing is compared.
                await CheckAcknowledged(http, acknowledged, bestScore);

                using var stop = new CancellationTokenSource();
                var writers = Enumerable.Range(0, Writers).Select(slot => Task.Run(async () =>
                {
                    // Continues from the last answered value. If 41 was answered and 42 was stored
                    // but its answer was lost, the next round sends 42 again.
                    var counter = acknowledged[slot];
                    while (!stop.IsCancellationRequested)
                    {
                        counter++;
                        try
                        {
                            // The save time grows by one second with the counter, so a higher
                            // counter is also the newer copy and is not refused as stale.
                            var put = await http.PutSave($"slot-{slot}", $"{{\"counter\":{counter}}}", DateTimeOffset.UnixEpoch.AddSeconds(counter));
                            // Recorded only after the 200 has arrived, so the record can lag
                            // behind the database but never run ahead of it.
                            if (put.StatusCode == HttpStatusCode.OK) Volatile.Write(ref acknowledged[slot], counter);
                            // Only slot 0 reports scores. That leaves bestScore with a single
                            // writing task, so reading it and then exchanging it cannot lose an
                            // update.
                            if (slot == 0 && (await http.Score(counter)).StatusCode == HttpStatusCode.OK)
                                Interlocked.Exchange(ref bestScore, Math.Max(Interlocked.Read(ref bestScore), counter));
                        }
                        catch (HttpRequestException) { return; } // the process is gone
                        catch (TaskCanceledException) { return; }
                    }
                })).ToArray();

                await Task.Delay(random.Next(300, 900));
                server.Kill(); // SIGKILL on Linux: no shutdown code runs
                await server.WaitForExitAsync();
                // Cancelled after the kill, so that requests are still under way when the process
                // dies. Most writers end through an exception; the token stops one that is between
                // two requests.
                stop.Cancel();
                await Task.WhenAll(writers);
                Assert.True(acknowledged.Sum() > 0, "no write was answered before the kill");
            }
            finally
            {
                // The process is still alive here only if something above threw before the kill.
                if (!server.HasExited) server.Kill();
                server.Dispose();
                http.Dispose();
            }
        }
        // The loop ends with a kill, so one more start is needed to check the writes of the fourth
        // round.
        var (last, check) = await StartServer();
        try
        {
            check.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            await CheckAcknowledged(check, acknowledged, bestScore);
        }
        finally
        {
            last.Kill();
            last.Dispose();
            check.Dispose();
        }
    }

    private static async Task CheckAcknowledged(HttpClient http, long[] acknowledged, long bestScore)
    {
        for (var slot = 0; slot < Writers; slot++)
        {
            // With no answered write there may be no save at all under this name, and nothing was
            // promised for it.
            if (acknowledged[slot] == 0) continue;
            var save = await (await http.GetAsync($"/v1/saves/slot-{slot}")).Body();
            // The save's data is itself a string of JSON, so it is parsed a second time.
            var stored = (long)JsonNode.Parse((string)save["data"]!)!["counter"]!;
            // More than the recorded value is fine: a write may have been stored just before the
            // kill without its answer getting through.
            Assert.True(stored >= acknowledged[slot], $"slot {slot}: {acknowledged[slot]} was answered, {stored} is stored");
        }
        if (bestScore > 0)
        {
            // One account does all the reporting, so the first entry is its own row.
            var around = await (await http.GetAsync($"/v1/leaderboards/{TestService.Board}/around-me?limit=1")).Body();
            Assert.True((long)around["entries"]![0]!["score"]! >= bestScore);
        }
    }

    private async Task<(Process, HttpClient)> StartServer()
    {
        var port = LoopbackPort.Free();
        // The server has to be a process of its own, since the kill would otherwise take the test
        // run down with it.
        var dll = Path.Combine(AppContext.BaseDirectory, "Lootline.Server.dll");
        // The write limit is raised far above what the writers reach; otherwise many of their
        // requests would get 429 and not be writes at all.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--urls", $"http://127.0.0.1:{port}", "--data", folder,
                "--GameService:RateLimits:WritesPerMinute=1000000", "--GameService:LogRequests=false", "--Logging:LogLevel:Default=Warning" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        // Both redirected streams must be read even though the text is dropped: once a pipe is
        // full, the server would block on its next output.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                // Connections are refused until the server listens, so the health address is
                // polled every 100 ms.
                if ((await http.GetAsync("/healthz")).IsSuccessStatusCode) return (process, http);
            }
            catch (HttpRequestException) { }
            // Gives up early if the process has ended, otherwise after 60 seconds. An exit code of
            // -1 in the message means it was still running.
            if (process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"The service did not start (exit: {(process.HasExited ? process.ExitCode : -1)}).");
            await Task.Delay(100);
        }
    }


    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
