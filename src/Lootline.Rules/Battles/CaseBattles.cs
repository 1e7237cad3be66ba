using Lootline.Rules.Cases;
using Lootline.Rules.Fairness;
using Lootline.Rules.Items;
using Lootline.Rules.Randomness;

namespace Lootline.Rules.Battles;

/// <summary>
/// Case battles against bots. The player picks a gold case, 1 to 5 rounds and 1 to 3 bots and pays the price times
/// the rounds. When the battle starts, every draw is made at once, in this order: the bots (from the roster); then,
/// round by round and side by side (the player first), the opening's strip and its landing as on the case page; then
/// for each of the player's openings its experience (5 to 45, and 15 to 50 more for a knife, 10 to 35 for a red
/// item); then, when the highest totals tie, one more draw among the tied sides. The player's openings count as
/// ordinary ones at once (cases opened, experience, knives and red drops). The battle is kept in
/// <see cref="GameState.Battle"/> (and so in the save) until it is settled: the side with the highest total wins
/// every drop; when it is the player, they all join the inventory.
/// </summary>
public static class CaseBattles
{
    public const int MinRounds = 1, MaxRounds = 5, MinBots = 1, MaxBots = 3;

    /// <summary>What a battle of <paramref name="rounds"/> rounds of the case costs.</summary>
    public static float Cost(CaseCollection collection, int rounds) => (float)((double)collection.Price * rounds);

    /// <summary>Whether the case can be battled: a gold case with a price.</summary>
    public static bool CanBattle(CaseCollection collection) =>
        collection.Type == CaseCollection.GoldCase && float.IsFinite(collection.Price) && collection.Price > 0;

    public static BattleRefusal Check(GameState state, CaseCollection collection, int rounds, int bots)
    {
        if (rounds is < MinRounds or > MaxRounds || bots is < MinBots or > MaxBots) return BattleRefusal.BadSetup;
        if (state.Battle != null) return BattleRefusal.BattleRunning;
        if (!CanBattle(collection)) return BattleRefusal.NotAGoldCase;
        if (!state.Wallet.HasGold(Cost(collection, rounds))) return BattleRefusal.NotEnoughGold;
        return BattleRefusal.None;
    }

    /// <summary>
    /// Starts a battle: pays, makes every draw, counts the player's openings and keeps the battle in
    /// <see cref="GameState.Battle"/>, then tells <see cref="GameState.BattleStarted"/> (the save writes at once).
    /// Null, with nothing drawn or changed, when <see cref="Check"/> refuses.
    /// </summary>
    public static Battle? Start(GameState state, CaseCollection collection, int rounds, int bots, IRandomSource random, out BattleRefusal refusal)
    {
        refusal = Check(state, collection, rounds, bots);
        if (refusal != BattleRefusal.None) return null;

        var draw = Draw(collection, state.Catalogue, rounds, bots, random);
        var (sides, rarities) = (bots + 1, draw.Rarities);
        var cost = Cost(collection, rounds);
        var battle = new Battle(collection.Id, rounds, draw.Bots, cost, draw.Drops, draw.Winner, draw.TieDraw) { Strips = draw.Strips };
        // The battle and its counts first, quietly: whoever the payment or the experience wakes (a level-up saves)
        // finds the battle with its draws beside the price.
        state.Battle = battle;
        state.Counters.CasesOpened += rounds;
        for (var r = 0; r < rounds; r++)
            switch (rarities[r * sides])
            {
                case Rarity.Knife: state.Counters.Knives++; break;
                case Rarity.Red: state.Counters.Arcanes++; break;
            }
        state.Wallet.Spend(cost);
        foreach (var exp in draw.Experience) state.Progression.IncreaseExp(exp);
        state.TellBattleStarted(battle);
        return battle;
    }

    /// <summary>
    /// Every draw of a battle, in the order <see cref="Start"/> makes them, touching no state: what the game service
    /// and the fairness check replay from a battle's random numbers.
    /// </summary>
    public static BattleDraw Draw(CaseCollection collection, IItemCatalogue catalogue, int rounds, int bots, IRandomSource random)
    {
        var pool = BattleBot.Roster.Select(b => b.Id).ToList();
        var chosen = new List<int>(bots);
        for (var i = 0; i < bots; i++)
        {
            var at = random.Range(0, pool.Count);
            chosen.Add(pool[at]);
            pool.RemoveAt(at);
        }
        var sides = bots + 1;
        var strips = new List<(RolledStrip, int)>(rounds * sides);
        var drops = new List<OwnedItem>(rounds * sides);
        var rarities = new List<int>(rounds * sides);
        for (var r = 0; r < rounds; r++)
            for (var s = 0; s < sides; s++)
            {
                var (strip, landing) = OpeningReplay.Roll(collection, catalogue, random);
                strips.Add((strip, landing));
                var entry = strip.Entries[landing];
                drops.Add(CaseRoll.DropOf(entry, collection.Id));
                rarities.Add(catalogue.Find(entry.WeaponId)?.Rarity ?? Rarity.Gray);
            }
        var experience = new List<float>();
        for (var r = 0; r < rounds; r++)
        {
            experience.Add(random.Range(5f, 45f));
            switch (rarities[r * sides])
            {
                case Rarity.Knife: experience.Add(random.Range(15f, 50f)); break;
                case Rarity.Red: experience.Add(random.Range(10f, 35f)); break;
            }
        }
        var totals = new double[sides];
        for (var i = 0; i < drops.Count; i++) totals[i % sides] += drops[i].Price;
        var leaders = Leaders(totals);
        int? tieDraw = leaders.Count > 1 ? random.Range(0, leaders.Count) : null;
        return new BattleDraw(chosen, strips, drops, rarities, experience, tieDraw, leaders[tieDraw ?? 0]);
    }

    /// <summary>
    /// Settles the battle in <see cref="GameState.Battle"/>: when the player won, every drop joins the inventory in
    /// one step; either way the battle is over (<see cref="GameState.BattleSettled"/>, the save writes at once).
    /// Null when no battle waits.
    /// </summary>
    public static BattleOutcome? Settle(GameState state, bool afterQuit = false)
    {
        if (state.Battle is not { } battle) return null;
        var received = battle.PlayerWon ? battle.Drops : [];
        state.Battle = null;
        state.Inventory.Exchange([], received);
        var outcome = new BattleOutcome(battle, battle.Paid, received, afterQuit);
        state.TellBattleSettled(outcome);
        return outcome;
    }

    /// <summary>The sides with the highest total, in side order (all that tie for it).</summary>
    public static IReadOnlyList<int> Leaders(IReadOnlyList<double> totals)
    {
        var best = totals.Max();
        return [.. Enumerable.Range(0, totals.Count).Where(s => totals[s] == best)];
    }
}
