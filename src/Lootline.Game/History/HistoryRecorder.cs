using Lootline.Game.Content;
using Lootline.Game.Interface;
using Lootline.Rules.Items;
using Lootline.Rules.Statistics;
using Lootline.Rules;

namespace Lootline.Game.History;

/// <summary>
/// Turns the rules' events into history records, on the main thread as they happen: a bought opening is written
/// when its drop lands (with what it cost), a trade-up with its result and the ten items it took, a sale with what
/// left and the gold paid, a reward claim with its gold or item. Each record is handed on at once, so the records
/// keep the order of the events.
/// </summary>
public sealed class HistoryRecorder
{
    private readonly GameState state;
    private readonly Action<HistoryRecord> record;
    private readonly Func<DateTime> utcNow;
    // openings bought whose drop has not landed yet, oldest first (several may roll at once)
    private readonly List<(int Collection, float Paid, string Mode, DateTime At)> bought = [];

    public HistoryRecorder(GameState state, Action<HistoryRecord> record, Func<DateTime> utcNow)
    {
        this.state = state;
        this.record = record;
        this.utcNow = utcNow;
        state.CaseBought += c => bought.Add((c.Id, state.LastOpeningPaid, state.LastOpeningBatch > 1 ? HistoryRecord.Several : OpeningMode, utcNow()));
        state.DropLanded += OnDropLanded;
        state.TradeUpCompleted += OnTradeUp;
        state.Sold += OnSold;
        state.RewardClaimed += OnReward;
        state.Upgraded += OnUpgraded;
        state.BattleSettled += OnBattleSettled;
    }

    // An upgrade: the offered items given, the target received on a win; the draw that decided it.
    private void OnUpgraded(Rules.Upgrades.UpgradeOutcome o)
    {
        var items = new List<HistoryItem>();
        if (o.Received is { } won) items.Add(HistoryItem.Of(won, RarityOf(won.WeaponId), HistoryItemRole.Received));
        foreach (var given in o.Paid) items.Add(HistoryItem.Of(given, RarityOf(given.WeaponId), HistoryItemRole.Given));
        Record(new HistoryRecord(utcNow(), HistoryKind.Upgrade, o.Won ? "won" : "lost", o.Received?.CollectionId ?? HistoryRecord.NoCollection,
            0, 0, state.Wallet.Gold, items, "draw:" + o.Draw.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // A case battle: one record of its case, what it cost and every drop it brought (none when lost).
    private void OnBattleSettled(Rules.Battles.BattleOutcome o)
    {
        var items = o.Received.Select(i => HistoryItem.Of(i, RarityOf(i.WeaponId), HistoryItemRole.Dropped)).ToList();
        var draw = o.Battle.TieDraw is { } tie ? "tie:" + tie.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        Record(new HistoryRecord(utcNow(), HistoryKind.Opening, HistoryRecord.Battle, o.Battle.CollectionId, o.Paid, 0, state.Wallet.Gold, items, draw));
    }

    /// <summary>What decided the next opening ("commitment:client seed:nonce"), where the case page knows it; taken by the next drop.</summary>
    public string? NextSeed { get; set; }

    /// <summary>The mode the next openings are recorded with (<see cref="HistoryRecord.Single"/>, <see cref="HistoryRecord.Several"/>).</summary>
    public string OpeningMode { get; set; } = HistoryRecord.Single;

    /// <summary>An item a record brought in (the collection book and the badges keep count).</summary>
    public event Action<HistoryItem>? Obtained;

    private void OnDropLanded(OwnedItem drop, int rarity)
    {
        var at = bought.FindIndex(b => b.Collection == drop.CollectionId);
        var (paid, mode) = (0f, OpeningMode);
        if (at >= 0)
        {
            (paid, mode) = (bought[at].Paid, bought[at].Mode);
            bought.RemoveAt(at);
        }
        var item = HistoryItem.Of(drop, rarity, HistoryItemRole.Dropped);
        Record(new HistoryRecord(utcNow(), HistoryKind.Opening, mode, drop.CollectionId, paid, 0, state.Wallet.Gold, [item], NextSeed));
        NextSeed = null;
    }

    private void OnTradeUp(IReadOnlyList<string> given, OwnedItem result)
    {
        var items = new List<HistoryItem> { HistoryItem.Of(result, RarityOf(result.WeaponId), HistoryItemRole.Received) };
        foreach (var text in given)
            if (OwnedItem.TryParse(text, out var g)) items.Add(HistoryItem.Of(g!, RarityOf(g!.WeaponId), HistoryItemRole.Given));
        Record(new HistoryRecord(utcNow(), HistoryKind.TradeUp, "", result.CollectionId, 0, 0, state.Wallet.Gold, items));
    }

    private void OnSold(IReadOnlyList<string> texts, float paid)
    {
        var items = new List<HistoryItem>(texts.Count);
        foreach (var text in texts)
            if (OwnedItem.TryParse(text, out var s)) items.Add(HistoryItem.Of(s!, RarityOf(s!.WeaponId), HistoryItemRole.Given));
        var collection = items.Count == 1 ? items[0].CollectionId : HistoryRecord.NoCollection;
        Record(new HistoryRecord(utcNow(), HistoryKind.Sale, texts.Count == 1 ? "one" : "many", collection, 0, paid, state.Wallet.Gold, items));
    }

    private void OnReward(string source, float gold, OwnedItem? item)
    {
        IReadOnlyList<HistoryItem> items = item == null ? [] : [HistoryItem.Of(item, RarityOf(item.WeaponId), HistoryItemRole.Received)];
        Record(new HistoryRecord(utcNow(), HistoryKind.Reward, source, item?.CollectionId ?? HistoryRecord.NoCollection, 0, gold, state.Wallet.Gold, items));
    }

    /// <summary>Openings bought whose drop never landed (the game is closing) are written as paid openings without a drop.</summary>
    public void Flush()
    {
        foreach (var (collection, paid, mode, at) in bought)
            record(new HistoryRecord(at, HistoryKind.Opening, mode, collection, paid, 0, state.Wallet.Gold, []));
        bought.Clear();
    }

    private int RarityOf(int weaponId) => state.Catalogue.Find(weaponId)?.Rarity ?? -1;

    /// <summary>
    /// Records an event the rules have no event of (an upgrade, a case battle with every drop): written in turn
    /// with the others, its items counted for the collection book.
    /// </summary>
    public void Record(HistoryRecord r)
    {
        record(r);
        foreach (var item in r.Items)
            if (item.Role != HistoryItemRole.Given) Obtained?.Invoke(item);
    }
}
