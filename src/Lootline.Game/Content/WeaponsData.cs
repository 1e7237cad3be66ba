using Lootline.Engine.Platform;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Game.Content;

/// <summary>The item ids of one collection grouped by rarity, with the collection's drop rates.</summary>
public sealed class WeaponsData
{
    public int[] gray = [];
    public int[] cyan = [];
    public int[] blue = [];
    public int[] purple = [];
    public int[] pink = [];
    public int[] red = [];
    public int[] knife = [];
    public RarityData rate = new();

    /// <summary>The lists and rates as the rules read them (the lists themselves, not copies).</summary>
    public DropTable ToDropTable() =>
        new([gray, cyan, blue, purple, pink, red, knife], [rate.gray, rate.cyan, rate.blue, rate.purple, rate.pink, rate.red, rate.knife]);

    /// <summary>The number of ids in all seven lists.</summary>
    public int getCountOfWeapons() =>
        gray.Length + cyan.Length + blue.Length + purple.Length + pink.Length + red.Length + knife.Length;

    /// <summary>A new array of every id: gray first, knife last, each list in its own order.</summary>
    public int[] getAll()
    {
        var all = new int[getCountOfWeapons()];
        var at = 0;
        foreach (var list in new[] { gray, cyan, blue, purple, pink, red, knife })
        {
            list.CopyTo(all, at);
            at += list.Length;
        }
        return all;
    }

    /// <summary>The id list of one rarity (the list itself), or a new empty array outside 0..6.</summary>
    public int[] getTypeOf(int rarity)
    {
        Debug.Log("WeaponsData::getTypeOf(" + rarity + ")");
        return rarity switch
        {
            Rarity.Gray => gray,
            Rarity.Cyan => cyan,
            Rarity.Blue => blue,
            Rarity.Purple => purple,
            Rarity.Pink => pink,
            Rarity.Red => red,
            Rarity.Knife => knife,
            _ => [],
        };
    }
}
