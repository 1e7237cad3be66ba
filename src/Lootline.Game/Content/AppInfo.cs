using Lootline.Engine.Media;

namespace Lootline.Game.Content;

/// <summary>One partner app the buy view can offer: its name, the gold it pays once, its store link and icon.</summary>
public sealed class AppInfo
{
    /// <summary>The app's name; it identifies the app in the stored link record ("installedApp").</summary>
    public string name = "";
    /// <summary>Gold paid once the player followed the link and came back.</summary>
    public int bonus;
    /// <summary>The store link the item's button opens.</summary>
    public string url = "";
    public Picture? icon;
    /// <summary>Seconds that must pass between the tap on the link and the bonus check for the bonus to be paid.</summary>
    public int validTimeToInstall = 10;
}
