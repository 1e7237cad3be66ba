/*
 * Checks how the per-rarity id lists of a case are joined, counted and looked up by rarity number,
 * including lists left unset and numbers outside the range.
 */
using Lootline.Engine.Hosting;
using Lootline.Game.Items;
using Xunit;
using Lootline.Game.Content;

namespace Lootline.Game.Tests.Content;

public class WeaponsDataTests
{
    [Fact]
    public void GetAll_joins_the_lists_from_gray_to_knife()
    {
        var data = new WeaponsData { gray = [1, 2], blue = [5], knife = [9] };
        Assert.Equal([1, 2, 5, 9], data.getAll());
        Assert.Equal(4, data.getCountOfWeapons());
    }

    [Fact]
    public void GetTypeOf_logs_and_returns_the_list_itself_or_an_empty_one()
    {
        // Opened before the lookups because their log lines are read back from this host. The
        // numbers 7 and -1 lie just outside the known rarities, and are still logged.
        using var host = new HeadlessHost();
        var data = new WeaponsData { pink = [4], knife = [9] };
        Assert.Same(data.pink, data.getTypeOf(WeaponRarity.PINK));
        Assert.Same(data.knife, data.getTypeOf(WeaponRarity.KNIFE));
        Assert.Empty(data.getTypeOf(7));
        Assert.Empty(data.getTypeOf(-1));
        Assert.Equal(["WeaponsData::getTypeOf(4)", "WeaponsData::getTypeOf(6)", "WeaponsData::getTypeOf(7)", "WeaponsData::getTypeOf(-1)"],
            host.Log.Lines.Where(l => l.StartsWith("WeaponsData")));
    }
}
