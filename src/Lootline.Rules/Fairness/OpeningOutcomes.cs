using System.Globalization;
using Lootline.Rules.Battles;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;
using Lootline.Rules.Upgrades;

namespace Lootline.Rules.Fairness;

/// <summary>
/// What an opening of each kind gave, written as one line of text, so the game can keep what the player saw and
/// compare it with a replay from the revealed seed:
/// <list type="bullet">
/// <item>an opening: its strip ("S" before a stattrack entry, item ids joined by commas), "#", the drop's index;</item>
/// <item>several openings: each opening's line in nonce order, joined by "|";</item>
/// <item>a battle: "bots " and the bots' ids, then every strip's line (round by round, the player first), the
/// tie's draw ("-" without a tie) and the winning side;</item>
/// <item>an upgrade: "draw " and the draw, then "won" or "lost".</item>
/// </list>
/// </summary>
public static class OpeningOutcomes
{
    public static string StripText(RolledStrip strip) =>
        string.Join(",", strip.Entries.Select(e => (e.IsStattrack ? "S" : "") + e.WeaponId.ToString(CultureInfo.InvariantCulture)));

    public static string Opening(RolledStrip strip, int dropIndex) => StripText(strip) + "#" + dropIndex.ToString(CultureInfo.InvariantCulture);

    public static string Multi(IEnumerable<(RolledStrip Strip, int DropIndex)> openings) => string.Join("|", openings.Select(o => Opening(o.Strip, o.DropIndex)));

    public static string Battle(BattleDraw draw) => Battle(draw.Bots, draw.Strips, draw.TieDraw, draw.Winner);

    public static string Battle(IReadOnlyList<int> bots, IEnumerable<(RolledStrip Strip, int DropIndex)> strips, int? tieDraw, int winner) =>
        "bots " + string.Join(",", bots.Select(b => b.ToString(CultureInfo.InvariantCulture)))
        + "; " + Multi(strips)
        + "; tie " + (tieDraw is { } t ? t.ToString(CultureInfo.InvariantCulture) : "-")
        + "; winner " + winner.ToString(CultureInfo.InvariantCulture);

    public static string Upgrade(int draw, bool won) => "draw " + draw.ToString(CultureInfo.InvariantCulture) + "; " + (won ? "won" : "lost");

    /// <summary>
    /// Plays a purpose again from the random numbers of its nonces (<paramref name="drawsOf"/> gives the draws of a
    /// nonce; the first is <paramref name="firstNonce"/>) with the rules, and writes what it gives. Null when the
    /// purpose needs a case and none is given.
    /// </summary>
    public static string? Replay(OpeningPurpose purpose, long firstNonce, CaseCollection? collection, IItemCatalogue catalogue,
        Func<long, IRandomSource> drawsOf)
    {
        switch (purpose.Kind)
        {
            case OpeningKind.Upgrade:
                var draw = Upgrader.Draw(drawsOf(firstNonce));
                return Upgrade(draw, draw < purpose.WinningDraws);
            case OpeningKind.Battle:
                return collection == null ? null : Battle(CaseBattles.Draw(collection, catalogue, purpose.Rounds, purpose.Bots, drawsOf(firstNonce)));
            default:
                if (collection == null) return null;
                return Multi(Enumerable.Range(0, purpose.Nonces).Select(i => OpeningReplay.Roll(collection, catalogue, drawsOf(firstNonce + i))));
        }
    }

    /// <summary>
    /// Verifies a purpose's recorded outcome: the revealed seed must be the one <paramref name="first"/> was committed
    /// to, and the replay from it must give <paramref name="recorded"/>.
    /// </summary>
    public static VerifyOutcome Verify(OpeningInputs first, OpeningPurpose purpose, string revealedSeedHex, CaseCollection? collection,
        IItemCatalogue catalogue, string recorded)
    {
        if (!FairnessScheme.Matches(revealedSeedHex, first.Commitment)) return VerifyOutcome.SeedNotCommitted;
        var seed = Convert.FromHexString(revealedSeedHex);
        var again = Replay(purpose, first.Nonce, collection, catalogue, nonce => HmacDraws.For(seed, first.ClientSeed, nonce));
        return again == recorded ? VerifyOutcome.Match : VerifyOutcome.Mismatch;
    }
}
