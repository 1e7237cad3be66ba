namespace Lootline.Game.Rewards;

/// <summary>What a day of the reward calendar gives.</summary>
public enum RewardType
{
    Gold = 0,
    Weapon = 1,
    Sticker = 2,
}
