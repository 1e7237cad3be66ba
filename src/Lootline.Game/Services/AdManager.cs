using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Game.Cases;

namespace Lootline.Game.Services;

/// <summary>
/// Plays rewarded adverts and pays what each kind promises. Until the advertising service is part of the game,
/// a request is only logged and pays nothing.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>The advert case to open when the next gold or case advert finishes; empty when none is pending.</summary>
    public CollectionScript? _cs;

    /// <summary>Requests an advert of the given kind.</summary>
    public void PlayAds(AdsType type)
    {
        if (type == AdsType.SkipReward) Debug.Log("No advert service: the skip advert is not shown.");
        else if (type is AdsType.GoldReward && _cs != null)
            Debug.Log($"No advert service: the advert case {_cs.GetCollectionKey()} cannot be opened yet.");
        else Debug.Log($"No advert service: the {type} advert is not shown.");
    }

    /// <summary>Makes <paramref name="cs"/> the pending advert case and requests a gold advert for it.</summary>
    public void caseAds(CollectionScript cs)
    {
        _cs = cs;
        PlayAds(AdsType.GoldReward);
        _cs = null; // nothing is pending while no advert can finish
    }
}
