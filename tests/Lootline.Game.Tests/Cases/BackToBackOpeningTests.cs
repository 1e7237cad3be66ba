using Lootline.Game.Cases;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>Openings that follow one another without a frame between them.</summary>
public sealed class BackToBackOpeningTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpeningStartedInTheFrameOfAKeepOrSellStillLands(bool sell)
    {
        using var host = CaseHost.Create();
        var player = host.Player();
        player.gold = 100_000;
        var cs = host.Inspect(0);
        var start = host.Get("ScrollPanel").WorldPosition;
        cs.OpenCase();
        for (var round = 0; round < 6; round++)
        {
            host.RollToDrop();
            if (sell) cs.SellDrop();
            else cs.back();
            // the next opening in the same frame: the strip must start from the beginning again
            cs.OpenCase();
            Assert.True(player.openingCase);
            Assert.Equal(start, host.Get("ScrollPanel").WorldPosition);
            Assert.Equal(CasePages.FirstEntryUnderMarker, cs.sp!.Children.ToList().IndexOf(cs.EntryUnderMarker()!.Owner));
        }
        host.RollToDrop();
    }
}
