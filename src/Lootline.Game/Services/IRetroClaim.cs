namespace Lootline.Game.Services;

/// <summary>A missed calendar day that a finished retro advert pays.</summary>
public interface IRetroClaim
{
    void PayClaim(bool retro);
}
