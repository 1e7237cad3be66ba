using Lootline.Engine.Scene;

namespace Lootline.Game.Interface;

/// <summary>The main interface on the "Interface" object: pages, title, and the one refresh of every text.</summary>
public sealed partial class InterfaceScript : Component
{
    /// <summary>Refreshes every interface text; safe to re-enter.</summary>
    public void UpdateAll()
    {
    }
}
