using Lootline.Engine.Platform;
using Lootline.Game.Items;
using Lootline.Rules.Cases;
using Lootline.Rules.Items;

namespace Lootline.Game.Player;

// Openings under way: their drops are decided when they start and saved with the purchase, so a quit or a crash
// while the strip rolls never loses the price. The next start lands them before anything else.
public sealed partial class Player
{
    /// <summary>Key of the save document's list of openings whose strips had not stopped when it was written.</summary>
    public const string PendingOpeningsKey = "pendingOpenings";

    /// <summary>The language key of the message about openings finished at the start ("{items}": their drops).</summary>
    public const string PendingOpeningDoneKey = "pending_opening_done";

    public const string PendingOpeningDoneMessage =
        "The game closed while a case was still rolling. The drop it had already decided is now in your inventory: {items}.";

    private int savesHeld;

    /// <summary>
    /// Holds back every save until <see cref="ReleaseSaves"/>: an opening's purchase and its decided drop reach the
    /// file in one document, never the one without the other.
    /// </summary>
    public void HoldSaves() => savesHeld++;

    /// <summary>Ends a <see cref="HoldSaves"/>; a save asked for meanwhile is written now.</summary>
    public void ReleaseSaves()
    {
        if (savesHeld > 0) savesHeld--;
        if (savesHeld == 0 && saveRequested) Autosave();
    }

    private bool SavesHeld => savesHeld > 0;

    /// <summary>Records the decided drop of an opening that just started; it is saved at once (with the purchase).</summary>
    public PendingDrop AddPendingOpening(OwnedItem drop, int rarity)
    {
        var pending = new PendingDrop(drop, rarity);
        State.Pending.Add(pending);
        saveRequested = true;
        if (!SavesHeld) Autosave();
        return pending;
    }

    // The waiting drops as the save document holds them.
    private (string, int)[] PendingOpeningsToSave()
    {
        if (State.Pending.Count == 0) return [];
        var saved = new (string, int)[State.Pending.Count];
        for (var i = 0; i < saved.Length; i++) saved[i] = (State.Pending.All[i].Item.Text, State.Pending.All[i].Rarity);
        return saved;
    }

    // The loaded document's waiting drops: the ones that read whole wait again; a damaged one is kept in the
    // inventory as it stands (the inventory keeps damaged entries and never pays for them).
    private void ApplyPendingOpenings(SaveDocument d)
    {
        var loaded = new List<PendingDrop>();
        foreach (var (text, rarity) in d.pendingOpenings)
        {
            if (OwnedItem.TryParse(text, out var item) && item != null)
            {
                loaded.Add(new PendingDrop(item, Rarity.IsValid(rarity) ? rarity : State.Catalogue.Find(item.WeaponId)?.Rarity ?? Rarity.Gray));
                continue;
            }
            World.Log.Error($"An unfinished opening in the save holds a damaged item \"{text}\"; it is kept in the inventory as it stands.");
            inventory.Add(text);
        }
        State.Pending.Replace(loaded);
    }

    /// <summary>
    /// Lands the drops of openings that a quit or a crash interrupted, tells the player which, and saves. Runs when a
    /// save is loaded, before anything else of the start.
    /// </summary>
    private void CompletePendingOpenings()
    {
        if (State.Pending.Count == 0) return;
        var landed = State.LandAllPending(Foundation.EngineRandom.For(Services.Random));
        var names = new List<string>(landed.Count);
        var messages = World.Find("LanguageManager")?.GetComponents<Content.IMessageSource>().FirstOrDefault();
        foreach (var p in landed)
        {
            var name = State.Catalogue.Find(p.Item.WeaponId)?.Name ?? p.Item.Text;
            names.Add(WeaponScript.LocalName(name, messages));
            World.Log.Info($"An opening interrupted mid-roll was completed: {p.Item.Text} joined the inventory.");
        }
        SavePlayer(false);
        ShowMessage(MessageText(PendingOpeningDoneKey, PendingOpeningDoneMessage).Replace("{items}", string.Join(", ", names), StringComparison.Ordinal));
    }
}
