namespace Lootline.Game.Services;

/// <summary>The offline bot as its bonus advert sees it: a finished advert multiplies what it holds.</summary>
public interface IOfflineBonus
{
    void applyBonus();
}
