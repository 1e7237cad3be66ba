namespace Lootline.Game.Services;

/// <summary>The case page as the adverts see it: it opens the case a finished advert paid for.</summary>
public interface IAdvertCaseOpener
{
    void AdvertWatched(IAdvertCase watched);
}
