/*
 * Covers play on the game's own pair of seeds, without a service. A test turns local pair play on
 * through the Fairness helper, plays several openings, an upgrade or a battle, and then rotates
 * the pair so that the panel can replay the record. Each record is also altered, to show that the
 * panel notices. The last two tests mark the limits: a seeded run without local pair play leaves
 * the ledger alone, and a service answer is used only if its streams fit.
 */
using Lootline.Engine.Hosting;
using Lootline.Engine.Input;
using Lootline.Game.Battles;
using Lootline.Game.Fairness;
using Lootline.Game.Tests.Cases;
using Lootline.Game.Tests.Interface;
using Lootline.Game.Upgrader;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Xunit;
using static Lootline.Game.Tests.Inventory.InventoryHost;

namespace Lootline.Game.Tests.Fairness;

/// <summary>
/// Several openings at once, upgrades and battles without a shared service: drawn from the game's own pair of seeds,
/// recorded with their inputs, marked unverified, and verified in the panel once the local seed is revealed.
/// </summary>
public sealed class LocalPairModeTests
{
    private static VerifiedOpenings Fairness(HeadlessHost host, bool localPair = true)
    {
        var fairness = host.Get("GameManager").GetComponent<VerifiedOpenings>()!;
        // Set this before the play under test: a seeded host is otherwise inactive here, draws
        // from its own source and records nothing.
        fairness.localPairPlay = localPair;
        return fairness;
    }

    private static FairnessPanel Panel(HeadlessHost host) => host.Get("FairnessPanel").GetComponent<FairnessPanel>()!;

    /// <summary>Reveals the local seed and verifies the newest record in the panel, as the player does.</summary>
    private static VerifyOutcome? RevealAndVerify(HeadlessHost host, VerifiedOpenings fairness)
    {
        // Rotation fills in the revealed seed on the newest record, and the panel cannot replay a
        // record without it. It also retires the pair, so later play uses another commitment.
        fairness.Rotate();
        var record = fairness.Ledger.Openings[0];
        Assert.NotNull(record.RevealedSeed);
        return Panel(host).Verify(record);
    }

    [Fact]
    public void Several_openings_at_once_draw_each_strip_from_its_own_nonce_and_verify_strip_by_strip()
    {
        using var host = CaseHost.Create(4242);
        host.Press("TermsConfirmButton");
        host.Player().gold = 1000;
        var cs = host.Inspect(0);
        var fairness = Fairness(host);
        var pair = fairness.Ledger.Local;
        // Copied now because the opening moves the nonce on and the rotation replaces the pair,
        // while the record has to match the values from before both.
        var (commitment, first) = (pair.Commitment, pair.Nonce);

        cs.ChooseCount(3);
        cs.OpenCase();
        Assert.True(host.RunUntil(() => cs.SummaryShown, 30), "the strips never all stopped");
        var record = fairness.Ledger.Openings[0];
        Assert.Equal((OpeningKind.Multi, 3, first, commitment, false), (record.Kind, record.Purpose!.Count, record.Inputs.Nonce, record.Inputs.Commitment, record.Inputs.Verified));
        // Three strips use up three nonces, first to first + 2, although the record stores only
        // the first. The next opening starts at first + 3.
        Assert.Equal(first + 3, pair.Nonce);
        // The strips on show are written down before the drops are kept and the lanes leave the
        // page.
        var shown = cs.OpenLanes.Select(l => (Strip: OpeningOutcomes.StripText(l.Rolled!), Landing: l.Motion!.LandingIndex)).ToList();
        cs.KeepAll();
        host.Step();

        // each strip on show is the rules' roll of its own nonce, nothing carried over from the strip before
        fairness.Rotate();
        var seed = Convert.FromHexString(record.RevealedSeed!);
        var collection = cs.collection!.ToCaseCollection();
        var catalogue = host.Get("GameManager").GetComponent<Lootline.Game.Items.WeaponManager>()!;
        for (var i = 0; i < 3; i++)
        {
            // Strip i gets new draws from nonce first + i. A single stream running through all
            // three strips would give other results from the second one on.
            var (strip, drop) = OpeningReplay.Roll(collection, catalogue, HmacDraws.For(seed, record.Inputs.ClientSeed, first + i));
            Assert.Equal((OpeningOutcomes.StripText(strip), drop), shown[i]);
        }

        Assert.Equal(VerifyOutcome.Match, Panel(host).Verify(record));
        // the ledger keeps what it needs: read again from the file, the record still verifies
        var again = FairnessLedger.Load(host.World.Services.Files, host.World.Log).Openings[0];
        Assert.Equal(VerifyOutcome.Match, Panel(host).Verify(again));
        // one strip other than the one shown, or two openings in another order, is caught
        var parts = record.Result.Split('|');
        // The recorded result joins the strips with a bar. Swapping the first two keeps the same
        // openings, so this shows that the order counts as well as the content.
        Assert.Equal(VerifyOutcome.Mismatch, Panel(host).Verify(record with { Result = string.Join("|", parts[1], parts[0], parts[2]), RevealedSeed = record.RevealedSeed }));
        Assert.Equal(VerifyOutcome.Mismatch, Panel(host).Verify(record with { Result = string.Join("|", parts.Take(2)), RevealedSeed = record.RevealedSeed }));
    }

    [Fact]
    public void An_upgrade_is_decided_by_the_first_draw_of_its_nonce_and_verifies_at_the_chance_it_ran_with()
    {
        using var host = Open([Entry(false, 12, 40f), Entry(true, 7, 6.5f)]);
        var fairness = Fairness(host);
        host.Click("MenuUpgrader");
        host.Step(2);
        var view = host.Get("UpgraderPage").GetComponent<UpgraderView>()!;
        host.PressKey(Key.A);
        host.PressKey(Key.A);
        host.PressKey(Key.Down);
        // Read before Enter starts the upgrade, because the record must hold the number of winning
        // draws for the chance the player saw.
        var chance = view.Chance;
        host.PressKey(Key.Enter);
        var outcome = view.LastOutcome!;
        var record = fairness.Ledger.Openings[0];
        Assert.Equal((OpeningKind.Upgrade, outcome.Target.Item.Id, Rules.Upgrades.UpgradeChance.WinningDraws(chance)),
            (record.Kind, record.Purpose!.TargetId, record.Purpose.WinningDraws));
        Assert.Equal(OpeningOutcomes.Upgrade(outcome.Draw, outcome.Won), record.Result);

        Assert.Equal(VerifyOutcome.Match, RevealAndVerify(host, fairness));
        // The draw is recomputed straight from the rules, without the panel, so an error shared by
        // recording and verifying would still show.
        Assert.Equal(outcome.Draw, Rules.Upgrades.Upgrader.Draw(HmacDraws.For(Convert.FromHexString(fairness.Ledger.Openings[0].RevealedSeed!),
            record.Inputs.ClientSeed, record.Inputs.Nonce)));
        // the outcome turned round, or the same draw at another chance, is caught
        var revealed = fairness.Ledger.Openings[0];
        Assert.Equal(VerifyOutcome.Mismatch, Panel(host).Verify(revealed with { Result = OpeningOutcomes.Upgrade(outcome.Draw, !outcome.Won), RevealedSeed = revealed.RevealedSeed }));
        // A draw wins when it is below the number of winning draws. If 400 won, setting that
        // number to 400 makes it lose, and if 700 lost, setting it to 701 makes it win. Either way
        // the replay contradicts the recorded result.
        var otherChance = outcome.Won ? outcome.Draw : outcome.Draw + 1; // the draw would then win, or lose
        Assert.Equal(VerifyOutcome.Mismatch, Panel(host).Verify(revealed with
        {
            Purpose = revealed.Purpose! with { WinningDraws = otherChance }, RevealedSeed = revealed.RevealedSeed,
        }));
    }

    [Fact]
    public void A_battle_draws_the_bots_every_strip_and_the_winner_from_one_nonce_and_verifies_whole()
    {
        using var host = Open([], gold: 500);
        var fairness = Fairness(host);
        host.Click("MenuBattles");
        host.Step(2);
        var view = host.Get("BattlesPage").GetComponent<BattleView>()!;
        // Up raises the battle from one round to two, which the record below must show.
        host.PressKey(Key.Up);
        host.PressKey(Key.B);
        host.PressKey(Key.Enter);
        var battle = view.Live!;
        var record = fairness.Ledger.Openings[0];
        Assert.Equal((OpeningKind.Battle, 2, 2, false), (record.Kind, record.Purpose!.Rounds, record.Purpose.Bots, record.Inputs.Verified));
        Assert.EndsWith("; winner " + battle.Winner, record.Result);
        view.SkipToEnd();

        Assert.Equal(VerifyOutcome.Match, RevealAndVerify(host, fairness));
        var revealed = fairness.Ledger.Openings[0];
        // Two bots and the player make seats 0 to 2, so adding one modulo 3 names another valid
        // seat: winner 2 becomes 0. Only the text after the last space is replaced, so the strips
        // stay true.
        var otherWinner = record.Result[..record.Result.LastIndexOf(' ')] + " " + (battle.Winner + 1) % 3;
        Assert.Equal(VerifyOutcome.Mismatch, Panel(host).Verify(revealed with { Result = otherWinner, RevealedSeed = revealed.RevealedSeed }));
        // With one round instead of two the replay draws fewer strips, so the result text can no
        // longer be the same.
        Assert.Equal(VerifyOutcome.Mismatch, Panel(host).Verify(revealed with
        {
            Purpose = revealed.Purpose! with { Rounds = 1 }, RevealedSeed = revealed.RevealedSeed,
        }));
        // a seed other than the committed one is caught before anything is replayed
        Assert.Equal(VerifyOutcome.SeedNotCommitted, Panel(host).Verify(revealed with { RevealedSeed = new string('0', 64) }));
    }

    [Fact]
    public void A_seeded_run_keeps_drawing_from_its_own_source_and_records_nothing()
    {
        using var host = CaseHost.Create(4242);
        host.Press("TermsConfirmButton");
        host.Player().gold = 1000;
        var cs = host.Inspect(0);
        // The component is fetched directly, because the helper would switch local pair play on.
        var fairness = host.Get("GameManager").GetComponent<VerifiedOpenings>()!;
        Assert.False(fairness.IsActive);
        cs.ChooseCount(2);
        cs.OpenCase();
        Assert.True(host.RunUntil(() => cs.SummaryShown, 30));
        Assert.Null(cs.SeveralOpening);
        Assert.Empty(fairness.Ledger.Openings);
        // The local nonce must stay at 0 too: a nonce spent without a record would leave a gap in
        // the numbering.
        Assert.Equal(0, fairness.Ledger.Local.Nonce);
    }

    // a strange answer of the service is refused with a log line (the opening then rolls on the local pair)
    [Theory]
    [InlineData(3, 4096, 2, "stream(s) of case")]
    [InlineData(3, 100, 3, "100 bytes of random stream")]
    [InlineData(1, 4096, 1, null)]
    public void A_reservation_answer_is_used_only_when_its_streams_fit_the_opening(int count, int bytes, int streams, string? logged)
    {
        using var host = CaseHost.Create(4242);
        var fairness = Fairness(host);
        var purpose = count == 1 ? OpeningPurpose.Single(1) : OpeningPurpose.Multi(1, count);
        // Only the length of a stream and the number of streams differ between the cases: two
        // streams for three openings, then three streams of 100 bytes, then one full stream for a
        // single opening.
        var stream = Convert.ToBase64String(new byte[bytes]);
        var answer = new Lootline.Contracts.OpeningAnswer(new string('a', 64), "seed", 7, 1, stream, null,
            purpose.Kind.Name(), Enumerable.Repeat(stream, streams).ToList());
        // The answer is handed over directly, so no service is needed. Null means it was refused,
        // and the caller has no draws to use.
        var draws = fairness.Draws(purpose, answer);
        Assert.Equal(logged == null, draws != null);
        if (logged != null) Assert.Contains(host.Log.Lines, l => l.Contains(logged));
    }
}
