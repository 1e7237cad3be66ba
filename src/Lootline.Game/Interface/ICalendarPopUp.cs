using Lootline.Game.Player;

namespace Lootline.Game.Interface;

/// <summary>
/// The weekly reward calendar as the interface sees it: its pop-up waits until nothing that comes first is on
/// screen, and while it is open or waiting no other panel opens over the pages.
/// </summary>
public interface ICalendarPopUp : IRewardCalendar
{
    bool IsOpen { get; }

    bool PopUpWaiting { get; }

    /// <summary>Shows the waiting pop-up unless <paramref name="firstPanelShowing"/> (a panel that comes first is showing).</summary>
    void PopUpWhenFree(bool firstPanelShowing);
}
