/*
 * Runs the built service through ServerProcess, since the in-memory host of TestService has
 * neither a process exit code nor a real socket. One test gives it a data folder it cannot write
 * and reads its exit code and output; the other signs in over HTTP, then sends an unfinished
 * upload over a raw TCP connection. Both work in a temporary folder and delete it at the end.
 */
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;

namespace Lootline.Server.Tests;

/// <summary>What only the service's own process on the real web server shows: how it starts, and how it refuses a slow body.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartTests
{
    [Fact]
    public async Task A_data_folder_that_cannot_be_written_stops_the_start_with_one_line_naming_it()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-read-only-").FullName;
        try
        {
            // The block ends before the finally clause deletes the folder, and the server is
            // disposed before the block ends.
            using (new Unwritable(folder))
            {
                var (server, answered) = await ServerProcess.StartAsync("--data", folder);
                await using var _ = server;
                Assert.False(answered);
                // ExitCodeAsync has to come before Output is read: it waits until both output
                // streams are read to the end, so Single sees every line.
                Assert.Equal(2, await server.ExitCodeAsync());
                var line = Assert.Single(server.Output);
                Assert.StartsWith("stderr: Lootline.Server: The service cannot open its store in the data folder " + folder, line);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_body_that_comes_too_slowly_is_a_408_problem()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-slow-body-").FullName;
        var (server, answered) = await ServerProcess.StartAsync("--data", folder, "--GameService:LogRequests=false");
        await using var _ = server;
        Assert.True(answered, string.Join('\n', server.Output));
        var signIn = await server.Http.PostAsJsonAsync("/v1/auth/device", new { deviceId = "slow-body-device-0001" });
        var token = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["token"]!;

        using var socket = new TcpClient();
        await socket.ConnectAsync(server.Http.BaseAddress!.Host, server.Http.BaseAddress.Port);
        var stream = socket.GetStream();
        // The header promises 5000 bytes but only the 9 of {"data":" follow, so the service is
        // left waiting for the rest. The request is written by hand to stop in the middle of a
        // body.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"PUT /v1/saves/Player HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {token}\r\n"
            + "Content-Type: application/json\r\nContent-Length: 5000\r\n\r\n{\"data\":\"")); // ... and nothing more
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The answer may come in several pieces, so reading goes on until "detail" has arrived or
        // the service closes the connection (a read of 0). After 30 seconds the token cancels the
        // read and the test fails instead of hanging.
        while (!answer.ToString().Contains("\"detail\"") && await stream.ReadAsync(buffer, patience.Token) is > 0 and var n)
            answer.Append(Encoding.UTF8.GetString(buffer, 0, n));
        var text = answer.ToString();
        Assert.StartsWith("HTTP/1.1 408", text);
        Assert.Contains("application/problem+json", text);
        Assert.Contains("too slowly", text);
        // The process must be gone before its data folder is deleted. The later dispose by await
        // using then returns at once.
        await server.DisposeAsync();
        Directory.Delete(folder, true);
    }
}
