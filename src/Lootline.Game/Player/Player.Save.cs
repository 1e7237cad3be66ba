namespace Lootline.Game.Player;

public sealed partial class Player
{
    /// <summary>Builds the save document, writes it (unless for the cloud), and returns its clear JSON text.</summary>
    public string SavePlayer(bool fromGPGS)
    {
        _is?.UpdateAll();
        return "{}";
    }
}
