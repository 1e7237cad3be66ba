using Lootline.Engine.Scene;

namespace Lootline.Game.Services;

/// <summary>
/// The main interface as a prompt that waits its turn sees it: whether any panel is open over the pages.
/// </summary>
public interface IPanelsInFront
{
    bool AnyPanelOpen(SceneObject? except = null);
}
