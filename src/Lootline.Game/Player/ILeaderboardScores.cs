namespace Lootline.Game.Player;

/// <summary>
/// The leaderboards as the player's numbers feed them: each call sends the current value of one board
/// (gold accumulated, cases opened, trade-ups, arcane and knife drops).
/// </summary>
public interface ILeaderboardScores
{
    void increaseAccumulatedGold();

    void increaseLordOfCases();

    void IncreaseMasterOfArtisans();

    void IncreaseArcaneDropped();

    void IncreaseKnivesDropped();
}
