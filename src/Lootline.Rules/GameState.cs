using Lootline.Rules.Battles;
using Lootline.Rules.Cases;
using Lootline.Rules.Crafting;
using Lootline.Rules.Items;
using Lootline.Rules.Players;
using Lootline.Rules.Randomness;
using Lootline.Rules.Upgrades;

namespace Lootline.Rules;

/// <summary>
/// Everything the player owns and has reached, with the operations that change it across several parts at once:
/// buying an opening, a drop landing, selling, a trade-up. Views show this state and forward input to it; the
/// save, the cloud copy and the leaderboards subscribe to its events instead of being called from the pages.
/// </summary>
public sealed class GameState
{
    public GameState(IItemCatalogue catalogue)
    {
        Catalogue = catalogue;
        Taps = new TapEconomy(Wallet, Progression);
    }

    public IItemCatalogue Catalogue { get; set; }
    public Wallet Wallet { get; } = new();
    public Progression Progression { get; } = new();
    public Counters Counters { get; } = new();
    public TapEconomy Taps { get; }
    public Inventory Inventory { get; } = new();

    /// <summary>Drops of openings under way: decided and saved with the purchase, landed when their strips stop.</summary>
    public PendingDrops Pending { get; } = new();

    /// <summary>An opening was paid for (or opened free), after its experience and count.</summary>
    public event Action<CaseCollection>? CaseBought;

    /// <summary>A drop landed and joined the inventory, after its experience and counters; with its rarity.</summary>
    public event Action<OwnedItem, int>? DropLanded;

    /// <summary>A trade-up took its ten items and gave its result.</summary>
    public event Action<OwnedItem>? TradedUp;

    /// <summary>A drop or a trade-up result was kept or sold: the player is done with it.</summary>
    public event Action<OwnedItem>? Settled;

    /// <summary>A trade-up's ten given item texts and its result (right after <see cref="TradedUp"/>).</summary>
    public event Action<IReadOnlyList<string>, OwnedItem>? TradeUpCompleted;

    /// <summary>Items were sold: their texts and the gold paid for them.</summary>
    public event Action<IReadOnlyList<string>, float>? Sold;

    /// <summary>A reward was claimed: where from, the gold it paid and the item it gave (null for none).</summary>
    public event Action<string, float, OwnedItem?>? RewardClaimed;

    /// <summary>The gold the last bought opening cost (0 when it was free).</summary>
    public float LastOpeningPaid { get; private set; }

    /// <summary>How many openings the last purchase bought at once (1 for a single one).</summary>
    public int LastOpeningBatch { get; private set; } = 1;

    /// <summary>Tells <see cref="Sold"/> of a sale made outside these operations.</summary>
    public void ReportSold(IReadOnlyList<string> texts, float paid) => Sold?.Invoke(texts, paid);

    /// <summary>Tells <see cref="RewardClaimed"/> of a claimed reward.</summary>
    public void ReportReward(string source, float gold, OwnedItem? item) => RewardClaimed?.Invoke(source, gold, item);

    /// <summary>
    /// An upgrade is done (<see cref="Upgrader"/>): its offered items left and, on a win, its target joined, in one
    /// step; with what was paid, what came and the draw.
    /// </summary>
    public event Action<UpgradeOutcome>? Upgraded;

    /// <summary>A case battle started (<see cref="CaseBattles"/>): paid, every draw made, the player's openings counted.</summary>
    public event Action<Battle>? BattleStarted;

    /// <summary>A case battle was settled: what was paid for it and what joined the inventory (all its drops, or nothing).</summary>
    public event Action<BattleOutcome>? BattleSettled;

    /// <summary>The case battle started and not yet settled (saved with the game), or null.</summary>
    public Battle? Battle { get; set; }

    internal void TellUpgraded(UpgradeOutcome outcome) => Upgraded?.Invoke(outcome);

    internal void TellBattleStarted(Battle battle) => BattleStarted?.Invoke(battle);

    internal void TellBattleSettled(BattleOutcome outcome) => BattleSettled?.Invoke(outcome);

    /// <summary>Tells <see cref="Settled"/> that the player kept or sold <paramref name="item"/>.</summary>
    public void Settle(OwnedItem item) => Settled?.Invoke(item);

    /// <summary>
    /// Whether <see cref="BuyCases"/> of <paramref name="count"/> openings would be allowed now: the gold covers every
    /// paid one (the first is free while no cooldown runs).
    /// </summary>
    public bool CanBuyCase(CaseCollection collection, ICooldowns cooldowns, int count = 1) =>
        CanPay(collection.Price, MultiOpening.PaidCount(MultiOpening.CountFor(collection, count), cooldowns.IsRunning(collection.Key)));

    /// <summary>
    /// Buys an opening of <paramref name="collection"/>. Allowed with the price in gold, or when its cooldown is not
    /// running: then it is free and (but for advert cases) starts the cooldown; while the cooldown runs the price is
    /// paid and counts as spent. Either way 5 to 45 experience and one case more. False, with nothing changed, when refused.
    /// </summary>
    public bool BuyCase(CaseCollection collection, ICooldowns cooldowns, IRandomSource random) =>
        BuyCases(collection, 1, cooldowns, random) == 1;

    /// <summary>
    /// Buys <paramref name="count"/> openings of <paramref name="collection"/> at once (see <see cref="MultiOpening"/>),
    /// each counted as a single opening is: its experience, one case more and <see cref="CaseBought"/>. When the
    /// cooldown is not running the first is free (and, but for advert cases, starts it); every other one is paid.
    /// All or none: refused, with nothing changed, when the gold does not cover every paid one. Returns the number
    /// bought (1 for an advert case or a number not offered), 0 when refused.
    /// </summary>
    public int BuyCases(CaseCollection collection, int count, ICooldowns cooldowns, IRandomSource random)
    {
        count = MultiOpening.CountFor(collection, count);
        var cooling = cooldowns.IsRunning(collection.Key);
        if (!CanPay(collection.Price, MultiOpening.PaidCount(count, cooling))) return 0;
        for (var i = 0; i < count; i++)
        {
            LastOpeningPaid = i > 0 || cooling ? collection.Price : 0;
            LastOpeningBatch = count;
            if (i > 0 || cooling) Wallet.Spend(collection.Price);
            else if (collection.Type != CaseCollection.AdvertCase) cooldowns.Start(collection.Key, (int)collection.CooldownSeconds);
            Progression.IncreaseExp(random.Range(5f, 45f));
            Counters.CasesOpened++;
            CaseBought?.Invoke(collection);
        }
        return count;
    }

    // Whether the balance covers the price paid that many times, worked out as the payments themselves will be.
    private bool CanPay(float price, int times)
    {
        var left = Wallet.Gold;
        for (var i = 0; i < times; i++) left -= price;
        return times == 0 || left >= 0;
    }

    /// <summary>
    /// A drop landed: it joins the inventory at once (so nothing already paid for can be lost), and a knife gives 15
    /// to 50 experience and a red item 10 to 35, each with its counter.
    /// </summary>
    public OwnedItem LandDrop(OwnedItem drop, int rarity, IRandomSource random)
    {
        Inventory.Add(drop);
        switch (rarity)
        {
            case Rarity.Knife:
                Progression.IncreaseExp(random.Range(15f, 50f));
                Counters.Knives++;
                break;
            case Rarity.Red:
                Progression.IncreaseExp(random.Range(10f, 35f));
                Counters.Arcanes++;
                break;
        }
        DropLanded?.Invoke(drop, rarity);
        return drop;
    }

    /// <summary>
    /// The strip of an opening under way stopped (or a start found its opening unfinished): its drop stops waiting and
    /// lands as <see cref="LandDrop"/> does, in one step, so no save holds it twice or not at all. A drop no longer
    /// waiting (landed already, or a loaded save replaced the progress meanwhile) is not landed again.
    /// </summary>
    public OwnedItem LandPending(PendingDrop drop, IRandomSource random) =>
        Pending.Remove(drop) ? LandDrop(drop.Item, drop.Rarity, random) : drop.Item;

    /// <summary>Lands every drop still waiting (a start after a quit or crash mid-roll), oldest first.</summary>
    public IReadOnlyList<PendingDrop> LandAllPending(IRandomSource random)
    {
        var waiting = Pending.All.ToList();
        foreach (var drop in waiting) LandPending(drop, random);
        return waiting;
    }

    /// <summary>
    /// Sells an item that was just added (a drop, a trade-up result): the last equal entry leaves and its price is
    /// paid. False, with nothing paid, when it is no longer owned.
    /// </summary>
    public bool SellNewest(OwnedItem item)
    {
        if (!Inventory.RemoveLast(item.Text)) return false;
        Wallet.IncreaseGold(item.Price);
        Sold?.Invoke([item.Text], item.Price);
        return true;
    }

    /// <summary>Sells one owned item: the first equal entry leaves and its price is paid; false when it is not owned.</summary>
    public bool Sell(OwnedItem item)
    {
        if (!Inventory.RemoveFirst(item.Text)) return false;
        Wallet.IncreaseGold(item.Price);
        Sold?.Invoke([item.Text], item.Price);
        return true;
    }

    /// <summary>Sells everything for <paramref name="total"/>, the amount shown when the player asked.</summary>
    public void SellAll(float total)
    {
        if (Inventory.Count == 0) return;
        var sold = Inventory.Texts.ToArray();
        Wallet.IncreaseGold(total);
        Inventory.Clear();
        Sold?.Invoke(sold, total);
    }

    /// <summary>
    /// Completes a trade-up whose result id is drawn: in one step the selected entries leave the inventory and the
    /// result (with its own stattrack flag and price) joins it. Null, with nothing changed, when a selected item is
    /// no longer owned or the result is not in the catalogue.
    /// </summary>
    public OwnedItem? CompleteTradeUp(IReadOnlyList<string> selected, int resultId, int collectionId, IRandomSource random)
    {
        if (!Inventory.OwnsAll(selected) || Catalogue.Find(resultId) == null) return null;
        var result = TradeUp.MakeResult(resultId, collectionId, Catalogue, random)!;
        Inventory.Exchange(selected, result);
        Counters.TradeUps++;
        TradedUp?.Invoke(result);
        TradeUpCompleted?.Invoke(selected, result);
        return result;
    }
}
