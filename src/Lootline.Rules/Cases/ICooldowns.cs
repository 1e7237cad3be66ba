namespace Lootline.Rules.Cases;

/// <summary>The free-case timers as the rules see them: named cooldowns counting whole seconds down.</summary>
public interface ICooldowns
{
    /// <summary>Whether the cooldown <paramref name="key"/> is running.</summary>
    bool IsRunning(string key);

    /// <summary>Starts (or restarts) the cooldown <paramref name="key"/> with <paramref name="seconds"/>.</summary>
    void Start(string key, int seconds);
}
