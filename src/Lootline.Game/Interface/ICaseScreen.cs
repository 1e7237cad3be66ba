using Lootline.Engine.Scene;

namespace Lootline.Game.Interface;

/// <summary>
/// What the page switch needs of the case-opening page (its controller implements this): whether a button
/// group other than the first is shown, a way back to the first, and forgetting the collection shown; and for the
/// screens that add to the page, its panel and whether an opening runs.
/// </summary>
public interface ICaseScreen
{
    /// <summary>The index of the button group now shown (0: the open button).</summary>
    int currentBtn { get; }

    void ShowConfirm(int value);

    /// <summary>Forgets the collection the page shows.</summary>
    void ClearCollection();

    /// <summary>The case-opening page's panel, where other screens put their buttons for it.</summary>
    SceneObject? PageObject { get; }

    /// <summary>Whether the strip is rolling.</summary>
    bool Rolling { get; }

    /// <summary>Whether an opening waits for the game service to answer.</summary>
    bool Verifying { get; }
}
