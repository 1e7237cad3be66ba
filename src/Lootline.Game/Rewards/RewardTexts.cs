namespace Lootline.Game.Rewards;

/// <summary>
/// The language keys of the reward calendar, its day items, the retro panel and the adverts. The fixed English
/// labels of the calendar ("RECEIVE", "DAY THREE", "%gold GOLD" …) are the English texts of these keys.
/// </summary>
public static class RewardTexts
{
    public const string Title = "rewardUI.title";
    public const string Subtitle = "rewardUI.subtitle";
    public const string OpenButton = "rewardUI.open";
    public const string NoInternetTitle = "rewardUI.noInternet.title";
    public const string NoInternetText = "rewardUI.noInternet.text";
    public const string Retry = "rewardUI.noInternet.retry";
    public const string Loading = "rewardUI.loading";

    public const string Receive = "rewardUI.status.receive";
    public const string Retro = "rewardUI.status.retro";
    public const string Incomplete = "rewardUI.status.incomplete";
    public const string Collected = "rewardUI.status.collected";

    /// <summary>"%gold GOLD".</summary>
    public const string GoldAmount = "rewardUI.amount.gold";
    /// <summary>A weapon's name on a day: the same words in every language.</summary>
    public const string WeaponAmount = "%weapon | %skin";
    /// <summary>"Sticker".</summary>
    public const string StickerAmount = "rewardUI.amount.sticker";
    /// <summary>"Sticker | %skin".</summary>
    public const string StickerNamed = "rewardUI.amount.stickerNamed";
    /// <summary>"Weapon".</summary>
    public const string WeaponPlain = "rewardUI.amount.weaponPlain";

    /// <summary>Days 0 to 6, then the label of any other value.</summary>
    public static readonly string[] DayNames =
    [
        "rewardUI.days.last", "rewardUI.days.first", "rewardUI.days.two", "rewardUI.days.three",
        "rewardUI.days.four", "rewardUI.days.five", "rewardUI.days.six", "rewardUI.days.other",
    ];

    public const string RetroTitle = "rewardUI.retro.title";
    /// <summary>The panel's template, holding "%rewardName".</summary>
    public const string RetroText = "rewardUI.retro.text";
    public const string RetroConfirm = "rewardUI.retro.confirm";
    public const string RetroBack = "rewardUI.retro.back";

    public const string AdvertGold = "advertUI.goldButton";
    public const string AdvertCooldown = "advertUI.cooldown";
    public const string AdvertTag = "advertUI.tag";
    public const string AdvertRewardIn = "advertUI.rewardIn";
    public const string AdvertRewardEarned = "advertUI.rewardEarned";
    public const string AdvertSkipIn = "advertUI.skipIn";
    public const string AdvertSkip = "advertUI.skip";

    /// <summary>The features the house adverts present.</summary>
    public static readonly string[] HouseFeatures = ["calendar", "tradeup", "bots", "clicker"];
    public const string HouseCollectionText = "advertUI.house.collection.text";

    /// <summary>Every key above, each once.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Title, Subtitle, OpenButton, NoInternetTitle, NoInternetText, Retry, Loading,
        Receive, Retro, Incomplete, Collected, GoldAmount, StickerAmount, StickerNamed, WeaponPlain,
        .. DayNames, RetroTitle, RetroText, RetroConfirm, RetroBack,
        AdvertGold, AdvertCooldown, AdvertTag, AdvertRewardIn, AdvertRewardEarned, AdvertSkipIn, AdvertSkip,
        .. HouseFeatures.SelectMany(f => new[] { $"advertUI.house.{f}.title", $"advertUI.house.{f}.text" }),
        HouseCollectionText,
    ];
}
