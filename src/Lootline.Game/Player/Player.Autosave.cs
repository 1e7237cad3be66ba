namespace Lootline.Game.Player;

public sealed partial class Player
{
    /// <summary>
    /// Asks for the save to be written soon, after a change of owned items or gold made by the player
    /// (keep, sell, sell-all, trade-up, a bought opening). Several requests close together make one write.
    /// </summary>
    public void SaveSoon() => SavePlayer(false);
}
