namespace Lootline.Game.Interface;

/// <summary>
/// What the page switch needs of the case-opening page (its controller implements this): whether a button
/// group other than the first is shown, a way back to the first, and forgetting the collection shown.
/// </summary>
public interface ICaseScreen
{
    /// <summary>The index of the button group now shown (0: the open button).</summary>
    int currentBtn { get; }

    void ShowConfirm(int value);

    /// <summary>Forgets the collection the page shows.</summary>
    void ClearCollection();
}
