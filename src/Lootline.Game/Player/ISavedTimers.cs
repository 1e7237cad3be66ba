namespace Lootline.Game.Player;

/// <summary>
/// The free-case timers as the save sees them: written into the save as one text, read back from it (taking off
/// the time since the last save), and told when no save came in so the cooldowns this run starts still end.
/// </summary>
public interface ISavedTimers
{
    /// <summary>The player whose last login the timers count from.</summary>
    Player? player { get; set; }

    /// <summary>Whether the saved cooldowns were read (or there were none to read).</summary>
    bool loaded { get; set; }

    string getTimersJson();

    void LoadFromJson(string json);
}
