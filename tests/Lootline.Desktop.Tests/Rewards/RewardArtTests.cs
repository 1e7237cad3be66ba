/*
 * Checks the calendar pictures without a window: each icon key from the reward days must be known
 * to the art generator, and coin pictures must fill up as the count grows.
 */
using Lootline.Desktop.Art;
using Lootline.Game.Rewards;
using Xunit;

namespace Lootline.Desktop.Tests.Rewards;

/// <summary>The reward calendar's own pictures.</summary>
public class RewardArtTests
{
    [Fact]
    public void EveryDayPictureIsPaintedAndBiggerAmountsShowMoreGold()
    {
        var keys = RewardDays.Load().Where(d => d.icon != null).Select(d => d.icon!.Key).ToList();
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.True(ArtGenerator.IsKnown(k), $"\"{k}\" paints the placeholder"));
        Assert.False(ArtGenerator.IsKnown("reward?kind=diamonds"));

        // more coins cover more of the picture
        int Covered(int count)
        {
            var image = ArtGenerator.Render($"reward?kind=coins&count={count}", 128, 128);
            var n = 0;
            // Starts at the fourth byte and steps by four, counting one byte per pixel, the alpha,
            // when nearly opaque.
            for (var i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] > 200) n++;
            return n;
        }
        var covered = Enumerable.Range(1, 4).Select(Covered).ToList();
        // Equal neighbours would pass this sorted comparison, so the next check also demands that
        // four coins cover more than twice the area of one.
        Assert.Equal(covered.Order(), covered);
        Assert.True(covered[3] > covered[0] * 2, $"coverage {string.Join(", ", covered)}");
    }
}
