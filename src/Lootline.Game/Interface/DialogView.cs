using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Interface;

/// <summary>The one message dialog through which failures reach the player.</summary>
public sealed class DialogView : Component
{
    public Label? messageTxt;

    public bool IsShowing() => false;

    public void Show(bool value)
    {
    }
}
