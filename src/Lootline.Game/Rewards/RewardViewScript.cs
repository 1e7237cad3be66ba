using Lootline.Engine.Scene;

namespace Lootline.Game.Rewards;

/// <summary>The weekly reward calendar.</summary>
public sealed class RewardViewScript : Component
{
    public void FirstStart()
    {
    }
}
