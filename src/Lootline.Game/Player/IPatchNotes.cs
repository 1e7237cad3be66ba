namespace Lootline.Game.Player;

/// <summary>The patch-notes panel as a save load sees it: shown once for each new version of the game.</summary>
public interface IPatchNotes
{
    void Check();
}
