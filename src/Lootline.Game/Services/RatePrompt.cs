using Lootline.Engine.Scene;
using Lootline.Game.UiKit;

namespace Lootline.Game.Services;

/// <summary>
/// The polite rating prompt: a small dialog on the 5th start and on every 10th start after it (15, 25 ...).
/// "Rate now" opens the store page and "never" stop the asking for good (stored in "ratePromptOff");
/// "later" only closes it. It waits while another dialog or panel is in front, so it never covers a message.
/// </summary>
public sealed class RatePrompt : Component
{
    /// <summary>Set to 1 once the player rated or asked never to be asked again.</summary>
    public const string OffKey = "ratePromptOff";
    public const int FirstStart = 5;
    public const int Every = 10;

    /// <summary>The dialog's layer (hidden until asked).</summary>
    public SceneObject? panel;
    /// <summary>The store page "rate now" opens.</summary>
    public string storeUrl = "";
    public DialogView? dialogView;

    /// <summary>The count handed over at this start.</summary>
    public int openCount { get; private set; }

    private bool due;
    /// <summary>The main interface, which says whether a panel is open over the pages (set when the screen is built).</summary>
    public IPanelsInFront? ui;

    /// <summary>Whether the start with this count asks for a rating.</summary>
    public static bool Asks(int count) => count == FirstStart || (count > FirstStart && (count - FirstStart) % Every == 0);

    public void Init(int count)
    {
        openCount = count;
        due = Asks(count) && Services.Prefs.GetInt(OffKey) == 0;
    }

    public bool IsShowing() => panel is { ActiveInHierarchy: true };

    protected override void Update(float deltaTime)
    {
        if (!due || panel == null) return;
        // Give way to anything open in front (a message, the terms, the calendar, an advert, a panel): it is
        // asked over the plain pages only. Without the interface, a message still comes first.
        if (ui != null ? ui.AnyPanelOpen(except: panel) : dialogView?.IsShowing() == true) return;
        due = false;
        panel.SetActive(true);
        panel.SetAsLastSibling();
    }

    public void RateNow()
    {
        Services.Device.OpenUrl(storeUrl);
        TurnOff();
    }

    public void Later() => Hide();

    public void Never() => TurnOff();

    private void TurnOff()
    {
        Services.Prefs.SetInt(OffKey, 1);
        Hide();
    }

    private void Hide()
    {
        due = false;
        panel?.SetActive(false);
    }
}
