/*
 * Starts the server application on a loopback port and talks to it through GameServiceClient, with
 * HeadlessHost supplying the files, dispatcher and log the client needs. The client answers
 * through callbacks, and Await turns each into a plain return value by running the host until the
 * answer is there. The order of calls matters: the commitment is read before anything is reserved,
 * and the seed is rotated only after the drop is reported, so the final check compares the
 * revealed seed with a promise made beforehand.
 */
using Lootline.Contracts;
using Lootline.Engine.Hosting;
using Lootline.Game.Services;
using Lootline.Rules.Fairness;
using Lootline.Server.Fairness;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Lootline.Server.Tests.Fairness;

/// <summary>The game's client through a whole verified opening: reserve, roll from the stream, report, rotate, verify.</summary>
public sealed class FairnessClientTests
{
    [Fact]
    public async Task The_game_rolls_from_the_handed_out_stream_reports_the_drop_and_verifies_it_after_the_reveal()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-fair-client-").FullName;
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read from the server's features below.
        var app = GameServer.Build(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration["GameService:DataFolder"] = folder;
            b.Configuration["GameService:LogRequests"] = "false";
            b.Logging.ClearProviders();
            b.Services.AddSingleton<IOpeningReplayer, ReplayDouble>();
        });
        await app.StartAsync();
        try
        {
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var host = new HeadlessHost();
            using var client = new GameServiceClient(url, host.Files, host.Dispatcher, host.Log);
            Assert.True(Await<GameServiceResult<GameAccount>>(host, d => client.SignIn("Dara", d)).Ok);
            var before = Await<GameServiceResult<FairnessState>>(host, client.GetFairness).Value!;

            var roll = new ReplayDouble();
            OpeningAnswer opening;
            ReplayedDrop drop;
            // Only rare drops are accepted into the feed, so openings are reserved until one rolls
            // rare. Each pass gets a new nonce and with it a new stream.
            do
            {
                opening = Await<GameServiceResult<OpeningAnswer>>(host, d => client.ReserveOpening(ReplayDouble.Collection, "dara-1", d)).Value!;
                drop = roll.Replay(opening.CollectionId, HmacDraws.FromStream(Convert.FromBase64String(opening.Stream)))!;
            } while (!drop.IsRare);
            Assert.Equal(before.Commitment, opening.Commitment);

            var report = new DropReport(opening.Commitment, opening.Nonce, opening.CollectionId, opening.ClientSeed, drop.ItemId, drop.Stattrack);
            var accepted = Await<GameServiceResult<FeedDrop>>(host, d => client.ReportDrop(report, d));
            Assert.True(accepted.Ok, accepted.Error);
            // The genuine report is already in the feed, yet the altered item decides the answer:
            // 422 rather than the 409 of a plain repeat.
            var forged = Await<GameServiceResult<FeedDrop>>(host, d => client.ReportDrop(report with { ItemId = drop.ItemId + 1 }, d));
            Assert.Equal(422, forged.Status);
            var feed = Await<GameServiceResult<DropFeed>>(host, d => client.GetDrops(10, d)).Value!;
            Assert.Equal([(drop.ItemName, true)], feed.Drops.Select(f => (f.ItemName, f.Mine)));

            // after the reveal the game checks the seed against the commitment it saw and rolls the opening again itself
            var rotation = Await<GameServiceResult<SeedRotation>>(host, client.RotateSeed).Value!;
            var revealed = rotation.Revealed!;
            // Compares with the commitment fetched before the first opening, not the one sent
            // along with the revealed seed, which would prove only that the two fit each other.
            Assert.True(FairnessScheme.Matches(revealed.ServerSeed, before.Commitment));
            // Derives the draws locally from seed, client seed and nonce instead of the stream the
            // server sent; an equal drop shows that the stream came from the committed seed.
            var again = roll.Replay(opening.CollectionId, HmacDraws.For(Convert.FromHexString(revealed.ServerSeed), opening.ClientSeed, opening.Nonce));
            Assert.Equal(drop, again);
            var listed = Await<GameServiceResult<RevealedSeedList>>(host, d => client.GetRevealedSeeds(5, d)).Value!;
            Assert.Equal(revealed, listed.Seeds.Single());
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Pooled SQLite connections can keep the database file open after the application
            // stops, which would block deleting the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Null means that no answer has come yet, hence the class constraint; a callback that
    /// delivered null would also end in the assertion.
    /// </summary>
    private static T Await<T>(HeadlessHost host, Action<Action<T>> call) where T : class
    {
        T? result = null;
        call(r => result = r);
        Assert.True(host.RunUntil(() => result != null, 20f), "no answer from the game service");
        return result!;
    }
}
