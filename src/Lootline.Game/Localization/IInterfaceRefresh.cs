namespace Lootline.Game.Localization;

/// <summary>
/// The main interface as the texts see it: <see cref="UpdateAll"/> puts every text of the screen in the current
/// language and shows the player's numbers again, and <see cref="Refreshed"/> tells the labels and panels that keep
/// their own texts that it did.
/// </summary>
public interface IInterfaceRefresh
{
    void UpdateAll();

    event Action? Refreshed;
}
