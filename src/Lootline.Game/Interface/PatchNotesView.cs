using Lootline.Engine.Scene;
using Lootline.Game.Player;

namespace Lootline.Game.Interface;

/// <summary>Shows the patch-notes panel once after each update of the game.</summary>
public sealed class PatchNotesView : Component, IPatchNotes
{
    public Player.Player? player;

    /// <summary>The panel shown and hidden; the component's own object when unset.</summary>
    public SceneObject? panel;

    private SceneObject Panel => panel ?? Owner;

    /// <summary>
    /// Called at the end of loading the player: when this build's version differs from the version whose
    /// notes the player saw last, shows the notes and remembers this version (saved with the next save).
    /// </summary>
    public void Check()
    {
        if (player == null) return;
        var version = Services.Device.AppVersion;
        if (version == player.patchNotes) return;
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
        player.patchNotes = version;
    }

    public void Hide() => Panel.SetActive(false);

    public bool IsShowing() => Panel.ActiveInHierarchy;
}
