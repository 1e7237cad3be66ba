using Lootline.Game.Cases;
using Lootline.Game.Content;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Xunit;

namespace Lootline.Game.Tests.Fairness;

/// <summary>Verified openings against what the case page shows.</summary>
public sealed class VerifiedOpeningTests
{
    [Fact]
    public void The_geometry_of_a_replay_is_the_case_pages_layout()
    {
        var ppu = Lootline.Engine.Scene.View.PixelsPerUnit;
        var width = Lootline.Game.Items.ItemTemplate.Size.X;
        Assert.Equal(new StripGeometry((width + CasePages.EntrySpacing) / ppu, width / ppu,
            (CasePages.FirstEntryUnderMarker * (width + CasePages.EntrySpacing) + width / 2) / ppu), OpeningReplay.Geometry);
    }

    public static TheoryData<int> ShippedCollections() => [.. ContentCatalog.Load().Collections.Select(c => c.id)];

    /// <summary>
    /// The odds the case page shows hold for strips drawn from the verifiable stream too: one strip per nonce, as a
    /// single opening and each of several openings at once draw them (a battle's strips follow one another in one
    /// nonce's stream, by the same rule).
    /// </summary>
    [Theory, MemberData(nameof(ShippedCollections))]
    public void The_shown_odds_hold_for_strips_drawn_from_verified_openings(int collectionId)
    {
        const int strips = 20_000;
        var drops = ContentCatalog.Load().FindCollection(collectionId)!.ToCaseCollection().Drops;
        var odds = CaseOdds.Of(drops);
        var seed = new byte[32];
        seed[0] = (byte)collectionId;
        var rarityOf = new Dictionary<int, int>();
        for (var r = 6; r >= 0; r--) foreach (var id in drops.ItemsOf(r)) rarityOf[id] = r;
        var byRarity = new int[7];
        for (var nonce = 0; nonce < strips; nonce++)
        {
            var draws = HmacDraws.For(seed, "odds", nonce);
            for (var i = 0; i < CaseRoll.StripLength; i++)
                if (drops.DrawItemId(draws) is { } id) byRarity[rarityOf[id]]++;
        }
        double entries = strips * CaseRoll.StripLength;
        for (var r = 0; r < 7; r++)
        {
            var shown = odds.RarityPercent(r) / 100;
            var tolerance = Math.Max(5 * Math.Sqrt(Math.Max(shown, 1e-6) * (1 - shown) / entries), 0.00005);
            Assert.True(Math.Abs(shown - byRarity[r] / entries) <= tolerance, $"rarity {r}: shown {shown:P4}, strips gave {byRarity[r] / entries:P4}");
        }
    }
}
