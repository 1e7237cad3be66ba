using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Cases;
using Lootline.Game.Interface;

namespace Lootline.Game.Services;

/// <summary>
/// The game services: sign-in, cloud save and the five leaderboards. The desktop has no game services
/// account, so the player is never signed in: the leaderboard reports and the cloud save do nothing, and
/// the sign-in button is the only one shown.
/// </summary>
public sealed class GPGSAuthentication : Component
{
    public Player.Player? player;
    public CollectionTimers? timers;
    public Button? loginBtn;
    public Button? logoutBtn;
    /// <summary>Shown from sign-in until the first cloud read has ended.</summary>
    public SceneObject? loading;
    public DialogView? dialogView;
    /// <summary>Mode of the open request: write (true) or read (false).</summary>
    public bool isSaving;

    /// <summary>Whether the player is signed in to the game services.</summary>
    public bool IsAuthenticated { get; private set; }

    protected override void Awake()
    {
        loading?.SetActive(false);
        ShowLogin();
    }

    public void increaseAccumulatedGold() => Report("Increased Accumulated Gold.");
    public void increaseLordOfCases() => Report("Increased Lord of Cases.");
    public void IncreaseMasterOfArtisans() => Report("Increased Lord of Artisans.");
    public void IncreaseKnivesDropped() => Report("Increased Number of Knives won.");
    public void IncreaseArcaneDropped() => Report("Increased Number of Arcane dropped.");

    /// <summary>Writes (true) or reads (false) the cloud save; nothing happens while signed out.</summary>
    public void OpenSave(bool saving)
    {
        if (!IsAuthenticated) return;
        isSaving = saving;
    }

    /// <summary>Shows the sign-in button, hiding the sign-out button.</summary>
    public void ShowLogin()
    {
        if (logoutBtn != null && logoutBtn.Owner.ActiveSelf) logoutBtn.Owner.SetActive(false);
        loginBtn?.Owner.SetActive(true);
    }

    /// <summary>Shows the sign-out button, hiding the sign-in button.</summary>
    public void ShowLogout()
    {
        if (loginBtn != null && loginBtn.Owner.ActiveSelf) loginBtn.Owner.SetActive(false);
        logoutBtn?.Owner.SetActive(true);
    }

    // A signed-out player reports nothing; the reports themselves come with the game services.
    private void Report(string successLine)
    {
        if (!IsAuthenticated) return;
        Debug.Log(successLine);
    }
}
