using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lootline.Rules.Fairness;
using Lootline.Rules.Randomness;
using Lootline.Server.Fairness;

namespace Lootline.Server.Tests.Fairness;

/// <summary>
/// A stand-in for the game's roll: collection 7 gives one of three items of a rarity from 0 to 6, with or
/// without stattrack, from the first three draws. The game side and the service side both use it, as both use
/// the real roll.
/// </summary>
public sealed class ReplayDouble : IOpeningReplayer
{
    public const int Collection = 7;

    public bool Knows(int collectionId) => collectionId == Collection;

    public ReplayedDrop? Replay(int collectionId, IRandomSource draws)
    {
        if (collectionId != Collection) return null;
        var rarity = draws.Range(0, 7);
        var item = 100 + 10 * rarity + draws.Range(0, 3);
        var stattrack = draws.Range(0, 1000) <= 50;
        return new ReplayedDrop(item, "Item " + item, rarity, stattrack, "Ember Case");
    }

    /// <summary>Reserves openings of the double's case until one gives a rare (or, with <paramref name="rare"/> false, a common) drop; answers its report.</summary>
    public static async Task<(JsonObject Report, ReplayedDrop Drop)> OpenUntil(HttpClient player, bool rare, string clientSeed = "test-seed")
    {
        var roll = new ReplayDouble();
        while (true)
        {
            var answer = await player.PostAsJsonAsync("/v1/fairness/openings", new { collectionId = Collection, clientSeed });
            answer.EnsureSuccessStatusCode();
            var opening = await answer.Body();
            var drop = roll.Replay(Collection, HmacDraws.FromStream(Convert.FromBase64String((string)opening["stream"]!)))!;
            if (drop.IsRare != rare) continue;
            var report = new JsonObject
            {
                ["commitment"] = (string)opening["commitment"]!,
                ["nonce"] = (long)opening["nonce"]!,
                ["collectionId"] = Collection,
                ["clientSeed"] = clientSeed,
                ["itemId"] = drop.ItemId,
                ["stattrack"] = drop.Stattrack,
            };
            return (report, drop);
        }
    }
}
