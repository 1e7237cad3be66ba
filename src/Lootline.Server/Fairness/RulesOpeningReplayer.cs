/*
 * Turns a collection id and a source of random draws back into the drop they produce, by running
 * the game's rules over content fixed at construction. Both replay methods look up the collection,
 * let the rules build the strips, then take the winning entry by its index and name it from the
 * catalogue. An id that is not known gives null or false, not an exception.
 */
using Lootline.Rules.Battles;
using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Server.Fairness;

/// <summary>
/// Replays an opening with the game's rules (<see cref="OpeningReplay"/>) over the game's shipped catalogue and
/// cases, which the service carries as resources.
/// </summary>
public sealed class RulesOpeningReplayer : IOpeningReplayer
{
    private readonly IItemCatalogue catalogue;
    private readonly Dictionary<int, CaseCollection> collections;

    public RulesOpeningReplayer(IItemCatalogue catalogue, IEnumerable<CaseCollection> collections)
    {
        this.catalogue = catalogue;
        this.collections = [];
        // TryAdd keeps the first collection when two share an id; Add would throw on the second.
        foreach (var c in collections) this.collections.TryAdd(c.Id, c);
    }

    /// <summary>The replayer of the game's own content, built into the service.</summary>
    public static RulesOpeningReplayer FromShippedContent()
    {
        var content = ShippedContent.Parse(Resource("catalog.json"), Resource("collections.json"));
        return new RulesOpeningReplayer(content.Catalogue, content.Collections);
    }

    public bool Knows(int collectionId) => collections.ContainsKey(collectionId);

    public ReplayedDrop? Replay(int collectionId, IRandomSource draws)
    {
        if (!collections.TryGetValue(collectionId, out var collection)) return null;
        var (strip, index) = OpeningReplay.Roll(collection, catalogue, draws);
        var entry = strip.Entries[index];
        var item = catalogue.Find(entry.WeaponId);
        // A weapon the catalogue lacks still gives a drop, with its id, an empty name and Gray
        // rarity.
        return new ReplayedDrop(entry.WeaponId, item?.Name ?? "", item?.Rarity ?? Rarity.Gray, entry.IsStattrack, collection.Name);
    }

    public bool CanBattle(int collectionId) => collections.TryGetValue(collectionId, out var c) && CaseBattles.CanBattle(c);

    public ReplayedDrop? ReplayBattleRound(int collectionId, int rounds, int bots, int round, IRandomSource draws)
    {
        // Checked before drawing, so a refused call takes nothing from draws; with 3 rounds,
        // rounds 0 to 2 pass.
        if (!collections.TryGetValue(collectionId, out var collection) || round < 0 || round >= rounds) return null;
        var battle = CaseBattles.Draw(collection, catalogue, rounds, bots, draws);
        // The whole battle is drawn even for one round. Strips lie round by round, Sides to a
        // round, so this is the round's first: with 3 sides, round 2 reads strip 6.
        var (strip, index) = battle.Strips[round * battle.Sides];
        var entry = strip.Entries[index];
        var item = catalogue.Find(entry.WeaponId);
        return new ReplayedDrop(entry.WeaponId, item?.Name ?? "", item?.Rarity ?? Rarity.Gray, entry.IsStattrack, collection.Name);
    }

    private static string Resource(string file)
    {
        // The lookup gives null for a name that is not embedded, hence the throw.
        using var stream = typeof(RulesOpeningReplayer).Assembly.GetManifestResourceStream("Lootline.Server.Content." + file)
            ?? throw new InvalidOperationException("The game content file " + file + " is missing from the service.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
