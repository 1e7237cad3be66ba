namespace Lootline.Game.Services;

/// <summary>How a shown advert ended, as the advertising service reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    /// <summary>Closed before the end: a rewarded advert pays nothing.</summary>
    Skipped = 1,
    /// <summary>Watched to the end.</summary>
    Finished = 2,
}

/// <summary>The names of the two advert placements.</summary>
public static class AdPlacements
{
    /// <summary>A rewarded advert: its result decides the payment.</summary>
    public const string RewardedVideo = "rewardedVideo";
    /// <summary>A plain advert the player may skip after a moment; nothing depends on its result.</summary>
    public const string Video = "video";
}

/// <summary>What a placement has ready to show.</summary>
public sealed record AdvertContent(string Placement);

/// <summary>
/// An advertising service: the game's own house adverts, or a network added later. Results are reported on the
/// main loop.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Whether <see cref="Initialize"/> only works with a network connection.</summary>
    bool NeedsNetwork { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    /// <summary>The content a ready placement would show, or null.</summary>
    AdvertContent? GetContent(string placement);

    /// <summary>Shows the content; <paramref name="completion"/>, when given, is called once with the result.</summary>
    void Show(AdvertContent content, Action<ShowResult>? completion);
}
