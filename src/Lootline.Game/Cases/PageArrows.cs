using Lootline.Engine.Input;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Lootline.Game.Interface;

namespace Lootline.Game.Cases;

/// <summary>
/// Greys the collection browser's arrows where they lead nowhere (previous on the first page, next on the last),
/// and lends them the Left and Right keys only while no panel or message lies over the page.
/// </summary>
public sealed class PageArrows : Component
{
    public CollectionManager? browser;
    public Button? previous;
    public Button? next;
    /// <summary>The interface, whose panels and message dialog take the keys while they are shown.</summary>
    public InterfaceScript? shell;

    protected override void Update(float deltaTime)
    {
        if (browser == null) return;
        if (previous != null) previous.Interactable = browser.CanGoBack;
        if (next != null) next.Interactable = browser.CanGoForward;
        var covered = shell != null && ((shell.dialog?.IsShowing() ?? false) || shell.escapePanels.Any(p => p is { ActiveInHierarchy: true }));
        if (previous != null) previous.Shortcut = covered ? Key.None : Key.Left;
        if (next != null) next.Shortcut = covered ? Key.None : Key.Right;
    }
}
