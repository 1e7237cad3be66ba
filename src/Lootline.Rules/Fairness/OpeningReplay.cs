using Lootline.Rules.Cases;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Fairness;

/// <summary>
/// A verified opening from its random numbers alone, the same on the game's side and the service's: the strip
/// of <see cref="CaseRoll"/> (with no item looked up before it), and as the drop the entry the strip stops under
/// the marker with on the case page (<see cref="Geometry"/>), never what a frame or a skip made of it.
/// </summary>
public static class OpeningReplay
{
    /// <summary>Page pixels per world unit on the case page (a 720-pixel page is 10 units tall).</summary>
    public const float PixelsPerUnit = 720f / 10f;

    /// <summary>
    /// The case page's strip: entries 200 pixels wide, 10 apart, the marker over the middle of the fourth one
    /// (index 3) at the start.
    /// </summary>
    public static readonly StripGeometry Geometry = new(
        Pitch: 210 / PixelsPerUnit, EntryWidth: 200 / PixelsPerUnit, MarkerFromStart: (3 * 210 + 100) / PixelsPerUnit);

    /// <summary>The strip and the index of its drop.</summary>
    public static (RolledStrip Strip, int DropIndex) Roll(CaseCollection collection, IItemCatalogue catalogue, IRandomSource random)
    {
        var strip = CaseRoll.Roll(collection.Drops, catalogue, random, lastLookedUp: 0);
        return (strip, strip.LandingIndex(Geometry));
    }
}
