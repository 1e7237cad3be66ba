/*
 * Plays openings in a headless game against a game service on the loopback address and checks that
 * the recorded results can be recomputed from the seed revealed later. SharedGame signs a game in
 * and waits for the service's commitment, OpenOnce plays one case from the keyboard, and the tests
 * then rotate the seed and replay or verify the records. Other tests take the service away to
 * reach the fallback on the local pair, or read the live feed. The service is shared by the whole
 * class, so a test that stops it must start it again, while each game has its own temporary
 * folder.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Game.Fairness;
using Lootline.Game.Services;
using Lootline.Game.Tests.Cases;
using Lootline.Game.Tests.GameServices;
using Lootline.Game.Tests.Interface;
using Lootline.Game.Tests.Inventory;
using Lootline.Rules.Fairness;
using Lootline.Server.Fairness;
using Xunit;

namespace Lootline.Game.Tests.Fairness;

/// <summary>Single openings drawn from the game service's verified stream, against the service's own replay.</summary>
public sealed class FairnessServiceTests : IClassFixture<LoopbackGameService>
{
    /// <summary>
    /// One instance serves the tests of this class in turn, so its state carries over from one test
    /// to the next.
    /// </summary>
    private readonly LoopbackGameService service;

    public FairnessServiceTests(LoopbackGameService service) => this.service = service;

    /// <summary>A game signed in to the shared service that has told it its commitment this run, so openings are reserved.</summary>
    internal static (HeadlessHost host, VerifiedOpenings fairness) SharedGame(string url, TempFolder folder)
    {
        var host = ServiceHost.Open(url, folder.Path, shared: true);
        host.WaitSignedIn();
        var fairness = host.Get("GameManager").GetComponent<VerifiedOpenings>()!;
        // Signing in is not enough: an opening made before the service has answered would roll on
        // the local pair, and tests expecting verified inputs would fail.
        Assert.True(host.RunUntil(() => fairness.ServiceAnswered, 10));
        return (host, fairness);
    }

    /// <summary>Opens the first case of the browser once, from the keyboard, and sells the drop.</summary>
    internal static OpeningRecord OpenOnce(HeadlessHost host)
    {
        // Gold is topped up on each call, so the helper can be repeated without the wallet running
        // dry.
        host.Player().State.Wallet.IncreaseGold(1000);
        var cs = host.Inspect(0);
        host.PressKey(Key.Space);
        host.PressKey(Key.Space);
        Assert.True(host.Player().openingCase, "the opening did not start");
        // The numbers for an opening may have to come from the service, so frames must run until
        // the page stops waiting. Only then is there a strip to roll to its drop.
        Assert.True(host.RunUntil(() => !cs.Verifying, 10), "the opening never got its numbers");
        host.RollToDrop();
        cs.SellDrop();
        host.Step();
        // The newest record stands first, so index 0 is the opening just made.
        return host.Get("GameManager").GetComponent<VerifiedOpenings>()!.Ledger.Openings[0];
    }

    [Fact]
    public void Openings_rolled_from_the_handed_out_stream_are_what_the_service_replays_once_the_seed_is_revealed()
    {
        using var folder = new TempFolder();
        // openings are reserved once the service has told its commitment this run
        var (host, fairness) = SharedGame(service.BaseUrl, folder);
        // In a using declaration the underscore is a real variable, not a discard, so the host is
        // disposed when the test ends. It goes before the folder, because using declarations are
        // disposed in reverse order.
        using var _ = host;
        var made = Enumerable.Range(0, 10).Select(_ => OpenOnce(host)).ToList();
        Assert.All(made, o => Assert.True(o.Inputs.Verified));
        // This test and the next both expect nonces from 0 although they use one service, so the
        // count has to belong to the signed-in game and not to the service as a whole.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => (long)n), made.Select(o => o.Inputs.Nonce));
        Assert.All(made, o => Assert.Null(o.RevealedSeed));

        bool? rotated = null;
        fairness.Rotate(ok => rotated = ok);
        // The answer arrives through the callback while frames run. Null means no answer yet, so a
        // refusal ends the wait too and is then caught by the assertion below.
        Assert.True(host.RunUntil(() => rotated != null, 10));
        Assert.True(rotated);

        var content = ShippedContent.Parse(File.ReadAllText(ContentFile("catalog.json")), File.ReadAllText(ContentFile("collections.json")));
        var replayer = RulesOpeningReplayer.FromShippedContent();
        foreach (var o in made)
        {
            // These are the record objects collected before the rotation, so revealing a seed must
            // fill it in on the existing records.
            Assert.NotNull(o.RevealedSeed);
            Assert.True(FairnessScheme.Matches(o.RevealedSeed!, o.Inputs.Commitment));
            // The revealed seed, the client seed and the nonce together fix the draws, so nothing
            // remembered from the live roll is needed to repeat it.
            var draws = HmacDraws.For(Convert.FromHexString(o.RevealedSeed!), o.Inputs.ClientSeed, o.Inputs.Nonce);
            var collection = content.Collections.Single(c => c.Id == o.Inputs.CollectionId);
            Assert.Equal((o.Strip, o.DropIndex, o.ItemId, o.Stattrack), OpeningCheck.Outcome(collection, content.Catalogue, draws));
            // The server's replayer gets a new stream built from the same inputs, because the
            // check above has already drawn from the first one. Game and server rules must agree
            // on item and Stattrack.
            var replayed = replayer.Replay(o.Inputs.CollectionId, HmacDraws.For(Convert.FromHexString(o.RevealedSeed!), o.Inputs.ClientSeed, o.Inputs.Nonce))!;
            Assert.Equal((o.ItemId, o.Stattrack), (replayed.ItemId, replayed.Stattrack));
        }
    }

    [Fact]
    public void Ten_openings_at_once_an_upgrade_and_a_battle_are_reserved_with_the_service_and_verify_once_the_seed_is_revealed()
    {
        using var folder = new TempFolder();
        var (host, fairness) = SharedGame(service.BaseUrl, folder);
        using var _ = host;
        var player = host.Player();
        player.State.Wallet.IncreaseGold(5000);

        var cs = host.Inspect(0);
        cs.ChooseCount(10);
        cs.OpenCase();
        // Ten strips have to stop before the summary shows, hence a longer limit than for a single
        // opening.
        Assert.True(host.RunUntil(() => cs.SummaryShown, 40), "the ten strips never all stopped");
        cs.SellAll();
        host.Step();

        // The upgrader needs an item to stake. One is added by hand so that the test does not
        // depend on what the ten strips dropped, which has been sold.
        player.inventory = [.. player.inventory, InventoryHost.Entry(false, 12, 40f)];
        host.Interface().SetPage(Lootline.Game.Upgrader.UpgraderPage.PageNumber);
        host.Step(2);
        var upgrader = host.Get("UpgraderPage").GetComponent<Lootline.Game.Upgrader.UpgraderView>()!;
        // The item was put into the inventory directly, so the view is rebuilt before the keys
        // choose from it.
        upgrader.Rebuild();
        host.PressKey(Key.A);
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.True(host.RunUntil(() => upgrader.LastOutcome != null, 10), "the upgrade never got its number");
        upgrader.UpgradeOrSkip();

        host.Interface().SetPage(Lootline.Game.Battles.BattlesPage.PageNumber);
        host.Step(2);
        var battles = host.Get("BattlesPage").GetComponent<Lootline.Game.Battles.BattleView>()!;
        host.PressKey(Key.B);
        host.PressKey(Key.Enter);
        Assert.True(host.RunUntil(() => battles.Running, 10), "the battle never got its numbers");
        battles.SkipToEnd();

        // The list runs newest first, so the last three records are reversed to read in the order
        // they were played.
        var made = fairness.Ledger.Openings.Take(3).Reverse().ToList();
        Assert.Equal([OpeningKind.Multi, OpeningKind.Upgrade, OpeningKind.Battle], made.Select(o => o.Kind));
        Assert.All(made, o => Assert.True(o.Inputs.Verified));
        // one reservation for the ten: nonces 0 to 9, then the upgrade's and the battle's
        Assert.Equal([0L, 10, 11], made.Select(o => o.Inputs.Nonce));
        Assert.Single(made.Select(o => o.Inputs.Commitment).Distinct());
        // Ten nonces for the strips and one each for the upgrade and the battle make 12, so the
        // next reservation would start at nonce 12.
        Assert.Equal(12, fairness.Ledger.ServiceNonce);

        bool? rotated = null;
        fairness.Rotate(ok => rotated = ok);
        Assert.True(host.RunUntil(() => rotated == true, 10));
        host.Inspect(0);
        host.Press("CaseFairnessButton");
        // The battle is row 0, the upgrade row 1 and the ten openings row 2, so waiting for the
        // button of row 2 waits for the oldest of the three.
        Assert.True(host.RunUntil(() => host.Find("FairnessVerifyButton2") != null, 10), "the seed was not revealed");
        for (var row = 0; row < 3; row++)
        {
            host.Press("FairnessVerifyButton" + row);
            host.Step();
            Assert.StartsWith("Match:", host.Get("FairnessStatus").GetComponent<Lootline.Engine.Widgets.Label>()!.Text);
        }
    }

    [Fact]
    public void Rare_drops_of_several_openings_at_once_and_of_battles_are_reported_and_taken_by_the_live_feed()
    {
        using var folder = new TempFolder();
        var (host, fairness) = SharedGame(service.BaseUrl, folder);
        using var _ = host;
        var player = host.Player();
        player.State.Wallet.IncreaseGold(1_000_000);
        var catalogue = host.Get("GameManager").GetComponent<Lootline.Game.Items.WeaponManager>()!;
        // An id the catalogue does not know gives a null rarity, and comparing null with Pink is
        // false, so it counts as not rare.
        bool Rare(int itemId) => catalogue.Find(itemId)?.Rarity >= Lootline.Rules.Items.Rarity.Pink;

        // ten at a time until one of them is pink or better (about one batch in five)
        var cs = host.Inspect(0);
        cs.ChooseCount(10);
        var severalRare = new List<int>();
        // Drops are random, so the loop stops at the first batch with a rare one. The cap of 40
        // batches turns endless bad luck into a failure at the assertion below instead of a hang.
        for (var batch = 0; batch < 40 && severalRare.Count == 0; batch++)
        {
            cs.OpenCase();
            Assert.True(host.RunUntil(() => cs.SummaryShown, 40), "the ten strips never all stopped");
            severalRare.AddRange(cs.SummaryDrops.Select(d => d.WeaponId).Where(Rare));
            cs.SellAll();
            host.Step();
        }
        Assert.NotEmpty(severalRare);

        // battles of five rounds until the player's own opening gives one
        host.Interface().SetPage(Lootline.Game.Battles.BattlesPage.PageNumber);
        host.Step(2);
        var battles = host.Get("BattlesPage").GetComponent<Lootline.Game.Battles.BattleView>()!;
        // Four steps up from one round give the five rounds wanted, and so five chances per battle
        // at a rare drop.
        for (var i = 0; i < 4; i++) battles.StepRounds(1);
        var battleRare = new List<int>();
        for (var n = 0; n < 60 && battleRare.Count == 0; n++)
        {
            battles.StartOrSkip();
            Assert.True(host.RunUntil(() => battles.Running, 10), "the battle never got its numbers");
            var battle = battles.Live!;
            // Seat 0 is the player. The bots' drops are left out, because only the player's own
            // are looked for among the feed entries marked as mine.
            battleRare.AddRange(Enumerable.Range(0, battle.Rounds).Select(r => battle.DropOf(r, 0).WeaponId).Where(Rare));
            battles.SkipToEnd();
        }
        Assert.NotEmpty(battleRare);

        // The drops are reported while frames run, so the game gets some time before the feed is
        // asked for.
        host.Settle(1.5f);
        Contracts.DropFeed? feed = null;
        host.Services().client!.GetDrops(50, r => feed = r.Value);
        Assert.True(host.RunUntil(() => feed != null, 10));
        // Other tests use the same service, so the feed may hold drops of other players. Keeping
        // those marked as mine ties the ids to this game.
        var mine = feed!.Drops.Where(d => d.Mine).Select(d => d.ItemId).ToList();
        Assert.Contains(severalRare[0], mine);
        Assert.Contains(battleRare[0], mine);
    }

    [Fact]
    public void An_opening_whose_reservation_fails_after_sign_in_rolls_at_once_on_the_local_pair_unverified()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(service.BaseUrl, folder.Path, shared: true);
        host.WaitSignedIn();
        // The service goes away only after sign-in, so the game still counts on it and the failure
        // happens at the reservation itself.
        service.Stop();
        try
        {
            var o = OpenOnce(host);
            Assert.False(o.Inputs.Verified);
            Assert.Equal(host.Get("GameManager").GetComponent<VerifiedOpenings>()!.Ledger.Local.Commitment, o.Inputs.Commitment);
        }
        finally
        {
            // Restarting in the finally block keeps a failed assertion from leaving the shared
            // service down for the tests that follow.
            service.Start();
        }
    }

    [Fact]
    public void Without_an_answer_the_opening_rolls_on_the_local_pair_marked_unverified_and_reveals_locally()
    {
        using var folder = new TempFolder();
        using var host = ServiceHost.Open(LoopbackGameService.ClosedUrl(), folder.Path, shared: true);
        host.Step(5);
        var fairness = host.Get("GameManager").GetComponent<VerifiedOpenings>()!;
        Assert.True(fairness.IsActive);
        // Read before the opening and the rotation, so it is the commitment that was fixed in
        // advance. Comparing with the pair in use afterwards would compare with its successor.
        var commitment = fairness.Ledger.Local.Commitment;
        var o = OpenOnce(host);
        Assert.False(o.Inputs.Verified);
        Assert.Equal(commitment, o.Inputs.Commitment);
        // No callback and no waiting: the local seed is held by the game, so it is revealed on the
        // record at once.
        fairness.Rotate();
        Assert.True(FairnessScheme.Matches(o.RevealedSeed!, commitment));
    }

    [Fact]
    public void The_panel_takes_a_typed_client_seed_reveals_the_seed_and_verifies_the_opening_made_under_it()
    {
        using var folder = new TempFolder();
        using var host = SharedGame(service.BaseUrl, folder).host;
        host.Inspect(0);
        host.Press("CaseFairnessButton");
        host.Step();
        Assert.True(host.Get("FairnessPanel").ActiveSelf);
        var input = host.Get("FairnessSeedInput").GetComponent<Lootline.Engine.Widgets.TextInput>()!;
        host.World.Selection.Set(input.Owner);
        input.Text = "";
        host.Type("two words");
        host.PressKey(Key.Enter);
        // A seed with a space in it is refused on Enter and the ledger keeps the one it had. The
        // valid seed typed next has to be taken by the same field.
        Assert.NotEqual("two words", host.Get("GameManager").GetComponent<VerifiedOpenings>()!.Ledger.ClientSeed);
        host.World.Selection.Set(input.Owner);
        input.Text = "";
        host.Type("lucky-7");
        host.PressKey(Key.Enter);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.Get("FairnessPanel").ActiveSelf);

        var opening = OpenOnce(host);
        Assert.Equal("lucky-7", opening.Inputs.ClientSeed);
        Assert.True(opening.Inputs.Verified);
        host.Inspect(0);
        host.Press("CaseFairnessButton");
        Assert.True(host.RunUntil(() => host.Find("FairnessRow0") != null, 5));
        // The row is there before the seed is known, but it offers no verify button, since there
        // is nothing to replay yet.
        Assert.Null(host.Find("FairnessVerifyButton0"));
        host.Press("FairnessRotateButton");
        Assert.True(host.RunUntil(() => host.Find("FairnessVerifyButton0") != null, 10), "the seed was not revealed");
        var commitment = host.Get("FairnessCommitment").GetComponent<Lootline.Engine.Widgets.Label>()!.Text;
        // After the rotation the panel has to show the new commitment. The old one belongs to a
        // seed that is now public.
        Assert.DoesNotContain(opening.Inputs.Commitment, commitment);

        host.Press("FairnessVerifyButton0");
        host.Step();
        Assert.Equal("Match", host.Get("FairnessRowOutcome").GetComponent<Lootline.Engine.Widgets.Label>()!.Text);
        Assert.StartsWith("Match:", host.Get("FairnessStatus").GetComponent<Lootline.Engine.Widgets.Label>()!.Text);

        // what the check catches: another drop than the one shown, and a seed that is not the committed one
        var panel = host.Get("FairnessPanel").GetComponent<FairnessPanel>()!;
        // The item id is moved by one while the seed stays right, so the seed check passes and the
        // replay has to find the difference.
        Assert.Equal(VerifyOutcome.Mismatch, panel.Verify(opening with { ItemId = opening.ItemId + 1, RevealedSeed = opening.RevealedSeed }));
        // An extra entry at the front of the strip is caught although the drop itself is
        // unchanged.
        Assert.Equal(VerifyOutcome.Mismatch, panel.Verify(opening with { Strip = "1," + opening.Strip, RevealedSeed = opening.RevealedSeed }));
        Assert.Equal(VerifyOutcome.SeedNotCommitted, panel.Verify(opening with { RevealedSeed = new string('0', 64) }));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, here in
    /// tests/Lootline.Game.Tests/Fairness. Three steps up from that folder reach the repository
    /// root, and catalog.json becomes src/Lootline.Game/Content/catalog.json. A caller must
    /// therefore sit in a folder at the same depth, or pass a path of its own.
    /// </summary>
    internal static string ContentFile(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Lootline.Game", "Content", name));
}
