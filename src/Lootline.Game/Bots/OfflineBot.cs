using Lootline.Engine.Scene;

namespace Lootline.Game.Bots;

/// <summary>The bot that earns gold while the game is closed.</summary>
public sealed class OfflineBot : Component
{
    /// <summary>Gold collected so far and not yet paid out.</summary>
    public float current;

    /// <summary>Marks the offered bonus as chosen; the bonus advert follows.</summary>
    public void getBonus()
    {
    }

    /// <summary>Multiplies the collected gold by the offered bonus once; called when the bonus advert finished.</summary>
    public void applyBonus()
    {
    }
}
