using Lootline.Engine.Scene;
using Lootline.Game.Rewards;
using Lootline.Game.Services;

namespace Lootline.Game.Interface;

/// <summary>
/// Which panel may come up on its own, so two never open over each other and leave the player stuck: the
/// terms, the patch notes, the message dialog and a house advert come first; the reward calendar pops up only
/// when none of them is on screen; the rating prompt waits until nothing at all is open.
/// </summary>
public sealed partial class InterfaceScript
{
    public const string TermsPanelName = "TermsPanel", PatchNotesPanelName = "PatchNotesPanel";

    /// <summary>The reward calendar, the house adverts and the panels that come first (set when the screen is built).</summary>
    public ICalendarPopUp? calendar;
    public HouseAdvertService? houseAdverts;
    public SceneObject? termsPanel, patchNotesPanel, aboutPanel;
    public Engine.Widgets.Button? termsConfirmButton, aboutCloseButton;

    // Each frame: the calendar's pop-up comes up once nothing that comes first is on screen.
    private void UpdatePanelOrder()
    {
        if (calendar is { PopUpWaiting: true }) calendar.PopUpWhenFree(FirstPanelShowing());
    }

    /// <summary>
    /// Whether a panel that must be dealt with first is on screen: the terms, the patch notes, the message dialog
    /// or a house advert. The calendar's pop-up waits for them.
    /// </summary>
    public bool FirstPanelShowing()
    {
        if (dialog != null && dialog.IsShowing()) return true;
        if (termsPanel is { ActiveInHierarchy: true } || patchNotesPanel is { ActiveInHierarchy: true }) return true;
        return houseAdverts is { IsShowing: true };
    }

    /// <summary>
    /// Whether any panel is open over the pages: those of <see cref="FirstPanelShowing"/>, the calendar, the
    /// full-screen panels and every panel Escape closes. The rating prompt waits for all of them.
    /// </summary>
    public bool AnyPanelOpen(SceneObject? except = null)
    {
        if (FirstPanelShowing() || ModalOpen()) return true;
        if (calendar is { IsOpen: true } or { PopUpWaiting: true }) return true;
        foreach (var panel in escapePanels)
            if (panel is { ActiveInHierarchy: true } && panel != except) return true;
        return sellInterface is { ActiveInHierarchy: true };
    }
}
