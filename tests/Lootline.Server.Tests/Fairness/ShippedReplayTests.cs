/*
 * Holds the game's opening rules and content against the service's, first in memory and then over
 * HTTP. The in-memory tests compare the two readings of the content and roll the same openings
 * from a stream and from its seed. The HTTP tests reserve openings until one gives a rare drop,
 * work out that drop from the returned stream as a game client would, and post true and altered
 * reports to see which are taken. They share one parsed copy of the shipped content.
 */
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
    /// <summary>
    /// Parsed once for the class from the content files in the source tree, so the tests see the
    /// same files the game is built with.
    /// </summary>
    private static readonly ShippedContent Content = ShippedContent.Parse(
        File.ReadAllText(ContentFile(ContentCatalog.CatalogFile)), File.ReadAllText(ContentFile(ContentCatalog.CollectionsFile)));

    /// <summary>
    /// Walks up from the test binaries' folder until a parent contains the content file under src,
    /// so the tests run from whichever output folder lies inside the repository. Outside it the
    /// walk reaches the root, where Parent is null, and the method throws with the file's name.
    /// </summary>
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
        // The game's own loader is the reference here; its weapons and collections are converted
        // to the rules' types before they are compared.
        var game = ContentCatalog.Load();
        Assert.Equal(game.Weapons.Select(w => w.ToCatalogueItem()), Content.Catalogue.Items);
        // The counts have to be compared first, because Zip stops at the shorter list and would
        // pass over missing collections at the end.
        Assert.Equal(game.Collections.Count, Content.Collections.Count);
        foreach (var (ours, theirs) in Content.Collections.Zip(game.Collections.Select(c => c.ToCaseCollection())))
        {
            Assert.Equal((theirs.Id, theirs.Name, theirs.Type, theirs.Price, theirs.CooldownSeconds, theirs.AdsCount),
                (ours.Id, ours.Name, ours.Type, ours.Price, ours.CooldownSeconds, ours.AdsCount));
            // Goes through the rarities by enum value from Gray up to Knife, comparing both the
            // items and the rate, since either one alone could differ and change a drop.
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
        // A new seed is made on each run, so the openings differ between runs and the assertions
        // can't rest on particular drops.
        var seed = FairnessScheme.NewServerSeed();
        var replayer = RulesOpeningReplayer.FromShippedContent();
        var rare = 0;
        for (var nonce = 0; nonce < 10_000; nonce++)
        {
            // The remainder takes the cases in turn, and the client seed cycles through seven
            // values: nonce 9 gives "player-2", because % binds tighter than +.
            var collection = Content.Collections[nonce % Content.Collections.Count];
            var clientSeed = "player-" + nonce % 7;
            // Builds the stream by joining the HMAC blocks numbered from 0, as many as fit in
            // StreamBytes. The block order matters: the draws read from it must match those that
            // For makes from the seed.
            var stream = Enumerable.Range(0, FairnessContracts.StreamBytes / FairnessScheme.BlockBytes)
                .SelectMany(k => HmacDraws.Block(seed, clientSeed, nonce, k)).ToArray();
            var (game, index) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.FromStream(stream));
            // Both rolls run the same rules and differ only in where their draws come from, so a
            // mismatch below points to the stream and seed forms of the draws disagreeing.
            var (service, serviceIndex) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.For(seed, clientSeed, nonce));
            Assert.Equal(game.Entries, service.Entries);
            Assert.Equal((game.Velocity, index), (service.Velocity, serviceIndex));
            // The replayer gets a fresh source, because a roll uses up draws and a source already
            // read would continue further along.
            var drop = replayer.Replay(collection.Id, HmacDraws.For(seed, clientSeed, nonce))!;
            Assert.Equal((game.Entries[index].WeaponId, game.Entries[index].IsStattrack), (drop.ItemId, drop.Stattrack));
            if (drop.IsRare) rare++;
        }
        // With 10,000 openings, 2.5% is about 250 rare drops. The bounds are wide enough for a
        // random seed, yet still catch a replayer that marks nearly nothing or far too much as
        // rare.
        Assert.InRange(rare, 100, 600); // about 2.5% of openings land on pink or better
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_real_rare_drop_is_taken_and_a_forged_one_refused(StoreKind store)
    {
        // The write limit is raised because the loop below may post many times: at about 2.5% a
        // rare drop takes some 40 openings on average.
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?> { ["GameService:RateLimits:WritesPerMinute"] = "100000" });
        var p = await service.SignInAsync("Rin");
        var collection = Content.Collections[0];
        while (true)
        {
            var opening = (await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", new { collectionId = collection.Id, clientSeed = "rin" }))
                .Content.ReadFromJsonAsync<OpeningAnswer>())!;
            var (strip, index) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.FromStream(Convert.FromBase64String(opening.Stream)));
            var entry = strip.Entries[index];
            // Relies on the rarities being ordered by value. An opening below Pink is dropped and
            // another reserved.
            if (Content.Catalogue.Find(entry.WeaponId)!.Rarity < Rarity.Pink) continue;
            var report = new DropReport(opening.Commitment, opening.Nonce, collection.Id, "rin", entry.WeaponId, entry.IsStattrack);
            // a knife the opening did not give
            var forged = report with { ItemId = collection.Drops.ItemsOf(Rarity.Knife).Concat(collection.Drops.ItemsOf(Rarity.Red)).First(id => id != entry.WeaponId) };
            // The forged item is the first knife, or failing that the first red, other than the
            // real drop. It is sent first, so the refusal can't come from the opening being
            // already used, and the next report shows that a refusal doesn't use the opening up.
            Assert.Equal(HttpStatusCode.UnprocessableEntity, (await p.Http.PostAsJsonAsync("/v1/drops", forged)).StatusCode);
            var taken = await p.Http.PostAsJsonAsync("/v1/drops", report);
            Assert.Equal(HttpStatusCode.Created, taken.StatusCode);
            var feed = (await taken.Content.ReadFromJsonAsync<FeedDrop>())!;
            Assert.Equal((Content.Catalogue.Find(entry.WeaponId)!.Name, collection.Name), (feed.ItemName, feed.CollectionName));
            return;
        }
    }

    /// <summary>
    /// A rare drop of several openings at once is reported by its own nonce, and one of a battle by the round of the
    /// player's opening in it: the service replays the whole battle with the rules and takes only the player's own drop.
    /// </summary>
    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Rare_drops_of_several_openings_and_of_battles_are_replayed_and_taken_and_forged_ones_refused(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?> { ["GameService:RateLimits:WritesPerMinute"] = "100000" });
        var p = await service.SignInAsync("Rin");
        var collection = Content.Collections[1];
        // The body is an object because the fields differ by kind; the JSON serializer writes the
        // properties of its runtime type.
        async Task<OpeningAnswer> Reserve(object body) =>
            (await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", body)).Content.ReadFromJsonAsync<OpeningAnswer>())!;
        async Task<HttpStatusCode> Report(DropReport report) => (await p.Http.PostAsJsonAsync("/v1/drops", report)).StatusCode;
        bool IsRare(int itemId) => Content.Catalogue.Find(itemId)!.Rarity >= Rarity.Pink;

        DropReport? several = null;
        while (several == null)
        {
            // One reservation of ten answers with a stream for each opening. Opening i has the
            // nonce ten.Nonce + i, so with a first nonce of 20 a rare drop at i = 3 is reported
            // under 23.
            var ten = await Reserve(new { collectionId = collection.Id, clientSeed = "rin", kind = "multi", count = 10 });
            for (var i = 0; i < 10 && several == null; i++)
            {
                var (strip, index) = OpeningReplay.Roll(collection, Content.Catalogue, HmacDraws.FromStream(Convert.FromBase64String(ten.Streams![i])));
                var entry = strip.Entries[index];
                if (IsRare(entry.WeaponId)) several = new DropReport(ten.Commitment, ten.Nonce + i, collection.Id, "rin", entry.WeaponId, entry.IsStattrack);
            }
        }
        // A round belongs to battles only, so the same true drop is refused with one and taken
        // without it.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await Report(several with { Round = 0 }));
        Assert.Equal(HttpStatusCode.Created, await Report(several));

        while (true)
        {
            var reserved = await Reserve(new { collectionId = collection.Id, clientSeed = "rin", kind = "battle", rounds = 5, bots = 3 });
            // Five rounds with three bots make 20 drops in one flat list, four to a round. The
            // player has the first seat, so round r's own drop is at r * 4 and the bots' are at
            // the next three places.
            var draw = Rules.Battles.CaseBattles.Draw(collection, Content.Catalogue, 5, 3, HmacDraws.FromStream(Convert.FromBase64String(reserved.Stream)));
            // The default is -1 because 0 is a real round; without it, a battle with no rare drop
            // for the player would look like a hit in the first round.
            var round = Enumerable.Range(0, 5).FirstOrDefault(r => IsRare(draw.Drops[r * 4].WeaponId), -1);
            if (round < 0) continue;
            var mine = draw.Drops[round * 4];
            var report = new DropReport(reserved.Commitment, reserved.Nonce, collection.Id, "rin", mine.WeaponId, mine.IsStattrack, round);
            // the round left out, another round than the drop's, or a bot's drop claimed as the player's
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await Report(report with { Round = null }));
            // Looks for a round whose drop differs in item or stattrack, since a round with an
            // identical drop would make the report true.
            var other = Enumerable.Range(0, 5).First(r => draw.Drops[r * 4].WeaponId != mine.WeaponId || draw.Drops[r * 4].IsStattrack != mine.IsStattrack);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, await Report(report with { Round = other }));
            // For round 2 the bots' drops are at 9, 10 and 11. The one picked must be rare and a
            // different weapon, so that only its owner makes the claim false.
            if (Enumerable.Range(1, 3).Select(s => draw.Drops[round * 4 + s]).FirstOrDefault(d => IsRare(d.WeaponId) && d.WeaponId != mine.WeaponId) is { } bots)
                Assert.Equal(HttpStatusCode.UnprocessableEntity, await Report(report with { ItemId = bots.WeaponId, Stattrack = bots.IsStattrack }));
            // The true report goes last, after the refused ones, and its repeat then gets a
            // conflict: a drop is taken once.
            Assert.Equal(HttpStatusCode.Created, await Report(report));
            Assert.Equal(HttpStatusCode.Conflict, await Report(report));
            break;
        }

        // an upgrade's stream drops nothing from a case
        var upgrade = await Reserve(new { collectionId = collection.Id, clientSeed = "rin", kind = "upgrade", targetId = collection.Drops.ItemsOf(Rarity.Knife).First(), winningDraws = 1000 });
        Assert.Equal(HttpStatusCode.UnprocessableEntity,
            await Report(new DropReport(upgrade.Commitment, upgrade.Nonce, collection.Id, "rin", collection.Drops.ItemsOf(Rarity.Knife).First(), false)));
        // One drop from the ten openings and one from the battle; the refused and repeated reports
        // added nothing to the feed.
        Assert.Equal(2, (await p.Http.GetFromJsonAsync<DropFeed>("/v1/drops"))!.Drops.Count);
    }
}
