namespace Lootline.Game.Services;

/// <summary>The kind of an advert request, and so what a finished advert pays.</summary>
public enum AdsType
{
    /// <summary>The pending advert case, else gold and experience.</summary>
    GoldReward = 0,
    /// <summary>A plain video between skips; pays nothing.</summary>
    SkipReward = 1,
    /// <summary>The offline bot's bonus multiplier.</summary>
    BotReward = 2,
    /// <summary>As a gold advert, limited by the cooldown.</summary>
    CaseReward = 3,
    /// <summary>A missed day of the reward calendar.</summary>
    RetroReward = 4,
}
