using System.Net;
using System.Net.Http.Json;
using Lootline.Contracts;
using Lootline.Game.Content;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;
using Lootline.Server.Fairness;
using Xunit;

namespace Lootline.Server.Tests.Fairness;

/// <summary>The service replays openings with the game's own rules and content.</summary>
public sealed class ShippedReplayTests
{
    private static readonly ShippedContent Content = ShippedContent.Parse(
        File.ReadAllText(ContentFile(ContentCatalog.CatalogFile)), File.ReadAllText(ContentFile(ContentCatalog.CollectionsFile)));

    private static string ContentFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Lootline.Game", "Content", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void The_service_reads_the_catalogue_and_cases_exactly_as_the_game_does()
    {
        var game = ContentCatalog.Load();
        Assert.Equal(game.Weapons.Select(w => w.ToCatalogueItem()), Content.Catalogue.Items);
        Assert.Equal(game.Collections.Count, Content.Collections.Count);
        foreach (var (ours, theirs) in Content.Collections.Zip(game.Collections.Select(c => c.ToCaseCollection())))
        {
            Assert.Equal((theirs.Id, theirs.Name, theirs.Type, theirs.Price, theirs.CooldownSeconds, theirs.AdsCount),
                (ours.Id, ours.Name, ours.Type, ours.Price, ours.CooldownSeconds, ours.AdsCount));
            for (var r = Rarity.Gray; r <= Rarity.Knife; r++)
            {
                Assert.Equal(theirs.Drops.ItemsOf(r), ours.Drops.ItemsOf(r));
                Assert.Equal(theirs.Drops.GetDropRate(r), ours.Drops.GetDropRate(r));
            }
        }
    }

    /// <summary>
    /// The game rolls from the stream the service handed out before the reveal; the service replays from the
    /// seed. Over 10,000 openings of every shipped case both get the same 61 entries, deceleration and drop.
    /// </summary>
    [Fact]
    public void Ten_thousand_openings_replayed_from_their_inputs_give_the_games_strips_and_drops_exactly()
    {
        var seed = FairnessScheme.NewServerSeed();
        var replayer = RulesOpeningReplayer.FromShippedContent();
        var rare = 0;
        for (var nonce = 0; nonce < 10_000; nonce++)
        {
            var collection = Content.Collections[nonce % Content.Collections.Count];
            var clientSeed = "player-" + nonce % 7;
            var stream = Enumerable.Range(0, FairnessContracts.StreamBytes / FairnessScheme.BlockBytes)
                .SelectMany(k => HmacDraws.Block(seed, clientSeed, nonce, k)).ToArray();
            var (game, index) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.FromStream(stream));
            var (service, serviceIndex) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.For(seed, clientSeed, nonce));
            Assert.Equal(game.Entries, service.Entries);
            Assert.Equal((game.Velocity, index), (service.Velocity, serviceIndex));
            var drop = replayer.Replay(collection.Id, HmacDraws.For(seed, clientSeed, nonce))!;
            Assert.Equal((game.Entries[index].WeaponId, game.Entries[index].IsStattrack), (drop.ItemId, drop.Stattrack));
            if (drop.IsRare) rare++;
        }
        Assert.InRange(rare, 100, 600); // about 2.5% of openings land on pink or better
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_real_rare_drop_is_taken_and_a_forged_one_refused(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?> { ["GameService:RateLimits:WritesPerMinute"] = "100000" });
        var p = await service.SignInAsync("Rin");
        var collection = Content.Collections[0];
        while (true)
        {
            var opening = (await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", new { collectionId = collection.Id, clientSeed = "rin" }))
                .Content.ReadFromJsonAsync<OpeningAnswer>())!;
            var (strip, index) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.FromStream(Convert.FromBase64String(opening.Stream)));
            var entry = strip.Entries[index];
            if (Content.Catalogue.Find(entry.WeaponId)!.Rarity < Rarity.Pink) continue;
            var report = new DropReport(opening.Commitment, opening.Nonce, collection.Id, "rin", entry.WeaponId, entry.IsStattrack);
            // a knife the opening did not give
            var forged = report with { ItemId = collection.Drops.ItemsOf(Rarity.Knife).Concat(collection.Drops.ItemsOf(Rarity.Red)).First(id => id != entry.WeaponId) };
            Assert.Equal(HttpStatusCode.UnprocessableEntity, (await p.Http.PostAsJsonAsync("/v1/drops", forged)).StatusCode);
            var taken = await p.Http.PostAsJsonAsync("/v1/drops", report);
            Assert.Equal(HttpStatusCode.Created, taken.StatusCode);
            var feed = (await taken.Content.ReadFromJsonAsync<FeedDrop>())!;
            Assert.Equal((Content.Catalogue.Find(entry.WeaponId)!.Name, collection.Name), (feed.ItemName, feed.CollectionName));
            return;
        }
    }
}
