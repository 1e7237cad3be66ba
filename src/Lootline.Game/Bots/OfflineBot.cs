using Lootline.Engine.Scene;

namespace Lootline.Game.Bots;

/// <summary>The bot that earns gold while the game is closed.</summary>
public sealed class OfflineBot : Component
{
    /// <summary>Gold collected so far and not yet paid out.</summary>
    public float current;
}
