using Lootline.Engine.Scene;

namespace Lootline.Game.Services;

/// <summary>
/// The main interface as a prompt that waits its turn sees it: whether any panel is open over the pages. The names
/// are those of the two panels that come before everything else, for a screen built without the interface.
/// </summary>
public interface IPanelsInFront
{
    const string TermsPanelName = "TermsPanel", PatchNotesPanelName = "PatchNotesPanel";

    bool AnyPanelOpen(SceneObject? except = null);
}
