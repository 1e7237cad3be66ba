namespace Lootline.Game.Player;

/// <summary>The offline bot as the save sees it: the gold it holds, kept in the preferences at every save.</summary>
public interface IOfflineEarnings
{
    float current { get; }
}
