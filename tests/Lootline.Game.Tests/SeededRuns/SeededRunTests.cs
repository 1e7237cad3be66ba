/*
 * Plays the same scripted session with two fixed seeds, writes what happens as lines of text and
 * compares them with a recorded file kept beside this source. Play drives the host through
 * openings, a trade-up, daily items and taps, calling Opening for each case; Odds adds lines that
 * depend on the shipped content and not on a seed. The steps share the host's random draws, so
 * their order is part of the record: a step added, removed or moved can change every line after
 * it.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Lootline.Engine.Hosting;
using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Game.Crafting;
using Lootline.Game.Items;
using Lootline.Game.Rewards;
using Lootline.Game.Tests.Cases;
using Lootline.Game.Tests.Interface;
using Xunit;
using Lootline.Rules.Cases;

namespace Lootline.Game.Tests.SeededRuns;

/// <summary>
/// Seeded plays whose every draw was written down once: two openings (strip, speed, drop, keep and sell), a
/// trade-up, daily reward items, a run of taps and the odds of every shipped case. However the game's code is
/// arranged, the same seed has to give the same numbers in the same order.
/// Set LOOTLINE_RECORD_SEEDED_RUNS=1 to write the file again (only when a change of results is meant).
/// </summary>
public sealed class SeededRunTests
{
    private const string FixtureName = "seeded-runs.txt";

    [Fact]
    public void A_seeded_play_gives_the_recorded_strips_drops_trade_up_daily_items_taps_and_odds()
    {
        var actual = Play(seed: 4242) + Play(seed: 777) + Odds();
        // Built from the source path, so a new recording lands in the source tree and not in the
        // build output.
        var path = Path.Combine(Path.GetDirectoryName(SourceFile())!, FixtureName);
        if (Environment.GetEnvironmentVariable("LOOTLINE_RECORD_SEEDED_RUNS") == "1" || !File.Exists(path))
        {
            File.WriteAllText(path, actual);
            // A run that records has compared nothing, so it fails on purpose; this also covers a
            // missing file.
            Assert.Fail($"{FixtureName} was written; run again to compare.");
        }
        // The play writes bare \n, while the file on disk may have other line endings, so these
        // are made equal before splitting.
        var expected = File.ReadAllText(path).ReplaceLineEndings("\n").Split('\n');
        var lines = actual.Split('\n');
        // Stops at the first line that differs and quotes it, since later lines often differ only
        // as a result. The length check afterwards catches lines missing or added at the end.
        for (var i = 0; i < Math.Min(expected.Length, lines.Length); i++)
            Assert.True(expected[i] == lines[i], $"line {i + 1}: expected \"{expected[i]}\", got \"{lines[i]}\"");
        Assert.Equal(expected.Length, lines.Length);
    }

    /// <summary>
    /// The compiler fills in the path of the calling file, which is this one as long as the call
    /// stays here.
    /// </summary>
    private static string SourceFile([CallerFilePath] string path = "") => path;

    /// <summary>
    /// "R" writes enough digits to read the same float back, so even the smallest change in a value
    /// shows up in the text.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Item(WeaponScript w) => ItemString.Format(w.isStattrack, w.weaponId, w.weaponPrice, w.collectionId, CultureInfo.InvariantCulture);

    private static string Play(int seed)
    {
        var old = CultureInfo.CurrentCulture;
        // Text that the game formats with the current culture would otherwise depend on the
        // machine, for example 12,5 instead of 12.5. The finally block puts the old culture back
        // for other tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var host = CaseHost.Create(seed);
            var s = new StringBuilder();
            s.Append("seed ").Append(seed).Append('\n');
            var player = host.Player();

            // a free opening, sold; then a paid one, kept
            var cs = host.Inspect(0);
            Opening(host, cs, s, "free");
            cs.SellDrop();
            s.Append("after sell: gold ").Append(F(player.gold)).Append(" inventory ").Append(player.inventory.Count).Append('\n');
            host.Step(2);
            Opening(host, cs, s, "paid");
            cs.back();
            s.Append("after keep: gold ").Append(F(player.gold)).Append(" spent ").Append(F(player.goldGasto))
                .Append(" inventory ").Append(string.Join(",", player.inventory)).Append('\n');
            host.Step(2);

            // a trade-up of ten greys of the first case
            player.inventory = [.. Enumerable.Range(0, 10).Select(i =>
                ItemString.Format(false, 1 + i % 3, 1 + i * 0.25f, 1, CultureInfo.InvariantCulture))];
            // The inventory now holds ten items with ids 1, 2, 3, 1 and so on, at prices from 1 to
            // 3.25 in steps of 0.25.
            var manager = host.Interface().craftingManager!;
            var target = new WeaponScript { weaponManager = host.Get("GameManager").GetComponent<WeaponManager>() };
            target.LoadFromString(player.inventory[0], true);
            manager.load(target);
            host.Step();
            // All the cards are toggled before Craft is called.
            foreach (var card in host.Get("CraftContainer").Children.Select(c => c.GetComponent<CraftableItem>()!)) card.toggleUpdate();
            host.Get(TradeUpScreen.ScreenName).GetComponent<CraftingSkinView>()!.Craft();
            s.Append("trade-up: ").Append(string.Join(",", player.inventory)).Append(" crafted ").Append(player.crafted).Append('\n');
            host.Step(2);

            // daily items: which candidate each day draws, and what a claim pays
            for (var d = 0; d < 4; d++)
            {
                var day = host.World.Create("SeededDay" + d).AddComponent(new RewardItemScript());
                // The reward and the date are the same in each round, so a different item can come
                // only from the next draw.
                day.Load(new RewardOfDay { day = 3, type = RewardType.Weapon, itemId = [4, 5, 6, 7, 8] }, new DateTime(2025, 3, 5, 14, 0, 0), null);
                s.Append("day item ").Append(day.drawnId);
                if (d == 3)
                {
                    // Emptied so that the line shows what the claim paid and nothing left from the
                    // trade-up.
                    player.inventory = [];
                    day.PayClaim(retro: false);
                    s.Append(" pays ").Append(string.Join(",", player.inventory));
                }
                s.Append('\n');
            }

            // taps: normal and critical pay by the same draws
            player.gold = 0;
            var taps = new List<string>();
            for (var i = 0; i < 200; i++)
            {
                // at a person's pace: taps faster than that are not paid
                if (i % 10 == 0) host.Step(1, 1f);
                host.Interface().taped();
                // Records the running total, not the single payment, so one changed tap also
                // shifts the totals after it.
                taps.Add(F(player.gold));
            }
            s.Append("taps ").Append(string.Join(",", taps)).Append('\n');
            return s.ToString();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// Writes one opening in two stages: the cost, speed and full strip one frame after OpenCase,
    /// then the drop once the roll has ended. The strip has to be read before the roll, as it shows
    /// what was drawn and not only what was won.
    /// </summary>
    private static void Opening(HeadlessHost host, CaseScript cs, StringBuilder s, string what)
    {
        var player = host.Player();
        cs.OpenCase();
        host.Step();
        s.Append(what).Append(" opening: exp ").Append(F(player.exp)).Append(" gold ").Append(F(player.gold))
            .Append(" cases ").Append(player.casesCount).Append(" velocity ").Append(F(cs.velocity)).Append('\n');
        s.Append("strip ").Append(string.Join(" ", cs.sp!.Children.Select(c => c.GetComponent<WeaponScript>()!)
            .Select(w => (w.isStattrack ? "S" : "") + w.weaponId + "@" + F(w.weaponPrice)))).Append('\n');
        var drop = host.RollToDrop();
        // The position counts from 0 and would be -1 if the drop were not one of the strip's
        // cards.
        var index = cs.sp.Children.ToList().IndexOf(drop.Owner);
        s.Append("drop #").Append(index).Append(' ').Append(Item(drop)).Append(" exp ").Append(F(player.exp))
            .Append(" knifes ").Append(player.knifes).Append(" arcanes ").Append(player.arcanes).Append('\n');
    }

    private static string Odds()
    {
        var s = new StringBuilder();
        foreach (var c in ContentCatalog.Load().Collections)
        {
            // Writes counts of draws, not percentages, so rounding cannot hide a small change in a
            // case's table.
            var odds = CaseOdds.Of(c.weapons.ToDropTable());
            s.Append("odds ").Append(c.id).Append(": ").Append(string.Join(",", odds.DrawsByRarity))
                .Append(" none ").Append(odds.DrawsWithoutItem).Append('\n');
        }
        return s.ToString();
    }
}
