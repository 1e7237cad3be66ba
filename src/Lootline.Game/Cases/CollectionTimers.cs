using Lootline.Engine.Scene;

namespace Lootline.Game.Cases;

/// <summary>The free-case cooldowns, counting down once per second.</summary>
public sealed class CollectionTimers : Component
{
}
