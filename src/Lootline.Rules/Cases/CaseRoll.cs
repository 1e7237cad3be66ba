using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Cases;

/// <summary>
/// The roll of one opening as plain values, touching no object. In the order of the draws:
/// 1. for each of the 61 entries, a rarity by the collection's rates and an item of that rarity (a draw that
///    chooses no rarity keeps the item looked up before it);
/// 2. the strip's deceleration, 2.5 to 3.0;
/// 3. for each entry in order, what a new item draws: its stattrack flag, then its price.
/// A screen shows the entries and finds the drop under its marker; <see cref="RolledStrip.LandingIndex"/> gives it
/// without one.
/// </summary>
public static class CaseRoll
{
    /// <summary>Number of entries in every strip.</summary>
    public const int StripLength = 61;
    /// <summary>Speed at the start of a roll, in world units per second (negative moves left).</summary>
    public const float StartSpeed = -20f;
    public const float MinVelocity = 2.5f, MaxVelocity = 3.0f;

    /// <param name="lastLookedUp">The item the catalogue's template holds now (0 or an unknown id: none).</param>
    public static RolledStrip Roll(DropTable drops, IItemCatalogue catalogue, IRandomSource random, int lastLookedUp = 0)
    {
        var ids = new int[StripLength];
        var fromTemplate = new bool[StripLength];
        var current = lastLookedUp;
        for (var i = 0; i < StripLength; i++)
        {
            if (drops.DrawItemId(random) is { } id) current = id;
            else fromTemplate[i] = true;
            ids[i] = current;
        }
        var velocity = random.Range(MinVelocity, MaxVelocity);
        var entries = new StripEntry[StripLength];
        for (var i = 0; i < StripLength; i++)
        {
            // an item the catalogue lacks draws as an empty gray entry of no price, as the bare template does
            var item = catalogue.Find(ids[i]) ?? new CatalogueItem(ids[i], "", "", "", Rarity.Gray, 0, 0);
            var (price, stattrack) = NewItemRoll.Roll(item, random);
            entries[i] = new StripEntry(ids[i], stattrack, price, fromTemplate[i]);
        }
        return new RolledStrip(entries, velocity);
    }

    /// <summary>The drop of an entry as the owned item it becomes, from collection <paramref name="collectionId"/>.</summary>
    public static OwnedItem DropOf(StripEntry entry, int collectionId) =>
        OwnedItem.Create(entry.IsStattrack, entry.WeaponId, entry.Price, collectionId);
}
