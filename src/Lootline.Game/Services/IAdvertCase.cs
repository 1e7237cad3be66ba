namespace Lootline.Game.Services;

/// <summary>A collection card whose case an advert pays for: it counts the adverts watched for it.</summary>
public interface IAdvertCase
{
    void IncrementCount();
}
