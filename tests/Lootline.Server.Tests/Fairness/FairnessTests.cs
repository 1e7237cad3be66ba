/*
 * Checks the seed scheme from reservation to reveal: an account holds a secret seed known by its
 * commitment, each opening takes the next nonce under it, and a rotation or a used-up seed reveals
 * it so that the streams can be computed again. Some tests go through the HTTP calls; others take
 * IFairnessStore and SeedVault from the running service to set a small number of openings per seed
 * or to read stored rows. The recomputation relies on FairnessScheme and HmacDraws, so the tests
 * hold the service to the same rules a player would verify with. The last test uses SeedVault
 * alone, with a key kept in a temporary folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Lootline.Rules.Fairness;
using Lootline.Server.Fairness;
using Lootline.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Lootline.Server.Tests.Fairness;

public sealed class FairnessTests
{
    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_rotation_reveals_the_committed_seed_that_made_every_stream_handed_out(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        var state = await (await p.Http.GetAsync("/v1/fairness")).Body();
        var commitment = (string)state["commitment"]!;
        // The nonce shown is the next one to be handed out, so it starts at 0 and reads 3 after
        // three openings.
        Assert.Equal(0, (long)state["nonce"]!);

        var streams = new List<byte[]>();
        for (var i = 0; i < 3; i++)
        {
            var opening = await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", new { collectionId = 4, clientSeed = "lucky" })).Body();
            // All three openings stay under the commitment read beforehand, with nonces 0, 1 and 2
            // in the order of the requests.
            Assert.Equal((commitment, (long)i), ((string)opening["commitment"]!, (long)opening["nonce"]!));
            streams.Add(Convert.FromBase64String((string)opening["stream"]!));
        }
        Assert.Equal(3, (long)(await (await p.Http.GetAsync("/v1/fairness")).Body())["nonce"]!);

        var rotation = await (await p.Http.PostAsync("/v1/fairness/rotate", null)).Body();
        var revealed = rotation["revealed"]!;
        var seedHex = (string)revealed["serverSeed"]!;
        Assert.Equal(commitment, (string)revealed["commitment"]!);
        Assert.True(FairnessScheme.Matches(seedHex, commitment));
        Assert.Equal(3, (long)revealed["openings"]!);
        // The openings were made one after another, so the list index n is also the nonce. A
        // stream is a run of blocks computed from seed, client seed, nonce and block number k; its
        // length divided by the block size says how many to compute and join.
        for (var n = 0; n < streams.Count; n++)
        {
            var recomputed = Enumerable.Range(0, streams[n].Length / FairnessScheme.BlockBytes)
                .SelectMany(k => HmacDraws.Block(Convert.FromHexString(seedHex), "lucky", n, k));
            Assert.Equal(recomputed, streams[n]);
        }

        // the new pair starts again at 0 and the old seed is never used again
        var current = rotation["current"]!;
        Assert.NotEqual(commitment, (string)current["commitment"]!);
        Assert.Equal(0, (long)current["nonce"]!);
        // The rotation's answer already names the next pair, and this opening must use exactly
        // that one, from nonce 0.
        var next = await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", new { collectionId = 4, clientSeed = "lucky" })).Body();
        Assert.Equal(((string)current["commitment"]!, 0L), ((string)next["commitment"]!, (long)next["nonce"]!));
        var list = await (await p.Http.GetAsync("/v1/fairness/revealed")).Body();
        // One entry only: the seed now in use is not listed, since showing it would let its coming
        // openings be computed.
        Assert.Equal([seedHex], list["seeds"]!.AsArray().Select(s => (string)s!["serverSeed"]!));

        // the store holds the seed sealed, never in the clear
        var stored = await service.Services.GetRequiredService<IFairnessStore>().RevealedSeedsAsync(p.UserId, 5);
        // Hex is compared without regard to case, because either case would give the seed away.
        // Base64 below is compared exactly, since there the case is part of the value.
        Assert.DoesNotContain(seedHex, stored[0].Sealed, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Convert.ToBase64String(Convert.FromHexString(seedHex)), stored[0].Sealed);
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Openings_at_once_never_share_a_nonce_even_for_a_new_account(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?> { ["GameService:RateLimits:WritesPerMinute"] = "1000" });
        var p = await service.SignInAsync();
        // The account has made no fairness call yet, so the requests also race over its first
        // seed. Reading the state beforehand would create the pair early and take that race out of
        // the test.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(async _ =>
            await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", new { collectionId = 1, clientSeed = "c" })).Body()));
        // One commitment for all forty means that the race settled on a single seed. The sorted
        // nonces must then be exactly 0 to 39, which rules out gaps as well as duplicates.
        Assert.Single(answers.Select(a => (string)a["commitment"]!).Distinct());
        Assert.Equal(Enumerable.Range(0, 40).Select(n => (long)n), answers.Select(a => (long)a["nonce"]!).Order());
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_used_up_seed_is_revealed_before_the_next_opening_and_never_comes_back(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        var fairness = service.Services.GetRequiredService<IFairnessStore>();
        var vault = service.Services.GetRequiredService<SeedVault>();
        var taken = new List<(string Commitment, long Nonce, bool Retired)>();
        for (var i = 0; i < 7; i++)
        {
            // Calls the store directly because three openings per seed brings the limit within
            // reach. A fresh seed is offered with every call, but the store takes it only when it
            // needs one: seven calls use just three.
            var r = await fairness.ReserveOpeningAsync(p.UserId, 1, "c", vault.Make(), openingsPerSeed: 3, now: i);
            taken.Add((r.Seed.Commitment, r.Nonce, r.Retired != null));
        }
        // Calls 0 to 2 use the first seed, 3 to 5 the second, and 6 opens the third.
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], taken.Select(t => t.Nonce));
        // The retired seed comes back from the call that needed a new one, here calls 3 and 6, not
        // from the call that took the last nonce.
        Assert.Equal([false, false, false, true, false, false, true], taken.Select(t => t.Retired));
        Assert.Equal(3, taken.Select(t => t.Commitment).Distinct().Count());
        var revealed = await fairness.RevealedSeedsAsync(p.UserId, 10);
        Assert.Equal([taken[3].Commitment, taken[0].Commitment], revealed.Select(s => s.Commitment)); // newest first
        // A used-up seed's next nonce equals its number of openings, 3. The third seed is still in
        // use and so is missing from this list.
        Assert.All(revealed, s => Assert.Equal(3, s.NextNonce));

        // the openings of the two seeds revealed last are kept for late reports; older ones go, but those in the feed
        Assert.True(await fairness.AddDropAsync(new DropRecord(taken[1].Commitment, 1, p.UserId, 1, "Case", 9, "Item", 6, false, 0)));
        // Calls 7 and 8 finish the third seed, 9 to 11 fill a fourth, and 12 retires that one and
        // starts a fifth. The two revealed last are then the third and the fourth.
        for (var i = 7; i < 13; i++) await fairness.ReserveOpeningAsync(p.UserId, 1, "c", vault.Make(), openingsPerSeed: 3, now: i);
        // Both this opening and the next one belong to the first seed, now too old to be kept.
        // Nonce 0 is gone, while nonce 1 survives because its drop was added to the feed above.
        Assert.Null(await fairness.FindOpeningAsync(p.UserId, taken[0].Commitment, 0));
        Assert.NotNull(await fairness.FindOpeningAsync(p.UserId, taken[1].Commitment, 1));
        // Nonce 2 of the third seed was reserved by call 8, and that seed is among the two
        // revealed last, so a late report could still find it.
        Assert.NotNull(await fairness.FindOpeningAsync(p.UserId, taken[6].Commitment, 2));
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_reservation_names_what_its_numbers_are_for_and_several_openings_take_consecutive_nonces_in_one_request(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var p = await service.SignInAsync();
        async Task<System.Text.Json.Nodes.JsonNode> Reserve(object body) => await (await p.Http.PostAsJsonAsync("/v1/fairness/openings", body)).Body();

        var ten = await Reserve(new { collectionId = 4, clientSeed = "lucky", kind = "multi", count = 10 });
        var streams = ten["streams"]!.AsArray().Select(s => Convert.FromBase64String((string)s!)).ToList();
        // The answer names the first nonce of the group; the ten openings take 0 to 9, with one
        // stream each.
        Assert.Equal((0L, "multi", 10), ((long)ten["nonce"]!, (string)ten["kind"]!, streams.Count));
        // The single "stream" field repeats the first of the group, so a reader that knows only
        // that field gets the opening of the named nonce.
        Assert.Equal(streams[0], Convert.FromBase64String((string)ten["stream"]!));
        // an older game's request means a single opening, as it always did
        var single = await Reserve(new { collectionId = 4, clientSeed = "lucky" });
        // Nonce 10 follows directly on the group's 0 to 9. The "streams" list is left out for a
        // single opening.
        Assert.Equal((10L, "single"), ((long)single["nonce"]!, (string)single["kind"]!));
        Assert.Null(single["streams"]);
        var battle = await Reserve(new { collectionId = 4, clientSeed = "lucky", kind = "battle", rounds = 5, bots = 3 });
        var upgrade = await Reserve(new { collectionId = 4, clientSeed = "lucky", kind = "upgrade", targetId = 40, winningDraws = 250_000 });
        // A battle takes one nonce whatever its rounds and bots, so the upgrade after it gets 12.
        Assert.Equal((11L, 12L), ((long)battle["nonce"]!, (long)upgrade["nonce"]!));
        // a battle's stream holds every strip of every side; an upgrade's its one draw
        Assert.Equal(new OpeningPurpose(OpeningKind.Battle, 4, Rounds: 5, Bots: 3).StreamBytes, Convert.FromBase64String((string)battle["stream"]!).Length);
        Assert.Equal(256, Convert.FromBase64String((string)upgrade["stream"]!).Length);

        var fairness = service.Services.GetRequiredService<IFairnessStore>();
        var commitment = (string)ten["commitment"]!;
        // Rotating reveals the seed needed for the check below. The openings remain readable from
        // the store afterwards.
        var seed = Convert.FromHexString((string)(await (await p.Http.PostAsync("/v1/fairness/rotate", null)).Body())["revealed"]!["serverSeed"]!);
        for (var n = 0; n < 10; n++)
        {
            // Every opening of the group is computed with its own nonce, so each can be verified
            // by itself. The store also keeps a record for each nonce, not one for the whole
            // group.
            Assert.Equal(Enumerable.Range(0, streams[n].Length / FairnessScheme.BlockBytes).SelectMany(k => HmacDraws.Block(seed, "lucky", n, k)), streams[n]);
            Assert.Equal("multi", (await fairness.FindOpeningAsync(p.UserId, commitment, n))!.Kind);
        }
        // The purpose is stored with the reservation, so rounds, bots, target and winning draws
        // are fixed before the seed is revealed.
        var kept = (await fairness.FindOpeningAsync(p.UserId, commitment, 11))!;
        Assert.Equal(("battle", 5L, 3L), (kept.Kind, kept.Rounds, kept.Bots));
        kept = (await fairness.FindOpeningAsync(p.UserId, commitment, 12))!;
        Assert.Equal(("upgrade", 40L, 250_000L), (kept.Kind, kept.TargetId, kept.WinningDraws));

        // several openings never straddle two seeds: a seed without room for them all is revealed first
        var vault = service.Services.GetRequiredService<SeedVault>();
        // The rotation left a fresh seed, and this opening takes its nonce 0. With three per seed
        // only nonces 1 and 2 remain, too few for the three openings that follow.
        var before = await fairness.ReserveOpeningAsync(p.UserId, 1, "c", vault.Make(), openingsPerSeed: 3, now: 1);
        var three = await fairness.ReserveOpeningAsync(p.UserId, OpeningPurpose.Multi(1, 3), "c", vault.Make(), openingsPerSeed: 3, now: 2);
        // The group starts at 0 on a new seed, and the seed with two unused nonces is the one
        // retired. A group that fills a seed exactly is allowed: its next nonce is then 3, the
        // limit.
        Assert.Equal((0L, before.Seed.Commitment), (three.Nonce, three.Retired?.Commitment));
        Assert.Equal(3, three.Seed.NextNonce);
    }

    /// <summary>
    /// The columns are method, path, body, whether to sign in, and the expected status. An unknown
    /// collection in a well-formed request gives 404, while bad or missing fields give 400. The
    /// last row has an incomplete body and no sign-in and expects 401, so the sign-in is checked
    /// first.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/fairness", null, false, HttpStatusCode.Unauthorized)]
    [InlineData("POST", "/v1/fairness/rotate", null, false, HttpStatusCode.Unauthorized)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"two words\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"clientSeed\":\"abc\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":999,\"clientSeed\":\"abc\"}", true, HttpStatusCode.NotFound)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"jackpot\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"multi\",\"count\":4}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"multi\",\"count\":11}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"battle\",\"rounds\":6,\"bots\":1}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"battle\",\"rounds\":1}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":12,\"clientSeed\":\"abc\",\"kind\":\"battle\",\"rounds\":1,\"bots\":1}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"upgrade\",\"winningDraws\":5000}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/fairness/openings", "{\"collectionId\":1,\"clientSeed\":\"abc\",\"kind\":\"upgrade\",\"targetId\":3,\"winningDraws\":1000001}", true, HttpStatusCode.BadRequest)]
    [InlineData("GET", "/v1/fairness/revealed?limit=0", null, true, HttpStatusCode.BadRequest)]
    [InlineData("GET", "/v1/drops?limit=51", null, true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/drops", "{\"commitment\":\"abc\",\"nonce\":0}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", "/v1/drops", "{\"collectionId\":7}", false, HttpStatusCode.Unauthorized)]
    public async Task Seeds_and_drops_need_a_sign_in_and_well_formed_requests(string method, string path, string? body, bool signedIn, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var http = signedIn ? (await service.SignInAsync()).Http : service.Http;
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The body is sent as raw text so that missing fields stay missing; a null body sends no
        // content at all.
        if (body != null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        var answer = await http.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task The_api_description_lists_the_seed_feed_and_public_calls()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var api = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(await service.Http.GetStringAsync("/openapi/v1.json"))!;
        var paths = api["paths"]!.AsObject().Select(p => p.Key).ToList();
        // Asks only that these paths are present, so adding other calls to the service does not
        // break the test.
        Assert.All(["/v1/fairness", "/v1/fairness/rotate", "/v1/fairness/openings", "/v1/fairness/revealed", "/v1/drops",
            "/v1/public/leaderboards", "/v1/public/drops"], call => Assert.Contains(call, paths));
    }

    [Fact]
    public void A_sealed_seed_opens_only_with_its_key_and_its_commitment()
    {
        var folder = Directory.CreateTempSubdirectory("lootline-vault-").FullName;
        try
        {
            // No key is configured, so the vault depends on the one kept in the folder. The second
            // vault opened there must unseal what this one sealed.
            var first = SeedVault.Open(new FairnessOptions(), folder);
            var seed = first.Make();
            // the key file is kept: the next start opens the seeds of this one
            var again = SeedVault.Open(new FairnessOptions(), folder);
            Assert.Equal(FairnessScheme.Commitment(again.Unseal(seed.Sealed, seed.Commitment)), seed.Commitment);
            var other = new SeedVault(RandomNumberGenerator.GetBytes(32));
            // ThrowsAny also accepts exception types derived from CryptographicException, which
            // the platform may throw when decryption fails.
            Assert.ThrowsAny<CryptographicException>(() => other.Unseal(seed.Sealed, seed.Commitment));
            // The key is right here and only the commitment differs: a sealed seed is bound to its
            // commitment and cannot be opened under another one.
            Assert.ThrowsAny<CryptographicException>(() => first.Unseal(seed.Sealed, new string('0', 64)));
            // A malformed configured key stops the start, even though the folder holds a usable
            // key file. Falling back to that file would hide the mistake in the settings.
            Assert.Throws<InvalidOperationException>(() => SeedVault.Open(new FairnessOptions { SeedKey = "not a key" }, folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
