namespace Lootline.Game.Player;

/// <summary>
/// The autosave: besides the saves at pause, quit and the events that save at once, the save file is
/// written after every change of owned items or gold the player makes and every minute of play.
/// <list type="number">
/// <item>A change calls <see cref="SaveSoon"/>: the save is written at once when the last write is at least a
/// second old, else one second after it; all requests in between make that one write.</item>
/// <item>Every <see cref="AutosaveIntervalSeconds"/> seconds of play without a save, a save is written.</item>
/// <item>The game's state is copied on the main thread; the document is made from the copy, encrypted and
/// written on a worker thread, so a large inventory never holds up a frame; an older document never replaces a
/// newer one.</item>
/// </list>
/// </summary>
public sealed partial class Player
{
    /// <summary>At most one autosave per this many seconds.</summary>
    public const float AutosaveCoalesceSeconds = 1f;

    /// <summary>Seconds of play after which the game saves without being asked.</summary>
    public const float AutosaveIntervalSeconds = 60f;

    private bool saveRequested;
    private double lastWriteAt = double.NegativeInfinity;
    private float sinceSave;

    /// <summary>
    /// Asks for the save to be written soon, after a change of owned items or gold made by the player
    /// (keep, sell, sell-all, trade-up, a bought opening). Several requests close together make one write.
    /// </summary>
    public void SaveSoon()
    {
        saveRequested = true;
        if (SavesHeld) return;
        if (WorldOrNull is { } world && world.Time.Time - lastWriteAt >= AutosaveCoalesceSeconds) Autosave();
    }

    /// <summary>True while a requested save waits for its turn.</summary>
    public bool SavePending => saveRequested;

    protected override void Update(float deltaTime)
    {
        if (lastSaveFailure != null && !saveFailureShown) TellSaveFailure();
        sinceSave += deltaTime;
        if (SavesHeld) return;
        if (saveRequested && World.Time.Time - lastWriteAt >= AutosaveCoalesceSeconds) Autosave();
        else if (sinceSave >= AutosaveIntervalSeconds) Autosave();
    }

    // The screen closes: a save still waiting is written now, and every write is finished before the next
    // screen can read the file.
    protected override void OnDestroy()
    {
        if (saveRequested) WriteSaveFile(FileDocument(TakeSnapshot()), background: false);
        WaitForSaves();
    }

    // The save of SavePlayer(false), with the writing off the main thread and no interface refresh (the
    // change that asked for it has refreshed already).
    private void Autosave()
    {
        var snapshot = TakeSnapshot();
        StoreOfflineGold();
        WriteSaveFile(FileDocument(snapshot), background: true);
    }
}
