namespace Lootline.Game.Player;

/// <summary>The weekly reward calendar as a save load sees it: it starts the week once the claimed days are known.</summary>
public interface IRewardCalendar
{
    void FirstStart();
}
