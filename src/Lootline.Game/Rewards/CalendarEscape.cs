using Lootline.Engine.Scene;
using Lootline.Game.Interface;

namespace Lootline.Game.Rewards;

/// <summary>
/// The calendar's close control and Escape: closes the calendar when it is the front-most panel; with another
/// panel of the interface in front, Escape goes to that panel as usual.
/// </summary>
public sealed class CalendarEscape : Component
{
    public RewardViewScript? view;
    public InterfaceScript? ui;

    public void Close()
    {
        if (view == null || !view.IsOpen) return;
        if (ui != null && (ui.dialog?.IsShowing() == true
                           || ui.escapePanels.Any(p => p is { ActiveInHierarchy: true } && HierarchyOrder.IsInFront(p, Owner))))
        {
            ui.Escape();
            return;
        }
        view.Open();
    }
}
