/*
 * Runs the game's service client against a server started inside the test process, and once
 * against a port where nothing answers. Setup starts the server on a port of the system's choosing
 * and reads the address back; teardown stops it and removes its data folder. The client answers
 * through callbacks that are delivered while the headless host runs frames, so the tests make
 * their calls through `Await`, which starts a call and runs frames until the answer is there. The
 * long test is one story: sign-in comes first, and saves and scores depend on it.
 */
using Xunit;
using System.Net;
using Lootline.Contracts;
using Lootline.Engine.Hosting;
using Lootline.Game.Content;
using Lootline.Game.Services;
using Lootline.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lootline.Server.Tests;

/// <summary>The game's client against the real server on loopback, its answers delivered by the frame loop.</summary>
public sealed class ClientEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the random name gives each one
    /// its own data folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lootline-e2e-" + Guid.NewGuid().ToString("N"));
    private WebApplication app = null!;
    private string baseUrl = "";

    public async ValueTask InitializeAsync()
    {
        // Port 0 lets the system pick a free port. The real number is known only after the start,
        // so the address is read after `StartAsync`.
        app = GameServer.Build(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration["GameService:DataFolder"] = folder;
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled connections keep the database file open after the server has stopped, and on
        // Windows an open file cannot be deleted. The pools must be cleared before the folder is
        // removed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Turns a callback into a return value. Null means "no answer yet", hence the class
    /// constraint; an answer without content still arrives as a result object whose value is null.
    /// If no answer comes within the limit, the test fails instead of waiting forever.
    /// </summary>
    private static T Await<T>(HeadlessHost host, Action<Action<T>> call) where T : class
    {
        T? result = null;
        var caller = Environment.CurrentManagedThreadId;
        call(r =>
        {
            Assert.Equal(caller, Environment.CurrentManagedThreadId); // delivered on the main thread
            result = r;
        });
        Assert.True(host.RunUntil(() => result != null, 20f), "no answer from the game service");
        return result!;
    }

    [Fact]
    public async Task The_game_signs_in_keeps_its_save_and_reports_scores()
    {
        using var host = new HeadlessHost();
        using var client = new GameServiceClient(baseUrl, host.Files, host.Dispatcher, host.Log);

        // The name has letters outside ASCII, and the leaderboard check further down expects it
        // back unchanged.
        var account = Await<GameServiceResult<GameAccount>>(host, d => client.SignIn("Ñandú", d));
        Assert.True(account.Ok, account.Error);
        Assert.True(account.Value!.Created);
        Assert.NotNull(account.Value.RecoveryCode);
        Assert.True(client.IsSignedIn);

        var saved = new DateTimeOffset(2026, 12, 23, 11, 0, 0, TimeSpan.Zero);
        var put = Await<GameServiceResult<SaveWriteResult>>(host, d => client.PutSave("Jogador-1", "{\"gold\":5}", saved, "Saved at 11:00", null, d));
        Assert.True(put.Value!.Accepted);
        // This copy is an hour older than the stored one. The refusal is not an error: the call is
        // Ok, `Accepted` is false, and the answer carries the stored save so that the caller can
        // see what won.
        var stale = Await<GameServiceResult<SaveWriteResult>>(host, d => client.PutSave("Jogador-1", "{\"gold\":1}", saved.AddHours(-1), "old", null, d));
        Assert.True(stale.Ok);
        Assert.False(stale.Value!.Accepted);
        Assert.Equal("{\"gold\":5}", stale.Value.Stored.Data);

        var read = Await<GameServiceResult<CloudSave?>>(host, d => client.GetSave("Jogador-1", d));
        // The version is still 1, so the refused write did not count as a new one.
        Assert.Equal(("{\"gold\":5}", 1L), (read.Value!.Data, read.Value.Version));
        // A slot that was never written answers Ok with a null value, which keeps "no save" apart
        // from a failed call.
        var missing = Await<GameServiceResult<CloudSave?>>(host, d => client.GetSave("Nothing", d));
        Assert.True(missing.Ok);
        Assert.Null(missing.Value);

        var board = GameSettings.Defaults.Leaderboards["leaderboard_number_of_knives_won"];
        var score = Await<GameServiceResult<ScoreResult>>(host, d => client.SubmitScore(board, 7, d));
        Assert.Equal((7L, 1L), (score.Value!.Best, score.Value.Rank));
        var top = Await<GameServiceResult<LeaderboardPage>>(host, d => client.GetTop(board, 10, null, d));
        Assert.Equal("Ñandú", Assert.Single(top.Value!.Entries).DisplayName);

        // the same device signs in to the same account on the next start
        using var restart = new GameServiceClient(baseUrl, host.Files, host.Dispatcher, host.Log);
        // Apart from the name, the second client shares only the host's services with the first,
        // among them the file store. The equal user id shows that no second account was made.
        var again = Await<GameServiceResult<GameAccount>>(host, d => restart.SignIn("Ñandú", d));
        Assert.Equal(account.Value.UserId, again.Value!.UserId);

        Await<GameServiceResult<bool>>(host, d => client.Logout(d));
        Assert.False(client.IsSignedIn);
        var after = Await<GameServiceResult<CloudSave?>>(host, d => client.GetSave("Jogador-1", d));
        // After the logout the client still sends the request, and the server answers 401, the
        // status for a missing sign-in.
        Assert.Equal(401, after.Status);
        await Task.CompletedTask;
    }

    [Fact]
    public void A_service_that_is_down_is_logged_once_and_the_frames_go_on()
    {
        using var host = new HeadlessHost();
        var port = LoopbackPort.Free();
        // One retry, a short delay and a timeout of two seconds keep the three failing calls
        // brief.
        using var client = new GameServiceClient($"http://127.0.0.1:{port}", host.Files, host.Dispatcher, host.Log,
            options: new GameServiceClientOptions { Retries = 1, RetryDelay = TimeSpan.FromMilliseconds(10), AttemptTimeout = TimeSpan.FromSeconds(2) });

        for (var i = 0; i < 3; i++)
        {
            var r = Await<GameServiceResult<GameAccount>>(host, d => client.SignIn("x", d));
            Assert.True(r.Unreachable);
        }
        // Three calls failed, yet one line is expected: the outage is logged when it is first
        // noticed and not on each attempt.
        Assert.Single(host.Log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        Assert.True(client.ServiceDown);
        Assert.False(client.IsSignedIn);
    }

}
