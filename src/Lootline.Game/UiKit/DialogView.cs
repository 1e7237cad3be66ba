using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.UiKit;

/// <summary>
/// The one message dialog through which failures and notices reach the player. The rule for every
/// caller (<see cref="Report"/>): when the dialog is not showing, set the message and show it; when a
/// message is showing, drop the new one, so the first stays until the player closes it.
/// </summary>
public sealed class DialogView : Component
{
    public Label? messageTxt;

    /// <summary>The object shown and hidden (the dialog's layer); the component's own object when unset.</summary>
    public SceneObject? panel;

    private SceneObject Panel => panel ?? Owner;

    // Showing means shown by Show(true) and not hidden since: a dialog object that merely exists is not showing.
    private bool shown;

    public void SetMessage(string message)
    {
        if (messageTxt != null) messageTxt.Text = message;
    }

    public void Show(bool value)
    {
        shown = value;
        Panel.SetActive(value);
        if (value) Panel.SetAsLastSibling();
    }

    public bool IsShowing() => shown && Panel.ActiveInHierarchy;

    /// <summary>Shows <paramref name="message"/> unless a message is already showing. Returns whether it was shown.</summary>
    public bool Report(string message)
    {
        if (IsShowing()) return false;
        SetMessage(message);
        Show(true);
        return true;
    }
}
