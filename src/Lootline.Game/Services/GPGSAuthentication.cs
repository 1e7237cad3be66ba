using Lootline.Engine.Platform;
using Lootline.Engine.Scene;

namespace Lootline.Game.Services;

/// <summary>
/// The game services: sign-in, cloud save and the five leaderboards. The desktop has no game services
/// account yet, so the player is never signed in and the reports do nothing.
/// </summary>
public sealed class GPGSAuthentication : Component
{
    public Player.Player? player;

    /// <summary>Whether the player is signed in to the game services.</summary>
    public bool IsAuthenticated { get; private set; }

    public void increaseAccumulatedGold() => Report("Increased Accumulated Gold.");
    public void increaseLordOfCases() => Report("Increased Lord of Cases.");
    public void IncreaseMasterOfArtisans() => Report("Increased Lord of Artisans.");
    public void IncreaseKnivesDropped() => Report("Increased Number of Knives won.");
    public void IncreaseArcaneDropped() => Report("Increased Number of Arcane dropped.");

    /// <summary>Writes (true) or reads (false) the cloud save; nothing happens while signed out.</summary>
    public void OpenSave(bool saving)
    {
    }

    private void Report(string successLine)
    {
        if (!IsAuthenticated) return;
        Debug.Log(successLine);
    }
}
