using Lootline.Engine.Scene;

namespace Lootline.Game.Interface;

/// <summary>Shows the patch notes once per version of the app.</summary>
public sealed class PatchNotesView : Component
{
    public void Check()
    {
    }
}
