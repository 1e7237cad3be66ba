using Lootline.Contracts;
using Lootline.Engine.Hosting;
using Lootline.Engine.Widgets;
using Lootline.Game.Fairness;
using Lootline.Game.Items;
using Lootline.Game.Services;
using Lootline.Game.Tests.GameServices;
using Lootline.Game.Tests.Interface;
using Lootline.Game.UiKit;
using Xunit;

namespace Lootline.Game.Tests.Fairness;

/// <summary>The live feed of rare drops: reported from verified openings, checked by the service, shown to every player.</summary>
public sealed class DropTickerTests : IClassFixture<LoopbackGameService>
{
    private readonly LoopbackGameService service;

    public DropTickerTests(LoopbackGameService service) => this.service = service;

    private static VerifiedOpenings Fairness(HeadlessHost host) => host.Get("GameManager").GetComponent<VerifiedOpenings>()!;

    /// <summary>
    /// Reserves verified openings of the first case until one rolls pink or better, and lands it as the case page
    /// does (which reports it); answers the opening and its drop.
    /// </summary>
    internal static (OpeningDraws Opening, int ItemId, bool Stattrack) LandRareDrop(HeadlessHost host)
    {
        var fairness = Fairness(host);
        // openings are reserved once the service has told its commitment this run
        Assert.True(host.RunUntil(() => fairness.ServiceAnswered, 10));
        var content = Lootline.Game.Content.ContentCatalog.Load();
        var catalogue = host.Get("GameManager").GetComponent<WeaponManager>()!;
        var collection = content.Collections[0];
        for (var attempt = 0; attempt < 2000; attempt++)
        {
            OpeningDraws? got = null;
            fairness.Begin(collection.id, d => got = d);
            Assert.True(host.RunUntil(() => got != null, 10));
            Assert.True(got!.Inputs.Verified, "the opening was not reserved with the service");
            var (strip, index, item, stattrack) = OpeningCheck.Outcome(collection.ToCaseCollection(), catalogue, got.Draws);
            var rarity = catalogue.Find(item)!.Rarity;
            if (rarity < WeaponRarity.PINK) continue;
            fairness.Landed(got, strip, index, item, stattrack, rarity);
            return (got, item, stattrack);
        }
        throw new InvalidOperationException("no rare drop in 2000 openings");
    }

    [Fact]
    public void The_ticker_shows_the_rare_drops_of_two_players_with_each_ones_own_marked_and_a_forged_report_is_refused()
    {
        using var one = new TempFolder();
        using var two = new TempFolder();
        using var first = ServiceHost.Open(service.BaseUrl, one.Path, shared: true);
        using var second = ServiceHost.Open(service.BaseUrl, two.Path, shared: true);
        first.WaitSignedIn();
        second.WaitSignedIn();
        var a = LandRareDrop(first);
        var b = LandRareDrop(second);

        // a report of another item than the opening gave is refused, and never shown
        GameServiceResult<FeedDrop>? forged = null;
        var i = b.Opening.Inputs;
        var other = a.ItemId != b.ItemId ? a.ItemId : a.ItemId + 1;
        second.Services().client!.ReportDrop(new DropReport(i.Commitment, i.Nonce, i.CollectionId, i.ClientSeed, other, b.Stattrack), r => forged = r);
        Assert.True(second.RunUntil(() => forged != null, 10));
        Assert.False(forged!.Ok);
        Assert.InRange(forged.Status, 400, 499);

        foreach (var host in new[] { first, second })
        {
            var ticker = host.Get("CollectionsPage").GetComponent<DropTicker>()!;
            ticker.RefreshNow();
            Assert.True(host.RunUntil(() => ticker.Drops.Count >= 2, 10), "the ticker did not show both drops");
            // the forged one is not among them
            Assert.Equal(2, ticker.Drops.Count);
            Assert.True(host.Get("DropTicker").ActiveSelf);
            // newest first: the second player's drop came last
            Assert.Equal([(b.ItemId, host == second), (a.ItemId, host == first)], ticker.Drops.Take(2).Select(d => (d.ItemId, d.Mine)));
            var text = host.Get("DropTickerText").GetComponent<Label>()!.Text;
            Assert.Contains(Theme(ticker.Drops[0].Rarity), text);
            Assert.Contains("(you)", text);
        }

        // the ticker hides itself when the service is gone
        service.Stop();
        try
        {
            first.Get("CollectionsPage").GetComponent<DropTicker>()!.RefreshNow();
            Assert.True(first.RunUntil(() => !first.Get("DropTicker").ActiveSelf, 10));
        }
        finally
        {
            service.Start();
        }
    }

    private static string Theme(int rarity) => UiKit.Theme.Hex(UiKit.Theme.Rarity(rarity));
}
