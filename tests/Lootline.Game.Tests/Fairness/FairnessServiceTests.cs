using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Game.Fairness;
using Lootline.Game.Tests.Cases;
using Lootline.Game.Tests.GameServices;
using Lootline.Game.Tests.Interface;
using Lootline.Rules.Fairness;
using Lootline.Server.Fairness;
using Xunit;

namespace Lootline.Game.Tests.Fairness;

/// <summary>Single openings drawn from the game service's verified stream, against the service's own replay.</summary>
public sealed class FairnessServiceTests : IClassFixture<LoopbackGameService>
{
    private readonly LoopbackGameService service;

    public FairnessServiceTests(LoopbackGameService service) => this.service = service;

    internal static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "lootline-fair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    internal static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Opens the first case of the browser once, from the keyboard, and sells the drop.</summary>
    internal static OpeningRecord OpenOnce(HeadlessHost host)
    {
        host.Player().State.Wallet.IncreaseGold(1000);
        var cs = host.Inspect(0);
        host.PressKey(Key.Space);
        host.PressKey(Key.Space);
        Assert.True(host.Player().openingCase, "the opening did not start");
        Assert.True(host.RunUntil(() => !cs.Verifying, 10), "the opening never got its numbers");
        host.RollToDrop();
        cs.SellDrop();
        host.Step();
        return host.Get("GameManager").GetComponent<VerifiedOpenings>()!.Ledger.Openings[0];
    }

    [Fact]
    public void Openings_rolled_from_the_handed_out_stream_are_what_the_service_replays_once_the_seed_is_revealed()
    {
        var folder = TempFolder();
        try
        {
            using var host = ServiceHost.Open(service.BaseUrl, folder);
            host.WaitSignedIn();
            var fairness = host.Get("GameManager").GetComponent<VerifiedOpenings>()!;
            var made = Enumerable.Range(0, 4).Select(_ => OpenOnce(host)).ToList();
            Assert.All(made, o => Assert.True(o.Inputs.Verified));
            Assert.Equal([0L, 1, 2, 3], made.Select(o => o.Inputs.Nonce));
            Assert.All(made, o => Assert.Null(o.RevealedSeed));

            bool? rotated = null;
            fairness.Rotate(ok => rotated = ok);
            Assert.True(host.RunUntil(() => rotated != null, 10));
            Assert.True(rotated);

            var content = ShippedContent.Parse(File.ReadAllText(ContentFile("catalog.json")), File.ReadAllText(ContentFile("collections.json")));
            var replayer = RulesOpeningReplayer.FromShippedContent();
            foreach (var o in made)
            {
                Assert.NotNull(o.RevealedSeed);
                Assert.True(FairnessScheme.Matches(o.RevealedSeed!, o.Inputs.Commitment));
                var draws = HmacDraws.For(Convert.FromHexString(o.RevealedSeed!), o.Inputs.ClientSeed, o.Inputs.Nonce);
                var collection = content.Collections.Single(c => c.Id == o.Inputs.CollectionId);
                Assert.Equal((o.Strip, o.DropIndex, o.ItemId, o.Stattrack), OpeningCheck.Outcome(collection, content.Catalogue, draws));
                var replayed = replayer.Replay(o.Inputs.CollectionId, HmacDraws.For(Convert.FromHexString(o.RevealedSeed!), o.Inputs.ClientSeed, o.Inputs.Nonce))!;
                Assert.Equal((o.ItemId, o.Stattrack), (replayed.ItemId, replayed.Stattrack));
            }
        }
        finally
        {
            Delete(folder);
        }
    }

    [Fact]
    public void Without_an_answer_the_opening_rolls_on_the_local_pair_marked_unverified_and_reveals_locally()
    {
        var folder = TempFolder();
        try
        {
            using var host = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder);
            host.Step(5);
            var fairness = host.Get("GameManager").GetComponent<VerifiedOpenings>()!;
            Assert.True(fairness.IsActive);
            var commitment = fairness.Ledger.Local.Commitment;
            var o = OpenOnce(host);
            Assert.False(o.Inputs.Verified);
            Assert.Equal(commitment, o.Inputs.Commitment);
            fairness.Rotate();
            Assert.True(FairnessScheme.Matches(o.RevealedSeed!, commitment));
        }
        finally
        {
            Delete(folder);
        }
    }

    internal static string ContentFile(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Lootline.Game", "Content", name));
}
