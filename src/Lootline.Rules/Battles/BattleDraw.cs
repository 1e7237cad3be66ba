using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Rules.Battles;

/// <summary>
/// Every draw of one battle: the bots chosen, each strip with its landing and the drop it gives (round by round,
/// the player's side first), the rarities of the drops, the experience of the player's openings, the tie's deciding
/// draw (null without a tie) and the winning side.
/// </summary>
public sealed record BattleDraw(IReadOnlyList<int> Bots, IReadOnlyList<(RolledStrip Strip, int DropIndex)> Strips,
    IReadOnlyList<OwnedItem> Drops, IReadOnlyList<int> Rarities, IReadOnlyList<float> Experience, int? TieDraw, int Winner)
{
    public int Sides => Bots.Count + 1;
}
